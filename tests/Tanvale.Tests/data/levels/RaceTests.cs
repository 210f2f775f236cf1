/*
 * Runs a race in a stepped test world and checks the countdown hold, the gate order and who wins.
 * The constructor gives the player a body and an input component for the race to hold and release,
 * and counts the hub's Win and Lose events in two shared fields. Each test then builds its course
 * through the Race helper, which steps once so that the race has already started when it returns.
 * From there a test moves the player or lets time run, and reads the race, the components and the
 * counters.
 */
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Tests;

/// <summary>A race on the flat test square: the hold of the wolf, the gates in order, and runners that finish first.</summary>
public sealed class RaceTests : IDisposable
{
    readonly BotWorld _w = new();
    readonly RigidBody _rb;
    readonly AnimalInput _input;
    readonly AnimationController _animator;
    int _wins, _losses;

    public RaceTests()
    {
        _rb = _w.Player.SceneObject.AddComponent<RigidBody>();
        // Starts out non-kinematic, so that the hold test can see the race switch it to kinematic
        // and back again.
        _rb.IsKinematic = false;
        _rb.UseGravity = false;
        _input = _w.Player.SceneObject.AddComponent<AnimalInput>();
        _animator = _w.Player.GetComponent<AnimationController>()!;
        // Counted rather than flagged, so a second win or loss for the same race would also fail
        // the test.
        _w.Hub.Win += () => _wins++;
        _w.Hub.Lose += () => _losses++;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A race with gates along +X every 10 units, given to the race only as its children.</summary>
    RaceQuest Race(int gates, params Vector3[] runners) => Race(gates, 0f, runners);

    /// <summary>
    /// Builds the course by hand: the start at the origin, gates at x = 10, 20 and so on, and for
    /// each runner position one lane and one contestant. The race's points are not assigned here;
    /// it has to find them among its children.
    /// </summary>
    RaceQuest Race(int gates, float startYaw, params Vector3[] runners)
    {
        var e = _w.E;
        var root = e.CreateObject("race");
        var race = root.AddComponent<RaceQuest>();
        var start = e.CreateObject("start", root.Transform);
        start.Transform.Position = new Vector3(0, 0, 0);
        start.Transform.Rotation = Quat.Euler(0f, startYaw, 0f);
        race.playerStartPos = start.Transform;
        for (int i = 1; i <= gates; i++)
        {
            var g = e.CreateObject("gate " + i, root.Transform);
            g.Transform.Position = new Vector3(i * 10, 0, 0);
            // Layer and trigger collider let the player set off the gate by overlapping it; with a
            // radius of 1.5, gates 10 apart never overlap each other.
            g.Layer = Tanvale.Content.Layers.Trigger;
            var area = g.AddComponent<SphereCollider>();
            area.IsTrigger = true;
            area.Radius = 1.5f;
            g.AddComponent<RacePoint>();
        }
        var places = new List<Transform>();
        var racers = new List<RaceContestant>();
        foreach (var at in runners)
        {
            var p = e.CreateObject("lane", root.Transform);
            p.Transform.Position = at;
            places.Add(p.Transform);
            racers.Add(e.CreateObject("racer", root.Transform).AddComponent<RaceContestant>());
        }
        // Both arrays are filled in the same loop, so contestant i belongs to lane i.
        race.contestantPos = places.ToArray();
        race.contestants = racers.ToArray();
        var canvas = Widgets.Canvas(e, "countdown");
        race.countdownText = Widgets.Text(canvas.Transform, "text", "", Vector2.Zero, new Vector2(100, 100), 40, Color.White);
        // One step lets the race start, so callers can check the hold and the collected points
        // straight away.
        _w.Host.Step();
        return race;
    }

    [Fact]
    public void TheViewTurnsToLookDownTheCourseFromTheStartLine()
    {
        var view = _w.E.CreateObject("view").AddComponent<Tanvale.Game.ThirdPersonCamera>();
        view.target = _w.Player.Transform;
        // Any yaw well away from 90 will do; it proves that the race turned the view.
        view.yaw = 200f;
        Race(2, 90f);
        Assert.Equal(90f, view.yaw, 2);
    }

    [Fact]
    public void TheWolfIsHeldThenGetsItsBodyBackAtOneSecondAndItsControlsAtThree()
    {
        // Away from the start line, so that finding the player at the origin shows the race moved
        // it there.
        _w.MovePlayer(new Vector3(50, 0, 50));
        var race = Race(2);
        Assert.Equal(Vector3.Zero, _w.Player.Transform.Position);
        Assert.False(_input.Enabled);
        Assert.False(_animator.Enabled);
        Assert.True(_rb.IsKinematic);

        // The runs add up to 0.98, 1.02, 2.96 and 3.00 seconds on top of the step in Race,
        // bracketing the release of the body at one second and of the controls at three.
        _w.Host.RunFor(0.98f);
        Assert.False(_animator.Enabled);
        _w.Host.RunFor(0.04f);
        Assert.True(_animator.Enabled);
        Assert.False(_rb.IsKinematic);
        Assert.False(_input.Enabled);

        _w.Host.RunFor(1.94f);
        Assert.False(_input.Enabled);
        _w.Host.RunFor(0.04f);
        Assert.True(_input.Enabled);
        Assert.Equal(RaceQuest.INPUT_RELEASE, RaceQuest.ANIMATION_RELEASE + 2f);
        Assert.Equal(_w.E.Localization.Get("startRace"), race.countdownText!.Value);
    }

    [Fact]
    public void GatesAreTakenInOrderFromTheChildrenAndTheLastWins()
    {
        var race = Race(3);
        Assert.Equal(["gate 1", "gate 2", "gate 3"], race.points.Select(p => p.Name));
        Assert.Equal([true, false, false], race.points.Select(p => p.SceneObject.ActiveSelf));

        _w.MovePlayer(new Vector3(20, 0, 0)); // the second gate is not there yet
        _w.Host.Step(3);
        Assert.Equal(0, race.currentPlayerPointIndex);

        foreach (int x in new[] { 10, 20, 30 })
        {
            _w.MovePlayer(new Vector3(x, 0, 0));
            _w.Host.Step(3);
        }
        Assert.Equal(3, race.currentPlayerPointIndex);
        Assert.Equal((1, 0), (_wins, _losses));
    }

    [Fact]
    public void ARunnerTakesAGateAtMostEveryOneAndAHalfSecondsAndFinishingFirstLosesTheRace()
    {
        // Both gates within reach of the runner from the start: only the guard spaces them.
        var race = Race(2, new Vector3(14, 0, 0));
        // Moved after Race has returned, so the points are already collected. The runner at x = 14
        // is 1 unit from both centres, inside both radii of 1.5.
        race.points[0].Transform.Position = new Vector3(13, 0, 0);
        race.points[1].Transform.Position = new Vector3(15, 0, 0);
        var runner = race.contestants[0];
        // Half a unit from the first gate's centre but about 2.06 from the second's, so the wolf's
        // position does not reach the finish yet.
        _w.MovePlayer(new Vector3(13, 0, 0.5f));
        _w.Host.RunFor(2.9f);
        Assert.False(runner.started);

        // Time now stands at 3.1 seconds, just past the start. The next runs reach 4.4, still
        // within 1.5 seconds of the first gate, and then 4.7, when the second gate has been taken.
        _w.Host.RunFor(0.2f);
        Assert.Equal(1, runner.currentPointIndex);
        _w.Host.RunFor(1.3f);
        Assert.Equal(1, runner.currentPointIndex);
        Assert.Equal(0, _losses);
        _w.Host.RunFor(0.3f);
        Assert.True(runner.finished);
        Assert.Equal((0, 1), (_wins, _losses));

        // The wolf reaching the finish a moment later wins nothing.
        _w.MovePlayer(new Vector3(15, 0, 0));
        _w.Host.Step(3);
        Assert.Equal(0, _wins);
    }
}
