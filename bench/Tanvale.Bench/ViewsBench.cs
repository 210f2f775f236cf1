/*
 * Opens a 1280x720 window, loads the game scene and measures the median frame time from a list of
 * fixed views. Run ticks the engine until the scene has loaded, places the herd once, then for
 * each view chooses the camera, sets the card distance, moves the herd with Arrange and lets
 * Frames time a closure that ticks and draws. Engine, herd and renderer are shared by the views,
 * so each view has to set again whatever an earlier one changed. The table and the render counts
 * are printed after the window has closed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Bench;

/// <summary>
/// The game scene at noon at Medium from fixed views: animals of every kind up close, the same herd at 20–60 m, and the
/// forest to the horizon. Times each view and, given a folder, saves each as a picture to compare changes side by side.
/// Needs a display: run it under xvfb-run.
/// </summary>
public sealed class ViewsBench : IBenchmark
{
    public string Name => "views";
    public string Description => "game scene frame time from fixed views (animals near and far, far forest) [frames] [picture folder] (needs a display)";

    public int Run(string[] args)
    {
        // Arguments go by position: a missing, non-numeric or non-positive count becomes 120, and
        // the picture folder is read only from the second place, so a folder given alone saves no
        // pictures.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 120;
        string? shots = args.Length > 1 ? args[1] : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("views: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "Tanvale views benchmark");
        if (!RL.IsWindowReady()) { Console.Error.WriteLine("views: could not open a window"); return 1; }
        // Zero lifts raylib's frame cap; with a cap, the wait for the next frame would be counted
        // in the samples.
        RL.SetTargetFPS(0);
        var rows = new List<(string, double)>();
        var notes = new List<string>();
        var folder = Path.Combine(Path.GetTempPath(), "tanvale-bench-views-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var game = new EngineRuntime(new EngineOptions { Seed = 3, DataFolder = folder });
            GameRegistration.Register(game, new TanvaleGame());
            // FindIndex gives -1 when no quality name ends in "Medium"; Max turns that into 0, the
            // first level.
            game.Quality.Current = Math.Max(0, Array.FindIndex(game.Quality.Names, n => n.EndsWith("Medium", StringComparison.Ordinal)));
            var start = game.GetSystem<WorldStart>();
            start.Hour = 12f;
            start.Weather = WeatherKind.Clear;
            var load = game.Scenes.LoadAsync(GameScenes.Game);
            // Loading is driven by ticks, so the loop has to keep ticking; the limit of 5000
            // (about 83 s of game time) ends a load that never completes.
            for (int k = 0; k < 5000 && !load.IsDone; k++) game.Tick(1f / 60f);
            if (!load.IsDone || load.Failed) { Console.Error.WriteLine("views: the game scene did not load"); return 1; }
            for (int k = 0; k < 10; k++) game.Tick(1f / 60f);
            var player = game.Find<Player>()!;
            // The simulation keeps running through every view, so the health is set high enough
            // for the player to outlast them.
            player.MaxHealth = 1e9f; player.Health = 1e9f;
            var cam = game.Rendering.MainCamera!;
            var herd = PlaceHerd(game, player.Transform.Position, player.Transform.Forward);
            using var renderer = new SceneRenderer();
            renderer.Initialize(game);

            // Taken once, so the views stay put even if the player moves later. The forward vector
            // is flattened to the ground plane, which makes the distances below horizontal ones.
            var eye = player.Transform.Position;
            var fwd = Vector3.Normalize(new Vector3(player.Transform.Forward.X, 0, player.Transform.Forward.Z));
            // Herd also selects the kind of view. Above zero it is the distance to the nearest
            // animals, and From and To are used; at zero or below, From and To are ignored and
            // ForestView supplies the camera: 0 keeps the cards, -1 turns them off, -2 looks at
            // the wood from 150 units away.
            var views = new (string Name, Vector3 From, Vector3 To, float Herd)[]
            {
                ("animals near", eye + new Vector3(0, 1.6f, 0) - fwd * 1.5f, eye + fwd * 6f + new Vector3(0, 0.6f, 0), 5f),
                ("animals 20-60 m", eye + new Vector3(0, 2.5f, 0) - fwd * 1.5f, eye + fwd * 30f + new Vector3(0, 0.6f, 0), 20f),
                ("forest to the horizon", new Vector3(0, 0, 0), new Vector3(0, 0, 0), 0f),
                ("forest, every tree a mesh", new Vector3(0, 0, 0), new Vector3(0, 0, 0), -1f),
                ("wood's edge at the card distance", new Vector3(0, 0, 0), new Vector3(0, 0, 0), -2f),
            };
            var cards = new Dictionary<InstancedRenderer, float>();
            foreach (var (name, from0, to0, herdAt) in views)
            {
                var from = from0; var to = to0;
                if (herdAt <= 0f) (from, to) = ForestView(game, herdAt < -1.5f ? 150f : 0f);
                // The same view without the far cards, to see what they save and how close they come to the meshes.
                foreach (var r in game.Rendering.Renderers)
                    if (r is InstancedRenderer ir)
                    {
                        // TryAdd keeps the distance seen first, before any view has overwritten
                        // it, so the view after the one at -1 gets the real value back instead of
                        // 0.
                        cards.TryAdd(ir, ir.ImpostorDistance);
                        ir.ImpostorDistance = herdAt < 0f && herdAt > -1.5f ? 0f : cards[ir];
                    }
                Arrange(herd, eye, fwd, herdAt, game.Find<TerrainRenderer>()?.Data);
                // The tick lies inside the timed closure, so each figure covers simulation as well
                // as drawing.
                void Frame()
                {
                    game.Tick(1f / 60f);
                    // The camera rig follows the wolf; pin the view after it has moved.
                    cam.Transform.Position = from;
                    cam.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
                    RL.BeginDrawing();
                    RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                    renderer.Render(game);
                    RL.EndDrawing();
                }
                rows.Add((name, Frames(frames, 30, Frame)));
                // These counts describe the last timed frame only, not an average over the view.
                var s = renderer.LastStats;
                notes.Add($"{name}: {s.Triangles} triangles, {s.DrawCalls} draw calls, {s.Instances} instances");
                if (shots != null)
                {
                    Directory.CreateDirectory(shots);
                    // Drawn outside the timing, so taking the picture costs the samples nothing.
                    Frame();
                    var img = RL.LoadImageFromScreen();
                    RL.ExportImage(img, Path.Combine(shots, name.Replace(' ', '-') + ".png"));
                    RL.UnloadImage(img);
                }
            }
            game.Shutdown();
        }
        finally
        {
            // The using variables inside the try block are disposed before this runs, so renderer
            // and engine let go of their resources while the window still exists.
            RL.CloseWindow();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Measure.PrintTable($"Median frame time over {frames} frames at 1280x720, Medium, noon (ratio to the first view)", rows);
        foreach (var n in notes) Console.WriteLine("  " + n);
        return 0;
    }

    /// <summary>One of each kind the valley's spawner knows, held still so every run sees the same poses.</summary>
    static List<SceneObject> PlaceHerd(EngineRuntime e, Vector3 at, Vector3 forward)
    {
        var bots = e.Find<BotController>()!;
        var herd = new List<SceneObject>();
        foreach (var name in bots.botNames.Distinct())
        {
            // The position is only provisional, as Arrange moves each animal before a view is
            // timed. A kind the pool cannot supply is skipped, which shifts the later ones up a
            // place.
            var bot = e.Pool.Acquire<Bot>(name, at + forward * 50f, Quaternion.Identity);
            if (bot == null) continue;
            foreach (var c in bot.SceneObject.GetComponents<Component>())
                if (c is Bot or NavAgent) c.Enabled = false;
            herd.Add(bot.SceneObject);
        }
        return herd;
    }

    /// <summary>
    /// Far views (distance over 10) stagger the animals left and right, 4 units deeper each: at 20,
    /// animal 3 stands 32 ahead and 5 to the right. Near views use rows of four, 2.5 apart: at 5,
    /// animal 5 stands 7.5 ahead and 1.1 to the left. For forest views the herd is parked 400
    /// ahead.
    /// </summary>
    static void Arrange(List<SceneObject> herd, Vector3 eye, Vector3 fwd, float distance, TerrainData? ground)
    {
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        for (int i = 0; i < herd.Count; i++)
        {
            float d = distance <= 0f ? 400f : distance + (distance > 10f ? i * 4f : (i / 4) * 2.5f);
            float side = distance > 10f ? ((i % 2) * 2 - 1) * (2f + i) : ((i % 4) - 1.5f) * 2.2f;
            var p = eye + fwd * d + right * side;
            var t = herd[i].Transform;
            t.Position = new Vector3(p.X, ground?.HeightAt(p.X, p.Z) ?? eye.Y, p.Z);
            // Turned across the line of sight, alternately right and left, so the camera sees them
            // from the side.
            t.Rotation = Quat.LookRotation(right * (i % 2 == 0 ? 1f : -1f), Vector3.UnitY);
        }
    }

    /// <summary>From above the middle of the valley toward its most wooded side.</summary>
    static (Vector3, Vector3) ForestView(EngineRuntime e, float distance)
    {
        // The wood's centre is the mean position of all instances under objects named "Pine…",
        // with a fixed point if there are none. Without a distance the camera stands across the
        // origin from it: a centre at x 100 puts it at x -60. With 150, a centre at x 200 and z 0
        // puts it at x 50.
        Vector3 sum = Vector3.Zero; int n = 0;
        foreach (var r in e.Rendering.Renderers)
            if (r is InstancedRenderer ir && ir.SceneObject.Name.StartsWith("Pine", StringComparison.Ordinal))
                foreach (var m in ir.Instances) { sum += m.Translation; n++; }
        var woods = n > 0 ? sum / n : new Vector3(-100, 0, -100);
        var from = distance > 0f ? woods - Vector3.Normalize(new Vector3(woods.X, 0, woods.Z)) * distance : new Vector3(woods.X * -0.6f, 0, woods.Z * -0.6f);
        float ground = e.Find<TerrainRenderer>()?.Data is { } t ? t.HeightAt(from.X, from.Z) : 0f;
        from.Y = ground + 14f;
        var to = new Vector3(woods.X, ground + 4f, woods.Z);
        return (from, to);
    }

    /// <summary>
    /// The warm-up frames run untimed, so one-off costs after a change of view stay out; the median
    /// keeps a few slow frames from moving the result.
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
        return Measure.Median(samples);
    }
}
