using Tanvale.Engine;
using Tanvale.Menu.Settings;
using Tanvale.Raylib;

namespace Tanvale.Desktop;


/// <summary>The normal run: the game in a window. With --frames or --screenshot it ends by itself and prints the run summary.</summary>
public static class WindowRun
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // The valley is generated and the sounds are synthesised on worker threads while the engine and the window start.
        Tanvale.Content.GameScenes.PrepareLayout();
        Tanvale.Content.Sound.SoundLibrary.Prepare();
        Tanvale.Content.GameInput.Prepare();
        var game = new TanvaleGame();
        // A mistyped scene is a usage error, found before a window opens.
        var scene = GameSession.ChooseScene(game, options, game.Scenes.Select(s => s.Name), error);
        if (scene == null) return CommandLine.BadUsage;
        using var engine = new EngineRuntime(GameSession.EngineOptionsFor(options, headless: false));
        StartTrace.Mark("engine made");
        using var signals = QuitSignals.Listen(engine);
        GameSession.ConnectLog(engine, error, options.Dev);
        bool timed = options.Frames != null;
        DesktopHost host;
        try
        {
            host = new DesktopHost(engine, game, new DesktopHostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                VSync = !timed,
                QualityPreference = StoredSettings.QUALITY_KEY,
                FirstScene = scene,
                // Checked while the window opens; a failure closes it again before anything is loaded.
                StartCheck = () => GameSession.ShippedDataProblem(engine),
            });
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine("tanvale: " + ex.Message);
            return CommandLine.Failed;
        }
        using (host)
        {
            GameSession.OpenWindow(engine, options);
            GameSession.StartAutopilot(engine, options);
            var stats = host.Run();
            if (timed) output.WriteLine(RunReport.Build(engine, stats.Frames, stats.UpdateMs, stats.FrameMs, stats.RenderMs, stats.BytesPerFrame));
            if (stats.ScreenshotError != null)
            {
                error.WriteLine("tanvale: screenshot failed: " + stats.ScreenshotError);
                return CommandLine.Failed;
            }
        }
        return signals.ExitCode(CommandLine.Ok);
    }
}
