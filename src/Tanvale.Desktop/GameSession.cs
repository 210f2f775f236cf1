using Tanvale.Engine;

namespace Tanvale.Desktop;


/// <summary>Set-up shared by the window and the headless runs.</summary>
static class GameSession
{
    public static EngineOptions EngineOptionsFor(LaunchOptions o, bool headless)
    {
        var options = new EngineOptions
        {
            // The real data folder even headless: the run ends as a normal quit and the game saves there.
            DataFolder = DataFolder.Resolve(o.DataDir),
            IsDevelopmentBuild = o.Dev,
            IsHeadless = headless,
            Autopilot = o.Autopilot,
            // A headless run repeats exactly for the same seed (soak tests, benchmarks).
            Deterministic = headless,
        };
        if (o.Seed is int seed) options.Seed = seed;
        return options;
    }

    /// <summary>Sends log lines to the error stream so standard output carries only the run summary.</summary>
    public static void ConnectLog(EngineRuntime engine, TextWriter error, bool dev)
    {
        var minimum = dev ? LogLevel.Debug : LogLevel.Info;
        void Write(LogEntry entry)
        {
            if (entry.Level < minimum) return;
            lock (error) error.WriteLine($"[{LevelName(entry.Level)}] {entry.Message}");
        }
        // What was logged while the engine was being made (a damaged preferences file) is shown too.
        foreach (var earlier in engine.Log.Entries.ToArray()) Write(earlier);
        engine.Log.Sink = Write;
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Registers the scenes and picks the one to open; null (after writing why) when the named scene is unknown.</summary>
    public static string? PrepareScenes(EngineRuntime engine, LaunchOptions o, TextWriter error, Action<EngineRuntime>? extraScenes)
    {
        ScenesRegistry.Register(engine);
        extraScenes?.Invoke(engine);
        var name = o.Scene ?? ScenesRegistry.DefaultScene(engine);
        QuestOption.Apply(engine, o);
        if (engine.Scenes.IsRegistered(name)) return name;
        var known = engine.Scenes.Names.Order(StringComparer.Ordinal).ToArray();
        CommandLine.Usage(error, $"unknown scene '{name}'; known scenes: {(known.Length == 0 ? "none" : string.Join(", ", known))}");
        return null;
    }

    /// <summary>Opens the window named by --open once the scene has started.</summary>
    public static void OpenWindow(EngineRuntime engine, LaunchOptions o)
    {
        if (o.Open != null) Tanvale.Content.UI.WindowTable.OpenAtStart(engine, o.Open);
    }

    public static void StartAutopilot(EngineRuntime engine, LaunchOptions o)
    {
        if (!o.Autopilot) return;
        if (!ScenesRegistry.AttachAutopilot(engine))
            engine.Log.Warning("--autopilot: this build has no built-in player yet; the run goes on without one.");
    }
}
