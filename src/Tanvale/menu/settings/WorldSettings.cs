/*
 * Drives two rows of a settings panel, one for the day and weather and one for the window mode and
 * language. Clicks change the setting first, and the texts are then read back from it, so a label
 * shows what is in force and not what was clicked. The first row goes through StoredSettings,
 * while the second changes WindowMode and the localization and redraws on their events. Both
 * components subscribe in FirstFrame and unsubscribe in OnDestroyed.
 */
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Menu.Settings;

/// <summary>The world row: whether the day passes or stays at noon or midnight, and weather on or off; both stored.</summary>
public class WorldSettings : Component
{
    public Button dayButton = null!;
    public Text dayText = null!;
    public Button weatherButton = null!;
    public Text weatherText = null!;

    protected override void FirstFrame()
    {
        dayButton.OnClick.AddListener(NextCycle);
        weatherButton.OnClick.AddListener(ToggleWeather);
        Engine.Localization.LanguageChanged += Show;
        Show();
    }

    protected override void OnDestroyed() => Engine.Localization.LanguageChanged -= Show;

    void NextCycle()
    {
        var settings = new StoredSettings(Engine);
        // With nothing stored the getter gives Cycle, so the first click stores AlwaysDay, the
        // second AlwaysNight and the third Cycle again.
        settings.DayCycle = settings.DayCycle switch { DayCycle.Cycle => DayCycle.AlwaysDay, DayCycle.AlwaysDay => DayCycle.AlwaysNight, _ => DayCycle.Cycle };
        Show();
    }

    void ToggleWeather()
    {
        var settings = new StoredSettings(Engine);
        settings.WeatherOn = !settings.WeatherOn;
        Show();
    }

    void Show()
    {
        var settings = new StoredSettings(Engine);
        var loc = Engine.Localization;
        // The text key is built from the enum name, as in "dayCycleAlwaysDay", so renaming a
        // member needs its text key renamed too.
        dayText.Value = loc.Get("dayCycle" + settings.DayCycle);
        weatherText.Value = loc.Get(settings.WeatherOn ? "weatherOn" : "weatherOff");
    }
}

/// <summary>The display row: window or fullscreen, and the language of the texts (the stored "lang").</summary>
public class DisplaySettings : Component
{
    public Button fullscreenButton = null!;
    public Text fullscreenText = null!;
    public Button languageButton = null!;
    public Text languageText = null!;
    /// <summary>The other rows of the panel, whose texts follow a change of language too.</summary>
    public GraphicSettingsController? graphics;
    public SoundSettings? sound;
    public MouseSettings? mouse;

    WindowMode Mode => Engine.GetSystem<WindowMode>();

    protected override void FirstFrame()
    {
        // The label is not set here: it follows through Mode.Changed, which also fires the storing
        // handler added in StoredSettings.Apply.
        fullscreenButton.OnClick.AddListener(() => Mode.Fullscreen = !Mode.Fullscreen);
        languageButton.OnClick.AddListener(NextLanguage);
        Engine.Localization.LanguageChanged += Show;
        Mode.Changed += ShowMode;
        Show();
    }

    protected override void OnDestroyed()
    {
        Engine.Localization.LanguageChanged -= Show;
        Mode.Changed -= ShowMode;
    }

    void NextLanguage()
    {
        var loc = Engine.Localization;
        var all = loc.Languages.Order(StringComparer.Ordinal).ToArray();
        if (all.Length < 2) return;
        // A current language missing from the list gives -1, so the next step lands on index 0;
        // from the last of three, (2 + 1) % 3 wraps to 0 as well.
        int at = Array.FindIndex(all, l => string.Equals(l, loc.CurrentLanguage, StringComparison.OrdinalIgnoreCase));
        loc.CurrentLanguage = all[(at + 1) % all.Length];
        var stored = new StoredSettings(Engine);
        // Must follow the language switch, as these calls look their texts up again.
        graphics?.SetCurrentQualityText(Engine.Quality.Current);
        sound?.SetStateText(stored.Sound);
        mouse?.ShowInvert(stored.InvertY);
    }

    void ShowMode(bool _) => Show();

    void Show()
    {
        var loc = Engine.Localization;
        fullscreenText.Value = loc.Get(Mode.Fullscreen ? "fullscreenOn" : "fullscreenOff");
        languageText.Value = loc.Get("languageName");
    }
}
