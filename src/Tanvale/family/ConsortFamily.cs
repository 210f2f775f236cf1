using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Family;

/// <summary>
/// A member of the player's family in the world (the consort or a baby): follows the player, joins every fight the
/// player starts, catches up by teleporting when left far behind, and paddles after the player when it swims.
/// Bites never lower its health.
/// </summary>
public class ConsortFamily : Component, IDamagable
{
    public enum State { Follow = 0, Attack = 1, Dead = 2, No = 3 }

    /// <summary>How close (squared, in the swim fallback) the player counts as beside the member.</summary>
    public const float SWIM_CLOSE = 5f;
    /// <summary>Seconds off the navigation mesh before the swim fallback moves the member.</summary>
    public const float SWIM_DELAY = 2f;
    public const float SWIM_TURN = 0.01f;
    /// <summary>Stopping distance while walking up to an enemy.</summary>
    public const float APPROACH_STOP = 3f;
    public const float CATCH_UP_PERIOD = 10f;
    public const float CATCH_UP_DISTANCE = 120f;

    public float maxHealth = 10f;
    public float health = 10f;
    public float damage = 1f;
    public float attackRangeDist = 4f;

    public AiControl? animalAI;
    public Transform? playerTransform;
    /// <summary>
    /// The member's own spot beside the player (the consort on the left, the cubs behind), so the family walks
    /// beside the wolf instead of between it and the camera; the player itself when there is none.
    /// </summary>
    public Transform? followSpot;
    public NavAgent? agent;
    public AnimalBody? animal;
    public AiTarget? aiTarget;
    public PlayerAttackTrigger? playerAttackTrigger1;
    public PlayerAttackTrigger? playerAttackTrigger2;
    public State currentState = State.No;
    public IDamagable? enemy;
    public float attackRangeSqrDist;
    public float stoppingDisst;
    public AnimalState? swimmingState;
    public bool foundNewEnemy;
    public float timerSwimKostil;

    RoutineHandle? _attackRoutine;
    bool _started, _subscribed;

    public Transform Position => Transform;
    public bool IsDead => health <= 0f;

    protected override void FirstFrame()
    {
        health = maxHealth;
        // A candidate wandered as a plain animal: the kit's body and its AI take over now.
        animal = GetComponent<AnimalBody>();
        if (animal != null) animal.Enabled = true;
        animalAI = GetComponent<AiControl>() ?? AddComponent<AiControl>();
        animalAI.Enabled = true;
        aiTarget = GetComponent<AiTarget>() ?? AddComponent<AiTarget>();
        agent = GetComponent<NavAgent>() ?? GetComponentInChildren<NavAgent>();
        attackRangeSqrDist = attackRangeDist * attackRangeDist;
        var hub = GameState.instance;
        playerTransform = hub?.player?.Transform;
        playerAttackTrigger1 = hub?.playerAttackTrigger1;
        playerAttackTrigger2 = hub?.playerAttackTrigger2;
        currentState = State.No;
        stoppingDisst = agent?.StoppingDistance ?? 0f;
        followSpot ??= SpotFor(playerTransform, PlaceInFamily());
        SetState(State.Follow);
        Subscribe();
        StartRoutine(GoToPlayer());
        swimmingState = null;
        if (animal != null)
            foreach (var s in animal.States)
                if (s.Name.Contains("Swim", StringComparison.Ordinal)) { swimmingState = s; break; }
        _started = true;
    }

    protected override void OnEnabled()
    {
        // Back in the world after a disable: listen and catch up again (the first frame does it the first time).
        if (!_started) return;
        Subscribe();
        StartRoutine(GoToPlayer());
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        StopAllRoutines();
        _attackRoutine = null;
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

    bool AgentUsable => agent != null && agent.IsOnNavMesh;

    /// <summary>0 for the consort, 1 and 2 for the cubs in the order of their records.</summary>
    int PlaceInFamily()
    {
        var record = GetComponent<Tanvale.Skills.SkillUpgrade>()?.skills;
        var all = Tanvale.Data.GameData.Instance?.skillData;
        if (record == null || all == null) return 0;
        if (record.CharType != Tanvale.Skills.SkillData.CharType.Baby) return 0;
        return 1 + Math.Max(0, all.GetCharsOfType(Tanvale.Skills.SkillData.CharType.Baby).IndexOf(record));
    }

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
                SetStoppingDistance(stoppingDisst);
                break;
            case State.Attack:
                if (currentState == State.Attack) return;
                currentState = State.Attack;
                _attackRoutine = StartRoutine(GetCloserAndAttack());
                if (AgentUsable) agent!.IsStopped = false;
                break;
            case State.Dead:
                if (currentState == State.Dead) return;
                currentState = State.Dead;
                StopAttack();
                if (AgentUsable) agent!.IsStopped = true;
                break;
        }
    }

    void StopAttack()
    {
        if (_attackRoutine == null) return;
        StopRoutine(_attackRoutine);
        _attackRoutine = null;
    }

    void SetStoppingDistance(float d)
    {
        if (agent != null) agent.StoppingDistance = d;
        if (aiTarget != null) aiTarget.StoppingDistance = d;
    }

    /// <summary>Walks after the player again.</summary>
    public void FollowPlayer() => animalAI?.SetTarget(followSpot != null && !followSpot.SceneObject.IsDestroyed ? followSpot : playerTransform);

    /// <summary>Where beside the player each member keeps: metres right and forward of the player, by its place in the family.</summary>
    public static readonly System.Numerics.Vector2[] Spots = [new(-2.2f, -0.8f), new(-1.1f, -2.3f), new(1.3f, -2.6f)];

    /// <summary>The member's spot under the player (made once per spot and shared by whoever has that place).</summary>
    public static Transform? SpotFor(Transform? player, int place)
    {
        if (player == null || place < 0) return null;
        place = Math.Min(place, Spots.Length - 1);
        string name = "Family Spot " + place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (player.Find(name) is { } found) return found;
        var o = player.SceneObject.Engine.CreateObject(name, player);
        o.Transform.LocalPosition = new Vector3(Spots[place].X, 0f, Spots[place].Y);
        // A spot stops its follower close; walking agents keep off the wolf's body anyway.
        o.AddComponent<AiTarget>().StoppingDistance = 0.7f;
        return o.Transform;
    }

    /// <summary>The player has just bitten <paramref name="enemy"/>: it becomes this member's enemy too.</summary>
    public void FindEnemy(IDamagable enemy)
    {
        this.enemy = enemy;
        foundNewEnemy = true;
        if (!Gone(enemy)) SetState(State.Attack);
        else if (health > 0f) SetState(State.Follow);
    }

    /// <summary>Dead, or no longer in the world (a bot taken back by its spawner while it was being chased).</summary>
    static bool Gone(IDamagable? d)
    {
        if (d == null || d.IsDead) return true;
        return d is Component c && (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy);
    }

    IEnumerator GetCloserAndAttack()
    {
        while (true)
        {
            if (Gone(enemy))
            {
                _attackRoutine = null;
                if (health > 0f) SetState(State.Follow);
                yield break;
            }
            var at = enemy!.Position.Position;
            if (Vector3.DistanceSquared(Transform.Position, at) < attackRangeSqrDist)
            {
                var to = Vec3.Flat(at - Transform.Position);
                if (to.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(to);
                enemy.GetHit(this, damage);
                if (foundNewEnemy && enemy.Position.SceneObject.GetComponent<AnimalBotBase>() is { } bot)
                {
                    foundNewEnemy = false;
                    SetStoppingDistance(bot.allyAttackRange);
                }
                animal?.ForceMode(0, Engine.Random.Range(1, 4));
            }
            else
            {
                SetStoppingDistance(APPROACH_STOP);
                animalAI?.SetTarget(enemy.Position);
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Every 10 s: a member more than 120 units from the player is put just behind it.</summary>
    IEnumerator GoToPlayer()
    {
        while (SceneObject.ActiveInHierarchy)
        {
            yield return Wait.Seconds(CATCH_UP_PERIOD);
            if (playerTransform == null || animal == null) continue;
            if (Vector3.Distance(playerTransform.Position, Transform.Position) > CATCH_UP_DISTANCE)
                animal.Teleport(playerTransform.Position - playerTransform.Forward * 4f + Vector3.UnitY * 3f);
        }
    }

    protected override void Frame()
    {
        if (!_started) return;
        if ((agent != null && agent.IsOnNavMesh) || swimmingState == null || playerTransform == null)
        {
            timerSwimKostil = 0f;
            return;
        }
        float dt = Time.DeltaTime;
        timerSwimKostil += dt;
        var player = playerTransform.Position;
        float d = Vector3.Distance(Transform.Position, player);
        if (d > SWIM_CLOSE && timerSwimKostil > SWIM_DELAY)
        {
            var flat = Vec3.Flat(player - Transform.Position);
            if (flat.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(flat), SWIM_TURN);
            Transform.Position += Transform.Forward * dt;
        }
        else if (d < SWIM_CLOSE)
        {
            timerSwimKostil = 0f;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, playerTransform.Rotation, SWIM_TURN);
        }
    }

    /// <summary>Bites do not hurt a family member; one whose health is already gone lies down.</summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (health <= 0f) SetState(State.Dead);
    }
}
