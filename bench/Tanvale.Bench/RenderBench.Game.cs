using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Bench;

/// <summary>
/// The game's valley at each quality level, drawn in the window the player would get for that level (its
/// multisampling included), each block of frames beside a block of a fixed reference draw in the same window:
/// a plain 131,072-triangle plane with raylib's default shader. The machine is shared and noisy, so the figure
/// that counts is the median over interleaved rounds of scene ÷ reference.
/// Arguments: [frames per block, 12] [rounds, 15] [--shots DIR] (a PNG of each level's last frame) [--only LEVEL].
/// </summary>
public sealed partial class RenderBench
{
    // The one place that knows this build's window choice, so an older build can run the same benchmark.
    static ConfigFlags WindowFlags(QualityLevel level, bool software) => SceneRenderer.WindowFlagsFor(level, software);
    static bool SoftwareDevice(SceneRenderer renderer) => renderer.SoftwareDevice;

    int RunGame(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var numbers = args.Where(a => int.TryParse(a, NumberStyles.Integer, c, out _)).Select(a => int.Parse(a, c)).ToArray();
        int frames = numbers.Length > 0 && numbers[0] > 0 ? numbers[0] : 12;
        int rounds = numbers.Length > 1 && numbers[1] > 0 ? numbers[1] : 15;
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        // --only NAME keeps one level (for a profiler: the other levels and their windows stay out of the samples).
        int onlyAt = Array.IndexOf(args, "--only");
        string? only = onlyAt >= 0 && onlyAt + 1 < args.Length ? args[onlyAt + 1] : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("render: no display; run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Tanvale.Bench -- render");
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var folder = Path.Combine(Path.GetTempPath(), "tanvale-render-" + Environment.ProcessId.ToString(c));
        using var game = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = folder });
        GameRegistration.Register(game, new TanvaleGame());
        var load = game.Scenes.LoadAsync("game");
        for (int k = 0; k < 5000 && !load.IsDone; k++) game.Tick(1f / 60f);
        if (!load.IsDone || load.Failed) { Console.Error.WriteLine("render: the game scene did not load"); return 1; }
        // A returning player's valley: the first launch's naming window, whose live portrait draws the scene a second
        // time every frame, is done with.
        for (int k = 0; k < 5; k++) game.Tick(1f / 60f);
        if (game.Find<Tanvale.Menu.Customization.CustomizationSexAndName>() is { IsOpen: true } naming)
        {
            naming.sexChosen = true;
            naming.playerInfo.Name = "Fenrir";
            naming.StartGame();
            game.Tick(1f / 60f);
        }

        var levels = game.Quality.Levels;
        var results = new (double refMs, double sceneMs, double ratio, string window, RenderStats stats, double submitMs, double cpuMs, double mainCpuMs)[levels.Count];
        // The first window only asks the device what it is; the levels then go to the windows they would get.
        bool software = false;
        var groups = new List<(ConfigFlags flags, List<int> levels)>();
        WithWindow(0, r => software = SoftwareDevice(r), out var device);
        for (int q = 0; q < levels.Count; q++)
        {
            if (only != null && levels[q].Name != only) continue;
            var flags = WindowFlags(levels[q], software);
            var g = groups.FindIndex(x => x.flags == flags);
            if (g < 0) groups.Add((flags, [q])); else groups[g].levels.Add(q);
        }
        // Short blocks taking turns inside each window (reference, then every level of that window) follow the load
        // of a shared machine; each level's figure is the median of its block ÷ the reference block just before it.
        // The reference draws into a single-sample picture of its own, then copies it to the window, so a
        // multisampled window changes it only by the copy.
        using var reference = new ReferencePlane();
        var refMs = new List<double>();
        var sceneMs = Enumerable.Range(0, levels.Count).Select(_ => new List<double>()).ToArray();
        var ratios = Enumerable.Range(0, levels.Count).Select(_ => new List<double>()).ToArray();
        var submitMs = Enumerable.Range(0, levels.Count).Select(_ => new List<double>()).ToArray();
        // Processor time a frame, all threads (the rasteriser's included) and the main thread alone: on a loaded
        // machine these follow the work done far more closely than the wall clock does.
        var cpuMs = Enumerable.Range(0, levels.Count).Select(_ => new List<double>()).ToArray();
        var mainCpuMs = Enumerable.Range(0, levels.Count).Select(_ => new List<double>()).ToArray();
        using var self = Process.GetCurrentProcess();
        var windowOf = new string[levels.Count];
        var stats = new RenderStats[levels.Count];
        foreach (var (flags, qs) in groups)
        {
            WithWindow(flags, renderer =>
            {
                reference.Upload();
                Action Level(int q) => () =>
                {
                    game.Tick(1f / 60f);
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                    renderer.Render(game);
                    submitMs[q].Add(renderer.LastStats.Milliseconds);
                    RL.EndDrawing();
                };
                Frames(20, 0, reference.Draw);
                foreach (var q in qs) { game.Quality.Current = q; Frames(20, 0, Level(q)); }
                for (int r = 0; r < rounds; r++)
                {
                    double rm = Frames(frames, 2, reference.Draw);
                    refMs.Add(rm);
                    foreach (var q in qs)
                    {
                        game.Quality.Current = q;
                        self.Refresh();
                        var cpu0 = self.TotalProcessorTime;
                        double main0 = ThreadCpuMs();
                        double sm = Frames(frames, 2, Level(q));
                        self.Refresh();
                        cpuMs[q].Add((self.TotalProcessorTime - cpu0).TotalMilliseconds / (frames + 2));
                        mainCpuMs[q].Add((ThreadCpuMs() - main0) / (frames + 2));
                        sceneMs[q].Add(sm);
                        ratios[q].Add(sm / rm);
                        stats[q] = renderer.LastStats;
                        windowOf[q] = flags.HasFlag(ConfigFlags.Msaa4xHint) ? "4× MSAA" : "single-sample";
                    }
                }
                if (shots != null)
                    foreach (var q in qs) { game.Quality.Current = q; Shot(game, renderer, Path.Combine(shots, $"{levels[q].Name}.png")); }
                reference.Unload();
            }, out _);
        }
        for (int q = 0; q < levels.Count; q++)
            if (sceneMs[q].Count > 0) results[q] = (Measure.Median(refMs), Measure.Median(sceneMs[q]), Measure.Median(ratios[q]), windowOf[q], stats[q], Measure.Median(submitMs[q]), Measure.Median(cpuMs[q]), Measure.Median(mainCpuMs[q]));
        game.Shutdown();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        Console.WriteLine($"Game scene at 1280x720 on '{device}' ({(software ? "software" : "hardware")}); {rounds} interleaved rounds of {frames} frames, medians");
        Console.WriteLine($"{"level",-14} {"window",-14} {"reference ms",12} {"scene ms",9} {"÷ reference",12} {"in Render ms",13} {"cpu ms",7} {"main cpu ms",12}");
        for (int q = 0; q < levels.Count; q++)
        {
            if (sceneMs[q].Count == 0) continue;
            var x = results[q];
            Console.WriteLine($"{levels[q].Name,-14} {x.window,-14} {x.refMs.ToString("0.00", c),12} {x.sceneMs.ToString("0.00", c),9} {x.ratio.ToString("0.000", c),12} {x.submitMs.ToString("0.00", c),13} {x.cpuMs.ToString("0.00", c),7} {x.mainCpuMs.ToString("0.00", c),12}");
        }
        for (int q = 0; q < levels.Count; q++)
        {
            if (sceneMs[q].Count == 0) continue;
            var s = results[q].stats;
            Console.WriteLine($"  {levels[q].Name}: {s.Triangles} triangles (+{s.ShadowTriangles} in the shadow map), {s.DrawCalls} draw calls, {s.TerrainChunks} terrain chunks, {s.Instances} instances, shadows {(s.Shadows ? "on" : "off")}");
        }
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>The calling thread's processor time in milliseconds (0 where it cannot be asked).</summary>
    static double ThreadCpuMs()
    {
        const int threadCpuClock = 3;
        try { return !OperatingSystem.IsWindows() && ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0; }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Opens a 1280×720 window with <paramref name="flags"/>, runs <paramref name="body"/> with a fresh renderer, closes it.</summary>
    static void WithWindow(ConfigFlags flags, Action<SceneRenderer> body, out string device)
    {
        RL.SetConfigFlags(flags);
        RL.InitWindow(1280, 720, "Tanvale render benchmark");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("render: could not open a window");
        RL.SetTargetFPS(0);
        device = Rlgl.GetVersion().ToString();
        try
        {
            using var renderer = new SceneRenderer();
            // The engine is not needed to ask the device; an empty one serves for the first window.
            body(renderer);
            device = renderer.DeviceName;
        }
        finally { RL.CloseWindow(); }
    }

    static void Shot(EngineRuntime game, SceneRenderer renderer, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
        renderer.Render(game);
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        RL.ExportImage(img, path);
        RL.UnloadImage(img);
        RL.EndDrawing();
    }

    /// <summary>A 400 m square of 2 × 128 × 256 quads seen from above its edge: 131,072 triangles, raylib's default shader.</summary>
    sealed class ReferencePlane : IDisposable
    {
        Raylib_cs.Mesh _a, _b;
        Raylib_cs.Material _material;
        RenderTexture2D _target;
        bool _loaded;

        public void Upload()
        {
            _a = RL.GenMeshPlane(200f, 400f, 128, 256);
            _b = RL.GenMeshPlane(200f, 400f, 128, 256);
            _material = RL.LoadMaterialDefault();
            _target = RL.LoadRenderTexture(1280, 720);
            _loaded = true;
        }

        public void Draw()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
            RL.BeginTextureMode(_target);
            RL.ClearBackground(new Raylib_cs.Color(150, 180, 210, 255));
            RL.BeginMode3D(new Camera3D(new Vector3(0, 30, -215), new Vector3(0, 0, -40), Vector3.UnitY, 60f, CameraProjection.Perspective));
            RL.DrawMesh(_a, _material, Raymath.MatrixTranslate(-100f, 0, 0));
            RL.DrawMesh(_b, _material, Raymath.MatrixTranslate(100f, 0, 0));
            RL.EndMode3D();
            RL.EndTextureMode();
            RL.DrawTextureRec(_target.Texture, new Rectangle(0, 0, 1280, -720), Vector2.Zero, Raylib_cs.Color.White);
            RL.EndDrawing();
        }

        public void Unload()
        {
            if (!_loaded) return;
            RL.UnloadMesh(_a); RL.UnloadMesh(_b);
            RL.UnloadMaterial(_material);
            RL.UnloadRenderTexture(_target);
            _loaded = false;
        }

        public void Dispose() => Unload();
    }
}
