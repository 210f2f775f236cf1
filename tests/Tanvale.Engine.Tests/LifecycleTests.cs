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
            var a = e.CreateObject("a").AddComponent<Recorder>(); a.Id = "a"; a.Calls = log;
            var b = e.CreateObject("b").AddComponent<Recorder>(); b.Id = "b"; b.Calls = log;
        });
        host.LoadScene("s");
        host.Step();
        Assert.Equal(new[] { "a:wake", "a:enabled", "b:wake", "b:enabled", "a:first", "b:first", "a:frame", "b:frame", "a:frame", "b:frame" }, log);
    }
}
