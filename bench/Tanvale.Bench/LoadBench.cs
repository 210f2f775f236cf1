using System.Diagnostics;
using System.Globalization;
using Tanvale.Content;
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>
/// Title → playable, headless: from the title scene, the game scene's load driven one build step a frame (as the
/// headless engine does), then its activation and first frames. Prints each part's median over several loads in
/// fresh engines; the first load in the process is only a warm-up.
/// </summary>
public sealed class LoadBench : IBenchmark
{
    public string Name => "load";
    public string Description => "title → playable breakdown of the game scene load [runs]";

    const int FirstFrames = 3;

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 7;
        var parts = new List<string>();
        var samples = new Dictionary<string, List<double>>();
        for (int run = 0; run <= runs; run++)
        {
            var times = LoadOnce();
            if (run == 0) continue;
            foreach (var (part, ms) in times)
            {
                if (!samples.TryGetValue(part, out var list)) { samples[part] = list = new(); parts.Add(part); }
                list.Add(ms);
            }
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Title → playable (headless), median ms of {runs} loads");
        int width = parts.Max(p => p.Length);
        double total = 0;
        foreach (var p in parts)
        {
            double ms = Measure.Median(samples[p]);
            if (p != "total") total += ms;
            Console.WriteLine($"{p.PadRight(width)}  {ms.ToString("0.0", c),8}");
        }
        Console.WriteLine($"{"sum of medians".PadRight(width)}  {total.ToString("0.0", c),8}");
        return 0;
    }

    static List<(string, double)> LoadOnce()
    {
        var result = new List<(string, double)>();
        using var host = new HeadlessHost(new TanvaleGame(), new EngineOptions { Seed = 21, IsHeadless = true, DataFolder = Path.Combine(Path.GetTempPath(), "tanvale-bench-load") });
        var e = host.Engine;
        e.Scenes.Load(GameScenes.Menu);
        host.Step(10);
        long all = Stopwatch.GetTimestamp();
        var op = e.Scenes.LoadAsync(GameScenes.Game);
        result.Add(("start of the load", Stopwatch.GetElapsedTime(all).TotalMilliseconds));
        float from = 0f;
        // The headless engine runs one build step a frame; the frame that finds no more steps activates the scene.
        while (!op.IsDone)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            string name = op.IsDone ? "activation frame" : $"build {from.ToString("0.00", CultureInfo.InvariantCulture)}→{op.Progress.ToString("0.00", CultureInfo.InvariantCulture)}";
            from = op.Progress;
            result.Add((name, ms));
        }
        for (int i = 1; i <= FirstFrames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            result.Add(($"frame {i} after", Stopwatch.GetElapsedTime(t).TotalMilliseconds));
        }
        result.Add(("total", Stopwatch.GetElapsedTime(all).TotalMilliseconds));
        return result;
    }
}
