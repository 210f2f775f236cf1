/*
 * Translates each requested state into parameters of the animation controller. Character calls
 * SetState from its Frame, repeatedly while idling or moving, and CompanionDriver asks for Hit and
 * Death. Parameters keep their values between calls, so each case also resets flags that earlier
 * states left behind. Calls do nothing while animator is null; FirstFrame looks it up.
 */
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Turns a <see cref="Character"/>'s logical state into the parameters of the animation controller beside it.</summary>
public class ChracterAnimator : Component
{
    public enum State { Idle = 0, Move = 1, Attack = 2, Death = 3, Hit = 4, InAir = 5 }

    public IControlable? controlable;
    public AnimationController? animator;

    public readonly int rndIntHash = AnimationController.ParameterId("Rnd");
    public readonly int speedFloatHash = AnimationController.ParameterId("Speed");
    public readonly int turnFloatHash = AnimationController.ParameterId("Turn");
    public readonly int attackingBoolHash = AnimationController.ParameterId("Attacking");
    public readonly int runningBoolHash = AnimationController.ParameterId("Running");
    public readonly int jumpingBoolHash = AnimationController.ParameterId("Jumping");
    public readonly int deathTriggerHash = AnimationController.ParameterId("Death");
    public readonly int attackTriggerHash = AnimationController.ParameterId("Attack");
    public readonly int getHitTriggerHash = AnimationController.ParameterId("GetHit");
    public readonly int runTriggerHash = AnimationController.ParameterId("Run");
    public readonly int jumpTriggerHash = AnimationController.ParameterId("Jump");

    protected override void FirstFrame()
    {
        controlable = GetComponent<IControlable>();
        animator = GetComponent<AnimationController>();
        animator?.SetBool(deathTriggerHash, false);
    }

    public void SetState(State state)
    {
        var a = animator;
        if (a == null) return;
        switch (state)
        {
            case State.Idle:
                a.SetInteger(rndIntHash, Engine.Random.Range(0, 5));
                Calm(a);
                a.SetBool(jumpingBoolHash, false);
                break;
            case State.Move:
                // Taken live from the driver's inputs, so repeated Move calls keep the animation
                // in step with the steering.
                a.SetFloat(speedFloatHash, controlable?.Vertical ?? 0f);
                a.SetFloat(turnFloatHash, controlable?.Horizontal ?? 0f);
                a.SetBool(attackingBoolHash, false);
                // Tests the old Running value before the next line sets it, so the trigger fires
                // only on starting to run; in the other order it would never fire.
                if (!a.GetBool(runningBoolHash)) a.SetTrigger(runTriggerHash);
                a.SetBool(runningBoolHash, true);
                a.SetBool(jumpingBoolHash, false);
                break;
            case State.Attack:
                a.SetInteger(rndIntHash, Engine.Random.Range(0, 3));
                a.SetFloat(speedFloatHash, 0f);
                a.SetFloat(turnFloatHash, 0f);
                a.SetBool(runningBoolHash, false);
                a.SetBool(jumpingBoolHash, false);
                // Attacking stays set after the strike until another state clears it, so two
                // attacks with no state between them fire this trigger once.
                if (!a.GetBool(attackingBoolHash)) a.SetTrigger(attackTriggerHash);
                a.SetBool(attackingBoolHash, true);
                break;
            case State.Death:
                // Used as a bool despite the field's name. No other state lowers it, so it holds
                // until CompanionDriver clears it in WindUp.
                a.SetBool(deathTriggerHash, true);
                a.SetBool(runningBoolHash, false);
                a.SetBool(jumpingBoolHash, false);
                a.SetBool(attackingBoolHash, false);
                break;
            case State.Hit:
                Calm(a);
                a.SetTrigger(getHitTriggerHash);
                a.SetBool(jumpingBoolHash, false);
                break;
            case State.InAir:
                a.SetInteger(rndIntHash, Engine.Random.Range(0, 5));
                Calm(a);
                // Fires on every call, which suits Character: it asks for InAir once per jump.
                a.SetTrigger(jumpTriggerHash);
                a.SetBool(jumpingBoolHash, true);
                break;
        }
    }

    /// <summary>
    /// Leaves Jumping alone because its callers differ: InAir raises it, Idle and Hit lower it.
    /// </summary>
    void Calm(AnimationController a)
    {
        a.SetFloat(speedFloatHash, 0f);
        a.SetFloat(turnFloatHash, 0f);
        a.SetBool(attackingBoolHash, false);
        a.SetBool(runningBoolHash, false);
    }
}
