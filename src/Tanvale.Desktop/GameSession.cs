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
            DataFolder = DataFolder.Resolve(o.DataDir, TanvaleGame.DataFolderName),
            ApplicationIdentifier = TanvaleGame.ApplicationIdentifier,
            IsDevelopmentBuild = o.Dev,
            IsHeadless = headless,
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

    /// <summary>The scene to open: the one named by --scene, else the game's first; null (after writing why) when it is not among <paramref name="known"/>.</summary>
    public static string? ChooseScene(IGame game, LaunchOptions o, IEnumerable<string> known, TextWriter error)
    {
        var name = o.Scene ?? game.FirstScene;
        var names = known.Order(StringComparer.Ordinal).ToArray();
        if (names.Contains(name, StringComparer.Ordinal)) return name;
        CommandLine.Usage(error, $"unknown scene '{name}'; known scenes: {(names.Length == 0 ? "none" : string.Join(", ", names))}");
        return null;
    }

    /// <summary>
    /// False (after one line naming the file and the entry) when the game's own data files cannot be used; the run
    /// then stops before any scene loads, so nothing is saved from a broken build.
    /// </summary>
    public static bool CheckShippedData(EngineRuntime engine, TextWriter error)
    {
        var problem = ShippedDataProblem(engine);
        if (problem == null) return true;
        error.WriteLine("tanvale: " + problem);
        return false;
    }

    /// <summary>The line (without the program's name) saying what is wrong with the game's own data files, or null when they are sound.</summary>
    public static string? ShippedDataProblem(EngineRuntime engine)
    {
        var problem = Tanvale.Data.ShippedData.Check(engine, Tanvale.Content.UI.GameIcons.Has);
        return problem == null ? null : "the game's data is damaged: " + Tanvale.Data.SaveFile.Printable(problem);
    }

    /// <summary>Opens the window named by --open once the scene has started, and hands --quest to the quest flow.</summary>
    public static void OpenWindow(EngineRuntime engine, LaunchOptions o)
    {
        QuestOption.Apply(engine, o);
        WorldOptions.Apply(engine, o);
        if (o.Open != null) Tanvale.Content.UI.WindowTable.OpenAtStart(engine, o.Open);
    }

    public static void StartAutopilot(EngineRuntime engine, LaunchOptions o)
    {
        if (o.Autopilot) TanvaleGame.StartAutopilot(engine);
    }
}
