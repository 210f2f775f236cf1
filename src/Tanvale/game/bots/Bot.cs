using Tanvale.Content;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Sound;
using Tanvale.Utils;
using Timer = Tanvale.Utils.Timer;

namespace Tanvale.Game;

/// <summary>An animal of the world that a spawner owns: it leaves the world through it and shows pop-ups with its controller.</summary>
public class Bot : Component
{
    public Spawner? spawner;
}

/// <summary>
/// What the three animal behaviours share: health with its change event, the authored values of a template,
/// the hit, kill and wander rules. Each behaviour keeps its own state machine.
/// </summary>
public abstract class AnimalBotBase : Bot, IDamagable
{
    public const string ATTACK_SND = "Attack_snd";
    /// <summary>Bite cooldown, seconds.</summary>
    public const float ATTACK_COOLDOWN = 2f;
    /// <summary>How long a carcass lies before it goes back to the pool.</summary>
    public const float CARCASS_SECONDS = 20f;

    protected static readonly int SpeedId = AnimationController.ParameterId("Speed");
    protected static readonly int DeathId = AnimationController.ParameterId("Death");
    protected static readonly int AttackId = AnimationController.ParameterId("Attack");
    protected static readonly int RandAttackId = AnimationController.ParameterId("RandAttack");
    protected static readonly int SwimId = AnimationController.ParameterId("Swim");

    public LayerMask waterMask = LayerMask.Of(Layers.Water);
    public event Action? HealthChanged;
    public float allyAttackRange = 3f;

    // authored per template
    public LayerMask groundMask = LayerMask.Of(Layers.Ground);
    public float speed = 2f;
    public string[] soundOnGetHit = ["hit1"];
    public string[] soundOnDie = ["hit2"];
    public int xp = 10;
    public float damage = 5f;
    public float health = 50f;
    public float attackRangeDist = 2f;
    public float pursueRangeDist = 12f;

    // run time
    protected float currHealth;
    public Timer? timerAttack;
    public NavAgent? agent;
    public AnimationController? animator;
    public EatableBot? eatableBot;
    protected float attackRangeSqrDist, pursueRangeSqrDist;
    protected int groundAndWaterMask;
    public IDamagable? enemy;
    /// <summary>The start meadow this animal keeps off while wandering, when it is a hunter.</summary>
    public SafeStart? safeArea;

    // The three kinds keep health the same way; only how they react to a hit differs.
    public virtual float CurrHealth { get => currHealth; set { currHealth = value; ChangedHealth(); } }
    public virtual float MaxHealth { get => health; set => health = value; }

    public abstract void GetHit(IDamagable damager, float damage);
    public virtual Transform Position => Transform;
    public virtual bool IsDead => CurrHealth <= 0f;

    /// <summary>The same test as <see cref="IsDead"/>.</summary>
    public bool Dead => CurrHealth <= 0f;

    public void ChangedHealth() => HealthChanged?.Invoke();

    public float GetAttackRangeForAlly() => allyAttackRange;

    /// <summary>The carcass was eaten or carried off: the body leaves the world now.</summary>
    public void Eaten()
    {
        StopAllRoutines();
        LeaveWorld();
    }

    protected void LeaveWorld()
    {
        if (spawner != null) spawner.ReturnInPull(this);
        else SceneObject.SetActive(false);
    }

    /// <summary>Shared part of the first frame; the agent is looked up by the caller (the behaviours differ there).</summary>
    protected void TakeParts()
    {
        if (agent != null) agent.Speed = speed;
        animator = GetComponent<AnimationController>();
        timerAttack = GetComponent<Timer>() ?? AddComponent<Timer>();
        eatableBot = GetComponentInChildren<EatableBot>();
        attackRangeSqrDist = attackRangeDist * attackRangeDist;
        pursueRangeSqrDist = pursueRangeDist * pursueRangeDist;
        timerAttack.Cooldown = ATTACK_COOLDOWN;
        enemy = Engine.Find<Player>();
        groundAndWaterMask = waterMask | groundMask;
    }

    protected bool AgentUsable => agent != null && agent.IsOnNavMesh;

    protected float SqrDistanceToEnemy() => enemy == null ? float.PositiveInfinity : Vector3.DistanceSquared(Transform.Position, enemy.Position.Position);

    protected void SetAnimSpeed(float v) => animator?.SetFloat(SpeedId, v);

    protected float AgentVelocity => agent?.Velocity.Length() ?? 0f;

    /// <summary>A point on ground (not water) near the bot; after six misses, the last point sampled.</summary>
    public Vector3 FindNewDestination(float range)
    {
        var nav = Engine.Navigation;
        var physics = Engine.Physics;
        Vector3 found = Transform.Position;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            var p = Engine.Random.OnUnitSphere() * range + Transform.Position;
            nav.SamplePosition(p, range, groundMask.Value, out var hit);
            found = hit.Position;
            var origin = new Vector3(found.X, 60f, found.Z);
            if (physics.RayCast(origin, -Vector3.UnitY, out var ray, 200f, groundAndWaterMask, QueryTriggers.Collide)
                && groundMask.Contains(ray.Collider.SceneObject.Layer))
                return found;
        }
        return found;
    }

    protected void PlayOneOf(string[] sounds)
    {
        if (sounds == null || sounds.Length == 0) return;
        Play(sounds[Engine.Random.Range(0, sounds.Length)]);
    }

    protected void Play(string sound)
    {
        float volume = Engine.Random.Range(0.8f, 1.2f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(sound, volume, pitch);
    }

    /// <summary>A bite as the pop-up shows it: at most two decimals, so 1 + 0.1 × 3 reads "1.3".</summary>
    protected static string DamageText(float damage) => damage.ToString("0.##", CultureInfo.InvariantCulture);

    protected void ShowDamage(Vector3 at, float damage) =>
        spawner?.popup?.Show(at + Vector3.UnitY, DamageText(damage), PopupController.DamageDealtColor, 2f, 0f);

    /// <summary>The first part of a hit: ignored by a carcass, the first damager becomes the enemy, health drops, a pop-up shows.</summary>
    protected bool TakeHit(IDamagable damager, float damage)
    {
        if (CurrHealth <= 0f) return false;
        enemy ??= damager;
        CurrHealth -= damage;
        ShowDamage(Transform.Position, damage);
        return true;
    }

    /// <summary>Death sound, then <paramref name="enterDeath"/>, then the kill report in the hub's order: XP, 15 points, the name.</summary>
    protected void Die(Action enterDeath)
    {
        PlayOneOf(soundOnDie);
        enterDeath();
        var hub = GameState.instance;
        hub?.AddXpToPlayer(xp);
        spawner?.popup?.ShowXp(Transform.Position + 2f * Vector3.UnitY, xp.ToString(CultureInfo.InvariantCulture), 2f, 0f);
        hub?.AddScores(15);
        hub?.AddBotKilled(SceneObject.Name);
    }

    /// <summary>The bite: pop-up over the enemy, the hit, and the bite sound a little later.</summary>
    public void Attack(float damage)
    {
        if (enemy == null) return;
        spawner?.popup?.Show(enemy.Position.Position + Vector3.UnitY, DamageText(damage), PopupController.DamageTakenColor, 2f, 0f);
        enemy.GetHit(this, damage);
        StartRoutine(AttackSound());
    }

    // A seconds wait keeps its deadline in the routine, not in itself, so one instance serves every animal.
    static readonly Wait AttackSoundWait = Wait.Seconds(0.8f);
    static readonly Wait CarcassWait = Wait.Seconds(CARCASS_SECONDS);
    protected static readonly Wait AttackingWait = Wait.Seconds(AnimalBot.ATTACKING_SECONDS);

    IEnumerator AttackSound()
    {
        yield return AttackSoundWait;
        Play(ATTACK_SND);
    }

    protected void FaceEnemy()
    {
        if (enemy == null) return;
        var to = Vec3.Flat(enemy.Position.Position - Transform.Position);
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(to);
    }

    protected bool CanAttack()
    {
        if (timerAttack != null && timerAttack.Ready)
        {
            timerAttack.Reset();
            return true;
        }
        return false;
    }

    /// <summary>Stops the agent whether or not it is on the mesh (off the mesh the call does nothing).</summary>
    protected void StopAgent() { if (agent != null) agent.IsStopped = true; }

    protected void ReleaseAgent() { if (agent != null) agent.IsStopped = false; }

    /// <summary>Enable hook: a new life with full health and no enemy.</summary>
    protected override void OnEnabled()
    {
        CurrHealth = health;
        enemy = null;
    }

    /// <summary>An animal that finds itself in deep water paddles ashore at the surface (its agent swims it there).</summary>
    protected override void LateFrame()
    {
        if (agent != null && animator != null) animator.SetBool(SwimId, agent.IsSwimming);
    }

    /// <summary>Disable hook: leaving the world stops every routine (attack pause, flight, bite sound, death wait).</summary>
    protected override void OnDisabled() => StopAllRoutines();

    // The state actions the behaviours have in common; each SetState strings together its own.

    /// <summary>Idle: the agent stops when it is usable and the body stands.</summary>
    protected void StandStill()
    {
        if (AgentUsable) agent!.IsStopped = true;
        SetAnimSpeed(0f);
    }

    /// <summary>Move: walks at <see cref="speed"/>, and picks a new destination within <paramref name="range"/> once near the last one.</summary>
    protected void Wander(float range)
    {
        if (AgentUsable) agent!.IsStopped = false;
        if (agent != null) agent.Speed = speed;
        SetAnimSpeed(AgentVelocity);
        if (AgentUsable && agent!.RemainingDistance < 4f)
        {
            var next = FindNewDestination(range);
            if (safeArea != null && safeArea.Covers(next)) next = safeArea.PushOut(next);
            agent.SetDestination(next);
        }
    }

    /// <summary>Lets the agent go at <paramref name="speedFactor"/> times <see cref="speed"/>: how pursuit and flight begin.</summary>
    protected void Hurry(float speedFactor)
    {
        ReleaseAgent();
        if (agent != null) agent.Speed = speedFactor * speed;
        SetAnimSpeed(AgentVelocity);
    }

    /// <summary>Pursue: twice the speed, towards where the enemy is now.</summary>
    protected void Chase()
    {
        Hurry(2f);
        if (AgentUsable && enemy != null) agent!.SetDestination(enemy.Position.Position);
    }

    /// <summary>Attack: stops, bites the enemy, turns to it and plays one of four bite animations.</summary>
    protected void Bite()
    {
        StopAgent();
        Attack(damage);
        FaceEnemy();
        animator?.SetTrigger(AttackId);
        animator?.SetInteger(RandAttackId, Engine.Random.Range(0, 4));
        SetAnimSpeed(0f);
    }

    /// <summary>Death: stops, falls and becomes a carcass; <see cref="Death"/> decides how long it lies.</summary>
    protected void Fall()
    {
        StopAgent();
        animator?.SetTrigger(DeathId);
        eatableBot?.Dead();
        StartRoutine(Death());
    }

    /// <summary>The carcass wait; the quest variants vanish instead.</summary>
    protected virtual IEnumerator Death() => DeathWait();

    protected IEnumerator DeathWait()
    {
        yield return CarcassWait;
        LeaveWorld();
    }

    /// <summary>A timed wait that ends by entering the next state.</summary>
    protected static IEnumerator After(Wait wait, Action enterNext)
    {
        yield return wait;
        enterNext();
    }
}
