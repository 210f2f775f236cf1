/*
 * Runs a peaceful animal's state machine on top of the base class's shared actions. Each frame,
 * Frame picks a state from health, enemy distance and currentAgressiveness, and SetState carries
 * it out at once. GetHit raises that flag, and OnEnabled clears it for the next life.
 */
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The peaceful animal: wanders and ignores everybody until hurt, then fights its enemy like the aggressive one.</summary>
public class AnimalBotPeasful : AnimalBotBase
{
    public enum State { Idle = 0, Move = 1, Attack = 2, Death = 3, Pursue = 4, Attacking = 5 }

    public State currentState;
    /// <summary>Hurt in this life: from then on it fights back.</summary>
    public bool currentAgressiveness;

    protected override void FirstFrame()
    {
        agent = GetComponent<NavAgent>();
        TakeParts();
        currentState = State.Idle;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        currentAgressiveness = false;
    }

    protected override void Frame()
    {
        if (CurrHealth <= 0f) return;
        float sqr = SqrDistanceToEnemy();
        if (enemy == null || !(sqr < pursueRangeSqrDist) || !currentAgressiveness) { SetState(State.Move); return; }
        if (currentState == State.Attacking) return;
        // With the default ranges, an enemy 5 units off gives 25: under 144, so it is noticed, but
        // not under 4, so it is chased.
        if (!(sqr < attackRangeSqrDist)) { SetState(State.Pursue); return; }
        // CanAttack restarts the cooldown when it succeeds, so it is asked last, once a bite can
        // follow.
        if (CanAttack()) SetState(State.Attack);
    }

    Action? _enterIdle;

    public void SetState(State state)
    {
        currentState = state;
        switch (state)
        {
            case State.Idle: StandStill(); break;
            case State.Move: Wander(20f); break;
            case State.Pursue: Chase(); break;
            case State.Attack:
                Bite();
                SetState(State.Attacking);
                break;
            case State.Attacking: StartRoutine(After(AttackingWait, _enterIdle ??= () => SetState(State.Idle))); break;
            case State.Death: Fall(); break;
        }
    }

    public override void GetHit(IDamagable damager, float damage)
    {
        // A carcass takes no hit, so further bites cannot repeat the kill report.
        if (!TakeHit(damager, damage)) return;
        currentAgressiveness = true;
        if (CurrHealth > 0f) { PlayOneOf(soundOnGetHit); return; }
        Die(() => SetState(State.Death));
    }
}
