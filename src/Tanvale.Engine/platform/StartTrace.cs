using System.Diagnostics;

namespace Tanvale.Engine;

/// <summary>
/// With TANVALE_START_TRACE=1 the hosts write the start's milestones to standard error ("start 123.4 ms [thread]
/// what"), timed from the process start, so the way to the first frame can be read off one run. Diagnostic only.
/// </summary>
public static class StartTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("TANVALE_START_TRACE") == "1";
    static readonly long Base = Stopwatch.GetTimestamp();
    static readonly double BaseMs = On ? ProcessClock.SinceStartMs() : 0;

    public static void Mark(string what)
    {
        if (!On) return;
        double ms = BaseMs + Stopwatch.GetElapsedTime(Base).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start {ms,7:0.0} ms [{Environment.CurrentManagedThreadId}] {what} (collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)})"));
    }
}
