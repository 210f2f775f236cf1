/*
 * Checks how ChracterAnimator turns a state into the flags, numbers and triggers of an
 * AnimationController. Fixture puts both on one object with a simple Unit and runs one frame, in
 * which the animator finds its partners. After that the tests call SetState directly and step no
 * more frames, so each check sees the effect of the calls alone. Fired consumes the trigger it
 * reads, so asking again tells whether a later call fired it anew.
 */
using Tanvale.Engine;
using Tanvale.Game;
using State = Tanvale.Game.ChracterAnimator.State;

namespace Tanvale.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Tests set Vertical and Horizontal by hand, and a Move copies them to Speed and Turn.
    /// </summary>
    sealed class Unit : Component, IControlable
    {
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
        public bool Fly { get; set; }
        public bool Jump { get; set; }
        public bool Attack { get; set; }
    }

    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(31);
        public readonly AnimationController A;
        public readonly ChracterAnimator Animator;
        public readonly Unit Unit;

        public Fixture()
        {
            var obj = Host.Engine.CreateObject("robot");
            A = obj.AddComponent<AnimationController>();
            Unit = obj.AddComponent<Unit>();
            Animator = obj.AddComponent<ChracterAnimator>();
            // Set before the first frame, because that frame is what has to clear it.
            A.SetBool("Death", true);
            Host.Step();
        }

        /// <summary>Whether the trigger fired since the last look (as a rig would see it).</summary>
        public bool Fired(string trigger) => A.ConsumeTrigger(trigger);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void FirstFrameFindsItsPartsAndClearsDeath()
    {
        using var f = new Fixture();
        Assert.Same(f.Unit, f.Animator.controlable);
        Assert.Same(f.A, f.Animator.animator);
        Assert.False(f.A.GetBool("Death"));
    }

    [Fact]
    public void HeldMoveFiresRunOnceAndKeepsSpeedAndTurnFresh()
    {
        using var f = new Fixture();
        f.Unit.Vertical = 0.5f;
        f.Unit.Horizontal = -0.3f;
        f.Animator.SetState(State.Move);
        Assert.True(f.Fired("Run"));
        Assert.Equal((0.5f, -0.3f), (f.A.GetFloat("Speed"), f.A.GetFloat("Turn")));

        f.Unit.Vertical = 1f;
        f.Unit.Horizontal = 0.7f;
        f.Animator.SetState(State.Move);
        // The earlier check consumed the first Run trigger, so one found here could only come from
        // this second call.
        Assert.False(f.Fired("Run"));
        Assert.Equal((1f, 0.7f), (f.A.GetFloat("Speed"), f.A.GetFloat("Turn")));
        Assert.True(f.A.GetBool("Running"));

        f.Animator.SetState(State.Idle);
        Assert.False(f.A.GetBool("Running"));
        Assert.Equal(0f, f.A.GetFloat("Speed"));
        f.Animator.SetState(State.Move);
        // Idle in between ended the run, so the same state counts as new and fires again.
        Assert.True(f.Fired("Run"));
    }

    [Fact]
    public void HeldAttackFiresOnceButDrawsANewVariantEachCall()
    {
        using var f = new Fixture();
        f.Animator.SetState(State.Move);
        f.Animator.SetState(State.Attack);
        Assert.True(f.Fired("Attack"));
        Assert.True(f.A.GetBool("Attacking"));
        // Going straight from Move to Attack must end the run as well, without an Idle between
        // them.
        Assert.False(f.A.GetBool("Running"));
        Assert.Equal(0f, f.A.GetFloat("Speed"));

        for (int i = 0; i < 20; i++)
        {
            // 99 lies outside the range of variants, so any value from 0 to 2 proves a fresh draw.
            // Comparing with the previous variant would not do, since a draw may repeat it.
            f.A.SetInteger("Rnd", 99);
            f.Animator.SetState(State.Attack);
            Assert.InRange(f.A.GetInteger("Rnd"), 0, 2);
            Assert.False(f.Fired("Attack"));
        }
    }

    [Fact]
    public void InAirFiresJumpOnEveryCall()
    {
        using var f = new Fixture();
        for (int i = 0; i < 3; i++)
        {
            // The same trick as for attacks, but a jump draws from five variants, 0 to 4.
            f.A.SetInteger("Rnd", 99);
            f.Animator.SetState(State.InAir);
            Assert.True(f.Fired("Jump"));
            Assert.True(f.A.GetBool("Jumping"));
            Assert.InRange(f.A.GetInteger("Rnd"), 0, 4);
        }
        f.Animator.SetState(State.Idle);
        Assert.False(f.A.GetBool("Jumping"));
    }

    [Fact]
    public void HitCalmsAndFiresGetHitAndDeathHoldsItsFlag()
    {
        using var f = new Fixture();
        // The unit keeps asking for full speed, so the 0 checked below has to come from the hit
        // itself.
        f.Unit.Vertical = 1f;
        f.Animator.SetState(State.Move);
        f.Animator.SetState(State.Hit);
        Assert.True(f.Fired("GetHit"));
        Assert.False(f.A.GetBool("Running"));
        Assert.Equal(0f, f.A.GetFloat("Speed"));

        f.Animator.SetState(State.Attack);
        f.Animator.SetState(State.Death);
        Assert.True(f.A.GetBool("Death"));
        Assert.False(f.A.GetBool("Attacking"));
        // Idle ends running and jumping, but it must leave Death standing.
        f.Animator.SetState(State.Idle);
        Assert.True(f.A.GetBool("Death"));
    }

    [Fact]
    public void UnknownStateChangesNothing()
    {
        using var f = new Fixture();
        f.A.SetFloat("Speed", 0.4f);
        // C# allows casting any number to an enum, so a value without a case can arrive. The Speed
        // of 0.4 set before it shows that it is not treated as Idle, which would reset it to 0.
        f.Animator.SetState((State)42);
        Assert.Equal(0.4f, f.A.GetFloat("Speed"));
        Assert.False(f.Fired("Run"));
    }
}
