using Tanvale.Content.World;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Content;

/// <summary>Registers the game's scenes with an engine.</summary>
public static class GameScenes
{
    public const string Menu = "menu";
    public const string Game = "game";

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameInput.Install(engine);
        engine.Scenes.Register(new MenuScene());
        engine.Scenes.Register(new GameScene());
        ApplyStoredQuality(engine);
        ApplyStoredSound(engine);
    }

    /// <summary>Sound switched off in the settings stays off from the first frame of any scene.</summary>
    public static void ApplyStoredSound(EngineRuntime engine)
    {
        if (engine.Preferences.GetString(SoundSettings.PREF_KEY, nameof(SoundState.On)) == nameof(SoundState.Off))
            engine.Audio.MasterVolume = 0f;
    }

    /// <summary>The graphics quality chosen in the settings holds from the first frame of any scene, not only after the title screen.</summary>
    public static void ApplyStoredQuality(EngineRuntime engine)
    {
        var prefs = engine.Preferences;
        if (!prefs.HasKey(GraphicSettingsController.PREF_KEY)) return;
        int stored = prefs.GetInt(GraphicSettingsController.PREF_KEY, -1);
        if (stored >= 0 && stored < engine.Quality.Count) engine.Quality.Current = stored;
        else engine.Log.Warning($"Settings: stored graphics quality '{GraphicSettingsController.PREF_KEY}' is not a level index; keeping level {engine.Quality.Current}.");
    }

    static readonly System.Threading.Lock LayoutLock = new();
    static WorldLayout? _layout;

    /// <summary>The valley is the same in every scene and run, so it is generated once.</summary>
    public static WorldLayout Layout
    {
        get
        {
            lock (LayoutLock) return _layout ??= new WorldLayout();
        }
    }
}
