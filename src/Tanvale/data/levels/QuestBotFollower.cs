using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>
/// A companion a level gives the wolf: it follows the player, attacks what the player attacks and is put back behind
/// the player when left far behind. Bites wear it down: its bar shows what is left, it bites back at whoever bit it,
/// and when nothing is left it lies down and the level is lost.
/// </summary>
public class QuestBotFollower : Component, IDamagable
{
    public enum State { Follow = 0, Attack = 1, Dead = 2, No = 3 }

    public const float REGROUP_SECONDS = 10f;
    public const float REGROUP_DISTANCE = 120f;
    public const string TELEPORT_LOG = "QuestBotFollower: left too far behind, put back behind the player";

    public float maxHealth = 10f;
    public float health = 10f;
    public float damage = 1f;
    public float attackRangeDist = 4f;

    public AiControl? animalAI;
    public Transform? playerTransform;
    public NavAgent? agent;
    public AnimalBody? animal;
    public PlayerAttackTrigger? playerAttackTrigger1;
    public PlayerAttackTrigger? playerAttackTrigger2;
    public State currentState = State.No;
    public IDamagable? enemy;
    public RoutineHandle? attackEnemyCoroutine;
    public float attackRangeSqrDist;

    /// <summary>Whether its fall loses the running level (the companion is what the level is about).</summary>
    public bool loseQuestWhenDead = true;
    /// <summary>Its bar over its head, filled by what health is left.</summary>
    public HealthBar? healthBar;
    public string[] soundOnGetHit = ["get_hit"];
    public string soundOnDie = "howl";

    /// <summary>Raised once when it falls.</summary>
    public event Action? Fell;

    bool _subscribed;

    public Transform Position => Transform;
    public bool IsDead => health <= 0f;

    protected override void FirstFrame()
    {
        health = maxHealth;
        animalAI = GetComponent<AiControl>();
        animal = GetComponent<AnimalBody>();
        agent = GetComponentInChildren<NavAgent>();
        healthBar ??= GetComponentInChildren<HealthBar>(includeInactive: true);
        healthBar?.ShowHealth(health, maxHealth);
        attackRangeSqrDist = attackRangeDist * attackRangeDist;
        var hub = GameState.instance;
        playerTransform = hub?.player?.Transform;
        playerAttackTrigger1 = hub?.playerAttackTrigger1;
        playerAttackTrigger2 = hub?.playerAttackTrigger2;
        currentState = State.No;
        SetState(State.Follow);
        Subscribe();
        StartRoutine(Regroup());
        Teleport();
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        StopAllRoutines();
        attackEnemyCoroutine = null;
    }

    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        PlayerAttackTrigger.Listen(playerAttackTrigger1, playerAttackTrigger2, FindEnemy, true);
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        PlayerAttackTrigger.Listen(playerAttackTrigger1, playerAttackTrigger2, FindEnemy, false);
    }

    bool AgentUsable => agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh;

    public void SetState(State state)
    {
        switch (state)
        {
            case State.Follow:
                if (currentState == State.Follow) return;
                currentState = State.Follow;
                StopAttack();
                if (AgentUsable) agent!.IsStopped = false;
                FollowPlayer();
                break;
            case State.Attack:
                if (currentState == State.Attack) return;
                currentState = State.Attack;
                attackEnemyCoroutine = StartRoutine(AttackEnemy());
                if (AgentUsable) agent!.IsStopped = false;
                break;
            case State.Dead:
                if (currentState == State.Dead) return;
                StopAttack();
                currentState = State.Dead;
                if (AgentUsable) agent!.IsStopped = true;
                break;
        }
    }

    void StopAttack()
    {
        if (attackEnemyCoroutine == null) return;
        StopRoutine(attackEnemyCoroutine);
        attackEnemyCoroutine = null;
    }

    /// <summary>The player has just bitten <paramref name="enemy"/>: the companion goes for it too.</summary>
    public void FindEnemy(IDamagable enemy)
    {
        // A companion that has fallen stays down.
        if (currentState == State.Dead) return;
        this.enemy = enemy;
        if (!Gone(enemy)) SetState(State.Attack);
        else if (health > 0f) SetState(State.Follow);
    }

    /// <summary>Dead, or no longer in the world (taken back by a spawner, or its level has ended).</summary>
    static bool Gone(IDamagable? d)
    {
        if (d == null || d.IsDead) return true;
        return d is Component c && (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy);
    }

    public void FollowPlayer() => animalAI?.SetTarget(playerTransform);

    /// <summary>More than 120 units from the player, it is put behind and above the player.</summary>
    public void Teleport()
    {
        if (playerTransform == null || playerTransform.SceneObject.IsDestroyed) return;
        var player = playerTransform.Position;
        if (!(Vector3.Distance(player, Transform.Position) > REGROUP_DISTANCE)) return;
        var at = player - 4f * playerTransform.Forward + 3f * Vector3.UnitY;
        if (animal != null) animal.Teleport(at);
        else Transform.Position = at;
        if (agent != null && agent.IsActiveAndEnabled) agent.Warp(at);
        Log.Info(TELEPORT_LOG);
    }

    public bool IsInAttackRange() =>
        enemy != null && Vector3.DistanceSquared(Transform.Position, enemy.Position.Position) < attackRangeSqrDist;

    IEnumerator Regroup()
    {
        while (SceneObject.ActiveInHierarchy)
        {
            yield return Wait.Seconds(REGROUP_SECONDS);
            Teleport();
        }
    }

    IEnumerator AttackEnemy()
    {
        while (true)
        {
            if (Gone(enemy))
            {
                attackEnemyCoroutine = null;
                if (health > 0f) SetState(State.Follow);
                yield break;
            }
            if (IsInAttackRange())
            {
                var to = Vec3.Flat(enemy!.Position.Position - Transform.Position);
                if (to.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(to);
                enemy.GetHit(this, damage);
                if (animal != null)
                {
                    animal.ForceMode(0, Engine.Random.Range(1, 4));
                    animal.ActivateDamager(0);
                }
            }
            else animalAI?.SetTarget(enemy!.Position);
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>A bite takes health; the companion bites back at an animal that bit it while it was only following.</summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (health <= 0f) { SetState(State.Dead); return; }
        if (!(damage > 0f)) return;
        health = MathF.Max(0f, health - damage);
        healthBar?.ShowHealth(health, maxHealth);
        if (health <= 0f) { Fall(); return; }
        animal?.PlayHit();
        PlayOneOf(soundOnGetHit);
        if (currentState == State.Follow && damager is not Player && !Gone(damager)) FindEnemy(damager);
    }

    void Fall()
    {
        SetState(State.Dead);
        animalAI?.ClearTarget();
        if (animalAI != null) animalAI.Enabled = false;
        animal?.Die();
        SoundController.Instance?.Play(soundOnDie, 1f, 1f);
        Log.Info($"Quest companion fell: {Name}");
        Fell?.Invoke();
        if (loseQuestWhenDead && GameState.instance?.questController?.currentQuest != null) GameState.instance.LoseQuest();
    }

    void PlayOneOf(string[] sounds)
    {
        if (sounds.Length == 0) return;
        SoundController.Instance?.Play(sounds[Engine.Random.Range(0, sounds.Length)], Engine.Random.Range(0.8f, 1.2f), Engine.Random.Range(0.8f, 1.2f));
    }
}

/// <summary>
/// On a hunter a level places to threaten a companion: it goes for whichever of the wolf and the companion is
/// nearer, so a companion left alone among hunters gets bitten.
/// </summary>
public class QuestEscortHunter : Component
{
    public const float RETHINK_SECONDS = 0.5f;

    public QuestBotFollower? follower;
    AnimalBotBase? _bot;
    Player? _player;
    double _next;

    protected override void Frame()
    {
        if (Time.Time < _next) return;
        _next = Time.Time + RETHINK_SECONDS;
        _bot ??= GetComponent<AnimalBotBase>();
        _player ??= GameState.instance?.player;
        if (_bot == null || _bot.IsDead || _player == null) return;
        IDamagable target = _player;
        if (follower != null && !follower.IsDestroyed && !follower.IsDead && follower.SceneObject.ActiveInHierarchy
            && Vector3.DistanceSquared(Transform.Position, follower.Transform.Position) < Vector3.DistanceSquared(Transform.Position, _player.Transform.Position))
            target = follower;
        _bot.enemy = target;
    }
}

/// <summary>
/// The place a companion is led to: the level's point is reached when the wolf stands in it with the companion
/// close by, not when the wolf alone runs ahead.
/// </summary>
public class QuestEscortPoint : Component
{
    public QuestBotFollower? follower;
    public float playerRadius = 3.5f;
    public float followerRadius = 9f;
    public bool reached;

    protected override void Frame()
    {
        if (reached || follower == null || follower.IsDestroyed || follower.IsDead) return;
        var player = GameState.instance?.player;
        if (player == null || player.IsDestroyed) return;
        var at = Transform.Position;
        if (Vec3.FlatDistance(player.Transform.Position, at) > playerRadius) return;
        if (Vec3.FlatDistance(follower.Transform.Position, at) > followerRadius) return;
        reached = true;
        GameState.instance!.PlayerReachedPoint();
    }
}
