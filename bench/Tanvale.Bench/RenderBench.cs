/*
 * Times rendered frames in a raylib window and prints medians, so the cost of scenes and quality
 * levels can be compared on one machine. Run picks a mode from the first argument. The demo mode
 * opens one window and measures in it, in turn, the bare loop, the demo scene at each quality
 * level, the game valley, the valley with a quest, and two skies. Each measurement hands Frames a
 * delegate that draws one whole frame, and stores the returned median as a row and often the
 * renderer's counts as a note. The table and notes come out once the window is closed.
 */
using System.Diagnostics;
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Bench;

/// <summary>
/// Frame cost of the demo scene at 1280×720 at each quality level, next to the bare raylib loop
/// (begin, clear, end) measured in the same window. Needs a display: run it under xvfb-run.
/// </summary>
public sealed partial class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "game scene per quality level in the window the player gets, as ratio to a fixed 131k-triangle reference draw; 'render sky' for a rainy night against a clear noon, 'render demo' for the demo scene (needs a display / xvfb-run)";

    /// <summary>
    /// The mode word must match exactly, in lower case, and is cut off before the rest is passed
    /// on: "demo 60" reaches RunDemo as "60". Other input, including none, goes to RunGame
    /// unchanged. The mode's result is returned as it is.
    /// </summary>
    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "demo") return RunDemo(args[1..]);
        if (args.Length > 0 && args[0] == "sky") return RunSky(args[1..]);
        return RunGame(args);
    }

    /// <summary>
    /// Returns 1 when there is no display or window, otherwise 0. A game scene that does not load
    /// only leaves its rows out.
    /// </summary>
    int RunDemo(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 240: "60" gives 60, "-5"
        // gives 240.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 240;
        const int warmup = 30;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("render: no display; run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Tanvale.Bench -- render");
            return 1;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "Tanvale render benchmark");
        if (!RL.IsWindowReady()) { Console.Error.WriteLine("render: could not open a window"); return 1; }
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the samples would
        // show the cap instead of the work.
        RL.SetTargetFPS(0);
        var rows = new List<(string, double)>();
        var notes = new List<string>();
        // Renderers declared inside this block are disposed before the finally closes the window,
        // so their graphics resources are released while the context still exists.
        try
        {
            rows.Add(("bare raylib loop", Frames(frames, warmup, () =>
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                RL.EndDrawing();
            })));

            // The process id keeps two benchmarks running at once out of each other's data folder.
            var folder = Path.Combine(Path.GetTempPath(), "tanvale-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using var engine = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = folder });
            DemoScene.Register(engine);
            engine.Scenes.Load(DemoScene.Name);
            engine.Tick(1f / 60f);
            using var renderer = new SceneRenderer();
            renderer.Initialize(engine);
            var names = engine.Quality.Names;
            for (int q = 0; q < names.Length; q++)
            {
                // The level changes outside the timed frames, and the untimed warm-up that follows
                // absorbs first-frame costs of the switch.
                engine.Quality.Current = q;
                double ms = Frames(frames, warmup, () =>
                {
                    // The tick is inside the sample, so the figure covers simulation as well as
                    // drawing. Its step is fixed, so a slow machine runs the same number of equal
                    // steps as a fast one.
                    engine.Tick(1f / 60f);
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                    renderer.Render(engine);
                    RL.EndDrawing();
                });
                rows.Add(($"demo scene, {names[q]}", ms));
                var s = renderer.LastStats;
                notes.Add($"{names[q]}: {s.Triangles} triangles, {s.DrawCalls} draw calls, {s.TerrainChunks} terrain chunks, {s.Instances} instances, shadows {(s.Shadows ? "on" : "off")}");
            }
            engine.Shutdown();
            // Clean-up is best effort: a locked or protected folder must not cost the measurements
            // already taken.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

            // The game's own valley at the default quality, for scale.
            using (var game = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = folder + "-game" }))
            {
                GameRegistration.Register(game, new TanvaleGame());
                var load = game.Scenes.LoadAsync("game");
                // Ticks carry the load forward; the bound of 5000, about 83 seconds' worth of 1/60
                // s steps, keeps a stuck load from hanging the run.
                for (int k = 0; k < 5000 && !load.IsDone; k++) game.Tick(1f / 60f);
                if (load.IsDone && !load.Failed)
                {
                    // Scoped to this block, so the renderer is disposed before the game shuts down
                    // below.
                    using var gameRenderer = new SceneRenderer();
                    gameRenderer.Initialize(game);
                    rows.Add(($"game scene, {game.Quality.CurrentLevel.Name}", Frames(frames, warmup, () =>
                    {
                        game.Tick(1f / 60f);
                        RL.BeginDrawing();
                        RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                        gameRenderer.Render(game);
                        RL.EndDrawing();
                    })));
                    var s = gameRenderer.LastStats;
                    notes.Add($"game scene: {s.Triangles} triangles, {s.DrawCalls} draw calls, {s.TerrainChunks} terrain chunks, {s.Instances} instances");

                    // The same valley with a quest running (its coins and the arrow placed) and the map closed.
                    if (game.Find<Tanvale.Data.Levels.QuestController>() is { } quests
                        && Array.Find(quests.levels, l => l is Tanvale.Data.Levels.LevelCollectCoins && l.levelPrefabs.Length > 0) is { } level)
                    {
                        if (quests.questGivers.Length > 0) quests.currentQuestGiver = quests.questGivers[0];
                        // This changes the running game, so the plain valley's row has to be taken
                        // first.
                        quests.StartQuest(level);
                        rows.Add(($"game scene, quest running", Frames(frames, warmup, () =>
                        {
                            game.Tick(1f / 60f);
                            RL.BeginDrawing();
                            RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                            gameRenderer.Render(game);
                            RL.EndDrawing();
                        })));
                        s = gameRenderer.LastStats;
                        notes.Add($"quest running: {s.Triangles} triangles, {s.DrawCalls} draw calls, {s.Instances} instances");
                    }
                }
                game.Shutdown();
            }
            try { Directory.Delete(folder + "-game", true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

            // The sky's cost: a clear noon against a rainy midnight, both at Medium.
            foreach (var (label, hour, weather) in new[] { ("clear day", 12f, Tanvale.Game.WeatherKind.Clear), ("rainy night", 0f, Tanvale.Game.WeatherKind.Rain) })
            {
                // Both skies use the same path; deleting it after each pass keeps the first one's
                // data from the second.
                var skyFolder = folder + "-sky";
                using (var sky = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = skyFolder }))
                {
                    GameRegistration.Register(sky, new TanvaleGame());
                    // FindIndex gives -1 when no name ends in "Medium"; Max turns that into level
                    // 0, a valid index.
                    sky.Quality.Current = Math.Max(0, Array.FindIndex(sky.Quality.Names, n => n.EndsWith("Medium", StringComparison.Ordinal)));
                    var start = sky.GetSystem<Tanvale.Game.WorldStart>();
                    // Hour and weather are set before LoadAsync, so they are in place when the
                    // scene loads.
                    start.Hour = hour;
                    start.Weather = weather;
                    var load = sky.Scenes.LoadAsync("game");
                    for (int k = 0; k < 5000 && !load.IsDone; k++) sky.Tick(1f / 60f);
                    if (load.IsDone && !load.Failed)
                    {
                        using var skyRenderer = new SceneRenderer();
                        skyRenderer.Initialize(sky);
                        // A longer warm-up lets the rain curtain fill before the timing starts.
                        rows.Add(($"game scene, Medium, {label}", Frames(frames, warmup * 4, () =>
                        {
                            sky.Tick(1f / 60f);
                            RL.BeginDrawing();
                            RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                            skyRenderer.Render(sky);
                            RL.EndDrawing();
                        })));
                    }
                    sky.Shutdown();
                }
                try { Directory.Delete(skyFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        finally { RL.CloseWindow(); }

        Measure.PrintTable($"Median frame time over {frames} frames at 1280x720 (vsync off); ratio to the bare loop", rows);
        foreach (var n in notes) Console.WriteLine("  " + n);
        return 0;
    }

    /// <summary>
    /// Runs the delegate warmup times untimed, then frames times with a timestamp around each call,
    /// and returns the median in milliseconds. The delegate must draw a complete frame, and frames
    /// must be positive for there to be samples.
    /// </summary>
    static double Frames(int frames, int warmup, Action frame)
    {
        for (int i = 0; i < warmup; i++) frame();
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // The median shrugs off a stall: samples of 4, 4, 5, 5 and 90 ms give 5, where the mean
        // would be 21.6.
        return Measure.Median(samples);
    }
}
