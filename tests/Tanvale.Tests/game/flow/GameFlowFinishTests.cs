/*
 * Tests what happens between winning a level and going on: GameStateFinish pays money and
 * experience, saves, freezes play and opens the win window. Win builds that window in a scene
 * together with the game data, the quest controller and an ad break that merely counts. A test
 * calls Finish.Win, then uses the reward button or lets real time pass, and reads the wallet, the
 * texts and the animation. The resume button ends the sequence by unfreezing play and closing the
 * quest.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Tests;

public class GameFlowFinishTests
{

    /// <summary>
    /// Counts the requests for a break and does not call showAd, so no advertisement starts.
    /// FirstFrame is empty because this object is created bare, without the widgets of a real
    /// screen.
    /// </summary>
    sealed class CountingAdBreak : AdBreakScreen
    {
        public int Shown;
        protected override void FirstFrame() { }
        public override void Show(Action showAd) => Shown++;
    }

    sealed class Win : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 9, IsDevelopmentBuild = true });
        public EngineRuntime E => Host.Engine;
        public GameStateFinish Finish = null!;
        public RewardVideoButton Double = null!;
        public QuestController Quests = null!;
        public int Finished;
        public CountingAdBreak AdBreak = null!;

        public Win(int economyLevel)
        {
            // The callback runs inside LoadScene. It creates GameData first, and the hub, the
            // timer and the window after it.
            E.Scenes.Register("game", (_, eng) =>
            {
                GameData.Create(eng);
                var hub = eng.CreateObject("Hub").AddComponent<GameState>();
                hub.adBreak = AdBreak = eng.CreateObject("Break").AddComponent<CountingAdBreak>();
                var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                var canvas = Widgets.Canvas(eng, "HUD");
                var built = LevelFinishedWindowBuilder.Build(canvas.Transform, time);
                Finish = built.Finish;
                Double = built.DoubleRewardButton;
                Quests = eng.CreateObject("Quests").AddComponent<QuestController>();
            });
            Host.LoadScene("game");
            // Set after loading, because the scene creates the data. The level must be in place
            // before Finish.Win works out the bonus.
            GameData.Instance!.upgradeData.GetUpgradeByName(UpgradeData.ECONOMY)!.currentUpgradeLevel = economyLevel;
        }

        public int Money => GameData.Instance!.moneyData.Money;
        public int Xp => GameData.Instance!.skillData.GetPlayerStats()!.CurrentXp;
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(3, 50, 57)]
    [InlineData(0, 50, 50)]
    [InlineData(5, 30, 37)]
    public void AWinPaysTheRewardWithTheEconomyBonusCountsItAndSaves(int economy, int reward, int paid)
    {
        using var w = new Win(economy);
        var level = new LevelKill { reward = reward, xpReward = 40, completed = 2 };
        w.Finish.Win(w.Quests, level);

        Assert.True(w.Finish.winMenu.ActiveSelf);
        Assert.Equal(0f, w.E.Time.Scale);
        // The cases fit a bonus of 5 % a level with the fraction dropped: 50 × 1.15 = 57.5 pays
        // 57, and 30 × 1.25 = 37.5 pays 37. Experience gets no bonus.
        Assert.Equal((paid, 40), (w.Money, w.Xp));
        Assert.Equal((paid.ToString(System.Globalization.CultureInfo.InvariantCulture), "40"), (w.Finish.moneyText.Value, w.Finish.xpText.Value));
        Assert.Equal(3, level.completed);
        Assert.True(w.Double.SceneObject.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(w.E.DataFolder, "wolf.dat")));
    }

    [Fact]
    public void WatchingTheVideoPaysTheSameAgainAndShowsTheDoubledAmounts()
    {
        using var w = new Win(3);
        w.Finish.Win(w.Quests, new LevelKill { reward = 50, xpReward = 40 });
        // Runs the button's reward directly, as if the video had been watched to its end.
        w.Double.RewardAction!();
        // The amount already paid is paid again: 57 + 57 = 114. Doubling before rounding would
        // give 115. Experience goes from 40 to 80.
        Assert.Equal((114, 80), (w.Money, w.Xp));
        Assert.Equal(("114", "80"), (w.Finish.moneyText.Value, w.Finish.xpText.Value));
        // The button hides after use, so the reward cannot be doubled twice from the window.
        Assert.False(w.Double.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StarsPlayInRealTimeWhileFrozenThenContinueResumesAndEndsTheQuest()
    {
        using var w = new Win(0);
        w.Finish.Win(w.Quests, new LevelKill { reward = 10, xpReward = 5 });
        var f = w.Finish;
        // Before any frame runs, a star is transparent and three times its size, and the resume
        // button is shrunk to nothing.
        Assert.Equal((0f, 3f), (f.star1.Color.A, f.star1.Transform.LocalScale.X));
        Assert.Equal(Vector3.Zero, f.resumeButtonRectTr.Transform.LocalScale);

        // The stars come one after another: at 2.1 s the first is done, the second has just begun
        // to show and the third is still invisible.
        w.Host.RunFor(2.1f);
        Assert.Equal((1f, 1f), (f.star1.Color.A, f.star1.Transform.LocalScale.X));
        Assert.InRange(f.star2.Color.A, 0.01f, 0.5f);
        Assert.Equal(0f, f.star3.Color.A);
        Assert.Equal(0, w.AdBreak.Shown);
        // Brings the real time to 3.6 s, past the ad break at 3 s and to about the end of the
        // third star.
        w.Host.RunFor(1.5f);
        Assert.Equal(1f, f.star3.Color.A, 1);
        // The interstitial comes 3 s after the win, in real time.
        Assert.Equal(1, w.AdBreak.Shown);
        // At 4.6 s the resume button has grown to full size. Play is still frozen, so the
        // animation cannot depend on scaled time.
        w.Host.RunFor(1f);
        Assert.Equal(Vector3.One, f.resumeButtonRectTr.Transform.LocalScale);
        Assert.Equal(0f, w.E.Time.Scale);

        // The quest is put in place just before the click, so that the click has something to end.
        // The handler counts QuestEnded, which must be raised exactly once.
        w.Quests.currentQuest = new LevelTutorial();
        w.Quests.QuestEnded += () => w.Finished++;
        f.resumeButton.OnClick.Invoke();
        Assert.False(f.winMenu.ActiveSelf);
        Assert.Null(w.Quests.currentQuest);
        Assert.Equal(1f, w.E.Time.Scale);
        Assert.Equal(1, w.Finished);
    }
}
