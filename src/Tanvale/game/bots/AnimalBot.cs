using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The aggressive animal: wanders, pursues its enemy when it comes near, bites it every 2 s while in reach.</summary>
public class AnimalBot : AnimalBotBase
{
    public enum State { Idle = 0, Move = 1, Attack = 2, Death = 3, Pursue = 4, Attacking = 5 }

    /// <summary>How long it stands after a bite before it may move again.</summary>
    public const float ATTACKING_SECONDS = 1.5f;

    public State currentState;
    /// <summary>Bitten in this life: a hunter kept off a new wolf during the safe start fights back from then on.</summary>
    public bool provoked;

    /// <summary>While the start is kept safe, a hunter leaves an enemy alone that has not bitten it.</summary>
    bool SparesEnemy => !provoked && safeArea != null && safeArea.Active;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        provoked = false;
    }

    protected override void FirstFrame()
    {
        agent = GetComponentInChildren<NavAgent>();
        TakeParts();
        currentState = State.Idle;
    }

    protected override void Frame()
    {
        if (CurrHealth <= 0f) return;
        float sqr = SqrDistanceToEnemy();
        if (enemy == null || !(sqr < pursueRangeSqrDist) || SparesEnemy) { SetState(State.Move); return; }
        if (currentState == State.Attacking) return;
        if (!(sqr < attackRangeSqrDist)) { SetState(State.Pursue); return; }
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
        if (!TakeHit(damager, damage)) return;
        provoked = true;
        if (CurrHealth > 0f) { PlayOneOf(soundOnGetHit); return; }
        Die(() => SetState(State.Death));
    }
}
