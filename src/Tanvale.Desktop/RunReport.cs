using System.Text;
using System.Text.Json;
using Tanvale.Engine;

namespace Tanvale.Desktop;


/// <summary>The one-line JSON summary printed when a --headless or --screenshot run ends.</summary>
public static class RunReport
{
    /// <summary>
    /// Keys in order: frames, update_ms_median, update_ms_p99, then the window timings and garbage a frame when given,
    /// animals (the game's own count if it provides one, else the live animal bodies), errors, kills, food,
    /// coins, quests_won, then the other counters the game put into <see cref="RunSummary"/>, by name.
    /// </summary>
    public static string Build(EngineRuntime engine, int frames, IReadOnlyList<double> updateMs,
        IReadOnlyList<double>? frameMs = null, IReadOnlyList<double>? renderMs = null, double? bytesPerFrame = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(updateMs);
        var summary = engine.RunSummary;
        var counters = summary.Snapshot();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("update_ms_median", Round(Percentile(updateMs, 0.5)));
            w.WriteNumber("update_ms_p99", Round(Percentile(updateMs, 0.99)));
            if (frameMs != null) w.WriteNumber("frame_ms_median", Round(Percentile(frameMs, 0.5)));
            if (renderMs != null) w.WriteNumber("render_ms_median", Round(Percentile(renderMs, 0.5)));
            if (bytesPerFrame is double bytes) w.WriteNumber("alloc_bytes_per_frame", Math.Round(bytes));
            WriteCounter(w, "animals", summary.Has("animals") ? summary.Get("animals") : engine.FindAll<AnimalBody>().Length);
            w.WriteNumber("errors", engine.Log.ErrorCount);
            // The same keys in the same order every run, so runs compare line by line: the standard counters
            // (0 when nothing happened), then the game's other counters by name.
            var values = counters.ToDictionary(c => c.Key, c => c.Value, StringComparer.Ordinal);
            foreach (var key in StandardCounters) WriteCounter(w, key, values.GetValueOrDefault(key));
            foreach (var (key, value) in counters.OrderBy(c => c.Key, StringComparer.Ordinal))
                if (key is not ("animals" or "errors" or "frames") && Array.IndexOf(StandardCounters, key) < 0) WriteCounter(w, key, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Counters every summary carries.</summary>
    public static readonly string[] StandardCounters = ["kills", "food", "coins", "quests_won"];

    static void WriteCounter(Utf8JsonWriter w, string key, double value)
    {
        if (!double.IsFinite(value)) value = 0;
        if (value == Math.Floor(value) && Math.Abs(value) < 1e15) w.WriteNumber(key, (long)value);
        else w.WriteNumber(key, Round(value));
    }

    static double Round(double v) => Math.Round(v, 3, MidpointRounding.AwayFromZero);

    /// <summary>Nearest-rank percentile; 0 for no samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Count == 0) return 0;
        var sorted = samples.Order().ToArray();
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

}
