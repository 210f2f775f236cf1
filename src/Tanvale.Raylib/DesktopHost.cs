using System.Diagnostics;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Raylib.Audio;
using Tanvale.Raylib.Input;
using Tanvale.Raylib.UI;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib;

/// <summary>
/// Runs the engine in a resizable desktop window with a real clock. A frame: engine tick (input,
/// physics, game logic), then the 3D scene, then the interface on top.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    const int MinWidth = 640, MinHeight = 360;

    readonly EngineRuntime _engine;
    readonly DesktopHostOptions _options;
    readonly RaylibInput _input;
    readonly UIPainter _painter;
    readonly RaylibAudio _audio;
    readonly SceneRenderer _renderer;
    bool _open;

    /// <summary>Opens the window for <paramref name="game"/>, whose scenes, sounds and settings it registers with the engine meanwhile.</summary>
    public DesktopHost(EngineRuntime engine, IGame game, DesktopHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(game);
        _engine = engine;
        _options = options ?? new DesktopHostOptions();

        var (width, height) = _options.ScreenshotPath != null ? (DefaultWidth, DefaultHeight) : StoredSize(engine);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        flags |= SceneRenderer.WindowFlagsFor(StoredQuality(), DeviceDefaults.LastSoftware(engine.Preferences));
        // raylib carries on after the windowing system fails to start and then crashes; ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("Could not open a window: there is no display (DISPLAY is not set). Run it on a desktop, inside xvfb-run, or with --headless.");
        _renderer = new SceneRenderer();
        _audio = OpenWindow(engine, game, _options, _renderer, width, height, flags);
        _open = true;
        X11Errors.Reset();
        if (X11Errors.Install()) engine.Log.Debug("Window: X errors are answered by the game.");
        engine.Log.Debug($"Window opened at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}.");
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetExitKey(KeyboardKey.Null); // Escape pauses the game; only the window's close button quits
        // Where the display ignores vsync (a virtual screen), cap at its refresh rate rather than spin.
        int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        RL.SetTargetFPS(_options.VSync ? (refresh is > 0 and <= 480 ? refresh : 60) : 0);

        _input = engine.Input.AddSource(new RaylibInput(engine));
        bool software = _renderer.SoftwareDevice;
        engine.Log.Info($"Graphics: {(_renderer.DeviceName.Length > 0 ? _renderer.DeviceName : "an unknown device")}{(software ? " (software rendering)" : "")}.");
        if (DeviceDefaults.Apply(engine.Preferences, _options.QualityPreference, engine.Quality, software) is int chosen)
            engine.Log.Info($"Graphics: first start on this device; quality {engine.Quality.Levels[chosen].Name}.");
        _renderer.Initialize(engine);
        _painter = new UIPainter(engine);
        _prefetchFonts = _painter.Prefetch;
        _renderScene = () => _renderer.Render(_engine);
        _paint = _painter.Paint;
        (_logDebug, _logInfo, _logWarning) = (engine.Log.Debug, engine.Log.Info, engine.Log.Warning);
        _capture = engine.GetSystem<ScreenCapture>();
        _capture.Available = true;
        UpdateScreenSize();
    }

    readonly ScreenCapture _capture;
    // Made once: a method group handed on anew would be a new delegate each frame.
    readonly Action _prefetchFonts, _renderScene, _paint;
    readonly Action<string> _logDebug, _logInfo, _logWarning;

    /// <summary>
    /// Opens the window while, on another thread, the start's check runs (<see cref="DesktopHostOptions.StartCheck"/>),
    /// the game registers with the engine, the sound device opens there, its clips loaded, and the first scene is
    /// built and started (<see cref="DesktopHostOptions.FirstScene"/>): opening a window takes a good part of the
    /// start and needs none of them. The engine is left to that thread meanwhile (the window's thread prepares the
    /// renderer's programs: <see cref="SceneRenderer.PrepareDevice"/>); raylib's own messages of the opening are
    /// kept aside and logged once it is done. Where the window then fails, the scene has started and the run ends
    /// as a quit at once; where the check fails, the window closes again and nothing else was started.
    /// </summary>
    static RaylibAudio OpenWindow(EngineRuntime engine, IGame game, DesktopHostOptions options, SceneRenderer renderer, int width, int height, ConfigFlags flags)
    {
        var opening = new Log();
        RaylibLog.Connect(opening);
        renderer.BeginPreparing();
        var firstScene = options.FirstScene;
        var check = options.StartCheck;
        string? problem = null;
        // The check reads the game's files beside the registration, which needs none of them; the scene waits for it.
        var checking = check == null ? null : Task.Factory.StartNew(check, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var registering = Task.Factory.StartNew(() =>
        {
            GameRegistration.Register(engine, game);
            StartTrace.Mark("registered");
            if (checking != null && (problem = checking.GetAwaiter().GetResult()) != null) return null;
            var audio = RaylibAudio.Attach(engine);
            if (firstScene != null) engine.Scenes.Load(firstScene);
            StartTrace.Mark("scene loaded");
            return (RaylibAudio?)audio;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        bool ready;
        try
        {
            RL.SetConfigFlags(flags);
            RL.InitWindow(width, height, game.Title);
            StartTrace.Mark("window open");
            ready = RL.IsWindowReady();
            // What the renderer needs of the device alone is made while the other thread finishes.
            if (ready) renderer.PrepareDevice(opening);
            StartTrace.Mark("device prepared");
        }
        finally
        {
            ((IAsyncResult)registering).AsyncWaitHandle.WaitOne();
            // Where the registration failed first, the check may still be reading.
            ((IAsyncResult?)checking)?.AsyncWaitHandle.WaitOne();
            StartTrace.Mark("joined");
            foreach (var entry in opening.Entries) engine.Log.Write(entry.Level, entry.Message);
            RaylibLog.Connect(engine.Log);
        }
        if (registering.IsFaulted)
        {
            if (ready) RL.CloseWindow();
            registering.GetAwaiter().GetResult();
        }
        if (registering.Result is not { } audio)
        {
            if (ready) RL.CloseWindow();
            throw new InvalidOperationException(problem);
        }
        if (!ready)
        {
            engine.Audio.SetBackend(null);
            audio.Dispose();
            throw new InvalidOperationException("Could not open a window (is there a display? Under CI run inside xvfb-run).");
        }
        return audio;
    }

    public UIPainter Painter => _painter;
    public SceneRenderer Renderer => _renderer;

    /// <summary>The stored level, read before the game's settings are applied: one out of range counts as the current level, as the settings then store.</summary>
    QualityLevel StoredQuality()
    {
        var quality = _engine.Quality;
        int index = _options.QualityPreference is { } key ? _engine.Preferences.GetInt(key, quality.Current) : quality.Current;
        return quality.Levels[index >= 0 && index < quality.Count ? index : quality.Current];
    }

    void UpdateScreenSize()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        _engine.UI.ScreenSize = new System.Numerics.Vector2(w, h);
        _engine.Rendering.SetScreenSize(w, h);
    }

    public EngineRuntime Engine => _engine;
    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>The window size kept from the last run, or the default where it is missing or out of range.</summary>
    internal static (int w, int h) StoredSize(EngineRuntime engine)
    {
        var prefs = engine.Preferences;
        int w = prefs.GetInt(WidthKey, DefaultWidth), h = prefs.GetInt(HeightKey, DefaultHeight);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
        {
            engine.Log.Warning($"Stored window size {w}x{h} is out of range; using {DefaultWidth}x{DefaultHeight}.");
            return (DefaultWidth, DefaultHeight);
        }
        return (w, h);
    }

    /// <summary>Runs frames until the window is closed, the game quits or the frame budget is spent; then shuts the engine down (the game saves).</summary>
    public FrameStats Run()
    {
        var stats = new FrameStats();
        try { Loop(stats); }
        finally
        {
            RememberSize();
            _engine.Shutdown();
        }
        return stats;
    }

    void Loop(FrameStats stats)
    {
        long last = Stopwatch.GetTimestamp(), allocatedAtSettle = 0;
        bool first = true;
        while (_open)
        {
            if (RL.WindowShouldClose() || WindowLost()) break;
            long frameStart = Stopwatch.GetTimestamp();
            float dt = first ? 1f / 60f : (float)Stopwatch.GetElapsedTime(last, frameStart).TotalSeconds;
            last = frameStart;
            first = false;

            FollowWindowMode();
            UpdateScreenSize();
            _engine.SetFocus(RL.IsWindowFocused());
            _engine.Tick(dt);
            if (stats.Frames == 0) StartTrace.Mark("first update");
            stats.UpdateMs.Add(_engine.LastUpdateMs);
            if (_engine.QuitRequested) break;

            Draw(_prefetchFonts, "interface painter");
            bool lastFrame = _options.Frames is int n && stats.Frames + 1 >= n;
            long renderStart = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(18, 22, 30, 255));
            DrawFrame(stats.Frames == 0);
            if (lastFrame && _options.ScreenshotPath != null) stats.ScreenshotError = Capture(_options.ScreenshotPath);
            RL.EndDrawing();
            if (stats.Frames == 0) StartTrace.Mark("first frame shown");
            if (WindowLost()) break;
            long end = Stopwatch.GetTimestamp();
            stats.RenderMs.Add(Stopwatch.GetElapsedTime(renderStart, end).TotalMilliseconds);
            stats.FrameMs.Add(Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds);
            if (stats.Frames == 0) _engine.Log.Debug(ProcessClock.FirstFrameNote()); // start-up timing, shown with --dev
            stats.Frames++;
            if (stats.Frames == FrameStats.SettleFrames) allocatedAtSettle = GC.GetAllocatedBytesForCurrentThread();
            else if (stats.Frames > FrameStats.SettleFrames)
                stats.BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtSettle) / (double)(stats.Frames - FrameStats.SettleFrames);
            if (lastFrame) break;
        }
    }

    readonly HashSet<string> _drawFaults = new(StringComparer.Ordinal);

    /// <summary>Logs what X reported since the last frame; true once the window has gone from under the game (destroyed from outside).</summary>
    bool WindowLost()
    {
        X11Errors.Drain(_logDebug, _logInfo, _logWarning);
        return X11Errors.WindowLost;
    }

    void DrawFrame(bool first)
    {
        Draw(_renderScene, "scene renderer");
        if (first) StartTrace.Mark("first scene drawn");
        // The game's pictures are of the world alone: taken before the interface is painted over it.
        if (_capture.Pending) _capture.Fulfil(CapturePng(out var problem), problem);
        Draw(_paint, "interface painter");
        if (first) StartTrace.Mark("first interface drawn");
    }

    /// <summary>Everything drawn so far this frame as an image; the caller unloads it.</summary>
    static Image GrabScreen()
    {
        Rlgl.DrawRenderBatchActive(); // the picture must include everything queued so far
        return RL.LoadImageFromScreen();
    }

    /// <summary>What has been drawn this frame as PNG bytes, or null with the problem.</summary>
    static unsafe ScreenPicture? CapturePng(out string? problem)
    {
        problem = null;
        var image = GrabScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0) { problem = "the screen is empty"; return null; }
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) { problem = "the picture could not be encoded"; return null; }
            try { return new ScreenPicture(image.Width, image.Height, new ReadOnlySpan<byte>(data, size).ToArray()); }
            finally { RL.MemFree(data); }
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>A drawing fault is logged the first time it happens and the frame goes on, so the run can still quit and save.</summary>
    void Draw(Action draw, string what)
    {
        try { draw(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (_drawFaults.Add(what + ex.GetType().FullName + ex.Message)) _engine.Log.Exception(ex, what);
        }
    }

    /// <summary>Writes what has been drawn this frame; answers the problem or null.</summary>
    static string? Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not create the folder for '{path}': {ex.Message}";
        }
        var image = GrabScreen();
        try
        {
            if (!RL.ExportImage(image, path)) return $"could not write '{path}'";
        }
        finally { RL.UnloadImage(image); }
        return null;
    }

    bool _borderless;

    /// <summary>F11 flips the mode; the window then follows what the game asks (borderless at the desktop's size, or the window back).</summary>
    void FollowWindowMode()
    {
        var mode = _engine.GetSystem<WindowMode>();
        // From the last input sample (a frame late), so a short tap at a low frame rate is not lost.
        if (_input.WasPressed(KeyboardKey.F11)) mode.Fullscreen = !mode.Fullscreen;
        // Pictures are always taken at the fixed window size.
        bool want = mode.Fullscreen && _options.ScreenshotPath == null;
        if (want == _borderless) return;
        if (want) RememberSize();
        RL.ToggleBorderlessWindowed();
        _borderless = want;
        // The screen size follows only on the next frame's events; the desktop's is what borderless takes.
        int monitor = RL.GetCurrentMonitor();
        _engine.Log.Info(want ? $"Window: borderless fullscreen at {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)}." : "Window: back to a window.");
    }

    void RememberSize()
    {
        if (_options.ScreenshotPath != null || !_open || RL.IsWindowFullscreen() || _borderless) return;
        _engine.Preferences.SetInt(WidthKey, RL.GetScreenWidth());
        _engine.Preferences.SetInt(HeightKey, RL.GetScreenHeight());
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _capture.Available = false;
        _engine.Input.RemoveSource(_input);
        if (_engine.Audio.Backend == _audio) _engine.Audio.SetBackend(null);
        _audio.Dispose();
        _painter.Dispose();
        if (_engine.Rendering.Backend == _renderer) _engine.Rendering.Backend = null;
        _renderer.Dispose();
        RL.CloseWindow();
        // What closing a window that is already gone reports: nothing the player needs to hear about.
        X11Errors.Drain(_engine.Log.Debug, _engine.Log.Debug, _engine.Log.Debug);
        RaylibLog.Disconnect();
    }
}
