/*
 * Pins down the order in which the engine calls component hooks: through scene building, enabling,
 * parent activation, spawning in mid-frame, templates and destruction. Small components append a
 * line to a list from their hooks, and a test compares the whole list, so an extra, missing or
 * misplaced call fails it. Components often share one list, which makes the order between objects
 * visible too. Wake normally runs inside AddComponent, but waits while a scene or template is
 * being built or while the object is inactive.
 */
using Tanvale.Engine;

namespace Tanvale.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public List<string> Calls = new();
        public string Id = "";
        protected internal override void Wake() => Calls.Add(Id + ":wake");
        protected internal override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected internal override void FirstFrame() => Calls.Add(Id + ":first");
        protected internal override void Frame() => Calls.Add(Id + ":frame");
        protected internal override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected internal override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    [Fact]
    public void SceneBuildWakesEverythingBeforeAnyFirstFrame()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        host.Engine.Scenes.Register("s", (scene, e) =>
        {
            // Id and Calls are set after the component is added. This works only because waking
            // waits for the end of the scene build; otherwise the wake line would go, without its
            // id, to the component's own list.
            var a = e.CreateObject("a").AddComponent<Recorder>(); a.Id = "a"; a.Calls = log;
            var b = e.CreateObject("b").AddComponent<Recorder>(); b.Id = "b"; b.Calls = log;
        });
        host.LoadScene("s");
        host.Step();
        // There are two rounds of frames for a single Step, since LoadScene plays one frame
        // itself.
        Assert.Equal(new[] { "a:wake", "a:enabled", "b:wake", "b:enabled", "a:first", "b:first", "a:frame", "b:frame", "a:frame", "b:frame" }, log);
    }

    /// <summary>
    /// Takes a finished instance because Wake runs during AddComponent: id and list must be in
    /// place before that to catch the first call.
    /// </summary>
    static Recorder Add(SceneObject o, string id, List<string> log) => o.AddComponent(new Recorder { Id = id, Calls = log });

    [Fact]
    public void FirstFrameRunsOnceAcrossDisableAndEnable()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        var r = Add(host.Engine.CreateObject("a"), "a", log);
        host.Step();
        r.Enabled = false;
        host.Step(3);
        r.Enabled = true;
        host.Step();
        // The three frames spent disabled leave no trace, and enabling again does not bring a
        // second first or wake.
        Assert.Equal(new[] { "a:wake", "a:enabled", "a:first", "a:frame", "a:disabled", "a:enabled", "a:frame" }, log);
    }

    [Fact]
    public void ParentActivationDrivesEnabledAndDisabledHooksOfTheSubtree()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        var log = new List<string>();
        var root = e.CreateObject("root");
        var child = e.CreateObject("child", root.Transform);
        var sleeper = e.CreateObject("sleeper", child.Transform);
        // Switched off before its recorder is added, so that recorder has not even woken when the
        // log is cleared.
        sleeper.SetActive(false);
        Add(root, "root", log);
        Add(child, "child", log);
        Add(child, "off", log).Enabled = false;
        Add(sleeper, "sleeper", log);
        host.Step();
        log.Clear();

        root.SetActive(false);
        host.Step(2);
        // "off" stays silent because it was already disabled, and "sleeper" because its own object
        // was inactive: a hook runs only when the effective state changes.
        Assert.Equal(new[] { "root:disabled", "child:disabled" }, log);
        Assert.False(child.ActiveInHierarchy);

        log.Clear();
        root.SetActive(true);
        // The hooks run inside SetActive, parent before child; no step is needed.
        Assert.Equal(new[] { "root:enabled", "child:enabled" }, log);

        // An object that was inactive itself wakes when it first becomes active, and gets its first frame then.
        log.Clear();
        sleeper.SetActive(true);
        host.Step();
        // The pending first frame runs ahead of the frame round, so sleeper:first comes before
        // root:frame although root is older.
        Assert.Equal(new[] { "sleeper:wake", "sleeper:enabled", "sleeper:first", "root:frame", "child:frame", "sleeper:frame" }, log);
    }

    sealed class Spawner : Component
    {
        public List<string> Calls = new();
        /// <summary>
        /// Limits the spawning to one object although the host steps three times.
        /// </summary>
        bool _done;
        protected internal override void Frame()
        {
            if (_done) return;
            _done = true;
            Calls.Add("spawner:frame");
            Engine.CreateObject("late").AddComponent(new Recorder { Id = "late", Calls = Calls });
            Calls.Add("spawner:added");
        }
    }

    [Fact]
    public void AComponentAddedDuringAFrameWakesAtOnceAndGetsItsFirstFrameNextFrame()
    {
        using var host = new HeadlessHost(1);
        var spawner = host.Engine.CreateObject("spawner").AddComponent<Spawner>();
        host.Step(3);
        // Wake and enabled fall between the spawner's two lines, so they ran inside AddComponent.
        // In the second frame the newcomer gets its first and its frame, in the third only a
        // frame.
        Assert.Equal(new[] { "spawner:frame", "late:wake", "late:enabled", "spawner:added", "late:first", "late:frame", "late:frame" }, spawner.Calls);
    }

    sealed class Configured : Component
    {
        public int Strength;
        /// <summary>
        /// Stays at -1 if Wake never ran, which tells that apart from waking too early, when
        /// Strength would still be 0.
        /// </summary>
        public int SeenAtWake = -1;
        protected internal override void Wake() => SeenAtWake = Strength;
    }

    [Fact]
    public void TemplateObjectsWakeOnlyOnceTheWholeTemplateIsBuilt()
    {
        using var host = new HeadlessHost(1);
        var template = new Template("wolf", root =>
        {
            // Strength is assigned after the component is added, so the 7 is seen at wake only if
            // waking waits for the whole build.
            root.AddComponent<Configured>().Strength = 7;
            var head = root.Engine.CreateObject("head", root.Transform);
            head.AddComponent<Configured>().Strength = 3;
        });
        var wolf = host.Engine.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        var seen = wolf.GetComponentsInChildren<Configured>().Select(c => c.SeenAtWake).ToArray();
        Assert.Equal(new[] { 7, 3 }, seen);
        Assert.Same(template, wolf.Template);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        var obj = host.Engine.CreateObject("a");
        var child = host.Engine.CreateObject("b", obj.Transform);
        Add(obj, "a", log);
        Add(child, "b", log);
        host.Step();
        log.Clear();

        obj.Destroy();
        // Destroy only marks the object. It keeps its hooks for the rest of the frame, which is
        // why the log below opens with a last frame for both.
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed && child.IsDestroyed);
        // Teardown goes from child to parent, and each object is disabled before it is destroyed.
        Assert.Equal(new[] { "a:frame", "b:frame", "b:disabled", "b:destroyed", "a:disabled", "a:destroyed" }, log);
        Assert.Null(host.Engine.Find<Recorder>());

        host.Step();
        // Still the same six entries: nothing destroyed is called again.
        Assert.Equal(6, log.Count);
    }

    sealed class Body : Component
    {
        public List<string> Calls = new();
        protected internal override void FirstFrame() => Calls.Add("first");
        protected internal override void PhysicsStep() => Calls.Add("physics");
        protected internal override void Frame() => Calls.Add("frame");
    }

    [Fact]
    public void FirstFrameComesBeforeTheFirstPhysicsStep()
    {
        using var host = new HeadlessHost(1);
        var body = host.Engine.CreateObject("body").AddComponent<Body>();
        // One frame of 0.04 s holds two fixed steps of 0.02 s, so the list also shows that physics
        // comes before Frame.
        host.Step(1, 0.04f);
        Assert.Equal(new[] { "first", "physics", "physics", "frame" }, body.Calls);
    }

    [Fact]
    public void AComponentDisabledBeforeItIsAddedWakesButIsNotEnabled()
    {
        using var host = new HeadlessHost(1);
        var log = new List<string>();
        // Enabled is already false when the component arrives, so it wakes but gets no enabled
        // call; its first frame is kept until it is switched on.
        var r = host.Engine.CreateObject("a").AddComponent(new Recorder { Id = "a", Calls = log, Enabled = false });
        host.Step();
        Assert.Equal(new[] { "a:wake" }, log);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:wake", "a:enabled", "a:first", "a:frame" }, log);
    }
}
