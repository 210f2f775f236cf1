/*
 * Checks the game clock under scaling, slow frames and scene changes, and the engine's lookups by
 * component type and tag. Clock tests step a host by known amounts and compare the totals with
 * what a probe component saw from inside its own hooks. Lookup tests build a small parent chain
 * with one inactive object and compare results in order, parents before children.
 */
namespace Tanvale.Engine.Tests;

public class ClockAndFindingTests
{
    sealed class Stepper : Component
    {
        /// <summary>
        /// Filled in by the hooks below: the same Time.DeltaTime gives the fixed step inside
        /// PhysicsStep and the scaled frame time inside Frame.
        /// </summary>
        public int PhysicsSteps;
        public float LastPhysicsDelta, LastFrameDelta;
        protected internal override void PhysicsStep() { PhysicsSteps++; LastPhysicsDelta = Time.DeltaTime; }
        protected internal override void Frame() => LastFrameDelta = Time.DeltaTime;
    }

    [Theory]
    [InlineData(1f, 50, 0.02f, 1.0, 1.0, 50)]
    [InlineData(0f, 50, 0.02f, 0.0, 1.0, 0)]
    [InlineData(0.5f, 50, 0.02f, 0.5, 1.0, 25)]
    [InlineData(1f, 4, 0.5f, 0.4, 2.0, 20)] // a slow frame counts as at most 0.1 s of game time
    public void ClockFollowsScaleAndFixedStep(float scale, int frames, float dt, double scaled, double real, int physicsSteps)
    {
        using var host = new HeadlessHost(1);
        var clock = host.Engine.Time;
        clock.Scale = scale;
        var stepper = host.Engine.CreateObject("s").AddComponent<Stepper>();

        // Scaled time is frames * min(dt, 0.1) * scale, and physics runs once for every 0.02 s of
        // it. Half speed gives 50 * 0.02 * 0.5 = 0.5 s and 25 steps; the slow row gives 4 * 0.1 =
        // 0.4 s and 20 steps, though 2 s really passed.
        host.Step(frames, dt);

        Assert.Equal(scaled, clock.Time, 4);
        Assert.Equal(real, clock.RealTime, 4);
        Assert.Equal(frames, clock.FrameCount);
        Assert.Equal(physicsSteps, stepper.PhysicsSteps);
        Assert.Equal(dt, clock.UnscaledDeltaTime, 5);
        Assert.Equal(Math.Min(dt, clock.MaximumDeltaTime) * scale, stepper.LastFrameDelta, 5);
        // At scale 0 no physics step runs and the field is never written, so there is nothing to
        // compare. Slow motion makes steps rarer, not shorter.
        if (physicsSteps > 0) Assert.Equal(GameClock.DefaultFixedDeltaTime, stepper.LastPhysicsDelta, 6);
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsWithEachScene()
    {
        using var host = new HeadlessHost(1);
        host.Engine.Scenes.Register("s", (_, _) => { });
        host.RunFor(3f);
        host.Engine.Scenes.Load("s");
        Assert.Equal(0.0, host.Engine.Time.TimeSinceSceneLoad, 4);
        host.RunFor(1f);
        Assert.Equal(1.0, host.Engine.Time.TimeSinceSceneLoad, 4);
        // The total keeps counting across the load, 3 + 1, while the scene's own time started
        // again from 0.
        Assert.Equal(4.0, host.Engine.Time.Time, 4);
    }

    sealed class Marker : Component { }

    [Fact]
    public void FindingSkipsInactiveObjectsUnlessAsked()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var root = e.CreateObject("root");
        var child = e.CreateObject("child", root.Transform);
        var hidden = e.CreateObject("hidden", child.Transform);
        var rootMarker = root.AddComponent<Marker>();
        var childMarker = child.AddComponent<Marker>();
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.Tag = "Player";
        hidden.SetActive(false);

        // The expected arrays also fix the order, so a change in traversal fails here even if the
        // same markers are found.
        Assert.Equal(new[] { rootMarker, childMarker }, e.FindAll<Marker>());
        Assert.Equal(new[] { rootMarker, childMarker, hiddenMarker }, e.FindAll<Marker>(includeInactive: true));
        Assert.Null(e.FindWithTag("Player"));
        // The search begins with the object itself, so child finds its own marker before looking
        // below.
        Assert.Same(childMarker, child.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { childMarker }, child.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { childMarker, hiddenMarker }, child.GetComponentsInChildren<Marker>(includeInactive: true));
        var leaf = e.CreateObject("leaf", child.Transform);
        // The leaf carries no marker, so the search climbs to the nearest ancestor that has one
        // and stops before root.
        Assert.Same(childMarker, leaf.GetComponentInParent<Marker>());

        hidden.SetActive(true);
        Assert.Same(hidden, e.FindWithTag("Player"));
        Assert.Same(hiddenMarker, hidden.GetComponentInParent<Marker>());
    }
}
