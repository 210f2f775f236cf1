/*
 * Checks the level-up window: what it shows, how it freezes play, when it can be closed and when
 * it asks for an ad break. A private World loads a scene with game data, the win window and the
 * level-up window, and the tests drive it by adding experience and pressing buttons. The window's
 * timings run while the time scale is 0, so RunFor moves them on although play stands still.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests;

public class LevelUpMenuTests
{
    /// <summary>
    /// Stands in for the ad screen: it counts the requests and drops the showAd callback, so no ad
    /// runs and the window's own flow goes on undisturbed.
    /// </summary>
    sealed class CountingAdBreak : AdBreakScreen
    {
        public int Shown;
        protected override void FirstFrame() { }
        public override void Show(Action showAd) => Shown++;
    }

    sealed class World : IDisposable
    {
        readonly SaveFolder _folder = new();
        public readonly HeadlessHost Host;
        public EngineRuntime E => Host.Engine;
        public LevelUpMenu Menu = null!;
        public GameStateFinish Finish = null!;
        public CountingAdBreak Break = null!;
        public readonly List<string> Played = new();

        public World()
        {
            // The data folder belongs to this World alone, so no save exists before the first
            // level-up.
            Host = new HeadlessHost(new EngineOptions { Seed = 2, DataFolder = _folder.Path, Deterministic = true, IsDevelopmentBuild = true });
            E.Scenes.Register("game", (_, eng) =>
            {
                GameData.Create(eng);
                var hub = eng.CreateObject("Hub").AddComponent<GameState>();
                // The hub must hold the counting break before any level-up, because the tests read
                // the requests from it.
                hub.adBreak = Break = eng.CreateObject("Break").AddComponent<CountingAdBreak>();
                var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                var canvas = Widgets.Canvas(eng, "HUD");
                Finish = LevelFinishedWindowBuilder.Build(canvas.Transform, time).Finish;
                Menu = LevelUpWindowBuilder.Build(canvas.Transform, time, Finish.winMenu);
            });
            Host.LoadScene("game");
            Host.Step(2);
        }

        public Tanvale.Skills.SkillData.CharacterSkills Player => GameData.Instance!.skillData.GetPlayerStats()!;
        public bool Open => Menu.lvlUpMenu.ActiveSelf;
        public void LevelUp() => Player.AddXp(Player.NeedXpForLevelUp);
        /// <summary>
        /// The host goes first, so that nothing is still running on the folder when it is removed.
        /// </summary>
        public void Dispose() { Host.Dispose(); _folder.Dispose(); }
    }

    [Fact]
    public void A_level_up_in_free_play_saves_freezes_shows_the_new_level_and_asks_for_a_break_three_seconds_later()
    {
        using var w = new World();
        var file = Path.Combine(w.E.DataFolder, "wolf.dat");
        Assert.False(File.Exists(file));
        w.LevelUp();
        Assert.True(File.Exists(file));
        Assert.True(w.Open);
        Assert.Equal(0f, w.E.Time.Scale);
        var p = w.Player;
        Assert.Equal($"{p.Name} {w.E.Localization.Get("getLvl")} {p.Level}", w.Menu.levelUpMessage.Value);
        Assert.Equal(p.NeedXpForLevelUp.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Menu.nextLevelTextValue.Value);
        // A star starts transparent at three times its size and ends opaque at normal size; the
        // close button grows from nothing.
        Assert.Equal((0f, 3f), (w.Menu.star1.Color.A, w.Menu.star1.Transform.LocalScale.X));
        Assert.Equal(Vector3.Zero, w.Menu.closeRectTr.Transform.LocalScale);

        // The two runs lie on either side of the three-second mark: 2.9 s gives no request, 3.1 s
        // gives one.
        w.Host.RunFor(2.9f);
        Assert.Equal(0, w.Break.Shown);
        w.Host.RunFor(0.2f);
        Assert.Equal(1, w.Break.Shown);
        Assert.True(w.Open);
        w.Host.RunFor(2f);
        Assert.Equal((1f, 1f), (w.Menu.star3.Color.A, w.Menu.star3.Transform.LocalScale.X));
        Assert.Equal(Vector3.One, w.Menu.closeRectTr.Transform.LocalScale);
        w.Menu.close.OnClick.Invoke();
        Assert.False(w.Open);
        Assert.Equal(1f, w.E.Time.Scale);
    }

    [Fact]
    public void The_close_button_works_only_after_one_second_and_a_second_level_up_restarts_the_guard()
    {
        using var w = new World();
        w.LevelUp();
        w.Host.RunFor(0.9f);
        w.Menu.close.OnClick.Invoke();
        Assert.True(w.Open);
        Assert.Equal(0f, w.E.Time.Scale);
        w.LevelUp();
        Assert.Contains(w.Player.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Menu.levelUpMessage.Value);
        // This is 1.4 s after the first level-up but only 0.5 s after the second, so a guard that
        // had not restarted would let the press through.
        w.Host.RunFor(0.5f);
        w.Menu.close.OnClick.Invoke();
        Assert.True(w.Open);
        // Now 1.1 s have passed since the second level-up, and the press counts.
        w.Host.RunFor(0.6f);
        w.Menu.close.OnClick.Invoke();
        Assert.False(w.Open);
    }

    [Fact]
    public void A_level_up_from_a_quest_reward_opens_without_its_own_break_and_leaves_play_frozen_for_the_win_screen()
    {
        using var w = new World();
        var quests = w.E.CreateObject("quests").AddComponent<QuestController>();
        // The reward is just enough experience for a level, so the level-up window opens inside
        // the call to Win.
        w.Finish.Win(quests, new LevelKill { reward = 10, xpReward = w.Player.NeedXpForLevelUp });
        Assert.True(w.Open);
        int breaks = w.Break.Shown;
        // 3.5 s is past the moment when a free-play level-up would ask for its break, so a second
        // request would show up in the count.
        w.Host.RunFor(3.5f);
        // The win screen asks for its own break; the level-up adds none.
        Assert.Equal(breaks + 1, w.Break.Shown);
        w.Menu.close.OnClick.Invoke();
        Assert.False(w.Open);
        // Closing the level-up window must not resume play here, because the win screen beneath it
        // still holds the freeze; its resume button ends it.
        Assert.Equal(0f, w.E.Time.Scale);
        w.Finish.resumeButton.OnClick.Invoke();
        Assert.Equal(1f, w.E.Time.Scale);
    }
}
