using System.Globalization;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Bench;

/// <summary>
/// 'render sky': what the hour and the weather cost. One valley at one quality level, drawn in the window that level
/// gets, with blocks of a clear noon, the chosen sky and the fixed reference draw taking turns, so the shared
/// machine's load falls on all three alike. The figure that counts is the median of sky ÷ noon.
/// Arguments: [frames per block, 12] [rounds, 15] [--level NAME, Medium] [--hour H, 0] [--weather clear|mist|rain, rain] [--shots DIR].
/// </summary>
public sealed partial class RenderBench
{
    const float NoonHour = 12f;
    // Rain drops live 1.3 s at most: this many untimed ticks after a change leaves only the new sky's particles.
    const int SettleTicks = 100;

    int RunSky(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        string? Value(string name)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        }
        var named = new HashSet<int>();
        foreach (var n in new[] { "--level", "--hour", "--weather", "--shots" })
            if (Array.IndexOf(args, n) is var at and >= 0) { named.Add(at); named.Add(at + 1); }
        var numbers = args.Where((a, i) => !named.Contains(i) && int.TryParse(a, NumberStyles.Integer, c, out _)).Select(a => int.Parse(a, c)).ToArray();
        int frames = numbers.Length > 0 && numbers[0] > 0 ? numbers[0] : 12;
        int rounds = numbers.Length > 1 && numbers[1] > 0 ? numbers[1] : 15;
        string levelName = Value("--level") ?? "Medium";
        float hour = 0f;
        if (Value("--hour") is { } h && (!float.TryParse(h, NumberStyles.Float, c, out hour) || hour is < 0f or > 24f))
        {
            Console.Error.WriteLine($"render sky: --hour needs an hour from 0 to 24, got '{h}'");
            return 2;
        }
        var weather = WeatherKind.Rain;
        if (Value("--weather") is { } w && !Enum.TryParse(w, ignoreCase: true, out weather))
        {
            Console.Error.WriteLine($"render sky: --weather needs clear, mist or rain, got '{w}'");
            return 2;
        }
        string? shots = Value("--shots");
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("render: no display; run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Tanvale.Bench -- render sky");
            return 1;
        }

        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var folder = Path.Combine(Path.GetTempPath(), "tanvale-render-sky-" + Environment.ProcessId.ToString(c));
        using var game = new EngineRuntime(new EngineOptions { Seed = 1, DataFolder = folder });
        GameRegistration.Register(game, new TanvaleGame());
        // The levels are named by their localisation keys ("qualityMedium"); either spelling is taken.
        int level = Array.FindIndex(game.Quality.Names, n => string.Equals(n, levelName, StringComparison.OrdinalIgnoreCase)
            || string.Equals(n, "quality" + levelName, StringComparison.OrdinalIgnoreCase));
        if (level < 0)
        {
            Console.Error.WriteLine($"render sky: no quality level '{levelName}' (levels: {string.Join(", ", game.Quality.Names)})");
            return 2;
        }
        game.Quality.Current = level;
        var load = game.Scenes.LoadAsync("game");
        for (int k = 0; k < 5000 && !load.IsDone; k++) game.Tick(1f / 60f);
        if (!load.IsDone || load.Failed) { Console.Error.WriteLine("render: the game scene did not load"); return 1; }
        if (game.Find<DayNight>() is not { } day || day.weather is not { } sky)
        {
            Console.Error.WriteLine("render sky: the game scene has no day clock or weather");
            return 1;
        }

        // The scene opens behind its first windows, which hold game time and the rain with it; the benchmark lets
        // time run, the same for both skies.
        Console.WriteLine($"Game time scale after the load: {game.Time.Scale.ToString("0.##", c)}; run at 1.");
        void Show(float at, WeatherKind kind)
        {
            game.Time.Scale = 1f;
            day.Hour = at;
            sky.Set(kind, immediately: true);
            for (int i = 0; i < SettleTicks; i++) { day.Hour = at; game.Tick(1f / 60f); }
        }

        bool software = false;
        WithWindow(0, r => software = SoftwareDevice(r), out var device);
        var flags = WindowFlags(game.Quality.Levels[level], software);
        using var reference = new ReferencePlane();
        var refMs = new List<double>();
        var noonMs = new List<double>();
        var skyMs = new List<double>();
        var ratios = new List<double>();
        RenderStats noonStats = default, skyStats = default;
        WithWindow(flags, renderer =>
        {
            reference.Upload();
            Action Scene(float at) => () =>
            {
                game.Time.Scale = 1f;
                day.Hour = at; // the clock stands still so every block shows the same light
                game.Tick(1f / 60f);
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
                renderer.Render(game);
                RL.EndDrawing();
            };
            Frames(20, 0, reference.Draw);
            Show(NoonHour, WeatherKind.Clear);
            Frames(20, 0, Scene(NoonHour));
            for (int r = 0; r < rounds; r++)
            {
                refMs.Add(Frames(frames, 2, reference.Draw));
                // The order alternates so neither sky always follows the reference.
                bool noonFirst = r % 2 == 0;
                double a = 0, b = 0;
                for (int k = 0; k < 2; k++)
                {
                    if ((k == 0) == noonFirst) { Show(NoonHour, WeatherKind.Clear); a = Frames(frames, 2, Scene(NoonHour)); noonStats = renderer.LastStats; }
                    else { Show(hour, weather); b = Frames(frames, 2, Scene(hour)); skyStats = renderer.LastStats; }
                }
                noonMs.Add(a);
                skyMs.Add(b);
                ratios.Add(b / a);
            }
            if (shots != null)
            {
                Show(NoonHour, WeatherKind.Clear);
                Shot(game, renderer, Path.Combine(shots, "noon-clear.png"));
                Show(hour, weather);
                Shot(game, renderer, Path.Combine(shots, $"{hour.ToString("00.#", c)}h-{weather.ToString().ToLowerInvariant()}.png"));
            }
            reference.Unload();
        }, out _);
        game.Shutdown();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        string label = $"{hour.ToString("0.#", c)} h, {weather.ToString().ToLowerInvariant()}";
        Console.WriteLine($"Game scene at {game.Quality.Names[level]}, 1280x720 on '{device}' ({(software ? "software" : "hardware")}); {rounds} interleaved rounds of {frames} frames, medians");
        Console.WriteLine($"{"case",-16} {"ms",8} {"÷ reference",12}");
        double rm = Measure.Median(refMs), nm = Measure.Median(noonMs), sm = Measure.Median(skyMs);
        Console.WriteLine($"{"reference",-16} {rm.ToString("0.00", c),8} {1.0.ToString("0.000", c),12}");
        Console.WriteLine($"{"12 h, clear",-16} {nm.ToString("0.00", c),8} {(nm / rm).ToString("0.000", c),12}");
        Console.WriteLine($"{label,-16} {sm.ToString("0.00", c),8} {(sm / rm).ToString("0.000", c),12}");
        var q = ratios.OrderBy(x => x).ToArray();
        Console.WriteLine($"{label} ÷ 12 h clear: median {Measure.Median(ratios).ToString("0.000", c)} (quartiles {q[q.Length / 4].ToString("0.000", c)} .. {q[3 * q.Length / 4].ToString("0.000", c)}, {q.Length} rounds)");
        Console.WriteLine($"  noon: {noonStats.Triangles} triangles, {noonStats.DrawCalls} draw calls, {noonStats.Instances} instances; {label}: {skyStats.Triangles} triangles, {skyStats.DrawCalls} draw calls, {skyStats.Instances} instances");
        return 0;
    }
}
