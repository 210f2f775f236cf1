using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Bench;

/// <summary>
/// Evenness of the headless frame: 2,000 frames of the game scene with 40 and 500 animals after 300 settling frames, each
/// timed alone; reports the median, the slowest, and how many frames took over three times the median (the goal is none).
/// Each frame is timed twice: by the wall clock, and by the CPU time of the thread that ran it. On a shared machine the
/// wall clock also counts the time the system gave the core to someone else; the thread's own time does not, so a frame
/// slow on the wall clock alone was preempted, and one slow on both did the work itself. The goal reads the thread time.
/// <c>--profile</c> times the frames with the engine's profiler on (its clock reads add to each frame) and shows where the slowest went.
/// </summary>
public sealed class FramesBench : IBenchmark
{
    public string Name => "frames";
    public string Description => "2,000 headless frames after 300 settling: median, slowest, frames over 3x the median, wall and thread CPU time [counts...] [--runs N] [--frames N] [--physics-threads N] [--profile] [--autopilot]";

    const int SettleFrames = 300, RunIn = 30;
    static int _frames = 2000; // the timed frames of a run (--frames)
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public int Run(string[] args)
    {
        bool profile = args.Contains("--profile");
        bool autopilot = args.Contains("--autopilot");
        int runs = 3;
        var rest = new List<string>();
        for (int a = 0; a < args.Length; a++)
        {
            if (args[a] == "--runs" && a + 1 < args.Length && int.TryParse(args[a + 1], out int r) && r > 0) { runs = r; a++; }
            else if (args[a] == "--physics-threads" && a + 1 < args.Length && int.TryParse(args[a + 1], out int pt) && pt > 0) { Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(pt); a++; }
            else if (args[a] == "--frames" && a + 1 < args.Length && int.TryParse(args[a + 1], out int fr) && fr > 10) { _frames = fr; a++; }
            else if (!args[a].StartsWith("--", StringComparison.Ordinal)) rest.Add(args[a]);
        }
        int[] counts = rest.Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToArray();
        if (counts.Length == 0) counts = [40, 500];
        bool cpuClock = ThreadClock.Available;
        Console.WriteLine($"Headless Engine.Tick, {_frames} frames after {SettleFrames} settling frames at real pace and {RunIn} flat out; {runs} runs of each case{(autopilot ? "; the autopilot plays the wolf" : "")}");
        Console.WriteLine(cpuClock
            ? "wall: the wall clock; cpu: this thread's own CPU time (time the system gave other processes left out)."
            : "wall: the wall clock (this system has no per-thread CPU clock).");
        Console.WriteLine("A slow frame is tagged j when compiling code on this thread took over half its excess, g for a collection,");
        Console.WriteLine("m when a fixed reference loop run after it took over twice its median (the machine ran slow, not the game).");
        Console.WriteLine("The runs play the same frames (a fixed seed and step), so the least of each frame's times leaves out what the");
        Console.WriteLine("other processes did to one run and keeps what the game does: the goal reads that row (cpu, least of the runs).");
        Console.WriteLine($"{"case",-26}  {"median ms",10}  {"p99 ms",8}  {"max ms",8}  {"over 3x",8}  {"jit",4}  {"gc",4}  {"mach",4}  {"game",4}  {"gen0",5}  {"gen1",5}  {"gen2",5}  {"B/frame",8}");
        foreach (int n in counts)
        {
            FrameTimes? least = null;
            double[][]? leastEntries = null;
            long[][]? leastBytes = null;
            // One profiler for every run of a case, so an entry has the same index in each.
            var shared = profile ? new FrameProfiler() : null;
            var fingerprints = new HashSet<string>();
            for (int run = 1; run <= runs; run++)
            {
                var (f, entries, allocated, placed, gcs, fingerprint) = RunOnce(n, shared, autopilot);
                fingerprints.Add(fingerprint);
                Row($"{placed} animals, wall", f, f.Wall, gcs);
                if (cpuClock) Row($"{placed} animals, cpu", f, f.Cpu, gcs);
                if (least == null) { least = f; leastEntries = entries; leastBytes = allocated; }
                else
                    for (int i = 0; i < _frames; i++)
                        if (f.Cpu[i] < least.Cpu[i] || !cpuClock && f.Wall[i] < least.Wall[i])
                        {
                            least.Take(f, i);
                            leastEntries![i] = entries[i];
                            leastBytes![i] = allocated[i];
                        }
            }
            if (runs > 1)
            {
                // Entries are kept from the run that gave each frame its least time.
                Row($"{n} animals, {(cpuClock ? "cpu" : "wall")}, least of {runs}", least!, cpuClock ? least!.Cpu : least!.Wall, $"{"",5}  {"",5}  {"",5}");
                if (fingerprints.Count > 1) Console.WriteLine($"    the runs ended in different worlds ({fingerprints.Count} kinds), so the least is not of the same frames");
            }
            if (shared != null) PrintProfile(shared, least!, cpuClock ? least!.Cpu : least!.Wall, leastEntries!, leastBytes!);
        }
        return 0;
    }

    static (FrameTimes, double[][], long[][], int, string, string) RunOnce(int n, FrameProfiler? profiler, bool autopilot)
    {
        using var host = AnimalsBench.Scene(n, out int placed);
        // The built-in player roams, hunts and takes quests, so spawning, paths and quests change as in play.
        if (autopilot) TanvaleGame.StartAutopilot(host.Engine);
        // As the window's scene loads do behind the loading screen: the load's garbage goes before play starts.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Settle(host);
        var f = new FrameTimes();
        host.Engine.Profiler = profiler;
        if (profiler != null) host.Step(1); // the profiler names its entries on first sight, not in a timed frame
        var entries = new double[_frames][];
        var allocated = new long[_frames][];
        for (int i = 0; i < 50; i++) _ = Reference(); // warm
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int built = host.Engine.Pool.BuiltCount;
        // A headless run goes flat out: a frame after a wait runs from caches the wait let go (three to four times
        // slower here), so the first few frames of this loop, at the run's own pace, are not kept.
        for (int step = -RunIn; step < _frames; step++)
        {
            int i = Math.Max(step, 0);
            profiler?.Clear();
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var pause = GC.GetTotalPauseDuration();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadClock.Nanoseconds();
            long t = Stopwatch.GetTimestamp();
            host.Engine.Tick(HeadlessHost.DefaultDelta);
            f.Wall[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            f.Cpu[i] = (ThreadClock.Nanoseconds() - c0) / 1e6;
            f.Bytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            f.Jit[i] = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
            f.Gc[i] = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
            long r = Stopwatch.GetTimestamp();
            _ = Reference();
            f.Reference[i] = Stopwatch.GetElapsedTime(r).TotalMilliseconds;
            if (profiler != null)
            {
                entries[i] = new double[profiler.Count];
                allocated[i] = new long[profiler.Count];
                for (int k = 0; k < profiler.Count; k++) { entries[i][k] = profiler.MillisecondsOf(k); allocated[i][k] = profiler.BytesOf(k); }
            }
        }
        host.Engine.Profiler = null;
        if (host.Engine.Pool.BuiltCount > built) Console.WriteLine($"    the pool built {host.Engine.Pool.BuiltCount - built} objects in the timed frames");
        string gcs = $"{GC.CollectionCount(0) - g0,5}  {GC.CollectionCount(1) - g1,5}  {GC.CollectionCount(2) - g2,5}";
        return (f, entries, allocated, placed, gcs, Fingerprint(host.Engine));
    }

    /// <summary>Where every animal stands at the end, rounded: equal between runs that played the same frames.</summary>
    static string Fingerprint(EngineRuntime e)
    {
        double sum = 0;
        int count = 0;
        foreach (var a in e.Navigation.Agents)
        {
            var p = a.Transform.Position;
            sum += p.X * 1.3 + p.Y * 0.7 + p.Z;
            count++;
        }
        return $"{count}:{sum.ToString("0.0", C)}:{e.Time.FrameCount}";
    }

    sealed class FrameTimes
    {
        public readonly double[] Wall = new double[_frames], Cpu = new double[_frames], Jit = new double[_frames], Gc = new double[_frames], Reference = new double[_frames];
        public readonly long[] Bytes = new long[_frames];

        public void Take(FrameTimes other, int i)
        {
            Bytes[i] = other.Bytes[i];
            Wall[i] = other.Wall[i]; Cpu[i] = other.Cpu[i]; Jit[i] = other.Jit[i]; Gc[i] = other.Gc[i]; Reference[i] = other.Reference[i];
        }
    }

    static readonly int[] ReferenceData = MakeReferenceData();

    static int[] MakeReferenceData()
    {
        // A shuffled ring of 16 KiB, small enough to stay in the first-level cache so it takes little of the game's
        // cache away: each step waits on the last load and the arithmetic, so a shared core or a slowed clock shows.
        var rng = new Random(5);
        var order = Enumerable.Range(0, 4096).OrderBy(_ => rng.Next()).ToArray();
        var next = new int[order.Length];
        for (int i = 0; i < order.Length; i++) next[order[i]] = order[(i + 1) % order.Length];
        return next;
    }

    /// <summary>A fixed piece of work (about a few hundredths of a millisecond) whose time says how fast the machine ran just then.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int Reference()
    {
        var next = ReferenceData;
        int at = 0, sum = 0;
        for (int i = 0; i < 8192; i++)
        {
            at = next[at];
            sum = sum * 31 + at;
        }
        return sum;
    }

    /// <summary>
    /// The settling frames at the pace of real play (the headless frame's step): a player's first 300 frames take seconds, in which
    /// the runtime compiles the hot code fully optimised. Run flat out they would take a tenth of a second and the
    /// frames timed would still be running the first, quick compilation, which no player sees after the first seconds.
    /// </summary>
    static void Settle(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < SettleFrames; i++)
        {
            host.Engine.Tick(HeadlessHost.DefaultDelta);
            // Waiting by spinning, not sleeping: a sleeping thread lets its core slow down or loses it, and the frames
            // timed next would pay for warming it up again.
            var due = TimeSpan.FromSeconds((i + 1) * (double)HeadlessHost.DefaultDelta);
            while (Stopwatch.GetElapsedTime(start) < due) Thread.SpinWait(64);
        }
    }

    static void Row(string name, FrameTimes f, double[] ms, string gcs)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double median = Measure.Median(sorted), p99 = sorted[(int)(_frames * 0.99)], max = sorted[^1];
        double referenceMedian = Measure.Median(f.Reference);
        var slow = Enumerable.Range(0, _frames).Where(i => ms[i] > 3 * median).ToArray();
        string Tag(int i)
        {
            double excess = ms[i] - median;
            if (f.Gc[i] > 0) return "g";
            if (f.Jit[i] > excess / 2) return "j";
            if (f.Reference[i] > 2 * referenceMedian) return "m";
            return "";
        }
        var tags = slow.Select(Tag).ToArray();
        int Count(string t) => tags.Count(x => x == t);
        Console.WriteLine($"{name,-26}  {median.ToString("0.000", C),10}  {p99.ToString("0.00", C),8}  {max.ToString("0.00", C),8}  {slow.Length,8}  {Count("j"),4}  {Count("g"),4}  {Count("m"),4}  {Count(""),4}  {gcs}  {(f.Bytes.Sum() / (double)_frames).ToString("0", C),8}");
        if (slow.Length > 0)
        {
            // Where the slow frames fall helps tell a periodic job from noise on a shared machine.
            var at = slow.Take(16).Select((i, k) => $"{i}:{ms[i].ToString("0.0", C)}{tags[k]}");
            Console.WriteLine("    slow frames (index:ms, tag): " + string.Join(" ", at));
        }
    }

    /// <summary>The slowest frames' largest entries beside each entry's typical (median) cost, and what allocates.</summary>
    static void PrintProfile(FrameProfiler profiler, FrameTimes f, double[] ms, double[][] entries, long[][] bytes)
    {
        var allocators = Enumerable.Range(0, profiler.Count).Select(k => (k, sum: bytes.Sum(b => k < b.Length ? b[k] : 0)))
            .Where(x => x.sum > 0).OrderByDescending(x => x.sum).Take(12)
            .Select(x => $"{profiler.NameOf(x.k).Trim()} {(x.sum / (double)_frames).ToString("0", C)}");
        Console.WriteLine("    bytes a frame by entry (a step includes its components): " + string.Join("; ", allocators));
        foreach (int i in Enumerable.Range(0, _frames).OrderByDescending(i => f.Bytes[i]).Take(6).Where(i => f.Bytes[i] > 1024))
        {
            var b = bytes[i];
            var top = Enumerable.Range(0, b.Length).OrderByDescending(k => b[k]).Take(5).Where(k => b[k] > 0)
                .Select(k => $"{profiler.NameOf(k).Trim()} {b[k]}");
            Console.WriteLine($"    frame {i} allocated {f.Bytes[i]} B: {string.Join("; ", top)}");
        }
        var order = Enumerable.Range(0, _frames).OrderBy(i => ms[i]).ToArray();
        var typical = new double[profiler.Count];
        for (int k = 0; k < typical.Length; k++)
            typical[k] = Measure.Median(entries.Select(f => k < f.Length ? f[k] : 0).ToArray());
        var costly = Enumerable.Range(0, typical.Length).OrderByDescending(k => typical[k]).Take(16)
            .Select(k => $"{profiler.NameOf(k).Trim()} {typical[k].ToString("0.000", C)}");
        Console.WriteLine("    the typical frame by entry (median ms; a step includes its components): " + string.Join("; ", costly));
        Console.WriteLine("    the slowest frames, by what grew most over its typical cost (ms; the entries read the wall clock):");
        foreach (int i in order.Reverse().Take(12))
        {
            var e = entries[i];
            var top = Enumerable.Range(0, e.Length).OrderByDescending(k => e[k] - typical[k]).Take(6)
                .Where(k => e[k] - typical[k] > 0.02)
                .Select(k => $"{profiler.NameOf(k).Trim()} {e[k].ToString("0.00", C)} (typ {typical[k].ToString("0.00", C)})");
            string jit = f.Jit[i] > 0.05 ? $" (compiling {f.Jit[i].ToString("0.0", C)})" : "";
            string gc = f.Gc[i] > 0 ? $" (collecting {f.Gc[i].ToString("0.0", C)})" : "";
            Console.WriteLine($"    frame {i}: {ms[i].ToString("0.00", C)}{jit}{gc}: {string.Join("; ", top)}");
        }
    }

    /// <summary>The calling thread's own CPU time, where the system keeps one (Linux: clock_gettime of the thread clock).</summary>
    static class ThreadClock
    {
        [StructLayout(LayoutKind.Sequential)]
        struct TimeSpec { public long Seconds; public long Nanoseconds; }

        const int ClockThreadCpuTimeId = 3;

        [DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out TimeSpec time);

        public static readonly bool Available = Probe();

        static bool Probe()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try { return ClockGetTime(ClockThreadCpuTimeId, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        public static long Nanoseconds()
        {
            if (!Available) return 0;
            ClockGetTime(ClockThreadCpuTimeId, out var t);
            return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        }
    }
}
