/*
 * Loads the menu scene headlessly and checks that the speaker badge's sprite follows the sound
 * setting: "soundOn" at first, then "soundOff" with the master volume at 0 after one ChangeState
 * call.
 */
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public class SoundStateIconTests
{
    [Fact]
    public void TheSettingsSpeakerShowsWhetherSoundIsOn()
    {
        using var host = new HeadlessHost(2);
        GameRegistration.Register(host.Engine, new TanvaleGame());
        host.LoadScene(GameScenes.Menu);
        var icon = host.Engine.FindAll<SoundStateIcon>(includeInactive: true).Single();
        var settings = host.Engine.FindAll<SoundSettings>(includeInactive: true).Single();
        // Open the settings panel the badge sits in.
        for (var t = icon.Transform; t != null; t = t.Parent) t.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal("soundOn", icon.icon.Sprite!.IconId);
        settings.ChangeState();
        // The sprite is read only after a step, which gives the icon a frame to pick up the
        // change.
        host.Step();
        Assert.Equal(0f, host.Engine.Audio.MasterVolume);
        Assert.Equal("soundOff", icon.icon.Sprite!.IconId);
    }
}
