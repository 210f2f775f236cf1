/*
 * Checks that the quality, sound, volume and mouse choices of the title screen take effect, are
 * stored and survive a restart. Title builds the screen over a data folder, after a callback that
 * may plant preferences; TempFolder owns that folder, so two Title objects can follow each other
 * in it like two runs of the game. The tests press the real buttons and sliders, then compare the
 * label, the engine's state and the stored value. Broken values must be replaced by defaults and
 * logged.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public class SettingsTests
{
    /// <summary>The title screen in a data folder that outlives the engine, so stored choices can be read back by a second run.</summary>
    sealed class Title : IDisposable
    {
        public readonly HeadlessHost Host;
        public MenuSceneUi.Result Ui = null!;

        public Title(string dataFolder, Action<Preferences>? before = null)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = dataFolder });
            // The preferences must be planted before the menu is loaded, because its selectors
            // show and apply what is stored.
            before?.Invoke(Host.Engine.Preferences);
            Host.Engine.Localization.AddTable("en", new Dictionary<string, string>
            {
                ["qualityLow"] = "Low", ["qualityMedium"] = "Medium", ["qualityHigh"] = "High", ["On"] = "On", ["Off"] = "Off",
            });
            Host.Engine.Scenes.Register("menu", (_, eng) => Ui = MenuSceneUi.Build(eng));
            Host.LoadScene("menu");
        }

        public EngineRuntime Engine => Host.Engine;
        public QualityLevels Quality => Engine.Quality;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Kept apart from Title so that the folder outlives the engine. The field hides System.IO.Path
    /// inside the class, hence the full names.
    /// </summary>
    sealed class TempFolder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tanvale-settings-" + Guid.NewGuid().ToString("N"));
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_fresh_install_shows_the_default_quality_and_sound_on()
    {
        // Using declarations are disposed in reverse order, so the engine is gone before its
        // folder is deleted. The other tests keep this order too.
        using var dir = new TempFolder();
        using var t = new Title(dir.Path);
        Assert.Equal(QualityLevels.DefaultLevel, t.Quality.Current);
        Assert.Equal("Medium", t.Ui.Graphics.textCurrentQuailty.Value);
        Assert.Equal("On", t.Ui.Sound.textCurrentState.Value);
        Assert.Equal(1f, t.Engine.Audio.MasterVolume);
        // Other warnings are allowed; only one from the settings would mean that missing values
        // are taken for damaged ones.
        Assert.DoesNotContain(t.Engine.Log.Warnings, w => w.Message.StartsWith("Settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// Levels run from 0 to 2. Right from 2 wraps to 0 and left from 0 wraps to 2; the other two
    /// cases are plain steps from the middle.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0, "Low")]
    [InlineData(0, false, 2, "High")]
    [InlineData(1, true, 2, "High")]
    [InlineData(1, false, 0, "Low")]
    public void Quality_arrows_wrap_around_and_store_the_level(int stored, bool right, int expected, string text)
    {
        using var dir = new TempFolder();
        using var t = new Title(dir.Path, p => p.SetInt("indQual", stored));
        Assert.Equal(stored, t.Quality.Current);
        (right ? t.Ui.Graphics.moveRightButton : t.Ui.Graphics.moveLeftButton).OnClick.Invoke();
        Assert.Equal(expected, t.Quality.Current);
        // The fallback of -1 is no valid level, so a value that was never stored cannot pass.
        Assert.Equal(expected, t.Engine.Preferences.GetInt("indQual", -1));
        Assert.Equal(text, t.Ui.Graphics.textCurrentQuailty.Value);
    }

    /// <summary>
    /// Sound has just two states, so both arrows do the same: they flip it.
    /// </summary>
    [Fact]
    public void Either_sound_arrow_toggles_and_two_presses_come_back()
    {
        using var dir = new TempFolder();
        using var t = new Title(dir.Path);
        var s = t.Ui.Sound;
        s.moveRightButton.OnClick.Invoke();
        Assert.Equal(("Off", "Off", 0f), (t.Engine.Preferences.GetString("sndState"), s.textCurrentState.Value, t.Engine.Audio.MasterVolume));
        s.moveLeftButton.OnClick.Invoke();
        Assert.Equal(("On", "On", 1f), (t.Engine.Preferences.GetString("sndState"), s.textCurrentState.Value, t.Engine.Audio.MasterVolume));
        // Two presses of the same arrow go from On to Off and back to On.
        s.moveLeftButton.OnClick.Invoke();
        s.moveLeftButton.OnClick.Invoke();
        Assert.Equal("On", s.textCurrentState.Value);
    }

    [Fact]
    public void Choices_are_stored_and_applied_again_by_the_next_run()
    {
        using var dir = new TempFolder();
        using (var first = new Title(dir.Path))
        {
            // From the default level 1 this goes to 2, so the second run cannot pass by merely
            // showing defaults.
            first.Ui.Graphics.moveRightButton.OnClick.Invoke();
            first.Ui.Sound.moveRightButton.OnClick.Invoke();
            // The first run is ended and disposed before the second engine opens the same folder.
            first.Host.Quit();
        }
        using var second = new Title(dir.Path);
        Assert.Equal(2, second.Quality.Current);
        Assert.Equal("High", second.Ui.Graphics.textCurrentQuailty.Value);
        Assert.Equal(0f, second.Engine.Audio.MasterVolume);
        Assert.Equal("Off", second.Ui.Sound.textCurrentState.Value);
        // Starting from Off, the next press switches sound back on.
        second.Ui.Sound.moveRightButton.OnClick.Invoke();
        Assert.Equal(1f, second.Engine.Audio.MasterVolume);
    }

    /// <summary>
    /// Numbers outside the levels, text where a number belongs, and words that are no sound state.
    /// </summary>
    [Theory]
    [InlineData("indQual", "9")]
    [InlineData("indQual", "-1")]
    [InlineData("indQual", "high")]
    [InlineData("sndState", "Loud")]
    [InlineData("sndState", "1")]
    [InlineData("sndState", "")]
    public void A_broken_preference_gets_a_safe_default_and_a_log_line(string key, string value)
    {
        using var dir = new TempFolder();
        using var t = new Title(dir.Path, p =>
        {
            // 9 and -1 are stored as integers of the right type but out of range; "high" does not
            // parse and is stored as text under a key that should hold a number.
            if (key == "indQual" && int.TryParse(value, out var i)) p.SetInt(key, i);
            else p.SetString(key, value);
        });
        // Only one key is damaged in a case, but the other was never stored, so both settings must
        // show their defaults.
        Assert.Equal(QualityLevels.DefaultLevel, t.Quality.Current);
        Assert.Equal("Medium", t.Ui.Graphics.textCurrentQuailty.Value);
        Assert.Equal(1f, t.Engine.Audio.MasterVolume);
        Assert.Equal("On", t.Ui.Sound.textCurrentState.Value);
        Assert.Contains(t.Engine.Log.Warnings, w => w.Message.Contains(key, StringComparison.Ordinal));
        Assert.Equal(0, t.Engine.Log.ErrorCount);
        // The damaged value was replaced, so the selector works normally from here on.
        t.Ui.Graphics.moveRightButton.OnClick.Invoke();
        Assert.Equal(2, t.Quality.Current);
    }

    [Fact]
    public void Volume_and_mouse_choices_are_stored_and_a_second_run_reads_them_back()
    {
        using var dir = new TempFolder();
        using (var t = new Title(dir.Path))
        {
            var panel = t.Ui.Menu.settingsObject;
            // The panel starts closed; it is opened and given two frames before its sliders are
            // looked up and moved.
            panel.SetActive(true);
            t.Host.Step(2);
            var volume = panel.Engine.FindAll<VolumeSetting>()[0];
            var mouse = panel.Engine.FindAll<MouseSettings>()[0];
            volume.slider.Value = 0.4f;
            // The slider acts at once, without a step; the last argument compares to three
            // decimals.
            Assert.Equal(0.4f, t.Engine.Audio.MasterVolume, 3);
            t.Ui.Sound.moveRightButton.OnClick.Invoke(); // sound off: silent whatever the slider says
            Assert.Equal(0f, t.Engine.Audio.MasterVolume);
            mouse.sensitivity.Value = 2f;
            mouse.invertButton.OnClick.Invoke();
            t.Engine.Preferences.Save();
        }
        using var again = new Title(dir.Path);
        // Read straight from the stored values, not from the screen. Sound was off when they were
        // saved, and the volume is still 0.4, so muting does not overwrite the slider's choice.
        var stored = new StoredSettings(again.Engine);
        Assert.Equal(0.4f, stored.Volume, 3);
        Assert.Equal(2f, stored.MouseSensitivity, 3);
        Assert.True(stored.InvertY);
    }

    [Theory]
    [InlineData(StoredSettings.VOLUME_KEY)]
    [InlineData(StoredSettings.MOUSE_SENSITIVITY_KEY)]
    [InlineData(StoredSettings.INVERT_Y_KEY)]
    public void A_damaged_volume_or_mouse_value_reads_as_the_default_and_is_replaced(string key)
    {
        using var dir = new TempFolder();
        using var t = new Title(dir.Path, p =>
        {
            // 7 is neither of the two values a yes/no setting has, and the largest float lies far
            // beyond a volume or sensitivity.
            if (key == StoredSettings.INVERT_Y_KEY) p.SetInt(key, 7);
            else p.SetFloat(key, float.MaxValue);
        });
        var stored = new StoredSettings(t.Engine);
        Assert.Equal(1f, stored.Volume);
        Assert.Equal(1f, stored.MouseSensitivity);
        Assert.False(stored.InvertY);
        // Exactly one warning names the key, although the settings are read here once more after
        // the title was built: the damaged value was replaced at its first reading.
        Assert.Single(t.Engine.Log.Warnings, w => w.Message.Contains(key, StringComparison.Ordinal) && w.Message.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Equal(1f, t.Engine.Audio.MasterVolume);
    }
}
