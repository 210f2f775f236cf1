namespace Tanvale.Engine;

/// <summary>A clock moved by hand.</summary>
public sealed class ManualClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Runs the engine with no window, sound or rendering, on a manual clock. Tests, benchmarks and --headless use it.</summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? _tempFolder;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        options.IsHeadless = true;
        if (options.DataFolder == null)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "headless-engine-" + Guid.NewGuid().ToString("N"));
            options.DataFolder = _tempFolder;
        }
        Engine = new EngineRuntime(options);
    }

    public HeadlessHost(int seed) : this(new EngineOptions { Seed = seed, Deterministic = true }) { }

    /// <summary>A headless run of <paramref name="game"/>: its scenes, sounds and settings registered with the new engine.</summary>
    public HeadlessHost(IGame game, EngineOptions? options = null) : this(options)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        GameRegistration.Register(Engine, game);
    }

    /// <summary>The game this host runs, when it was made for one.</summary>
    public IGame? Game { get; }

    public EngineRuntime Engine { get; }
    public ManualClock Clock { get; } = new();
    public const float DefaultDelta = 0.02f;

    /// <summary>Runs frames of dt real seconds each.</summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames && !Engine.IsShutDown; i++)
        {
            Clock.Advance(dt);
            Engine.Tick(dt);
        }
    }

    /// <summary>Runs whole frames until the given real seconds have passed.</summary>
    public void RunFor(float seconds, float dt = DefaultDelta) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Steps until the condition holds or the time runs out; answers whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    /// <summary>Loads a scene and runs one frame so first-frame hooks have run.</summary>
    public Scene LoadScene(string name)
    {
        var scene = Engine.Scenes.Load(name);
        Step();
        return scene;
    }

    /// <summary>Ends the run as a normal quit (quit hooks run).</summary>
    public void Quit() => Engine.Shutdown();

    public void Dispose()
    {
        Engine.Dispose();
        if (_tempFolder != null)
            try { Directory.Delete(_tempFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
