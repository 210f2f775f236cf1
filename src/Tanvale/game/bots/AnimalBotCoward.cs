using System.Collections;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The coward: wanders, never bites, and once hurt flees at triple speed whenever its enemy comes near.</summary>
public class AnimalBotCoward : AnimalBotBase
{
    public enum State { Idle = 0, Move = 1, Death = 2, RunAway = 3, RunningAway = 4 }

    /// <summary>How long one flight lasts before it looks again.</summary>
    public const float RUN_AWAY_SECONDS = 5f;
    static readonly Wait RunAwayWait = Wait.Seconds(RUN_AWAY_SECONDS);

    public State currentState;
    /// <summary>Hurt in this life: from then on it flees.</summary>
    public bool currentCowardice;

    protected override void FirstFrame()
    {
        agent = GetComponent<NavAgent>();
        TakeParts();
        currentState = State.Idle;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        currentCowardice = false;
        StartRoutine(EnableAgent());
    }

    protected override void Frame()
    {
        if (CurrHealth <= 0f) return;
        if (enemy == null || !(SqrDistanceToEnemy() < attackRangeSqrDist) || !currentCowardice) { SetState(State.Move); return; }
        if (currentState != State.RunningAway) SetState(State.RunAway);
    }

    Action? _enterIdle;

    public void SetState(State state)
    {
        currentState = state;
        switch (state)
        {
            case State.Idle: StandStill(); break;
            case State.Move: Wander(30f); break;
            case State.RunAway:
                Hurry(3f);
                if (AgentUsable) agent!.SetDestination(FindNewDestination(100f));
                SetState(State.RunningAway);
                break;
            case State.RunningAway: StartRoutine(After(RunAwayWait, _enterIdle ??= () => SetState(State.Idle))); break;
            case State.Death:
                if (agent != null) agent.Speed = 0f;
                Fall();
                break;
        }
    }

    /// <summary>A pooled body may come back off the mesh: one frame later it is put on the nearest walkable point.</summary>
    IEnumerator EnableAgent()
    {
        yield return Wait.Frame;
        var a = agent ?? GetComponent<NavAgent>();
        if (a == null) yield break;
        a.UpdatePosition = true;
        // In water it paddles ashore by itself (its agent swims it there) rather than jumping to the bank.
        var nav = Engine.Navigation;
        var p = Transform.Position;
        if (!a.IsOnNavMesh && !(nav.WaterLevel > nav.GroundHeight(p.X, p.Z)) && nav.SamplePosition(p, 30f, NavAreas.AllAreas, out var hit) && float.IsFinite(hit.Distance))
            a.Warp(hit.Position);
    }

    public override void GetHit(IDamagable damager, float damage)
    {
        if (!TakeHit(damager, damage)) return;
        currentCowardice = true;
        if (CurrHealth > 0f) { PlayOneOf(soundOnGetHit); return; }
        Die(() => SetState(State.Death));
    }
}
