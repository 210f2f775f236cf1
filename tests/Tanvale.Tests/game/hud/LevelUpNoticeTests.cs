/*
 * Checks the line and the sound that announce a new level. The scene creates the game data, a
 * sound probe that records what is played, and a LevelUpNotice; adding experience to the player's
 * record then sets it off, with no frame needed between the two. The second test replaces the
 * character records as a load does, and there a frame must pass before the notice listens to the
 * new player record.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Skills;
using Tanvale.Utils;

namespace Tanvale.Tests;

public class LevelUpNoticeTests
{
    [Fact]
    public void EachLevelUpPlaysOneSoundAndShowsTheNewLevelAndTheSkillPoint()
    {
        using var host = new HeadlessHost(5);
        PlayerSoundProbe sounds = null!;
        GUITextFadeOut fade = null!;
        host.Engine.Scenes.Register("game", (_, eng) =>
        {
            GameData.Create(eng);
            sounds = new PlayerSoundProbe(eng, "levelUp", "coin");
            var canvas = Widgets.Canvas(eng, "HUD");
            var line = UIStyle.Label(canvas.Transform, "Notice", "", Vector2.Zero, new Vector2(900, 60), 40);
            fade = canvas.SceneObject.AddComponent<GUITextFadeOut>();
            fade.textUI = line;
            fade.objectToFade = line.SceneObject;
            line.SceneObject.SetActive(false);
            canvas.SceneObject.AddComponent<LevelUpNotice>().notice = fade;
        });
        host.LoadScene("game");
        host.Step();
        var skills = GameData.Instance!.skillData.GetPlayerStats()!;

        // Half of the needed experience stays below the threshold, which shows that gaining
        // experience alone announces nothing.
        skills.AddXp(skills.NeedXpForLevelUp / 2);
        Assert.Empty(sounds.Played);
        Assert.False(fade.objectToFade.ActiveSelf);

        skills.AddXp(skills.NeedXpForLevelUp);
        Assert.Equal(["levelUp"], sounds.Names);
        Assert.True(fade.objectToFade.ActiveSelf);
        Assert.Contains("Level 2!", fade.textUI.Value, StringComparison.Ordinal);
        Assert.Contains("You earned a skill point", fade.textUI.Value, StringComparison.Ordinal);

        // The sound list grows over the whole test, so two entries here mean one sound for each of
        // the two levels.
        skills.AddXp(skills.NeedXpForLevelUp);
        Assert.Equal(["levelUp", "levelUp"], sounds.Names);
        Assert.Contains("Level 3!", fade.textUI.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void AfterALoadReplacesTheRecordsOnlyTheNewPlayerRecordIsAnnounced()
    {
        using var host = new HeadlessHost(6);
        PlayerSoundProbe sounds = null!;
        LevelUpNotice notice = null!;
        host.Engine.Scenes.Register("game", (_, eng) =>
        {
            GameData.Create(eng);
            sounds = new PlayerSoundProbe(eng, "levelUp");
            // No fade line is assigned here, so this test judges by the sound alone.
            notice = eng.CreateObject("notice").AddComponent<LevelUpNotice>();
        });
        host.LoadScene("game");
        host.Step();
        var data = GameData.Instance!.skillData;
        var old = data.GetPlayerStats()!;
        // The list is replaced by copies, so the old player object is still alive but no longer
        // part of the data.
        data.characters = new ObservableList<SkillData.CharacterSkills>(data.characters.Select(c => new SkillData.CharacterSkills(c)));
        host.Step();
        // The old record does gain a level; silence proves that the notice has let go of it.
        old.AddXp(old.NeedXpForLevelUp);
        Assert.Empty(sounds.Played);
        var current = data.GetPlayerStats()!;
        current.AddXp(current.NeedXpForLevelUp);
        Assert.Single(sounds.Played);

        // Disabled, it stays quiet.
        notice.Enabled = false;
        // The record levels up again, but the count stays at the one sound from before.
        current.AddXp(current.NeedXpForLevelUp);
        Assert.Single(sounds.Played);
    }
}
