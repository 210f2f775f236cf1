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
        using var host = new HeadlessHost(GameSession.EngineOptionsFor(options, headless: true));
        var engine = host.Engine;
        GameSession.ConnectLog(engine, error, options.Dev);
        var scene = GameSession.PrepareScenes(engine, options, error, extraScenes);
        if (scene == null) return CommandLine.BadUsage;
        engine.Scenes.Load(scene);
        GameSession.OpenWindow(engine, options);
        GameSession.StartAutopilot(engine, options);

        int frames = options.Frames ?? 1;
        var updateMs = new List<double>(frames);
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            host.Step(1, FrameSeconds);
            updateMs.Add(engine.LastUpdateMs);
        }
        engine.Shutdown();
        output.WriteLine(RunReport.Build(engine, updateMs.Count, updateMs));
        output.Flush();
        return CommandLine.Ok;
    }
}
