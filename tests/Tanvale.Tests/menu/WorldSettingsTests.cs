/*
 * Checks that the world and display switches write their choice to the preferences, update their
 * labels, and survive damaged values. The first test wires both settings components to bare
 * buttons with a text on the same object, presses them through OnClick, and reads the outcome back
 * through newly made StoredSettings objects. The second puts bad values under two keys and expects
 * defaults plus a logged warning.
 */
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public class WorldSettingsTests
{
    static Button Button(EngineRuntime e, string name, out Text text)
    {
        var b = UIFixture(e, name);
        text = b.SceneObject.AddComponent<Text>();
        return b;
    }

    static Button UIFixture(EngineRuntime e, string name) => e.CreateObject(name).AddComponent<Button>();

    [Fact]
    public void The_world_and_display_switches_store_their_choice()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Localization.AddTable("en", new Dictionary<string, string>
        {
            ["dayCycleCycle"] = "Day passes", ["dayCycleAlwaysDay"] = "Always day", ["dayCycleAlwaysNight"] = "Always night",
            ["weatherOn"] = "Weather on", ["weatherOff"] = "Weather off", ["fullscreenOn"] = "Fullscreen", ["fullscreenOff"] = "Window",
            ["languageName"] = "English",
        });
        // This table holds only the language's name, so the other labels must still show their
        // English texts after the switch to German.
        e.Localization.AddTable("de", new Dictionary<string, string> { ["languageName"] = "Deutsch" });
        new StoredSettings(e).Apply();
        var holder = e.CreateObject("settings");
        var world = holder.AddComponent<WorldSettings>();
        world.dayButton = Button(e, "day", out world.dayText);
        // The helper creates the label and hands it out straight into the component's field, so
        // button and text are both in place before the first step.
        world.weatherButton = Button(e, "weather", out world.weatherText);
        var display = holder.AddComponent<DisplaySettings>();
        display.fullscreenButton = Button(e, "full", out display.fullscreenText);
        display.languageButton = Button(e, "lang", out display.languageText);
        host.Step();
        Assert.Equal(("Day passes", "Weather on", "Window"), (world.dayText.Value, world.weatherText.Value, display.fullscreenText.Value));

        // The day button cycles through three states: the first press gives always day, the second
        // always night. The third press, at the end of the test, wraps round to the passing day.
        world.dayButton.OnClick.Invoke();
        world.dayButton.OnClick.Invoke();
        world.weatherButton.OnClick.Invoke();
        display.fullscreenButton.OnClick.Invoke();
        display.languageButton.OnClick.Invoke();
        // A new object reads the values back from the preferences, which shows they were stored
        // and not just held by the components.
        var stored = new StoredSettings(e);
        Assert.Equal((DayCycle.AlwaysNight, false, true), (stored.DayCycle, stored.WeatherOn, stored.Fullscreen));
        Assert.Equal(("Always night", "Weather off", "Fullscreen", "Deutsch"), (world.dayText.Value, world.weatherText.Value, display.fullscreenText.Value, display.languageText.Value));
        Assert.Equal("de", e.Preferences.GetString(Localization.PreferenceKey));

        // The window's own key flips the mode too, and that is kept as well.
        e.GetSystem<WindowMode>().Fullscreen = false;
        Assert.False(new StoredSettings(e).Fullscreen);
        world.dayButton.OnClick.Invoke();
        Assert.Equal(DayCycle.Cycle, new StoredSettings(e).DayCycle);
    }

    [Fact]
    public void A_damaged_switch_falls_back_with_a_warning()
    {
        using var host = new HeadlessHost(1);
        // Neither 7 nor "yes" is a valid switch value. The results match the untouched defaults of
        // the first test, weather on and windowed, and the warning must name the key.
        host.Engine.Preferences.SetInt(StoredSettings.WEATHER_KEY, 7);
        host.Engine.Preferences.SetString(StoredSettings.FULLSCREEN_KEY, "yes");
        var s = new StoredSettings(host.Engine);
        Assert.True(s.WeatherOn);
        Assert.False(s.Fullscreen);
        Assert.True(host.Engine.Log.Contains(StoredSettings.WEATHER_KEY));
        Assert.True(host.Engine.Log.Contains(StoredSettings.FULLSCREEN_KEY));
    }
}
