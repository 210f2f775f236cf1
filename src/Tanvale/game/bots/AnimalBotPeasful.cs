using System.Collections;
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
        CurrHealth = health;
        enemy = null;
        currentAgressiveness = false;
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void Frame()
    {
        if (CurrHealth <= 0f) return;
        float sqr = SqrDistanceToEnemy();
        if (enemy == null || !(sqr < pursueRangeSqrDist) || !currentAgressiveness) { SetState(State.Move); return; }
        if (currentState == State.Attacking) return;
        if (!(sqr < attackRangeSqrDist)) { SetState(State.Pursue); return; }
        if (CanAttack()) SetState(State.Attack);
    }

    public void SetState(State state)
    {
        currentState = state;
        switch (state)
        {
            case State.Idle:
                if (AgentUsable) agent!.IsStopped = true;
                SetAnimSpeed(0f);
                break;
            case State.Move:
                if (AgentUsable) agent!.IsStopped = false;
                if (agent != null) agent.Speed = speed;
                SetAnimSpeed(AgentVelocity);
                if (AgentUsable && agent!.RemainingDistance < 4f) agent.SetDestination(FindNewDestination(20f));
                break;
            case State.Pursue:
                ReleaseAgent();
                if (agent != null) agent.Speed = 2f * speed;
                SetAnimSpeed(AgentVelocity);
                if (AgentUsable && enemy != null) agent!.SetDestination(enemy.Position.Position);
                break;
            case State.Attack:
                StopAgent();
                Attack(damage);
                FaceEnemy();
                animator?.SetTrigger(AttackId);
                animator?.SetInteger(RandAttackId, Engine.Random.Range(0, 4));
                SetAnimSpeed(0f);
                SetState(State.Attacking);
                break;
            case State.Attacking:
                StartRoutine(Attacking());
                break;
            case State.Death:
                StopAgent();
                animator?.SetTrigger(DeathId);
                eatableBot?.Dead();
                StartRoutine(Death());
                break;
        }
    }

    IEnumerator Attacking()
    {
        yield return Wait.Seconds(1.5f);
        SetState(State.Idle);
    }

    /// <summary>The carcass wait; the quest variant vanishes instead.</summary>
    protected virtual IEnumerator Death() => DeathWait();

    public override void GetHit(IDamagable damager, float damage)
    {
        if (!TakeHit(damager, damage)) return;
        currentAgressiveness = true;
        if (CurrHealth > 0f) { PlayOneOf(soundOnGetHit); return; }
        Die(() => SetState(State.Death));
    }
}
