/*
 * Runs one physics body from the inputs a driver such as CompanionDriver writes. Each Frame probes
 * the ground, then takes one path: wait out an attack, attack, move, idle or jump, and none of the
 * last four starts off the ground. justAttacked and justJumped mark running cooldowns, set in
 * Frame and cleared by the Cooldown routine or on disabling. Health lives in CharacterStats and
 * changes here through GetHit and AddHealth. Frame does not look at IsDead; CompanionDriver keeps
 * the inputs cleared while its character is knocked out.
 */
using Tanvale.Content;
using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>
/// The game's own rigid-body fighter: moves, turns, jumps and attacks on its own physics from what an
/// <see cref="IControlable"/> driver writes into it each frame.
/// </summary>
public class Character : Component, IControlable, IDamagable
{
    public const string GET_HIT_SOUND = "get_hit";
    public const string JUMP_SOUND = "jump";
    const float ProbeRadius = 0.15f;
    const float SteerThreshold = 0.2f;
    const float TurnThreshold = 0.25f;
    const float TurnDegreesPerSecond = 90f;
    const float AttackCooldown = 0.5f;
    const float JumpCooldown = 0.8f;

    public CharacterDamager? damager;
    public LayerMask groundMask = LayerMask.Of(Layers.Ground);
    public Transform[] checkGroundPos = [];
    public ChracterAnimator? animator;
    public RigidBody? rb;
    public CharacterStats? stats;
    public bool justJumped;
    public bool justAttacked;
    public bool grounded;
    public string[] ATTACK_SOUNDS = ["robotAttack"];

    readonly List<Collider> _probeHits = new();

    public float Horizontal { get; set; }
    public float Vertical { get; set; }
    public bool Fly { get; set; }
    public bool Jump { get; set; }
    public bool Attack { get; set; }

    public Transform Position => Transform;
    public bool IsDead => stats != null && stats.health <= 0f;

    /// <summary>
    /// These lookups replace whatever was assigned before, even with null; the code below allows
    /// for each part being missing.
    /// </summary>
    protected override void Wake()
    {
        rb = GetComponent<RigidBody>();
        stats = GetComponent<CharacterStats>();
        animator = GetComponent<ChracterAnimator>();
        damager = GetComponentInChildren<CharacterDamager>();
    }

    protected override void OnDisabled()
    {
        // The cooldown routines stop with the component; a flag left set would lock it up for good.
        justJumped = false;
        justAttacked = false;
    }

    /// <summary>
    /// Health is written before the event is raised, because CompanionDriver reads it in its
    /// handler. There is no floor: 3 health less 5 damage leaves -2, which IsDead counts as dead.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (stats == null) return;
        stats.health = Math.Min(stats.maxHealth, stats.health - damage);
        stats.RaiseHealthChanged();
        Play(GET_HIT_SOUND);
    }

    public void AddHealth(float v)
    {
        if (stats == null) return;
        stats.health = Math.Min(stats.maxHealth, stats.health + v);
        stats.RaiseHealthChanged();
    }

    /// <summary>A small sphere around any probe point touches ground; the first probe that does answers.</summary>
    public bool IsGrounded
    {
        // With no probe points, or only null ones, the answer is false and the character neither
        // moves, attacks nor jumps.
        get
        {
            var physics = Engine.Physics;
            foreach (var p in checkGroundPos)
            {
                if (p == null) continue;
                _probeHits.Clear();
                if (physics.OverlapSphere(p.Position, ProbeRadius, _probeHits, groundMask, QueryTriggers.Ignore) > 0) return true;
            }
            return false;
        }
    }

    protected override void Frame()
    {
        grounded = IsGrounded;
        // Comes after the ground probe, so CharacterRigFeed still gets a fresh grounded value
        // during the attack cooldown.
        if (justAttacked) return;

        if (Attack && grounded)
        {
            justAttacked = true;
            // Uses up the input, so one request gives one attack; a driver that keeps setting it
            // strikes again when the cooldown ends.
            Attack = false;
            StartRoutine(Cooldown(AttackCooldown, attack: true));
            animator?.SetState(ChracterAnimator.State.Attack);
            damager?.Attack(this, stats?.damage ?? 0f);
            if (ATTACK_SOUNDS.Length > 0) Play(ATTACK_SOUNDS[Engine.Random.Range(0, ATTACK_SOUNDS.Length)]);
            return;
        }

        bool steering = MathF.Abs(Vertical) > SteerThreshold || MathF.Abs(Horizontal) > SteerThreshold;
        // After landing within 0.8 s of a jump this stays false, so neither Move nor Idle replaces
        // InAir until the cooldown ends.
        bool free = grounded && !Attack && !Jump && !justJumped;
        if (steering && free)
        {
            Move(Vertical, Horizontal);
            animator?.SetState(ChracterAnimator.State.Move);
        }
        else if (free)
        {
            animator?.SetState(ChracterAnimator.State.Idle);
        }
        else if (Jump && grounded && !justJumped)
        {
            justJumped = true;
            Jump = false;
            StartRoutine(Cooldown(JumpCooldown, attack: false));
            // Two parts up to one forward: about 0.45 and 0.89 once normalized, so a jumpForce of
            // 5 pushes 2.24 forward and 4.47 up.
            var dir = Vector3.Normalize(Transform.Forward + 2f * Transform.Up);
            rb?.AddForce(dir * (stats?.jumpForce ?? 0f), ForceMode.Impulse);
            animator?.SetState(ChracterAnimator.State.InAir);
            Play(JUMP_SOUND);
        }
    }

    public void Move(float vertical, float horizontal)
    {
        // Replaces the whole velocity, sideways and vertical parts included: speed 3 with vertical
        // 0.5 leaves 1.5 along the body's forward axis.
        if (rb != null) rb.Velocity = Transform.TransformDirection(new Vector3(0f, 0f, (stats?.speed ?? 0f) * vertical));
        if (MathF.Abs(horizontal) > TurnThreshold)
            Transform.Rotate(new Vector3(0f, horizontal * TurnDegreesPerSecond * Time.DeltaTime, 0f));
    }

    IEnumerator Cooldown(float seconds, bool attack)
    {
        yield return Wait.Seconds(seconds);
        if (attack) justAttacked = false;
        else justJumped = false;
    }

    void Play(string sound)
    {
        float volume = Engine.Random.Range(0.8f, 1.2f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(sound, volume, pitch);
    }
}
