/*
 * Checks how scenes are built over several frames, swapped in and reported on. `SteppedBuilder`
 * creates one object per step and yields the fraction done, while the `Tracker` on each object
 * counts its wakes, frames and destructions. Tests register builders by name, start a load, then
 * step the host until the load is done, because an asynchronous load moves on only as frames run.
 * The counters then show which objects were woken, kept or destroyed by the swap.
 */
using Tanvale.Engine;
namespace Tanvale.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// The counters are never reset, so a second wake or destruction of the same component shows as
    /// 2.
    /// </summary>
    sealed class Tracker : Component
    {
        public int Wakes, Frames, Destroys;
        protected internal override void Wake() => Wakes++;
        protected internal override void Frame() => Frames++;
        protected internal override void OnDestroyed() => Destroys++;
    }

    /// <summary>Builds a scene in several steps, one object per step.</summary>
    sealed class SteppedBuilder(string name, int steps) : ISceneBuilder
    {
        public string Name => name;
        /// <summary>
        /// Being an iterator, it does nothing until the loader asks for the next value. With 4
        /// steps it yields 0.25, 0.5, 0.75 and 1, each after its object exists.
        /// </summary>
        public IEnumerable<float> Build(Scene scene, EngineRuntime engine)
        {
            for (int i = 0; i < steps; i++)
            {
                engine.CreateObject($"{name} {i}").AddComponent<Tracker>();
                yield return (i + 1f) / steps;
            }
        }
    }

    [Fact]
    public void AsyncLoadReportsProgressThenReplacesTheSceneKeepingSurvivors()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Scenes.Register(new SteppedBuilder("meadow", 1));
        e.Scenes.Register(new SteppedBuilder("forest", 4));
        host.LoadScene("meadow");
        // Taken before the survivor is created, while the meadow's single tracker is the only one
        // to find.
        var old = e.Find<Tracker>()!;
        var survivor = e.CreateObject("survivor").AddComponent<Tracker>();
        survivor.SceneObject.KeepAcrossLoads();
        // Lets the clock pass one second, so that the check on `TimeSinceSceneLoad` at the end can
        // tell a restarted timer from one still running.
        host.RunFor(1f);
        int completed = 0;

        var load = e.Scenes.LoadAsync("forest");
        load.Completed += _ => completed++;
        var progress = new List<float>();
        // The limit of 20 readings ends the loop if the load never finishes; the `IsDone` check
        // below then fails instead of the test hanging.
        while (!load.IsDone && progress.Count < 20)
        {
            host.Step();
            progress.Add(load.Progress);
            if (!load.IsDone) Assert.Equal("meadow", e.Scenes.Current.Name); // the old scene runs meanwhile
        }

        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 3, "progress should be seen between 0 and 1");
        // Readings before the last must stay under 1, although the builder itself yields 1 on its
        // final step: 1 is kept for a finished load.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.01f, 0.99f));
        Assert.Equal(progress.OrderBy(p => p), progress);

        Assert.Equal("forest", e.Scenes.Current.Name);
        // The survivor is not counted among the forest's roots, though `FindAll` returns it below:
        // 4 built objects and 1 survivor make 5.
        Assert.Equal(4, e.Scenes.Current.RootObjects.Count);
        Assert.Equal(1, old.Destroys);
        Assert.True(old.SceneObject.IsDestroyed);

        // The survivor keeps running, is not woken again, and is found beside the new scene's objects.
        int framesBefore = survivor.Frames;
        host.Step();
        Assert.False(survivor.IsDestroyed);
        Assert.Equal(1, survivor.Wakes);
        Assert.Equal(framesBefore + 1, survivor.Frames);
        Assert.Equal(5, e.FindAll<Tracker>().Length);
        Assert.InRange(e.Time.TimeSinceSceneLoad, 0.01, 0.1);
    }

    [Fact]
    public void ObjectsOfASceneBeingBuiltDoNotRunUntilItIsActive()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Scenes.Register(new SteppedBuilder("forest", 3));
        var load = e.Scenes.LoadAsync("forest");
        // Two frames are too few for three build steps, so the scene is caught half built, with
        // objects already created.
        host.Step(2);
        Assert.False(load.IsDone);
        Assert.Empty(e.FindAll<Tracker>());
        Assert.Empty(e.FindAll<Tracker>(includeInactive: true)); // not part of any running scene yet

        host.RunUntil(() => load.IsDone, 1f);
        var trackers = e.FindAll<Tracker>();
        Assert.Equal(3, trackers.Length);
        // Exactly one wake each: they are woken when the scene becomes active, and not a second
        // time.
        Assert.All(trackers, t => Assert.Equal(1, t.Wakes));
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsAndKeepsTheCurrentOne()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Scenes.Register(new SteppedBuilder("meadow", 1));
        host.LoadScene("meadow");

        // An unknown name does not throw here; the failure is read from the returned load and from
        // the error log after a frame.
        var load = e.Scenes.LoadAsync("nowhere");
        host.Step();

        Assert.True(load.IsDone && load.Failed);
        Assert.Equal("meadow", e.Scenes.Current.Name);
        Assert.Single(e.FindAll<Tracker>());
        Assert.Contains(e.Log.Errors, l => l.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoadNowWaitsForARunningLoadAndEndsOnTheSceneAskedFor()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Scenes.Register(new SteppedBuilder("meadow", 2));
        e.Scenes.Register(new SteppedBuilder("forest", 2));
        var running = e.Scenes.LoadAsync("meadow");

        // No frame is stepped in this test, so `Load` itself must bring the running load to its
        // end before it returns its own scene.
        var scene = e.Scenes.Load("forest");

        Assert.True(running.IsDone);
        Assert.Equal("forest", scene.Name);
        Assert.Same(scene, e.Scenes.Current);
    }
}
