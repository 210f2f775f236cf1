using Tanvale.Engine;
using Tanvale.Content;
using Tanvale.Raylib;

namespace Tanvale.Desktop;


/// <summary>The normal run: the game in a window. With --frames or --screenshot it ends by itself and prints the run summary.</summary>
public static class WindowRun
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, Action<EngineRuntime>? extraScenes = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        using var engine = new EngineRuntime(GameSession.EngineOptionsFor(options, headless: false));
        GameSession.ConnectLog(engine, error, options.Dev);
        var scene = GameSession.PrepareScenes(engine, options, error, extraScenes);
        if (scene == null) return CommandLine.BadUsage;
        bool timed = options.Frames != null;
        DesktopHost host;
        try
        {
            host = new DesktopHost(engine, new DesktopHostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                VSync = !timed,
                SynthesizeClip = GameSounds.Synthesize,
            });
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine("tanvale: " + ex.Message);
            return CommandLine.Failed;
        }
        using (host)
        {
            engine.Scenes.Load(scene);
            GameSession.OpenWindow(engine, options);
            GameSession.StartAutopilot(engine, options);
            var stats = host.Run();
            if (timed) output.WriteLine(RunReport.Build(engine, stats.Frames, stats.UpdateMs, stats.FrameMs, stats.RenderMs));
            if (stats.ScreenshotError != null)
            {
                error.WriteLine("tanvale: screenshot failed: " + stats.ScreenshotError);
                return CommandLine.Failed;
            }
        }
        return CommandLine.Ok;
    }
}
