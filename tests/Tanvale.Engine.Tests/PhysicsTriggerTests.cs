using Tanvale.Engine;
using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>
/// Checks that trigger volumes report entering and leaving to both sides, once each, whatever
/// bodies the two objects have. Make builds each object with a TriggerLog, the tests move, disable
/// or destroy one of them between steps, and the logs are compared as whole lists, so a repeated or
/// missing call fails too. Gravity is off for the bodies, which leaves movement to the tests and to
/// contacts. Callbacks arrive while the host steps, so a step must come between a change and its
/// check.
/// </summary>
public class PhysicsTriggerTests
{
    public enum Kind { NoBody, Kinematic, Dynamic }

    /// <summary>
    /// Builds a unit box with the requested kind of body and a log. The log sits on the collider's
    /// own object, where callbacks are expected whether or not there is a body.
    /// </summary>
    static BoxCollider Make(EngineRuntime e, string name, Vector3 at, Kind kind, bool trigger)
    {
        var c = PhysicsTestKit.Box(e, name, at, trigger: trigger);
        if (kind != Kind.NoBody) c.Body(kinematic: kind == Kind.Kinematic, gravity: false);
        c.SceneObject.AddComponent<TriggerLog>();
        return c;
    }

    [Theory]
    [InlineData(Kind.NoBody, Kind.NoBody)]
    [InlineData(Kind.NoBody, Kind.Kinematic)]
    [InlineData(Kind.NoBody, Kind.Dynamic)]
    [InlineData(Kind.Kinematic, Kind.NoBody)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Dynamic)]
    [InlineData(Kind.Dynamic, Kind.NoBody)]
    [InlineData(Kind.Dynamic, Kind.Kinematic)]
    [InlineData(Kind.Dynamic, Kind.Dynamic)]
    public void EnterAndLeaveReachBothSidesForEveryPairing(Kind volumeKind, Kind visitorKind)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var volume = Make(e, "volume", Vector3.Zero, volumeKind, trigger: true);
        // Reaches 2 m from the centre on each axis. The visitor is therefore clear of it at x = 10
        // and x = -10, and wholly inside at x = 1, where it spans 0.5 to 1.5.
        volume.Size = new Vector3(4, 4, 4);
        var visitor = Make(e, "visitor", new Vector3(10, 0, 0), visitorKind, trigger: false);
        var vLog = volume.GetComponent<TriggerLog>()!;
        var sLog = visitor.GetComponent<TriggerLog>()!;
        host.Step(3);
        Assert.Empty(vLog.Calls);

        visitor.Transform.Position = new Vector3(1, 0, 0);
        host.Step(3);
        // Three steps inside still give one call, as entering is reported on the change and not on
        // every step.
        Assert.Equal(new[] { "entered:visitor" }, vLog.Calls);
        Assert.Equal(new[] { "entered:volume" }, sLog.Calls);

        visitor.Transform.Position = new Vector3(-10, 0, 0);
        host.Step(3);
        Assert.Equal(new[] { "entered:visitor", "left:visitor" }, vLog.Calls);
        Assert.Equal(new[] { "entered:volume", "left:volume" }, sLog.Calls);
        // The volume itself never pushed anything.
        Assert.Equal(0f, volume.Transform.Position.X, 4);
    }

    /// <summary>
    /// Deactivating an object must end its overlap, or its next use would find the old pair still
    /// recorded and report no new entry.
    /// </summary>
    [Fact]
    public void PooledObjectDeactivatedInsideReportsLeftAndEntersAgainWhenReused()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var volume = Make(e, "volume", Vector3.Zero, Kind.NoBody, trigger: true);
        volume.Size = new Vector3(4, 4, 4);
        var pooled = Make(e, "pooled", new Vector3(0.5f, 0, 0), Kind.Kinematic, trigger: false);
        var log = volume.GetComponent<TriggerLog>()!;
        var pooledLog = pooled.GetComponent<TriggerLog>()!;
        host.Step(2);
        Assert.Equal(new[] { "entered:pooled" }, log.Calls);

        pooled.SceneObject.SetActive(false);
        host.Step(2);
        Assert.Equal(new[] { "entered:pooled", "left:pooled" }, log.Calls);
        Assert.Equal(new[] { "entered:volume" }, pooledLog.Calls); // asleep in the pool, it hears nothing

        pooled.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { "entered:pooled", "left:pooled", "entered:pooled" }, log.Calls);
        // Only the current overlap is counted; the pair from before the deactivation is gone.
        Assert.Equal(1, e.Physics.TriggerPairCount);
    }

    /// <summary>
    /// The log is read from the visitor because in one row the volume no longer exists. Even then
    /// the visitor must be told, with the volume's name still readable.
    /// </summary>
    [Theory]
    [InlineData("disable-collider")]
    [InlineData("destroy-object")]
    [InlineData("stop-being-trigger")]
    public void VolumeOrVisitorGoingAwayReportsLeft(string how)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var volume = Make(e, "volume", Vector3.Zero, Kind.NoBody, trigger: true);
        volume.Size = new Vector3(4, 4, 4);
        var visitor = Make(e, "visitor", Vector3.Zero, Kind.Dynamic, trigger: false);
        host.Step(2);
        var log = visitor.GetComponent<TriggerLog>()!;
        Assert.Equal(new[] { "entered:volume" }, log.Calls);

        switch (how)
        {
            case "disable-collider": volume.Enabled = false; break;
            case "destroy-object": volume.SceneObject.Destroy(); break;
            case "stop-being-trigger": volume.IsTrigger = false; break;
        }
        host.Step(2);
        Assert.Equal(new[] { "entered:volume", "left:volume" }, log.Calls);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    /// <summary>
    /// Changes the scene from inside a trigger callback, while the physics step is still handing
    /// out events. Mode picks the action, and the empty default matches no case.
    /// </summary>
    sealed class Remover : Component
    {
        public string Mode = "";
        protected internal override void TriggerEntered(Collider other)
        {
            switch (Mode)
            {
                case "deactivate-other": other.SceneObject.SetActive(false); break;
                case "destroy-other-now": Engine.DestroyImmediate(other.SceneObject); break;
                // Destroys the object this component sits on, so nothing after this call should
                // rely on it.
                case "remove-own-body": Engine.DestroyImmediate(SceneObject); break;
                case "remove-other-body": other.AttachedRigidBody!.Enabled = false; break;
            }
        }
    }

    [Theory]
    [InlineData("deactivate-other")]
    [InlineData("destroy-other-now")]
    [InlineData("remove-own-body")]
    [InlineData("remove-other-body")]
    public void RemovingBodiesInsideTheCallbackIsSafe(string mode)
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var volume = Make(e, "volume", Vector3.Zero, Kind.Kinematic, trigger: true);
        volume.Size = new Vector3(4, 4, 4);
        volume.SceneObject.AddComponent<Remover>().Mode = mode;
        // Spaced 0.5 m apart, all three start inside the volume, so there are still callbacks to
        // deliver when the first one alters the scene.
        var visitors = Enumerable.Range(0, 3).Select(i => Make(e, "v" + i, new Vector3(i * 0.5f, 0, 0), Kind.Dynamic, false)).ToArray();
        host.Step(5);
        Assert.Equal(0, e.Log.ErrorCount);
        Assert.Empty(e.Log.Errors);
        // Disabling a RigidBody detaches it from its collider, though the component still exists.
        if (mode == "remove-other-body") Assert.All(visitors, v => Assert.Null(v.AttachedRigidBody));
        if (mode == "remove-own-body")
        {
            // The volume vanished while the first visitor was being told: that one hears enter then leave, the rest nothing.
            var calls = visitors.Select(v => string.Join(",", v.GetComponent<TriggerLog>()!.Calls)).ToArray();
            // Which visitor is told first is left open; the check only asks that exactly one of
            // them was.
            Assert.Single(calls, c => c == "entered:volume,left:volume");
            Assert.Equal(2, calls.Count(c => c == ""));
        }
        if (mode == "deactivate-other") Assert.All(visitors, v => Assert.False(v.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The jaws have no body or log of their own. Their collider belongs to the wolf's body, so the
    /// wolf's object receives the callbacks, while the deer sees the name of the collider it
    /// touched.
    /// </summary>
    [Fact]
    public void VolumeOnAChildOfABodyReportsToTheBodyAndIgnoresItsOwner()
    {
        using var host = PhysicsTestKit.Host();
        var e = host.Engine;
        var wolf = PhysicsTestKit.Box(e, "wolf", Vector3.Zero);
        wolf.Body(gravity: false);
        var wolfLog = wolf.SceneObject.AddComponent<TriggerLog>();
        var jaws = e.CreateObject("jaws", wolf.Transform);
        jaws.Transform.LocalPosition = new Vector3(0, 0, 1f);
        var bite = jaws.AddComponent<SphereCollider>();
        // The sphere spans z = 0.4 to 1.6 and the wolf's box ends at 0.5, so the two overlap from
        // the start.
        bite.Radius = 0.6f; bite.IsTrigger = true;
        var deer = Make(e, "deer", new Vector3(0, 0, 4), Kind.Kinematic, trigger: false);
        host.Step(3);
        Assert.Empty(wolfLog.Calls); // overlapping its own body does not count
        Assert.Same(wolf.AttachedRigidBody, bite.AttachedRigidBody);

        // The jaws' centre moves to 3.2 and their reach to 3.8, past the deer's near face at 3.5.
        // The wolf's own box ends at 2.7, so the jaws alone make the contact.
        wolf.Transform.Position = new Vector3(0, 0, 2.2f); // jaws now reach the deer
        host.Step(2);
        Assert.Equal(new[] { "entered:deer" }, wolfLog.Calls);
        Assert.Equal(new[] { "entered:jaws" }, deer.GetComponent<TriggerLog>()!.Calls);
    }
}
