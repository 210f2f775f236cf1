using System.Diagnostics;
using System.Globalization;
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>
/// Evenness of the headless frame: 2,000 frames of the game scene with 40 and 500 animals after 300 settling frames, each
/// timed alone; reports the median, the slowest, and how many frames took over three times the median (the goal is none).
/// </summary>
public sealed class FramesBench : IBenchmark
{
    public string Name => "frames";
    public string Description => "2,000 headless frames after 300 settling: median, slowest, frames over 3x the median [counts...]";

    const int Settle = 300, Frames = 2000;

    public int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToArray() : [40, 500];
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Headless Engine.Tick, {Frames} frames after {Settle} settling frames");
        Console.WriteLine($"{"case",-14}  {"median ms",10}  {"p99 ms",8}  {"max ms",8}  {"over 3x",8}  {"gen0",5}  {"gen1",5}  {"gen2",5}");
        int worstOver = 0;
        foreach (int n in counts)
        {
            using var host = AnimalsBench.Scene(n, out int placed);
            host.Step(Settle);
            // As the window's scene loads do behind the loading screen: the load's garbage goes now, not in the first frames timed.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            host.Step(1); // the frame after a compacting collection starts with cold caches, as a scene's first frame does
            var ms = new double[Frames];
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            for (int i = 0; i < Frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Engine.Tick(HeadlessHost.DefaultDelta);
                ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            var sorted = ms.OrderBy(x => x).ToArray();
            double median = Measure.Median(sorted), p99 = sorted[(int)(Frames * 0.99)], max = sorted[^1];
            int over = ms.Count(x => x > 3 * median);
            worstOver = Math.Max(worstOver, over);
            Console.WriteLine($"{placed + " animals",-14}  {median.ToString("0.000", c),10}  {p99.ToString("0.00", c),8}  {max.ToString("0.00", c),8}  {over,8}  {GC.CollectionCount(0) - g0,5}  {GC.CollectionCount(1) - g1,5}  {GC.CollectionCount(2) - g2,5}");
            if (over > 0)
            {
                // Where the slow frames fall helps tell a periodic job from noise on a shared machine.
                var at = Enumerable.Range(0, Frames).Where(i => ms[i] > 3 * median).Take(12).Select(i => $"{i}:{ms[i].ToString("0.0", c)}");
                Console.WriteLine("    slow frames (index:ms): " + string.Join(" ", at));
            }
        }
        return 0;
    }
}
