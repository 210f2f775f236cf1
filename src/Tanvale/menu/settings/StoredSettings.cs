using Tanvale.Engine;

namespace Tanvale.Menu.Settings;

/// <summary>
/// The settings kept between runs in the stored preferences, read and written here only: the graphics quality
/// ("indQual") and sound on or off ("sndState"). A damaged value is logged once, replaced by the default and
/// read as the default.
/// </summary>
public sealed class StoredSettings(EngineRuntime engine)
{
    public const string QUALITY_KEY = "indQual";
    public const string SOUND_KEY = "sndState";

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

    /// <summary>Applies the stored choices at start, so they hold from the first frame of any scene, not only after the title screen.</summary>
    public void Apply()
    {
        if (QualityIndex is int index) Quality.Current = index;
        engine.Audio.MasterVolume = VolumeOf(Sound);
    }
}
