using Tanvale.Engine;

namespace Tanvale.Menu.Settings;

/// <summary>
/// The settings kept between runs in the stored preferences, read and written here only: the graphics quality
/// ("indQual"), sound on or off ("sndState"), the volume while sound is on ("sndVolume"), the mouse's orbit speed
/// ("mouseSens") and its reversed vertical orbit ("invertY"), and the player's own controls ("controls." and an
/// action's name, only for actions changed from their defaults), and whether this wolf has been told what a hunter is
/// ("hunterNoticeShown", cleared when a new wolf is named). A damaged value is logged once, replaced by the
/// default and read as the default.
/// </summary>
public sealed class StoredSettings(EngineRuntime engine)
{
    public const string QUALITY_KEY = "indQual";
    public const string SOUND_KEY = "sndState";
    public const string VOLUME_KEY = "sndVolume";
    public const string MOUSE_SENSITIVITY_KEY = "mouseSens";
    public const string INVERT_Y_KEY = "invertY";
    public const string DAY_CYCLE_KEY = "dayCycle";
    public const string HOUR_KEY = "dayHour";
    public const string WEATHER_KEY = "weatherOn";
    public const string FULLSCREEN_KEY = "fullscreen";
    public const string HUNTER_NOTICE_KEY = "hunterNoticeShown";
    public const string CONTROLS_PREFIX = "controls.";
    public const float MinMouseSensitivity = 0.25f, MaxMouseSensitivity = 3f;

    Preferences Prefs => engine.Preferences;
    QualityLevels Quality => engine.GetSystem<QualityLevels>();

    /// <summary>The stored quality level index; null when none is stored or the stored value is no level (then replaced by the current level).</summary>
    public int? QualityIndex
    {
        get
        {
            if (!Prefs.HasKey(QUALITY_KEY)) return null;
            int stored = Prefs.GetInt(QUALITY_KEY, int.MinValue);
            if (stored >= 0 && stored < Quality.Count) return stored;
            engine.Log.Warning($"Settings: stored graphics quality '{QUALITY_KEY}' is not a level index; using level {Quality.Current}.");
            Prefs.SetInt(QUALITY_KEY, Quality.Current);
            return null;
        }
    }

    public void StoreQuality(int index) => Prefs.SetInt(QUALITY_KEY, index);

    /// <summary>The stored sound state; On when none is stored or the stored text names no state (then replaced by On).</summary>
    public SoundState Sound
    {
        get
        {
            if (!Prefs.HasKey(SOUND_KEY)) return SoundState.On;
            var stored = Prefs.GetString(SOUND_KEY, "");
            if (Enum.IsDefined(typeof(SoundState), stored)) return Enum.Parse<SoundState>(stored);
            engine.Log.Warning($"Settings: stored sound state '{SOUND_KEY}' is not \"On\" or \"Off\"; sound is on.");
            Prefs.SetString(SOUND_KEY, nameof(SoundState.On));
            return SoundState.On;
        }
        set => Prefs.SetString(SOUND_KEY, value.ToString());
    }

    /// <summary>Master volume 1 for On, 0 otherwise.</summary>
    public static float VolumeOf(SoundState state) => state == SoundState.On ? 1f : 0f;

    /// <summary>How loud the game is while sound is on, 0..1; 1 when none is stored.</summary>
    public float Volume
    {
        get => Ranged(VOLUME_KEY, 1f, 0f, 1f);
        set => Prefs.SetFloat(VOLUME_KEY, Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f));
    }

    /// <summary>Multiplier of the mouse's camera orbit; 1 when none is stored.</summary>
    public float MouseSensitivity
    {
        get => Ranged(MOUSE_SENSITIVITY_KEY, 1f, MinMouseSensitivity, MaxMouseSensitivity);
        set => Prefs.SetFloat(MOUSE_SENSITIVITY_KEY, Math.Clamp(float.IsFinite(value) ? value : 1f, MinMouseSensitivity, MaxMouseSensitivity));
    }

    /// <summary>Moving the mouse up tilts the view down instead of up.</summary>
    public bool InvertY
    {
        get
        {
            if (!Prefs.HasKey(INVERT_Y_KEY)) return false;
            int stored = Prefs.GetInt(INVERT_Y_KEY, -1);
            if (stored is 0 or 1) return stored == 1;
            engine.Log.Warning($"Settings: stored '{INVERT_Y_KEY}' is not 0 or 1; the view is not inverted.");
            Prefs.SetInt(INVERT_Y_KEY, 0);
            return false;
        }
        set => Prefs.SetInt(INVERT_Y_KEY, value ? 1 : 0);
    }

    /// <summary>Whether the day passes or is held at noon or midnight; a running day when none is stored.</summary>
    public Tanvale.Game.DayCycle DayCycle
    {
        get
        {
            if (!Prefs.HasKey(DAY_CYCLE_KEY)) return Tanvale.Game.DayCycle.Cycle;
            var stored = Prefs.GetString(DAY_CYCLE_KEY, "");
            if (Enum.GetNames<Tanvale.Game.DayCycle>().Contains(stored)) return Enum.Parse<Tanvale.Game.DayCycle>(stored);
            engine.Log.Warning($"Settings: stored '{DAY_CYCLE_KEY}' is not a day setting; the day passes.");
            Prefs.SetString(DAY_CYCLE_KEY, nameof(Tanvale.Game.DayCycle.Cycle));
            return Tanvale.Game.DayCycle.Cycle;
        }
        set => Prefs.SetString(DAY_CYCLE_KEY, value.ToString());
    }

    /// <summary>The hour of the valley's day when the game was last left, 0..24; nine in the morning when none is stored.</summary>
    public float Hour
    {
        get => Ranged(HOUR_KEY, 9f, 0f, 24f);
        set => Prefs.SetFloat(HOUR_KEY, float.IsFinite(value) ? Math.Clamp(value, 0f, 24f) : 9f);
    }

    /// <summary>Mist and rain come and go; on when none is stored.</summary>
    public bool WeatherOn
    {
        get => Switch(WEATHER_KEY, true);
        set => Prefs.SetInt(WEATHER_KEY, value ? 1 : 0);
    }

    /// <summary>Borderless fullscreen at the desktop's size instead of a window.</summary>
    public bool Fullscreen
    {
        get => Switch(FULLSCREEN_KEY, false);
        set => Prefs.SetInt(FULLSCREEN_KEY, value ? 1 : 0);
    }

    /// <summary>
    /// The first-hunter notice has been shown to this wolf. Not shown when none is stored or the value is damaged:
    /// telling a player twice is better than never.
    /// </summary>
    public bool HunterNoticeShown
    {
        get => Switch(HUNTER_NOTICE_KEY, false);
        set => Prefs.SetInt(HUNTER_NOTICE_KEY, value ? 1 : 0);
    }

    bool Switch(string key, bool fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        int stored = Prefs.GetInt(key, -1);
        if (stored is 0 or 1) return stored == 1;
        engine.Log.Warning($"Settings: stored '{key}' is not 0 or 1; using {(fallback ? 1 : 0)}.");
        Prefs.SetInt(key, fallback ? 1 : 0);
        return fallback;
    }

    /// <summary>
    /// Reads the stored controls into <paramref name="controls"/> (which starts from its defaults). A damaged entry
    /// (an unknown action or key, not a text, a control another action has) is warned about once and removed, and
    /// its action keeps its defaults; every other entry still holds.
    /// </summary>
    public void LoadControls(ControlBindings controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        foreach (var key in Prefs.Keys)
        {
            if (!key.StartsWith(CONTROLS_PREFIX, StringComparison.Ordinal)) continue;
            string id = key[CONTROLS_PREFIX.Length..];
            var action = controls.Find(id);
            string? problem = action == null ? "names no action"
                : Prefs.TypeOf(key) != typeof(string) ? "is not a text"
                : controls.TryLoad(action, Prefs.GetString(key));
            if (problem == null) continue;
            engine.Log.Warning(action == null
                ? $"Settings: stored control '{key}' {problem}; it is removed."
                : $"Settings: stored control '{key}' {problem}; {id} keeps its default controls.");
            Prefs.DeleteKey(key);
        }
        while (controls.FirstClash() is { } clash)
        {
            engine.Log.Warning($"Settings: stored control '{CONTROLS_PREFIX}{clash.Action.Id}' takes '{clash.Control}', which another action has; {clash.Action.Id} keeps its default controls.");
            clash.Action.Reset();
            Prefs.DeleteKey(CONTROLS_PREFIX + clash.Action.Id);
        }
    }

    /// <summary>Keeps the actions changed from their defaults; an action back at its defaults loses its entry.</summary>
    public void StoreControls(ControlBindings controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        foreach (var a in controls.Actions)
        {
            if (a.Fixed || a.IsDefault) Prefs.DeleteKey(CONTROLS_PREFIX + a.Id);
            else Prefs.SetString(CONTROLS_PREFIX + a.Id, ControlBindings.Describe(a));
        }
    }

    /// <summary>The master volume the stored choices give.</summary>
    public float MasterVolume => VolumeOf(Sound) * Volume;

    float Ranged(string key, float fallback, float min, float max)
    {
        if (!Prefs.HasKey(key)) return fallback;
        float stored = Prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(stored) && stored >= min && stored <= max) return stored;
        engine.Log.Warning($"Settings: stored '{key}' is not a number from {min} to {max}; using {fallback}.");
        Prefs.SetFloat(key, fallback);
        return fallback;
    }

    /// <summary>Applies the stored choices at start, so they hold from the first frame of any scene, not only after the title screen.</summary>
    public void Apply()
    {
        if (QualityIndex is int index) Quality.Current = index;
        engine.Audio.MasterVolume = MasterVolume;
        // The window mode is kept however it changes (the settings switch or the window's own key).
        var mode = engine.GetSystem<WindowMode>();
        mode.Fullscreen = Fullscreen;
        mode.Changed += on => Fullscreen = on;
    }
}
