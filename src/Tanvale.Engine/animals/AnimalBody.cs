using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The kinematic body of an animal: walks, trots, runs, turns, jumps, falls and swims over the terrain, plays modes
/// (the first is the attack) and writes its state into the animation controller for the rig. It moves its own
/// transform; drivers (<see cref="AnimalInput"/> for the player, <see cref="AiControl"/> for others) tell it where to go.
/// This is the face the game sees; getting about is <see cref="AnimalLocomotion"/>'s, modes and attack triggers
/// are <see cref="AnimalModePlayer"/>'s.
/// </summary>
public class AnimalBody : Component
{
    public const string GroundSet = "Ground";
    public const string SwimSet = "Swim";

    readonly List<AnimalDriver> _drivers = new();
    readonly List<AnimalState> _states;
    readonly AnimalLocomotion _locomotion;
    readonly AnimalModePlayer _modes;
    AnimalState _state;
    Vector3 _move;
    bool _sprint, _jumpRequest;
    AnimationController? _animator;
    AnimalStats? _stats;
    RigidBody? _rigidBody;

    public AnimalBody()
    {
        SpeedSets =
        [
            new AnimalSpeedSet(GroundSet, new AnimalSpeed("Walk", 1.6f, 200f), new AnimalSpeed("Trot", 3.6f, 260f), new AnimalSpeed("Run", 7f, 220f)),
            new AnimalSpeedSet(SwimSet, new AnimalSpeed("Swim", 1.4f, 120f), new AnimalSpeed("Swim Sprint", 2.6f, 120f)),
        ];
        _states =
        [
            new AnimalState(AnimalStateIds.Idle, "Idle"), new AnimalState(AnimalStateIds.Locomotion, "Locomotion"),
            new AnimalState(AnimalStateIds.Jump, "Jump"), new AnimalState(AnimalStateIds.Fall, "Fall"),
            new AnimalState(AnimalStateIds.Swim, "Swim"), new AnimalState(AnimalStateIds.Death, "Death"),
        ];
        Modes = [new AnimalMode(0, "Attack")];
        _state = _states[AnimalStateIds.Idle];
        _locomotion = new AnimalLocomotion(this) { SpeedSet = SpeedSets[0], SpeedIndex = 1 };
        _modes = new AnimalModePlayer(this);
    }

    // ---------- authored ----------

    public List<AnimalSpeedSet> SpeedSets { get; }
    public List<AnimalMode> Modes { get; }
    public IReadOnlyList<AnimalState> States => _states;

    /// <summary>How far the body keeps from trunks and boulders.</summary>
    public float ObstacleRadius { get; set; } = 0.35f;
    /// <summary>How close (centre to centre, less their own radius) walking agents may come to this body.</summary>
    public float BodyRadius { get; set; } = 0.5f;
    /// <summary>Water deeper than this at the body's position makes it swim.</summary>
    public float LegLength { get; set; } = 0.6f;
    /// <summary>How far below the water surface the body's origin floats while swimming.</summary>
    public float SwimDepth { get; set; } = 0.45f;
    /// <summary>Vertical take-off speed of a jump (units/s).</summary>
    public float JumpSpeed { get; set; } = 5.5f;
    public float Gravity { get; set; } = 18f;
    /// <summary>
    /// A steady upward pull on the body in newtons (a balloon's string). The kit moves the body itself, so it turns the
    /// pull into an acceleration by the rigid body's mass (1 without one): it eases the fall of a jump, and lifts the
    /// body off the ground once it outweighs <see cref="Gravity"/>.
    /// </summary>
    public float Lift { get => _lift; set { if (float.IsFinite(value)) _lift = MathF.Max(0f, value); } }
    float _lift;

    /// <summary>The acceleration <see cref="Lift"/> gives the body now.</summary>
    public float LiftAcceleration => _lift <= 0f ? 0f : _lift / (_rigidBody is { IsDestroyed: false } rb ? rb.Mass : 1f);
    /// <summary>Change of horizontal speed per second.</summary>
    public float Acceleration { get; set; } = 14f;
    /// <summary>Ground steeper than this (degrees) cannot be walked up.</summary>
    public float MaxSlope { get; set; } = 50f;
    /// <summary>The body follows the ground down steps up to this height instead of falling.</summary>
    public float StepDown { get; set; } = 0.6f;
    /// <summary>Layers of props the body can stand on (found by a short ray down); the terrain is always ground.</summary>
    public LayerMask GroundLayers { get; set; } = LayerMask.Nothing;
    /// <summary>
    /// Layers of standing boxes (fence rails, crates) the body cannot walk through. A box whose top is within
    /// <see cref="StepUp"/> of the feet is stepped over, and one that physics moves (knocked loose) is pushed aside.
    /// </summary>
    public LayerMask BlockingLayers { get; set; } = LayerMask.Nothing;
    /// <summary>Boxes of <see cref="BlockingLayers"/> no higher than this over the feet do not stop the body.</summary>
    public float StepUp { get; set; } = 0.45f;
    /// <summary>
    /// How far the body reaches behind (x) and ahead of (y) its origin along its heading, for the boxes of
    /// <see cref="BlockingLayers"/>: a long body keeps its head and haunches out of them, not only its middle.
    /// </summary>
    public Vector2 BlockingSpan { get; set; } = Vector2.Zero;
    /// <summary>The half width the body keeps from the boxes of <see cref="BlockingLayers"/> along its span.</summary>
    public float BlockingRadius { get; set; } = 0.35f;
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
    public AnimalSpeedSet CurrentSpeedSet => _locomotion.SpeedSet;
    /// <summary>Index of the current gait in <see cref="CurrentSpeedSet"/>.</summary>
    public int CurrentSpeedIndex => _locomotion.SpeedIndex;
    public AnimalSpeed CurrentSpeed => _locomotion.CurrentSpeed;
    public bool Grounded => _locomotion.Grounded;
    public bool IsSwimming => _locomotion.Swimming;
    public bool IsDead { get; private set; }
    public bool IsSprinting { get; internal set; }
    public Vector3 Velocity => _locomotion.Velocity + new Vector3(0, _locomotion.VerticalSpeed, 0);
    public float HorizontalSpeed => _locomotion.HorizontalSpeed;
    public bool IsPlayingMode => _modes.IsPlaying;
    public AnimalMode? ActiveMode => _modes.Active;
    public int ActiveModeIndex => _modes.Index;
    public int ActiveAbility => _modes.Ability;
    public IReadOnlyList<AttackTrigger> AttackTriggers => _modes.Triggers;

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
        if (IsDead || IsSwimming || !Grounded || IsPlayingMode) return false;
        _jumpRequest = true;
        return true;
    }

    /// <summary>Starts a mode if none plays and the body is alive and not swimming.</summary>
    public bool TryActivateMode(int modeIndex, int ability = 1)
    {
        if (IsPlayingMode || IsDead || IsSwimming) return false;
        return ForceMode(modeIndex, ability);
    }

    /// <summary>Starts a mode now, cutting short any mode playing. Ability is clamped to 1..the mode's ability count.</summary>
    public bool ForceMode(int modeIndex, int ability = 1)
    {
        if (IsDead || modeIndex < 0 || modeIndex >= Modes.Count) return false;
        int playing = _modes.Start(modeIndex, ability);
        _animator?.SetTrigger(IdAttack);
        ModeStarted?.Invoke(Modes[modeIndex], playing);
        return true;
    }

    public void StopMode() => _modes.End();

    /// <summary>Switches on the attack triggers with this index (all for -1) for a moment, outside any mode.</summary>
    public void ActivateDamager(int index, float seconds = 0.35f) => _modes.ActivateDamager(index, seconds);

    public void Teleport(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) { Log.WarningOnce($"body-teleport:{SceneObject.Id}", $"AnimalBody on '{Name}': teleport to {position} ignored."); return; }
        Transform.Position = position;
        _locomotion.Teleported();
        if (GetComponentInChildrenOrSelf<NavAgent>() is { } agent && agent.IsActiveAndEnabled) agent.Warp(Transform.Position);
    }

    /// <summary>Moves to a transform's position and takes its facing.</summary>
    public void Teleport(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Teleport(target.Position);
        Transform.Rotation = Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(target.Forward), Vector3.UnitZ));
    }

    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        _modes.Stop();
        _animator?.SetBool(IdDeath, true);
        SetState(AnimalStateIds.Death);
        Died?.Invoke();
    }

    public void Revive()
    {
        if (!IsDead) return;
        IsDead = false;
        _animator?.SetBool(IdDeath, false);
        SetState(AnimalStateIds.Idle);
        Revived?.Invoke();
    }

    /// <summary>Plays the hit flinch.</summary>
    public void PlayHit() { if (!IsDead) _animator?.SetTrigger(IdHit); }

    // ---------- wiring ----------

    internal void AddDriver(AnimalDriver d) { if (!_drivers.Contains(d)) _drivers.Add(d); }
    internal void RemoveDriver(AnimalDriver d) => _drivers.Remove(d);
    internal void AddAttackTrigger(AttackTrigger t) => _modes.Add(t);
    internal void RemoveAttackTrigger(AttackTrigger t) => _modes.Remove(t);
    internal void RaiseModeEnded(AnimalMode mode) => ModeEnded?.Invoke(mode);
    internal void RaiseJumped() { Jumped?.Invoke(); _animator?.SetTrigger(IdJump); }
    internal void RaiseLanded() => Landed?.Invoke();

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
        _locomotion.Replace();
        Engine.Navigation.AddBlocker(this);
    }

    protected internal override void OnDisabled()
    {
        Engine.Navigation.RemoveBlocker(this);
        _modes.SwitchOff();
        if (_stats?.Stamina is { } st) st.Degenerate = false;
        _locomotion.Stop();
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
        if (dt > 0f)
        {
            int state = _locomotion.Move(dt, _move, _sprint, _jumpRequest, _stats, _rigidBody, _modes);
            if (state >= 0) SetState(state);
        }
        _jumpRequest = false;
        WriteParameters();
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
    public float GroundHeight(float x, float z) => _locomotion.GroundHeight(x, z);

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
        var l = _locomotion;
        float speed = l.HorizontalSpeed;
        a.SetFloat(IdSpeed, speed);
        float top = l.CurrentSpeed.MoveSpeed;
        a.SetFloat(IdVertical, top > 0 ? Math.Clamp(Vector3.Dot(l.Velocity, Transform.Forward) / top, -1f, 1f) * (l.SpeedIndex + 1) / Math.Max(1, l.SpeedSet.Speeds.Count) : 0f);
        a.SetFloat(IdHorizontal, _move == Vector3.Zero ? 0f : Math.Clamp(Vec3.SignedAngle(Transform.Forward, _move, Vector3.UnitY) / 90f, -1f, 1f));
        a.SetFloat(IdVerticalSpeed, l.VerticalSpeed);
        a.SetBool(IdGrounded, l.Grounded);
        a.SetBool(IdSwim, l.Swimming);
        a.SetInteger(IdState, _state.ID);
        a.SetInteger(IdMode, _modes.IsPlaying ? _modes.Index + 1 : 0);
        a.SetInteger(IdAbility, _modes.Ability);
        a.SetInteger(IdSpeedIndex, l.SpeedIndex);
        a.SetBool(IdDeath, IsDead);
    }
}
