/*
 * Measures how many bytes the main thread allocates per frame of the animals scene. Run first
 * ticks the scene headless for each count; if a display is set, it opens one window and repeats
 * the counts with drawing. Both passes settle the scene for 300 frames and then hand a frame
 * delegate to Report, which calls it Frames times and prints a row. In the window pass the
 * delegate also adds to three totals that Run resets before Report and divides afterwards. An
 * AllocationSampler listens during the measured frames when TANVALE_ALLOC_TYPES is 1.
 */
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Raylib;
using Tanvale.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Bench;

/// <summary>
/// Garbage per frame: bytes the main thread allocates per frame of the game scene with 40 and 500 animals (the scene of
/// the <c>animals</c> benchmark), after it has settled, and the collections seen meanwhile: headless, and with a
/// display also in a 1280×720 window with the scene renderer and the interface painter, as the desktop host draws.
/// </summary>
public sealed class AllocBench : IBenchmark
{
    public string Name => "alloc";
    public string Description => "bytes allocated per frame, game scene with 40 and 500 animals, headless and (with a display) in the window [counts...]";

    /// <summary>
    /// Unset, non-numeric, zero and negative values fall back to 600, so the divisions by Frames
    /// never meet zero.
    /// </summary>
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("TANVALE_ALLOC_FRAMES"), out var f) && f > 0 ? f : 600;

    public int Run(string[] args)
    {
        // Zero is kept as a valid count, while text and negative numbers become -1 and are
        // dropped: "0 x 40" gives 0 and 40.
        int[] counts = args.Length > 0 ? args.Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToArray() : [40, 500];
        Console.WriteLine($"Bytes allocated on the main thread per frame, mean of {Frames} frames after 300 settling frames");
        Console.WriteLine($"{"case",-22}  {"bytes/frame",12}  {"max frame",10}  {"gen0",5}  {"gen1",5}  {"gen2",5}");
        foreach (int n in counts)
        {
            // The scene may place fewer animals than asked for, so the row is labelled with the
            // number placed.
            using var host = AnimalsBench.Scene(n, out int placed);
            host.Step(300);
            using (var sampler = Environment.GetEnvironmentVariable("TANVALE_ALLOC_TYPES") == "1" ? new AllocationSampler() : null)
            {
                var pool = host.Engine.Pool;
                // Free plus active is an object's total per preset, so moving between the two does
                // not count as growth. For example, 3 free and 5 active going to 2 free and 7
                // active prints "8 -> 9".
                var before = pool.PresetNames.ToDictionary(k => k, k => pool.FreeCount(k) + pool.ActiveCount(k));
                Report($"{placed} animals", () => host.Engine.Tick(HeadlessHost.DefaultDelta));
                sampler?.Print();
                foreach (var k in pool.PresetNames) if (pool.FreeCount(k) + pool.ActiveCount(k) != before.GetValueOrDefault(k)) Console.WriteLine($"    built {k}: {before.GetValueOrDefault(k)} -> {pool.FreeCount(k) + pool.ActiveCount(k)}");
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.WriteLine("(no display: the window rows need xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 0;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "Tanvale alloc benchmark");
        if (!RL.IsWindowReady()) { Console.Error.WriteLine("alloc: could not open a window"); return 1; }
        RL.SetTargetFPS(0);
        try
        {
            foreach (int n in counts)
            {
                using var host = AnimalsBench.Scene(n, out int placed);
                var e = host.Engine;
                e.UI.ScreenSize = new System.Numerics.Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
                e.Rendering.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                // The painter, the renderer and the host are disposed in that order at the end of
                // each pass, before the finally block closes the window whose graphics context
                // they draw with.
                using var renderer = new SceneRenderer();
                renderer.Initialize(e);
                using var painter = new UIPainter(e);
                long tick = 0, scene = 0, ui = 0;
                void Frame()
                {
                    // Four readings split the frame in three: a to b is the update, b to c
                    // includes starting the drawing, and c to d includes EndDrawing.
                    long a = GC.GetAllocatedBytesForCurrentThread();
                    e.Tick(HeadlessHost.DefaultDelta);
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                    renderer.Render(e);
                    long c = GC.GetAllocatedBytesForCurrentThread();
                    painter.Paint();
                    RL.EndDrawing();
                    long d = GC.GetAllocatedBytesForCurrentThread();
                    tick += b - a; scene += c - b; ui += d - c;
                }
                for (int i = 0; i < 300; i++) Frame();
                // The settling frames have added to the totals too; clearing them here makes the
                // division by Frames below cover just the frames Report runs.
                tick = scene = ui = 0;
                using (var sampler = Environment.GetEnvironmentVariable("TANVALE_ALLOC_TYPES") == "1" ? new AllocationSampler() : null)
                {
                    Report($"window, {placed} animals", Frame);
                    sampler?.Print();
                }
                Console.WriteLine($"{"",-22}  of which the update {tick / Frames} B, the scene renderer {scene / Frames} B, the interface painter {ui / Frames} B");
            }
        }
        finally { RL.CloseWindow(); }
        return 0;
    }

    /// <summary>
    /// Expects a scene that has already settled. The mean comes from the growth of the thread's
    /// allocation counter over the whole loop, the worst from a reading around each frame.
    /// </summary>
    static void Report(string name, Action frame)
    {
        var c = CultureInfo.InvariantCulture;
        // These counts are for the whole process, and a collection of a higher generation also
        // counts in the lower ones: one gen2 collection adds one to all three columns.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long start = GC.GetAllocatedBytesForCurrentThread(), worst = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
        Console.WriteLine($"{name,-22}  {perFrame.ToString("0", c),12}  {worst,10}  {GC.CollectionCount(0) - g0,5}  {GC.CollectionCount(1) - g1,5}  {GC.CollectionCount(2) - g2,5}");
    }
}

/// <summary>The runtime's allocation samples (one per ~100 KB) by type, to find what makes the garbage.</summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Field initialisers run before the base constructor, which may already call
    /// OnEventSourceCreated, so this must not move into a constructor body.
    /// </summary>
    readonly Dictionary<string, int> _types = new();
    bool _on = true;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        // The type's place in the payload is looked up by name; without it the sample is still
        // counted, under "?".
        int i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Events can arrive on another thread than the one that prints, so both sides lock the
        // table.
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        // Counting stops first, so that the garbage of sorting and printing does not enter the
        // table. It is not switched on again.
        _on = false;
        lock (_types)
            foreach (var (t, n) in _types.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"    {n,4} samples  {t}");
    }
}

