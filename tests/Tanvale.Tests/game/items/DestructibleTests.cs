/*
 * Checks what happens when props are knocked: the score that BotWorld hears, the rigid body the
 * prop gains, and when that body goes away again. Prop and Runner build the two sides, a solid box
 * and a trigger sphere with a Destroyer. Some tests call Interract or GetHit directly, while
 * others move the runner and step the host so that physics finds the overlap. The last test covers
 * the switch that turns a runner on and off with the player's speed.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class DestructibleTests
{
    /// <summary>
    /// With component set to false the box has no Destructible, so only its tag, layer and collider
    /// are there for a runner to go by.
    /// </summary>
    static SceneObject Prop(BotWorld w, Vector3 at, string tag = "Destructible", bool component = true)
    {
        var o = w.E.CreateObject("crate");
        o.Tag = tag;
        o.Layer = Layers.Prop;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1f);
        if (component) o.AddComponent<Destructible>();
        return o;
    }

    static Destroyer Runner(BotWorld w, Vector3 at)
    {
        var o = w.E.CreateObject("runner");
        o.Transform.Position = at;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.5f;
        var d = o.AddComponent<Destroyer>();
        d.explosionForce = 100f;
        return d;
    }

    [Fact]
    public void OnlyTheFirstKnockScoresAndWithoutAnEffectTheBodyStaysUntilALaterKnocksReset()
    {
        using var w = new BotWorld();
        var prop = Prop(w, new Vector3(0, 1, 0));
        var d = prop.GetComponent<Destructible>()!;
        w.Host.Step(1);
        d.Interract(new Vector3(-3, 1, 0), 100f);
        Assert.Equal(["scores 5"], w.Heard);
        Assert.True(d.destroyed);
        var rb = prop.GetComponent<RigidBody>()!;
        Assert.Equal(50f, rb.Mass);
        w.Host.RunFor(6f);
        Assert.False(rb.IsDestroyed);

        // The second knock adds no score, yet it is the one that leads to the reset: the body goes
        // within 5.1 seconds, although it outlived the first knock by six.
        d.Interract(new Vector3(-3, 1, 0), 100f);
        Assert.Single(w.Heard);
        w.Host.RunFor(5.1f);
        Assert.True(rb.IsDestroyed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(999f)]
    public void ABiteOnAPropPushesWithThreeHundredWhateverTheDamage(float damage)
    {
        using var w = new BotWorld();
        var prop = Prop(w, new Vector3(0, 0, 0));
        var d = prop.GetComponent<Destructible>()!;
        w.Host.Step(1);
        // The biter stands two units higher than the prop. A push from center to center would
        // slant downward and give only about 4.24 m/s along x, so the expected 6 shows that the
        // height difference is ignored.
        var biter = Dummy.At(w.E, new Vector3(-2, 2, 0));
        d.GetHit(biter, damage);
        // from (-2, 2, 0) toward (0, 2, 0): straight along +x, 300 / 50 kg = 6 m/s
        var v = prop.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(6f, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
        Assert.True(d.IsDead);
    }

    [Fact]
    public void ARunnerKnocksPropsWhoseTagHoldsTheWordAndEachMeetingOfAPlainPropScoresThree()
    {
        using var w = new BotWorld();
        // The tag only contains the word Destructible, which must be enough for a knock.
        var plain = Prop(w, new Vector3(0, 0.5f, 0), tag: "OldDestructibleFence", component: false);
        // This prop is the opposite case: it has the component, but its tag lacks the word.
        // Touching it at the end must add no third score.
        Prop(w, new Vector3(10, 0.5f, 0), tag: "Untagged");
        var runner = Runner(w, new Vector3(-5, 0.5f, 0));
        w.Host.Step(1);
        // The box reaches from -0.5 to 0.5 and the runner's radius is 0.5, so at x = -0.4 they
        // overlap.
        runner.Transform.Position = new Vector3(-0.4f, 0.5f, 0);
        w.Host.Step(2);
        Assert.Equal(["scores 3"], w.Heard);
        Assert.NotNull(plain.GetComponent<RigidBody>());
        w.Host.RunFor(3.1f);
        Assert.Null(plain.GetComponent<RigidBody>());

        // The runner has to leave first, so that coming back counts as a new meeting.
        runner.Transform.Position = new Vector3(30, 0.5f, 0);
        w.Host.Step(2);
        // The prop's present position is used because the first knock may have shifted it.
        runner.Transform.Position = plain.Transform.Position;
        w.Host.Step(2);
        runner.Transform.Position = new Vector3(10, 0.5f, 0);
        w.Host.Step(2);
        Assert.Equal(["scores 3", "scores 3"], w.Heard);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(7f, true)]
    public void TheWolfsRunnerIsOnOnlyWhileItRuns(float speed, bool on)
    {
        using var w = new BotWorld();
        var runner = Runner(w, w.Player.Transform.Position);
        runner.Transform.SetParent(w.Player.Transform, worldPositionStays: true);
        // The watcher sits on the player and not on the runner, because it switches the runner's
        // object off and must itself stay active to switch it on again.
        var watch = w.Player.SceneObject.AddComponent<DestroyerWhileRunning>();
        watch.destroyer = runner;
        for (int i = 0; i < 20; i++)
        {
            // Moving by speed times the frame length makes the player travel at 3 or 7 units per
            // second, on either side of the running limit.
            w.MovePlayer(w.Player.Transform.Position + new Vector3(speed * HeadlessHost.DefaultDelta, 0, 0));
            w.Host.Step(1);
        }
        Assert.Equal(on, runner.SceneObject.ActiveSelf);
    }
}
