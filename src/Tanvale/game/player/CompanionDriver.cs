using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// The brain of the clockwork companion: steers its <see cref="Character"/> to a spot beside the player, and when the
/// player bites something close by, runs at it and attacks too. When knocked out it lies still and winds itself up again.
/// </summary>
public class CompanionDriver : Component
{
    public Player? player;
    /// <summary>Where beside the player it keeps: metres to the right and forward of the player.</summary>
    public Vector2 followOffset = new(1.8f, -0.6f);
    /// <summary>Closer than this to its spot it stands still.</summary>
    public float arriveDistance = 0.8f;
    /// <summary>It only joins a fight this close to the player.</summary>
    public float assistRange = 14f;
    /// <summary>It strikes at targets this close.</summary>
    public float strikeDistance = 1.6f;
    /// <summary>Farther than this from the player it is put back beside it.</summary>
    public float catchUpDistance = 30f;
    /// <summary>Seconds it lies still when its health runs out.</summary>
    public float rewindTime = 6f;
    /// <summary>Water deeper than this is not entered.</summary>
    public float wadeDepth = 0.35f;
    /// <summary>How far its centre keeps from the wolf's body, beyond the wolf's own radius.</summary>
    public float bodyRadius = 0.35f;

    public IDamagable? enemy;

    Character? _unit;
    CharacterStats? _stats;
    ChracterAnimator? _animator;
    AnimalBody? _playerBody;
    readonly List<PlayerAttackTrigger> _triggers = new();
    bool _knockedOut;
    bool _jumpNext;
    bool _hooked;
    float _lastHealth;

    public bool IsKnockedOut => _knockedOut;

    protected override void Wake() => Resolve();

    protected override void OnEnabled() => _knockedOut = false;

    protected override void FirstFrame() => Resolve();

    /// <summary>Finds its parts and hooks up to the player; parts added after it (a live build) are found on its first frame.</summary>
    void Resolve()
    {
        _unit ??= GetComponent<Character>();
        _stats ??= GetComponent<CharacterStats>();
        _animator ??= GetComponent<ChracterAnimator>();
        if (!_hooked && IsActiveAndEnabled) Hook();
    }

    void Hook()
    {
        player ??= GameState.instance?.player;
        if (player == null) return;
        _hooked = true;
        _playerBody = player.GetComponent<AnimalBody>();
        if (_playerBody != null) _playerBody.Jumped += OnPlayerJumped;
        _triggers.Clear();
        _triggers.AddRange(player.GetComponentsInChildren<PlayerAttackTrigger>(includeInactive: true));
        foreach (var t in _triggers) t.EnemyAttacked += OnEnemyAttacked;
        if (_stats != null) { _lastHealth = _stats.health; _stats.HealthChanged += OnHealthChanged; }
    }

    protected override void OnDisabled()
    {
        if (_hooked)
        {
            if (_playerBody != null) _playerBody.Jumped -= OnPlayerJumped;
            foreach (var t in _triggers) t.EnemyAttacked -= OnEnemyAttacked;
            _triggers.Clear();
            if (_stats != null) _stats.HealthChanged -= OnHealthChanged;
            _hooked = false;
        }
        if (_knockedOut) WindUp();
    }

    void OnPlayerJumped() => _jumpNext = true;

    void OnEnemyAttacked(IDamagable target)
    {
        if (player == null || target.IsDead || ReferenceEquals(target, _unit)) return;
        if (Vector3.Distance(target.Position.Position, player.Transform.Position) <= assistRange) enemy = target;
    }

    void OnHealthChanged()
    {
        if (_stats == null) return;
        float now = _stats.health;
        if (now < _lastHealth && !_knockedOut)
        {
            if (now <= 0f) KnockOut();
            else _animator?.SetState(ChracterAnimator.State.Hit);
        }
        _lastHealth = now;
    }

    void KnockOut()
    {
        _knockedOut = true;
        enemy = null;
        _animator?.SetState(ChracterAnimator.State.Death);
        StartRoutine(Rewind());
    }

    IEnumerator Rewind()
    {
        yield return Wait.Seconds(rewindTime);
        WindUp();
    }

    void WindUp()
    {
        _knockedOut = false;
        if (_unit != null && _stats != null) _unit.AddHealth(_stats.maxHealth - _stats.health);
        _animator?.animator?.SetBool(_animator.deathTriggerHash, false);
    }

    protected override void Frame()
    {
        if (_unit == null || !_hooked) Resolve();
        var unit = _unit;
        if (unit == null) return;
        bool jump = _jumpNext;
        _jumpNext = false;
        unit.Horizontal = 0f;
        unit.Vertical = 0f;
        unit.Attack = false;
        unit.Jump = false;
        // Nothing while play is frozen: a bite landed under a window would be a hit nobody saw.
        if (_knockedOut || player == null || Time.Scale <= 0.05f) return;

        var me = Transform.Position;
        var playerPos = player.Transform.Position;
        if (Vec3.FlatDistance(me, playerPos) > catchUpDistance) { CatchUp(); return; }

        KeepOffPlayer(playerPos);

        if (enemy != null && (enemy.IsDead || IsGone(enemy) || Vec3.FlatDistance(enemy.Position.Position, playerPos) > assistRange * 1.5f)) enemy = null;

        Vector3 goal;
        float stopAt;
        if (enemy != null)
        {
            goal = enemy.Position.Position;
            stopAt = strikeDistance * 0.8f;
            if (Vec3.FlatDistance(me, goal) <= strikeDistance && Facing(goal) > 0.5f) unit.Attack = true;
        }
        else
        {
            var right = Vec3.SafeNormalize(Vec3.Flat(player.Transform.Right), Vector3.UnitX);
            var forward = Vec3.SafeNormalize(Vec3.Flat(player.Transform.Forward), Vector3.UnitZ);
            goal = playerPos + right * followOffset.X + forward * followOffset.Y;
            stopAt = arriveDistance;
        }
        Steer(unit, goal, stopAt);
        unit.Jump = jump;
    }

    /// <summary>
    /// Keeps the fox beside the wolf, never in or on it: inside the wolf's circle (which is also where it lands
    /// on its back) it is slid out sideways and loses the speed that carried it in.
    /// </summary>
    void KeepOffPlayer(Vector3 playerPos)
    {
        float wolfRadius = _playerBody?.BodyRadius ?? 0.5f;
        float reach = wolfRadius + bodyRadius;
        var me = Transform.Position;
        var away = Vec3.Flat(me - playerPos);
        float d = away.Length();
        if (d >= reach) return;
        // Straight above (or at) the wolf's centre: off to the side it keeps anyway.
        var dir = d > 1e-3f ? away / d : (followOffset.X < 0f ? -1f : 1f) * Vec3.SafeNormalize(Vec3.Flat(player!.Transform.Right), Vector3.UnitX);
        var at = playerPos + dir * reach;
        at.Y = MathF.Min(me.Y, playerPos.Y);
        if (Engine.Physics.Terrain is { } terrain) at.Y = MathF.Max(at.Y, terrain.HeightAt(at.X, at.Z));
        Transform.Position = at;
        if (_unit?.rb is { } rb)
        {
            var v = rb.Velocity;
            float inward = Vector3.Dot(Vec3.Flat(v), dir);
            if (inward < 0f) v -= dir * inward;
            if (v.Y > 0f) v.Y = 0f;
            rb.Velocity = v;
        }
    }

    /// <summary>Turns toward the goal and goes forward as much as it already faces it; faster the farther it is.</summary>
    void Steer(Character unit, Vector3 goal, float stopAt)
    {
        var to = Vec3.Flat(goal - Transform.Position);
        float dist = to.Length();
        if (dist < 1e-3f) return;
        float angle = Vec3.SignedAngle(Vec3.Flat(Transform.Forward), to, Vector3.UnitY);
        unit.Horizontal = Math.Clamp(angle / 45f, -1f, 1f);
        if (dist <= stopAt)
        {
            // Close enough: only finish turning if it is far off.
            if (MathF.Abs(angle) < 20f) unit.Horizontal = 0f;
            return;
        }
        float facing = Math.Max(0f, MathF.Cos(angle * Mathf.Deg2Rad));
        // Clockwork sinks: it waits on the shore while the wolf swims.
        if (IsDeepWater(Transform.Position + Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ) * 1.2f)) return;
        unit.Vertical = Math.Clamp((dist - stopAt) / 3f, 0.3f, 1f) * facing;
    }

    /// <summary>Water there is deeper than the fox is tall.</summary>
    bool IsDeepWater(Vector3 p)
    {
        var terrain = Engine.Physics.Terrain;
        return terrain != null && terrain.WaterLevel - terrain.HeightAt(p.X, p.Z) > wadeDepth;
    }

    float Facing(Vector3 point)
    {
        var to = Vec3.SafeNormalize(Vec3.Flat(point - Transform.Position), Vector3.Zero);
        return Vector3.Dot(Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ), to);
    }

    /// <summary>The nearest dry spot on rings around a point, up to the catch-up distance.</summary>
    bool FindDryGround(Vector3 around, out Vector3 found)
    {
        for (float r = 3f; r < catchUpDistance; r += 3f)
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                var p = around + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
                if (!IsDeepWater(p)) { found = p; return true; }
            }
        found = around;
        return false;
    }

    static bool IsGone(IDamagable d) => d is Component c ? c.IsDestroyed || !c.SceneObject.ActiveInHierarchy : d.Position.SceneObject.IsDestroyed;

    void CatchUp()
    {
        if (player == null) return;
        var right = Vec3.SafeNormalize(Vec3.Flat(player.Transform.Right), Vector3.UnitX);
        var at = player.Transform.Position + right * followOffset.X;
        if (IsDeepWater(at) && !FindDryGround(player.Transform.Position, out at)) return;
        if (Engine.Physics.Terrain is { } terrain) at.Y = terrain.HeightAt(at.X, at.Z);
        Transform.Position = at + new Vector3(0f, 0.3f, 0f);
        Transform.Rotation = Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(player.Transform.Forward), Vector3.UnitZ));
        if (_unit?.rb is { } rb) rb.Velocity = Vector3.Zero;
        enemy = null;
    }
}
