using System.Globalization;
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>
/// Garbage per frame: bytes the main thread allocates per frame of the headless game scene with 40 and 500 animals
/// (the scene of the <c>animals</c> benchmark), after it has settled, and the collections seen meanwhile.
/// </summary>
public sealed class AllocBench : IBenchmark
{
    public string Name => "alloc";
    public string Description => "bytes allocated per frame, headless game scene with 40 and 500 animals [counts...]";

    const int Frames = 600;

    public int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToArray() : [40, 500];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Bytes allocated on the main thread per frame, mean of {Frames} frames after 300 settling frames");
        Console.WriteLine($"{"case",-14}  {"bytes/frame",12}  {"max frame",10}  {"gen0",5}  {"gen1",5}  {"gen2",5}");
        foreach (int n in counts)
        {
            using var host = AnimalsBench.Scene(n, out int placed);
            host.Step(300);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long start = GC.GetAllocatedBytesForCurrentThread(), worst = 0;
            for (int i = 0; i < Frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Engine.Tick(HeadlessHost.DefaultDelta);
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
            Console.WriteLine($"{placed + " animals",-14}  {perFrame.ToString("0", c),12}  {worst,10}  {GC.CollectionCount(0) - g0,5}  {GC.CollectionCount(1) - g1,5}  {GC.CollectionCount(2) - g2,5}");
        }
        return 0;
    }
}
