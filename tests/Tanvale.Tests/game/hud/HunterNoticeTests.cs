/*
 * Checks the notice about a hunter animal near the player and the stored flag that keeps it from
 * showing twice. Both tests place a still boar beside the player, attach a HunterNotice and run
 * the host until it has reacted. The state that outlives a notice is the number under
 * HUNTER_NOTICE_KEY in the preferences, so the flag has to be set or cleared before the notice
 * under test is made.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public class HunterNoticeTests
{
    /// <summary>A notice line and the first-hunter notice over a spawner, as the valley wires them; a new one stands for a restart of the scene.</summary>
    static HunterNotice Notice(BotWorld w, BotController bots)
    {
        var line = w.E.CreateObject("Notice");
        var text = line.AddComponent<Text>();
        var fade = line.AddComponent<GUITextFadeOut>();
        fade.textUI = text;
        fade.objectToFade = line;
        line.SetActive(false);
        var notice = bots.SceneObject.AddComponent<HunterNotice>();
        notice.bots = bots;
        notice.notice = fade;
        notice.player = w.Player.Transform;
        return notice;
    }

    /// <summary>
    /// The boar is put into spawnedObjects by hand because the tests make their spawner with max 0;
    /// at speed 0 it stays 6 units from the player.
    /// </summary>
    static AnimalBot HunterNear(BotWorld w, BotController bots)
    {
        var boar = w.MakeBot<AnimalBot>(w.Player.Transform.Position + new Vector3(6f, 0f, 0f), b => b.speed = 0f, name: "boar");
        bots.spawnedObjects.Add(boar);
        return boar;
    }

    [Fact]
    public void TheNoticeShowsOnceForAWolfNotAgainAfterARestartAndAgainForANewWolf()
    {
        using var w = new BotWorld(withData: true);
        var bots = w.Spawner(["boar"], max: 0);
        HunterNear(w, bots);
        var first = Notice(w, bots);
        w.Host.RunFor(1f);
        Assert.True(first.announced);
        Assert.True(first.notice!.objectToFade.ActiveSelf);
        Assert.Contains(w.E.Localization.Get("hunter_boar"), first.notice.textUI.Value, StringComparison.Ordinal);
        Assert.Equal(1, w.E.Preferences.GetInt(StoredSettings.HUNTER_NOTICE_KEY, 0));

        // The scene again (a restart, a new level): the same wolf is not told twice.
        w.E.Destroy(first);
        // This notice gets a line object of its own that starts hidden, so the line the first one
        // left showing can't affect the check.
        var again = Notice(w, bots);
        w.Host.RunFor(2f);
        Assert.False(again.notice!.objectToFade.ActiveSelf);

        // Naming a new wolf on a first launch clears it.
        new StoredSettings(w.E).HunterNoticeShown = false;
        var fresh = Notice(w, bots);
        w.Host.RunFor(1f);
        Assert.True(fresh.notice!.objectToFade.ActiveSelf);
        Assert.Empty(w.E.Log.Warnings);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData(7)]
    public void ADamagedFlagIsWarnedAboutAndTheNoticeShows(object stored)
    {
        using var w = new BotWorld(withData: true);
        // The damage comes in two kinds: text where a number belongs, and a number that is neither
        // 0 nor 1.
        if (stored is string s) w.E.Preferences.SetString(StoredSettings.HUNTER_NOTICE_KEY, s);
        else w.E.Preferences.SetInt(StoredSettings.HUNTER_NOTICE_KEY, (int)stored);
        var bots = w.Spawner(["boar"], max: 0);
        HunterNear(w, bots);
        var notice = Notice(w, bots);
        w.Host.RunFor(1f);
        Assert.True(notice.notice!.objectToFade.ActiveSelf);
        Assert.Contains(w.E.Log.Warnings, x => x.Message.Contains(StoredSettings.HUNTER_NOTICE_KEY, StringComparison.Ordinal));
        // Showing the notice overwrites the damaged value with 1, so the next start reads a valid
        // flag.
        Assert.Equal(1, w.E.Preferences.GetInt(StoredSettings.HUNTER_NOTICE_KEY, 0));
    }
}
