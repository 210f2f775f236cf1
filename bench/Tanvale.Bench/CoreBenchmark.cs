/*
 * Times Engine.Tick on an empty engine and on one filled with Spinner components, then divides the
 * difference by their number to get the cost of one per-frame hook.
 */
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>Frame cost of the engine loop: 1000 components with a per-frame hook against an empty engine.</summary>
public sealed class CoreBenchmark : IBenchmark
{
    public string Name => "core";
    public string Description => "Engine.Tick of 1000 components with a per-frame hook vs an empty engine";

    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Frame() => Angle += Time.DeltaTime;
    }

    public int Run(string[] args)
    {
        // A missing, non-numeric or non-positive argument gives 1000, so the division below is
        // never by zero.
        int count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;

        using var empty = new HeadlessHost(1);
        double emptyMs = Measure.MedianMs(() => empty.Engine.Tick(HeadlessHost.DefaultDelta));

        using var busy = new HeadlessHost(1);
        for (int i = 0; i < count; i++) busy.Engine.CreateObject("spinner " + i).AddComponent<Spinner>();
        double busyMs = Measure.MedianMs(() => busy.Engine.Tick(HeadlessHost.DefaultDelta));

        Measure.PrintTable("Engine.Tick, median of 9 runs of 200 frames", [("empty engine", emptyMs), ($"{count} Frame components", busyMs)]);
        // Milliseconds times 1e6 are nanoseconds: 0.05 ms against 0.01 ms with 1000 components
        // gives 40 ns.
        Console.WriteLine($"per component: {(busyMs - emptyMs) * 1e6 / count:0.0} ns");
        return 0;
    }
}
