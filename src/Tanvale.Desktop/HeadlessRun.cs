using Tanvale.Engine;

namespace Tanvale.Desktop;


/// <summary>--headless: runs the game for a number of frames with no window and prints the run summary.</summary>
public static class HeadlessRun
{
    /// <summary>Each headless frame stands for one frame of a 60 Hz display.</summary>
    public const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, Action<EngineRuntime>? extraScenes = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // The valley is generated and the sounds are synthesised on worker threads while the engine and the window start.
        Tanvale.Content.GameScenes.PrepareLayout();
        Tanvale.Content.Sound.SoundLibrary.Prepare();
        Tanvale.Content.GameInput.Prepare();
        var game = new TanvaleGame();
        using var host = new HeadlessHost(game, GameSession.EngineOptionsFor(options, headless: true));
        var engine = host.Engine;
        using var signals = QuitSignals.Listen(engine);
        GameSession.ConnectLog(engine, error, options.Dev);
        extraScenes?.Invoke(engine);
        var scene = GameSession.ChooseScene(game, options, engine.Scenes.Names, error);
        if (scene == null) return CommandLine.BadUsage;
        if (!GameSession.CheckShippedData(engine, error)) return CommandLine.Failed;
        engine.Scenes.Load(scene);
        GameSession.OpenWindow(engine, options);
        GameSession.StartAutopilot(engine, options);

        int frames = options.Frames ?? 1, ran = 0;
        // A sample, not a list: a run of int.MaxValue frames must not need memory for every one.
        var updateMs = new SampleReservoir();
        for (; ran < frames && !engine.QuitRequested; ran++)
        {
            host.Step(1, FrameSeconds);
            updateMs.Add(engine.LastUpdateMs);
            if (ran == 0) engine.Log.Debug(ProcessClock.FirstFrameNote()); // start-up timing, shown with --dev
        }
        engine.Shutdown();
        output.WriteLine(RunReport.Build(engine, ran, updateMs));
        output.Flush();
        return signals.ExitCode(CommandLine.Ok);
    }
}
