using System.Diagnostics;
using System.Globalization;

namespace Tanvale.Bench;

/// <summary>Plain stopwatch timing: the median over several runs resists the odd slow run.</summary>
public static class Measure
{
    /// <summary>
    /// Median over <paramref name="runs"/> runs of the mean milliseconds per call of <paramref name="action"/>,
    /// each run calling it <paramref name="callsPerRun"/> times after <paramref name="warmupCalls"/> untimed calls.
    /// </summary>
    public static double MedianMs(Action action, int runs = 9, int callsPerRun = 200, int warmupCalls = 50)
    {
        for (int i = 0; i < warmupCalls; i++) action();
        var samples = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < callsPerRun; i++) action();
            samples[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / callsPerRun;
        }
        return Median(samples);
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Prints rows of (case, median ms) with each row's ratio to the first row, the baseline.</summary>
    public static void PrintTable(string title, IReadOnlyList<(string Case, double MedianMs)> rows)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(title);
        int width = Math.Max(8, rows.Max(r => r.Case.Length));
        Console.WriteLine($"{"case".PadRight(width)}  {"median µs",12}  {"ratio",8}");
        double baseline = rows[0].MedianMs;
        foreach (var (name, ms) in rows)
        {
            string ratio = baseline > 0 ? (ms / baseline).ToString("0.00", c) : "-";
            Console.WriteLine($"{name.PadRight(width)}  {(ms * 1000).ToString("0.0", c),12}  {ratio,8}");
        }
    }
}
