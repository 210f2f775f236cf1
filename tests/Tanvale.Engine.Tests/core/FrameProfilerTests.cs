namespace Tanvale.Engine.Tests;

public class FrameProfilerTests
{
    sealed class Busy : Component
    {
        public readonly List<int[]> Kept = new();
        public int Frames;
        protected internal override void Frame()
        {
            Frames++;
            Kept.Add(new int[1000]); // about 4 KB a frame, on the frame's thread
        }
        protected internal override void LateFrame() => throw new InvalidOperationException("late");
    }

    /// <summary>
    /// With the profiler on, the frame still runs every hook once (a throwing hook is still logged and contained), and
    /// the component's type gets its hook's time and bytes; a cleared profiler starts from nothing.
    /// </summary>
    [Fact]
    public void TheProfilerTimesEachStepAndComponentTypeWithoutChangingTheFrame()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var busy = e.CreateObject("busy").AddComponent<Busy>();
        host.Step();
        var profiler = new FrameProfiler();
        e.Profiler = profiler;
        int errors = e.Log.ErrorCount;

        host.Step();

        Assert.Equal(2, busy.Frames);
        Assert.Equal(errors + 1, e.Log.ErrorCount);
        var names = Enumerable.Range(0, profiler.Count).ToDictionary(profiler.NameOf, k => k);
        int frame = names["  frame Busy"], late = names["  late frame Busy"], step = names["FrameHooks: components"];
        Assert.True(profiler.BytesOf(frame) >= 4000, $"{profiler.BytesOf(frame)} bytes");
        Assert.True(profiler.BytesOf(step) >= profiler.BytesOf(frame));
        Assert.True(profiler.MillisecondsOf(frame) > 0 && profiler.MillisecondsOf(late) > 0);
        Assert.Contains("Visibility: RenderingSystem", names.Keys);

        profiler.Clear();
        Assert.All(Enumerable.Range(0, profiler.Count), k => Assert.Equal(0, profiler.MillisecondsOf(k)));
        e.Profiler = null;
        host.Step();
        Assert.Equal(0, profiler.BytesOf(frame));
        Assert.Equal(3, busy.Frames);
    }
}
