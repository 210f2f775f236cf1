/*
 * Covers the animation controller's parameters and the state changes of the quadruped graph,
 * without a rig or meshes. A test writes floats, bools or triggers, steps the host so that the
 * graph can read them, then checks the current state name. Triggers are used up by the transition
 * that takes them, while bools stay as written, and several tests rest on that difference.
 */
namespace Tanvale.Engine.Tests;

public class AnimationTests
{
    static AnimationController Controller(HeadlessHost host)
    {
        var c = host.Engine.CreateObject("model").AddComponent<AnimationController>();
        // No rig is present to supply a graph, so it is set by hand.
        c.Graph = AnimationStateGraph.Quadruped();
        return c;
    }

    [Fact]
    public void ParametersByIdAndTriggersAreConsumedWhenRead()
    {
        using var host = new HeadlessHost(1);
        // This controller is never stepped, so nothing but the test itself can consume the
        // triggers.
        var c = host.Engine.CreateObject("m").AddComponent<AnimationController>();
        int speed = AnimationController.ParameterId("Speed");
        Assert.Equal(speed, AnimationController.ParameterId("Speed"));
        // Ids are case sensitive: "Speed" and "speed" are two separate parameters.
        Assert.NotEqual(speed, AnimationController.ParameterId("speed"));

        c.SetFloat(speed, 2.5f);
        c.SetInteger("RandAttack", 3);
        c.SetBool("Grounded", true);
        Assert.Equal(2.5f, c.GetFloat("Speed"));
        Assert.Equal(3, c.GetInteger(AnimationController.ParameterId("RandAttack")));
        Assert.True(c.GetBool("Grounded"));
        // Reading a name that was never set gives zero and does not throw.
        Assert.Equal(0f, c.GetFloat("Never written"));

        int attack = AnimationController.ParameterId("Attack");
        c.SetTrigger(attack);
        c.SetTrigger(attack); // firing twice before a read is still one firing
        Assert.True(c.GetBool(attack)); // peeking does not consume
        Assert.True(c.ConsumeTrigger(attack));
        Assert.False(c.ConsumeTrigger(attack));
        c.SetTrigger(attack);
        c.ResetTrigger(attack);
        Assert.False(c.ConsumeTrigger(attack));
        // Consuming a bool reads it without clearing it.
        Assert.True(c.ConsumeTrigger("Grounded"));
        Assert.True(c.GetBool("Grounded"));
    }

    [Fact]
    public void QuadrupedGraphFollowsTheParametersAndTakesEachTriggerOnce()
    {
        using var host = new HeadlessHost(1);
        var c = Controller(host);
        Assert.Equal("Idle", c.CurrentStateName);

        c.SetFloat("Speed", 3f);
        host.Step();
        Assert.Equal("Locomotion", c.CurrentStateName);

        c.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Attack", c.CurrentStateName);
        // The transition into Attack consumed the trigger; were it still set, the state could be
        // entered again.
        Assert.False(c.GetBool("Attack"));
        // One second outlasts the attack, and since Speed is still 3 the graph goes back to
        // Locomotion and not to Idle.
        host.RunFor(1f);
        Assert.Equal("Locomotion", c.CurrentStateName);

        c.SetBool("Swim", true);
        host.Step();
        Assert.True(c.IsInState("Swim"));
        c.SetBool("Swim", false);
        c.SetFloat("Speed", 0f);
        // Leaving Swim for Idle is given two frames, where the earlier changes had one.
        host.Step(2);
        Assert.Equal("Idle", c.CurrentStateName);
    }

    [Theory]
    [InlineData(false)] // a bot fires "Death" once: it stays down until the controller is reset
    [InlineData(true)]  // the animal body holds "Death" as a bool: clearing it gets up again
    public void DeathHoldsUntilClearedOrReset(bool asBool)
    {
        using var host = new HeadlessHost(1);
        var c = Controller(host);
        if (asBool) c.SetBool("Death", true); else c.SetTrigger("Death");
        host.Step();
        Assert.Equal("Death", c.CurrentStateName);
        // Both would move a living animal to another state, so staying in Death for two seconds
        // shows that it outranks them.
        c.SetTrigger("Attack");
        c.SetFloat("Speed", 4f);
        host.RunFor(2f);
        Assert.Equal("Death", c.CurrentStateName);

        if (asBool)
        {
            c.SetBool("Death", false);
            host.Step(2);
        }
        else
        {
            // Returned to a pool and handed out again.
            c.SceneObject.SetActive(false);
            c.SceneObject.SetActive(true);
            // Speed was 4 a moment ago; switching the object off and on has already cleared it,
            // before any frame runs.
            Assert.Equal(0f, c.GetFloat("Speed"));
            host.Step();
        }
        // Only leaving Death is asserted, because in the bool case Speed is still 4 and the attack
        // trigger was fired while the animal was down, so the next state depends on the graph.
        Assert.NotEqual("Death", c.CurrentStateName);
    }

    [Fact]
    public void PausedGameStopsNormalControllersButNotUnscaledOnes()
    {
        using var host = new HeadlessHost(1);
        var normal = Controller(host);
        var preview = Controller(host);
        preview.UpdateMode = AnimationUpdateMode.UnscaledTime;
        host.Engine.Time.Scale = 0f;
        normal.SetTrigger("Attack");
        preview.SetTrigger("Attack");
        // In one real second the preview plays its attack through and returns to Idle, while the
        // normal controller gains no time at all.
        host.RunFor(1f);
        Assert.Equal(0f, normal.DeltaTime);
        Assert.True(preview.DeltaTime > 0f);
        Assert.Equal("Attack", normal.CurrentStateName); // entered, but its time does not run
        Assert.Equal("Idle", preview.CurrentStateName);
    }
}
