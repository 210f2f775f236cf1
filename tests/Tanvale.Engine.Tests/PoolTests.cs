/*
 * Exercises the engine's object pool through a headless host: presets are added, instances
 * acquired and released, and the free, active and built counts compared after each step. A
 * component that counts its own lifecycle hooks sits on the pooled objects, so a test can tell a
 * fresh build from a reuse. Each test creates its own host, so no pool state passes between tests.
 * Where scenes matter, the preset is added in the scene's load callback and the pool is read after
 * LoadScene.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class PoolTests
{
    sealed class Hooks : Component
    {
        /// <summary>
        /// Running totals that are not reset, so they cover the whole life of an instance: after
        /// two acquires with a release between them, Enables is 2 while Wakes is still 1.
        /// </summary>
        public int Wakes, Enables, FirstFrames, Disables;
        /// <summary>
        /// Recorded inside the hook, because reading the transform after Acquire could not show
        /// whether the position was set before or after enabling.
        /// </summary>
        public Vector3 PositionWhenEnabled;
        protected internal override void Wake() => Wakes++;
        protected internal override void OnEnabled() { Enables++; PositionWhenEnabled = Transform.Position; }
        protected internal override void FirstFrame() => FirstFrames++;
        protected internal override void OnDisabled() => Disables++;
    }

    /// <summary>
    /// One instance carries two Hooks, on the root and on its child, which shows whether enabling
    /// reaches below the root. The template's name differs from the preset key, so a test can see
    /// that an instance takes its name from the key.
    /// </summary>
    static readonly Template Popup = new("PopupTemplate", root =>
    {
        root.AddComponent<Hooks>();
        root.Engine.CreateObject("Label", root.Transform).AddComponent<Hooks>();
    });

    [Fact]
    public void PrewarmedInstancesSleepUntilAcquiredAndAreReusedWithEnableButNotFirstFrameHooks()
    {
        using var host = new HeadlessHost(2);
        var pool = host.Engine.Pool;
        host.Engine.Scenes.Register("game", (s, e) => e.Pool.AddPreset("Popup", Popup, startSize: 2));
        host.LoadScene("game");
        Assert.Equal(2, pool.FreeCount("Popup"));
        Assert.Empty(host.Engine.FindAll<Hooks>()); // free instances are inactive
        Assert.All(host.Engine.FindAll<Hooks>(includeInactive: true), h => Assert.Equal(0, h.Wakes));

        var at = new Vector3(4, 1, 2);
        var first = pool.Acquire("Popup", at, Quaternion.Identity);
        host.Step();
        var hooks = first.GetComponent<Hooks>()!;
        Assert.Equal("Popup", first.Name);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(at, hooks.PositionWhenEnabled); // placed before its enable hook
        Assert.Equal((1, 1, 1), (hooks.Wakes, hooks.Enables, hooks.FirstFrames));

        pool.Release(first);
        pool.Release(first); // a second release is harmless
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, hooks.Disables);
        // Back to 2 and not 3: an instance entered twice could later be handed to two callers at
        // once.
        Assert.Equal(2, pool.FreeCount("Popup"));

        var again = pool.Acquire("Popup", Vector3.Zero, Quaternion.Identity);
        host.Step();
        // Two instances were free here, and the one released last comes back first.
        Assert.Same(first, again);
        Assert.Equal((1, 2, 1), (hooks.Wakes, hooks.Enables, hooks.FirstFrames));
        var child = again.Transform.Find("Label")!.SceneObject.GetComponent<Hooks>()!;
        Assert.Equal((2, 1), (child.Enables, child.FirstFrames));
    }

    [Fact]
    public void AnEmptyPoolGrowsAndEachHandOutIsADistinctInstance()
    {
        using var host = new HeadlessHost(2);
        var pool = host.Engine.Pool;
        pool.AddPreset("Coin", new Template("coin", r => r.AddComponent<Hooks>()));
        var a = pool.Acquire("Coin", Vector3.Zero);
        var b = pool.Acquire("Coin", Vector3.One);
        // Renamed so that the release below cannot find its preset through the object's name.
        a.Name = "renamed by game code";
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.ActiveCount("Coin"));
        pool.Release(a); // found by instance, not only by name
        Assert.Equal(1, pool.FreeCount("Coin"));
        Assert.Equal("Coin", pool.Acquire("Coin", Vector3.Zero).Name);
    }

    [Fact]
    public void AReserveCountsWhatIsHandedOutAndLaterHandOutsBuildNothing()
    {
        using var host = new HeadlessHost(2);
        var pool = host.Engine.Pool;
        pool.AddPreset("Coin", new Template("coin", r => r.AddComponent<Hooks>()), startSize: 1);
        var out1 = pool.Acquire("Coin", Vector3.Zero);
        // The figure is a total, not an addition: with one instance out, a reserve of 4 leaves
        // three free.
        pool.Reserve("Coin", 4);
        Assert.Equal(3, pool.FreeCount("Coin")); // the one out counts
        pool.Reserve("Coin", 2); // never shrinks
        Assert.Equal(3, pool.FreeCount("Coin"));
        Assert.Single(host.Engine.FindAll<Hooks>()); // built asleep: only the one handed out is awake

        // The three free instances serve the loop without a build; the acquire after it finds none
        // left and has to build one.
        int built = pool.BuiltCount;
        for (int i = 0; i < 3; i++) pool.Acquire("Coin", Vector3.One);
        Assert.Equal(built, pool.BuiltCount);
        pool.Acquire("Coin", Vector3.One);
        Assert.Equal(built + 1, pool.BuiltCount);
        Assert.Throws<InvalidOperationException>(() => pool.Reserve("Nothing", 1));
    }

    [Fact]
    public void InstancesGoWithTheirSceneAndForeignObjectsAreDestroyedWithAWarning()
    {
        using var host = new HeadlessHost(2);
        var pool = host.Engine.Pool;
        host.Engine.Scenes.Register("game", (s, e) => e.Pool.AddPreset("Popup", Popup, startSize: 3));
        host.Engine.Scenes.Register("menu", (s, e) => { });
        host.LoadScene("game");
        var out1 = pool.Acquire("Popup", Vector3.Zero);
        host.LoadScene("menu");
        Assert.True(out1.IsDestroyed);
        Assert.Equal((0, 0), (pool.FreeCount("Popup"), pool.ActiveCount("Popup")));
        Assert.False(pool.Acquire("Popup", Vector3.Zero).IsDestroyed); // the preset stays and builds anew

        // Bears the preset's name on purpose: a matching name must not be enough to enter the
        // pool.
        var stranger = host.Engine.CreateObject("Popup");
        pool.Release(stranger);
        host.Step();
        Assert.True(stranger.IsDestroyed);
        Assert.Contains(host.Engine.Log.Warnings, w => w.Message.Contains("not handed out by the pool"));
        Assert.Throws<InvalidOperationException>(() => pool.Acquire("Nope", Vector3.Zero));
    }
}
