using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The kinematic body of an animal: walks, trots, runs, turns, jumps, falls and swims over the terrain, plays modes
/// (the first is the attack) and writes its state into the animation controller for the rig. It moves its own
/// transform; drivers (<see cref="AnimalInput"/> for the player, <see cref="AiControl"/> for others) tell it where to go.
/// </summary>
public class AnimalBody : Component
{
    public const string GroundSet = "Ground";
    public const string SwimSet = "Swim";

    readonly List<AnimalDriver> _drivers = new();
    readonly List<AttackTrigger> _attackTriggers = new();
    readonly List<AnimalState> _states;
    AnimalState _state;
    AnimalSpeedSet _speedSet;
    int _speedIndex;
    Vector3 _move;
    bool _sprint, _jumpRequest;
    Vector3 _velocity;
    float _verticalSpeed;
    bool _grounded = true, _swimming;
    int _mode = -1, _ability;
    float _modeTime;
    float _damagerTime;
    int _damagerId = int.MinValue;
    bool _exhausted;
    AnimationController? _animator;
    AnimalStats? _stats;
    RigidBody? _rigidBody;
    bool _placed;

    public AnimalBody()
    {
        SpeedSets =
        [
            new AnimalSpeedSet(GroundSet, new AnimalSpeed("Walk", 1.6f, 200f), new AnimalSpeed("Trot", 3.6f, 260f), new AnimalSpeed("Run", 7f, 220f)),
            new AnimalSpeedSet(SwimSet, new AnimalSpeed("Swim", 1.4f, 120f), new AnimalSpeed("Swim Sprint", 2.6f, 120f)),
        ];
        _states =
        [
            new AnimalState(0, "Idle"), new AnimalState(1, "Locomotion"), new AnimalState(2, "Jump"),
            new AnimalState(3, "Fall"), new AnimalState(4, "Swim"), new AnimalState(5, "Death"),
        ];
        Modes = [new AnimalMode(0, "Attack")];
        _state = _states[0];
        _speedSet = SpeedSets[0];
        _speedIndex = 1;
    }

    // ---------- authored ----------

    public List<AnimalSpeedSet> SpeedSets { get; }
    public List<AnimalMode> Modes { get; }
    public IReadOnlyList<AnimalState> States => _states;

    /// <summary>Water deeper than this at the body's position makes it swim.</summary>
    /// <summary>How far the body keeps from trunks and boulders.</summary>
    public float ObstacleRadius { get; set; } = 0.35f;
    /// <summary>How close (centre to centre, less their own radius) walking agents may come to this body.</summary>
    public float BodyRadius { get; set; } = 0.5f;
    public float LegLength { get; set; } = 0.6f;
    /// <summary>How far below the water surface the body's origin floats while swimming.</summary>
    public float SwimDepth { get; set; } = 0.45f;
    /// <summary>Vertical take-off speed of a jump (units/s).</summary>
    public float JumpSpeed { get; set; } = 5.5f;
    public float Gravity { get; set; } = 18f;
    /// <summary>Change of horizontal speed per second.</summary>
    public float Acceleration { get; set; } = 14f;
    /// <summary>Ground steeper than this (degrees) cannot be walked up.</summary>
    public float MaxSlope { get; set; } = 50f;
    /// <summary>The body follows the ground down steps up to this height instead of falling.</summary>
    public float StepDown { get; set; } = 0.6f;
    /// <summary>Layers of props the body can stand on (found by a short ray down); the terrain is always ground.</summary>
    public LayerMask GroundLayers { get; set; } = LayerMask.Nothing;
    /// <summary>On waking, give the object a kinematic rigid body and an upright capsule if it has none, so rays and triggers see it.</summary>
    public bool AddPhysicsBody { get; set; } = true;
    public float ColliderRadius { get; set; } = 0.35f;
    public float ColliderHeight { get; set; } = 1f;
    /// <summary>Below this share of stamina an exhausted body cannot run again.</summary>
    public float StaminaToRunAgain { get; set; } = 0.2f;

    /// <summary>The player's body reads the input layer through its <see cref="AnimalInput"/> (added when this is set).</summary>
    public bool IsPlayer
    {
        get => _isPlayer;
        set
        {
            _isPlayer = value;
            if (value && SceneObject != null && GetComponent<AnimalInput>() == null) AddComponent<AnimalInput>();
        }
    }
    bool _isPlayer;

    /// <summary>Yaw in degrees of the camera the player steers relative to (the game's camera sets it).</summary>
    public float CameraYaw { get; set; }

    // ---------- state ----------

    public AnimalState CurrentState => _state;
    public string CurrentStateName => _state.Name;
    public bool IsInState(string name) => string.Equals(_state.Name, name, StringComparison.Ordinal);
    public AnimalSpeedSet CurrentSpeedSet => _speedSet;
    /// <summary>Index of the current gait in <see cref="CurrentSpeedSet"/>.</summary>
    public int CurrentSpeedIndex => _speedIndex;
    public AnimalSpeed CurrentSpeed => _speedSet.Speeds[Math.Clamp(_speedIndex, 0, _speedSet.Speeds.Count - 1)];
    public bool Grounded => _grounded;
    public bool IsSwimming => _swimming;
    public bool IsDead { get; private set; }
    public bool IsSprinting { get; private set; }
    public Vector3 Velocity => _velocity + new Vector3(0, _verticalSpeed, 0);
    public float HorizontalSpeed => Vec3.Flat(_velocity).Length();
    public bool IsPlayingMode => _mode >= 0;
    public AnimalMode? ActiveMode => _mode >= 0 && _mode < Modes.Count ? Modes[_mode] : null;
    public int ActiveModeIndex => _mode;
    public int ActiveAbility => _mode >= 0 ? _ability : 0;
    public IReadOnlyList<AttackTrigger> AttackTriggers => _attackTriggers;

    /// <summary>The movement asked for this frame (world direction, length up to 1).</summary>
    public Vector3 MovementInput => _move;

    public event Action<AnimalState>? StateChanged;
    public event Action<AnimalMode, int>? ModeStarted;
    public event Action<AnimalMode>? ModeEnded;
    public event Action? Jumped;
    public event Action? Landed;
    public event Action? Died;
    public event Action? Revived;

    public AnimalSpeedSet? GetSpeedSet(string name) => FindSet(name);

    AnimalSpeedSet? FindSet(string name)
    {
        for (int i = 0; i < SpeedSets.Count; i++) if (string.Equals(SpeedSets[i].Name, name, StringComparison.Ordinal)) return SpeedSets[i];
        return null;
    }
    public AnimalSpeed? GetSpeed(string set, string speed) => GetSpeedSet(set)?[speed];
    public AnimalState? GetState(string name) => _states.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    // ---------- commands ----------

    /// <summary>Steers this frame: a world direction (its length, up to 1, picks walk or trot) and whether to run.</summary>
    public void SetMovement(Vector3 worldDirection, bool sprint = false)
    {
        if (!Mathf.IsFinite(worldDirection)) worldDirection = Vector3.Zero;
        _move = Vec3.ClampMagnitude(Vec3.Flat(worldDirection), 1f);
        _sprint = sprint;
    }

    /// <summary>Jumps at the next move if standing on the ground and alive; answers whether the jump was taken up.</summary>
    public bool Jump()
    {
        if (IsDead || _swimming || !_grounded || IsPlayingMode) return false;
        _jumpRequest = true;
        return true;
    }

    /// <summary>Starts a mode if none plays and the body is alive and not swimming.</summary>
    public bool TryActivateMode(int modeIndex, int ability = 1)
    {
        if (IsPlayingMode || IsDead || _swimming) return false;
        return ForceMode(modeIndex, ability);
    }

    /// <summary>Starts a mode now, cutting short any mode playing. Ability is clamped to 1..the mode's ability count.</summary>
    public bool ForceMode(int modeIndex, int ability = 1)
    {
        if (IsDead || modeIndex < 0 || modeIndex >= Modes.Count) return false;
        if (_mode >= 0) EndMode();
        var mode = Modes[modeIndex];
        _mode = modeIndex;
        _ability = Math.Clamp(ability, 1, Math.Max(1, mode.AbilityCount));
        _modeTime = 0f;
        _animator?.SetTrigger(IdAttack);
        ModeStarted?.Invoke(mode, _ability);
        return true;
    }

    public void StopMode() { if (_mode >= 0) EndMode(); }

    /// <summary>Switches on the attack triggers with this index (all for -1) for a moment, outside any mode.</summary>
    public void ActivateDamager(int index, float seconds = 0.35f)
    {
        _damagerId = index;
        _damagerTime = MathF.Max(0f, seconds);
        UpdateTriggers();
    }

    public void Teleport(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) { Log.WarningOnce($"body-teleport:{SceneObject.Id}", $"AnimalBody on '{Name}': teleport to {position} ignored."); return; }
        Transform.Position = position;
        _velocity = Vector3.Zero;
        _verticalSpeed = 0f;
        _grounded = false;
        SettleAfterTeleport();
    }

    /// <summary>Moves to a transform's position and takes its facing.</summary>
    public void Teleport(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Teleport(target.Position);
        Transform.Rotation = Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(target.Forward), Vector3.UnitZ));
    }

    void SettleAfterTeleport()
    {
        var p = Transform.Position;
        float ground = GroundHeight(p.X, p.Z);
        if (p.Y <= ground + 0.05f) { p.Y = ground; Transform.Position = p; _grounded = true; }
        if (GetComponentInChildrenOrSelf<NavAgent>() is { } agent && agent.IsActiveAndEnabled) agent.Warp(Transform.Position);
    }

    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        if (_mode >= 0) EndMode();
        _damagerTime = 0f;
        UpdateTriggers();
        _animator?.SetBool(IdDeath, true);
        SetState(5);
        Died?.Invoke();
    }

    public void Revive()
    {
        if (!IsDead) return;
        IsDead = false;
        _animator?.SetBool(IdDeath, false);
        SetState(0);
        Revived?.Invoke();
    }

    /// <summary>Plays the hit flinch.</summary>
    public void PlayHit() { if (!IsDead) _animator?.SetTrigger(IdHit); }

    // ---------- wiring ----------

    internal void AddDriver(AnimalDriver d) { if (!_drivers.Contains(d)) _drivers.Add(d); }
    internal void RemoveDriver(AnimalDriver d) => _drivers.Remove(d);
    internal void AddAttackTrigger(AttackTrigger t) { if (!_attackTriggers.Contains(t)) { _attackTriggers.Add(t); t.SetActive(TriggerShouldBeOn(t)); } }
    internal void RemoveAttackTrigger(AttackTrigger t) => _attackTriggers.Remove(t);

    T? GetComponentInChildrenOrSelf<T>() where T : class => GetComponent<T>() ?? GetComponentInChildren<T>();

    protected internal override void Wake()
    {
        _animator = GetComponent<AnimationController>();
        _stats = GetComponent<AnimalStats>();
        if (AddPhysicsBody)
        {
            bool solid = false;
            foreach (var c in GetComponents<Collider>()) if (!c.IsTrigger) solid = true;
            if (!solid)
            {
                var capsule = AddComponent<CapsuleCollider>();
                capsule.Radius = ColliderRadius;
                capsule.Height = ColliderHeight;
                capsule.Center = new Vector3(0, ColliderHeight * 0.5f, 0);
            }
            if (GetComponent<RigidBody>() == null)
            {
                var rb = AddComponent<RigidBody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
                rb.FreezeRotation = true;
            }
        }
        _rigidBody = GetComponent<RigidBody>();
        if (_isPlayer && GetComponent<AnimalInput>() == null) AddComponent<AnimalInput>();
    }

    protected internal override void OnEnabled()
    {
        _animator ??= GetComponent<AnimationController>();
        _stats ??= GetComponent<AnimalStats>();
        _placed = false;
        Engine.Navigation.AddBlocker(this);
    }

    protected internal override void OnDisabled()
    {
        Engine.Navigation.RemoveBlocker(this);
        if (_mode >= 0) EndMode();
        _damagerTime = 0f;
        foreach (var t in _attackTriggers) t.SetActive(false);
        if (_stats?.Stamina is { } st) st.Degenerate = false;
        _velocity = Vector3.Zero;
    }

    // ---------- the frame ----------

    protected internal override void Frame()
    {
        float dt = Time.DeltaTime;
        _move = Vector3.Zero;
        _sprint = false;
        for (int i = 0; i < _drivers.Count; i++)
        {
            var d = _drivers[i];
            if (!d.IsActiveAndEnabled) continue;
            try { d.Drive(this); }
            catch (Exception ex) { Log.Exception(ex, d.ToString()); }
        }
        if (dt > 0f) Move(dt);
        _jumpRequest = false;
        WriteParameters();
    }

    void Move(float dt)
    {
        var pos = Transform.Position;
        if (!Mathf.IsFinite(pos)) return;
        // A dynamic rigid body (a race start releasing the player, a balloon, a cart) is moved by physics: the body
        // then steers it through its velocity instead of placing the transform.
        var rb = _rigidBody != null && !_rigidBody.IsDestroyed && _rigidBody.IsActiveAndEnabled && !_rigidBody.IsKinematic ? _rigidBody : null;
        if (rb != null) _verticalSpeed = rb.Velocity.Y;
        bool tookOff = false;
        float ground = StandHeight(pos);
        float water = WaterLevel();
        if (!_placed) { _placed = true; if (pos.Y < ground) pos.Y = ground; }

        // Water deeper than the legs: swim at the surface; shallower (with a margin so it does not flicker): walk.
        float depth = water - ground;
        if (!_swimming && depth > LegLength && pos.Y <= water - SwimDepth + 0.25f) { _swimming = true; _grounded = false; _verticalSpeed = 0f; if (_mode >= 0) EndMode(); }
        else if (_swimming && depth < LegLength * 0.8f) { _swimming = false; _grounded = true; }

        // Gait.
        _speedSet = FindSet(_swimming ? SwimSet : GroundSet) ?? SpeedSets[0];
        var stamina = _stats?.Stamina;
        if (stamina != null)
        {
            if (stamina.IsEmpty) _exhausted = true;
            else if (_exhausted && stamina.NormalizedValue >= StaminaToRunAgain) _exhausted = false;
        }
        float amount = IsDead ? 0f : _move.Length();
        bool moving = amount > 0.05f;
        bool run = moving && _sprint && !_exhausted;
        _speedIndex = ChooseGait(amount, run);
        IsSprinting = run && !_swimming && _speedSet.Speeds.Count > 0 && _speedIndex == _speedSet.Speeds.Count - 1;
        if (stamina != null) stamina.Degenerate = run && HorizontalSpeed > 0.5f;

        var gait = CurrentSpeed;
        float targetSpeed = moving ? gait.MoveSpeed : 0f;
        if (_mode >= 0 && ActiveMode is { } m) targetSpeed *= m.MovementFactor;

        // Turn toward the asked direction, and go forward as much as the body already faces it.
        var forward = Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ);
        if (moving)
        {
            var dir = _move / amount;
            var want = Quat.LookRotation(dir);
            Transform.Rotation = Quat.RotateTowards(FlatRotation(), want, gait.Rotation * dt);
            forward = Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ);
            targetSpeed *= Mathf.Clamp01(Vector3.Dot(forward, dir) * 1.5f);
        }
        var targetVelocity = forward * targetSpeed;
        float accel = _grounded || _swimming ? Acceleration : Acceleration * 0.25f;
        _velocity = Vec3.MoveTowards(_velocity, targetVelocity, accel * dt);

        var next = pos + _velocity * dt;
        if (!_swimming && _grounded && _velocity.LengthSquared() > 1e-6f)
        {
            // Cliffs stop the body; going down is always allowed.
            float nextGround = GroundHeight(next.X, next.Z);
            float rise = nextGround - ground;
            float run2 = Vec3.Flat(next - pos).Length();
            if (rise > 0 && run2 > 1e-5f && MathF.Atan2(rise, run2) * Mathf.Rad2Deg > MaxSlope)
            {
                next = pos;
                _velocity = Vector3.Zero;
            }
        }
        next = ClampToTerrain(next);
        if (Engine.Obstacles is { Count: > 0 } obstacles) next = obstacles.Resolve(next, ObstacleRadius);
        ground = StandHeight(new Vector3(next.X, pos.Y, next.Z));

        // Vertical.
        if (_swimming)
        {
            _verticalSpeed = 0f;
            float surface = water - SwimDepth;
            next.Y = Mathf.Damp(pos.Y, MathF.Max(surface, ground), 6f, dt);
        }
        else if (_grounded)
        {
            if (_jumpRequest && !IsDead)
            {
                _grounded = false;
                _verticalSpeed = JumpSpeed;
                next.Y = pos.Y + _verticalSpeed * dt;
                tookOff = true;
                Jumped?.Invoke();
                _animator?.SetTrigger(IdJump);
            }
            else if (pos.Y - ground > StepDown)
            {
                _grounded = false;
                _verticalSpeed = 0f;
                next.Y = pos.Y;
            }
            else next.Y = ground;
        }
        else
        {
            _verticalSpeed -= Gravity * dt;
            next.Y = pos.Y + _verticalSpeed * dt;
            if (next.Y <= ground)
            {
                next.Y = ground;
                _verticalSpeed = 0f;
                _grounded = true;
                Landed?.Invoke();
            }
            else if (depth > LegLength && next.Y <= water - SwimDepth)
            {
                _verticalSpeed = 0f; // dropped into deep water: the swim check takes over next frame
            }
        }
        if (rb != null) DriveRigidBody(rb, pos, next, ground, dt, tookOff);
        else Transform.Position = next;

        AdvanceMode(dt);
        if (_damagerTime > 0f) { _damagerTime -= dt; if (_damagerTime <= 0f) UpdateTriggers(); }

        SetState(IsDead ? 5 : _swimming ? 4 : !_grounded ? (_verticalSpeed > 0.5f ? 2 : 3) : HorizontalSpeed > 0.1f ? 1 : 0);
    }

    void DriveRigidBody(RigidBody rb, Vector3 pos, Vector3 next, float ground, float dt, bool tookOff)
    {
        float vy = rb.Velocity.Y;
        if (_swimming) vy = (next.Y - pos.Y) / dt;
        else if (tookOff) vy = JumpSpeed;
        else if (_grounded && vy > 0.5f) vy = 0.5f;
        if (pos.Y < ground - 0.02f)
        {
            // Sunk below the ground: put it back on top.
            Transform.Position = new Vector3(pos.X, ground, pos.Z);
            vy = MathF.Max(vy, 0f);
        }
        rb.Velocity = new Vector3(_velocity.X, vy, _velocity.Z);
    }

    /// <summary>The height the body stands at over a point: the terrain, or a prop of <see cref="GroundLayers"/> under it.</summary>
    float StandHeight(Vector3 p)
    {
        float ground = GroundHeight(p.X, p.Z);
        if (GroundLayers.Value == 0) return ground;
        const float reach = 0.6f;
        var origin = new Vector3(p.X, MathF.Max(p.Y, ground) + reach, p.Z);
        if (Physics.RayCast(origin, -Vector3.UnitY, out var hit, reach + StepDown + 0.1f, GroundLayers)
            && !hit.Collider.Transform.IsChildOf(Transform) && hit.Point.Y > ground)
            return hit.Point.Y;
        return ground;
    }

    int ChooseGait(float amount, bool run)
    {
        int count = _speedSet.Speeds.Count;
        if (count == 0) return 0;
        if (run) return count - 1;
        if (_swimming || count < 3) return 0;
        return amount < 0.5f ? 0 : 1;
    }

    Quaternion FlatRotation() => Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ));

    void AdvanceMode(float dt)
    {
        if (_mode < 0) return;
        var mode = Modes[_mode];
        float before = _modeTime;
        _modeTime += dt;
        bool wasOn = before >= mode.HitStart && before < mode.HitEnd;
        bool isOn = _modeTime >= mode.HitStart && _modeTime < mode.HitEnd;
        if (_modeTime >= mode.Duration) { EndMode(); return; }
        if (wasOn != isOn || before == 0f) UpdateTriggers();
    }

    void EndMode()
    {
        var mode = ActiveMode;
        _mode = -1;
        _ability = 0;
        _modeTime = 0f;
        UpdateTriggers();
        if (mode != null) ModeEnded?.Invoke(mode);
    }

    bool TriggerShouldBeOn(AttackTrigger t)
    {
        if (IsDead) return false;
        if (_damagerTime > 0f && (_damagerId == -1 || _damagerId == t.Index)) return true;
        if (_mode < 0) return false;
        var mode = Modes[_mode];
        if (!mode.UsesAttackTriggers || _modeTime < mode.HitStart || _modeTime >= mode.HitEnd) return false;
        if (mode.AbilityDamagers.TryGetValue(_ability, out var forAbility)) return forAbility.Contains(t.Index);
        return mode.Damagers.Count == 0 || mode.Damagers.Contains(t.Index);
    }

    void UpdateTriggers()
    {
        for (int i = 0; i < _attackTriggers.Count; i++) _attackTriggers[i].SetActive(TriggerShouldBeOn(_attackTriggers[i]));
    }

    void SetState(int id)
    {
        var s = _states[id];
        if (ReferenceEquals(s, _state)) return;
        _state = s;
        StateChanged?.Invoke(s);
    }

    // ---------- ground ----------

    /// <summary>Ground height under a point: the terrain, else the navigation mesh's ground, else 0.</summary>
    public float GroundHeight(float x, float z)
    {
        var terrain = Physics.Terrain;
        if (terrain != null) return terrain.HeightAt(x, z);
        var nav = Engine.Navigation;
        return nav != null && nav.IsBuilt ? nav.GroundHeight(x, z) : 0f;
    }

    float WaterLevel() => Physics.Terrain?.WaterLevel ?? float.NegativeInfinity;

    PhysicsWorld? _physics;
    PhysicsWorld Physics => _physics ??= Engine.Physics;

    Vector3 ClampToTerrain(Vector3 p)
    {
        var t = Physics.Terrain;
        if (t == null) return p;
        p.X = Math.Clamp(p.X, t.Origin.X, t.Origin.X + t.Size);
        p.Z = Math.Clamp(p.Z, t.Origin.Y, t.Origin.Y + t.Size);
        return p;
    }

    // ---------- animation ----------

    static readonly int IdSpeed = AnimationController.ParameterId(AnimalParameters.Speed);
    static readonly int IdVertical = AnimationController.ParameterId(AnimalParameters.Vertical);
    static readonly int IdHorizontal = AnimationController.ParameterId(AnimalParameters.Horizontal);
    static readonly int IdVerticalSpeed = AnimationController.ParameterId(AnimalParameters.VerticalSpeed);
    static readonly int IdGrounded = AnimationController.ParameterId(AnimalParameters.Grounded);
    static readonly int IdSwim = AnimationController.ParameterId(AnimalParameters.Swim);
    static readonly int IdState = AnimationController.ParameterId(AnimalParameters.State);
    static readonly int IdMode = AnimationController.ParameterId(AnimalParameters.Mode);
    static readonly int IdAbility = AnimationController.ParameterId(AnimalParameters.Ability);
    static readonly int IdSpeedIndex = AnimationController.ParameterId(AnimalParameters.SpeedIndex);
    static readonly int IdAttack = AnimationController.ParameterId(AnimalParameters.Attack);
    static readonly int IdHit = AnimationController.ParameterId(AnimalParameters.Hit);
    static readonly int IdDeath = AnimationController.ParameterId(AnimalParameters.Death);
    static readonly int IdJump = AnimationController.ParameterId(AnimalParameters.Jump);

    void WriteParameters()
    {
        var a = _animator;
        if (a == null || a.IsDestroyed) return;
        float speed = HorizontalSpeed;
        a.SetFloat(IdSpeed, speed);
        float top = CurrentSpeed.MoveSpeed;
        a.SetFloat(IdVertical, top > 0 ? Math.Clamp(Vector3.Dot(_velocity, Transform.Forward) / top, -1f, 1f) * (_speedIndex + 1) / Math.Max(1, _speedSet.Speeds.Count) : 0f);
        a.SetFloat(IdHorizontal, _move == Vector3.Zero ? 0f : Math.Clamp(Vec3.SignedAngle(Transform.Forward, _move, Vector3.UnitY) / 90f, -1f, 1f));
        a.SetFloat(IdVerticalSpeed, _verticalSpeed);
        a.SetBool(IdGrounded, _grounded);
        a.SetBool(IdSwim, _swimming);
        a.SetInteger(IdState, _state.ID);
        a.SetInteger(IdMode, _mode >= 0 ? _mode + 1 : 0);
        a.SetInteger(IdAbility, ActiveAbility);
        a.SetInteger(IdSpeedIndex, _speedIndex);
        a.SetBool(IdDeath, IsDead);
    }
}
