/*
 * Checks that Singleton keeps one live copy across scene loads and that finished runs leave
 * nothing in the way. A scene holding a Registry and a Sibling on one object is loaded twice: the
 * first copy moves to the persistent scene, and the second is destroyed with its whole object. The
 * other tests follow Instance as copies wake, are destroyed, or belong to a host that has ended.
 */
using Tanvale.Engine;
using Tanvale.Utils;

namespace Tanvale.Tests.Utils;

public class SingletonTests
{
    sealed class Registry : Singleton<Registry> { }

    /// <summary>Counts its hooks, to show whether a component on a duplicate object ran.</summary>
    sealed class Sibling : Component
    {
        /// <summary>
        /// Static, because a destroyed duplicate cannot be asked afterwards. The counts outlive a
        /// test, so they are set to zero before use.
        /// </summary>
        public static int Wakes, FirstFrames;
        protected override void Wake() => Wakes++;
        protected override void FirstFrame() => FirstFrames++;
    }

    static void RegisterHolderScene(EngineRuntime engine) =>
        engine.Scenes.Register("holder", (scene, e) =>
        {
            var o = e.CreateObject("registry");
            o.AddComponent<Registry>();
            o.AddComponent<Sibling>();
            // An object without a singleton, to show that the reloaded scene itself was built and
            // only the duplicate is missing from it.
            e.CreateObject("scenery");
        });

    [Fact]
    public void SecondCopyInAReloadedSceneIsDestroyedWholeAndTheFirstSurvives()
    {
        using var host = new HeadlessHost(1);
        RegisterHolderScene(host.Engine);
        Sibling.Wakes = Sibling.FirstFrames = 0;

        host.LoadScene("holder");
        var first = Registry.Instance;
        Assert.NotNull(first);
        // Objects in the persistent scene are not taken down with the current one, which is how
        // the first copy survives the next load.
        Assert.Same(host.Engine.Scenes.Persistent, first.SceneObject.Scene);

        host.LoadScene("holder");
        // Gives a surviving duplicate the chance to run its first frame, which the counts below
        // would show.
        host.Step();

        Assert.Same(first, Registry.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.Engine.FindAll<Registry>());
        // The duplicate's other component never ran, and nothing of the duplicate is left.
        Assert.Single(host.Engine.FindAll<Sibling>());
        Assert.Equal(1, Sibling.Wakes);
        Assert.Equal(1, Sibling.FirstFrames);
        Assert.DoesNotContain(host.Engine.Scenes.Current.RootObjects, o => o.Name == "registry");
        Assert.Contains(host.Engine.Scenes.Current.RootObjects, o => o.Name == "scenery");
    }

    [Fact]
    public void InstanceIsAbsentUntilOneWakesAndAfterItsObjectIsDestroyed()
    {
        using var host = new HeadlessHost(1);
        // A copy from an earlier, finished run does not count either.
        Assert.Null(Registry.Instance);

        var a = host.Engine.CreateObject("a").AddComponent<Registry>();
        Assert.Same(a, Registry.Instance);

        a.SceneObject.Destroy();
        // Instance is checked after a step, once the destruction has taken effect.
        host.Step();
        Assert.Null(Registry.Instance);

        var b = host.Engine.CreateObject("b").AddComponent<Registry>();
        Assert.Same(b, Registry.Instance);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void ACopyFromAFinishedRunDoesNotBlockTheNextRun()
    {
        Registry stale;
        // The copy is never destroyed by the test itself; only its host ends. The reference is
        // kept to compare it with the next one.
        using (var old = new HeadlessHost(1)) stale = old.Engine.CreateObject("old").AddComponent<Registry>();

        using var host = new HeadlessHost(2);
        var fresh = host.Engine.CreateObject("new").AddComponent<Registry>();

        Assert.NotSame(stale, fresh);
        Assert.Same(fresh, Registry.Instance);
        Assert.False(fresh.IsDestroyed);
    }
}
