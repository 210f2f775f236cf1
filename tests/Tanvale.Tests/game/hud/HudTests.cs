/*
 * Checks the HUD against the data it displays: health, stamina, XP, coins, food and the level
 * clock. The nested Game class loads a scene with the hub, a player wolf, the HUD and the
 * game-over window, and counts the wins and deaths the hub reports. Tests change a stat or start a
 * countdown through the hub, then read the widgets, either at once where the change is drawn
 * straight away or after running frames. The clock follows scaled time while the colour flashes
 * run in real time, so several tests set the time scale to 0 to tell them apart.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class HudTests
{
    /// <summary>The hub, the game data, a player wolf and the HUD as the game scene builds them.</summary>
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host = new(12);
        public EngineRuntime E => Host.Engine;
        public GameState Hub = null!;
        public Player Player = null!;
        public AnimalStats Stats = null!;
        public HudBuilder.Result UI = null!;
        public HUDController Hud => UI.Hud;
        public int Deaths, Wins;

        public GameOverState GameOver = null!;

        /// <summary>
        /// Health serves as both the maximum and the starting value, so the bar begins full
        /// whatever number is passed.
        /// </summary>
        public Game(float health = 100f)
        {
            E.Scenes.Register("game", (_, eng) =>
            {
                GameData.Create(eng);
                Hub = eng.CreateObject("Hub").AddComponent<GameState>();
                var wolf = eng.CreateObject("wolf");
                Stats = wolf.AddComponent<AnimalStats>();
                var h = Stats.GetStat(AnimalStats.HealthId)!;
                h.MaxValue = health;
                h.SetValue(health);
                wolf.AddComponent<AnimationController>();
                wolf.AddComponent<AnimalBody>();
                Player = wolf.AddComponent<Player>();
                Hub.player = Player;
                var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                var canvas = Widgets.Canvas(eng, "HUD");
                UI = HudBuilder.Build(canvas.Transform, Player, time);
                GameOver = GameOverWindowBuilder.Build(canvas.Transform, Hub, time, LoadingOverlayBuilder.Build(eng));
                // The hub forwards StartTimer to this reference; without it a countdown would
                // never reach the clock.
                Hub.hud = UI.Hud;
            });
            Host.LoadScene("game");
            // Added after the load, so the totals cover only what a test does and nothing raised
            // while the scene was being built.
            Hub.Dead += () => Deaths++;
            Hub.Win += () => Wins++;
        }

        public MoneyData Money => GameData.Instance!.moneyData;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void HealthAtZeroReportsTheDeathOnEveryChangeAndEmptiesTheBar()
    {
        using var g = new Game(health: 100f);
        Assert.Equal(1f, g.Hud.healthImage.FillAmount);
        g.Player.Health = 40f;
        Assert.Equal(0.4f, g.Hud.healthImage.FillAmount, 4);
        Assert.Equal(0, g.Deaths);

        g.Player.Health = 0f;
        Assert.Equal(1, g.Deaths);
        Assert.Equal(0f, g.Hud.healthImage.FillAmount);
        // Health was already 0, yet setting it again reports another death. Listeners must
        // therefore put up with repeated reports, as the later hit shows once more.
        g.Player.Health = 0f;
        Assert.Equal(2, g.Deaths);
        g.Player.GetHit(g.Player, 5f);
        Assert.Equal(3, g.Deaths);
    }

    [Fact]
    public void TheDeathReportReachesTheGameOverWindow()
    {
        using var g = new Game();
        Assert.False(g.GameOver.gameOverScreen.ActiveSelf);
        // A value below zero counts as a death too, not only an exact 0.
        g.Player.Health = -3f;
        Assert.True(g.GameOver.gameOverScreen.ActiveSelf);
        Assert.Equal(0f, g.E.Time.Scale);
    }

    [Fact]
    public void TheClockIsHiddenUntilACountdownRuns()
    {
        using var g = new Game();
        Assert.False(g.Hud.levelTimerText.SceneObject.ActiveSelf);
        g.Hub.StartTimer(30f, whenTimeIsUpWin: false);
        // The clock appears on the frame after StartTimer, so its text can't be checked before
        // this step.
        g.Host.Step();
        Assert.True(g.Hud.levelTimerText.SceneObject.ActiveSelf);
        Assert.Equal("0:30", g.Hud.levelTimerText.Value);
    }

    [Fact]
    public void ACountdownOfZeroShowsTheClockOneFrameLaterAndEndsTheTimeAtOnce()
    {
        using var g = new Game();
        g.Hub.StartTimer(0f, whenTimeIsUpWin: false);
        // StartTimer doesn't end the level inside the call, even with no time to count; the death
        // comes on the next frame, together with "0:00".
        Assert.Equal(0, g.Deaths);
        g.Host.Step();
        Assert.Equal("0:00", g.Hud.levelTimerText.Value);
        Assert.Equal(1, g.Deaths);
    }

    /// <summary>
    /// The fraction of the start time is dropped from the display, so 90.7 begins at 1:30. The
    /// first case takes the seconds down from 1:05, and the last shows the padding to two digits.
    /// </summary>
    [Theory]
    [InlineData(65f, new[] { "1:05", "1:04", "1:03" })]
    [InlineData(90.7f, new[] { "1:30", "1:29", "1:28" })]
    [InlineData(10f, new[] { "0:10", "0:09", "0:08" })]
    public void ACountdownTicksOnceASecond(float start, string[] shown)
    {
        using var g = new Game();
        g.Hub.StartTimer(start, whenTimeIsUpWin: true);
        g.Host.Step();
        var seen = new List<string> { g.Hud.levelTimerText.Value };
        for (int i = 0; i < 2; i++)
        {
            // Slightly over a second, so that rounding in the frame steps can't leave the tick one
            // frame short.
            g.Host.RunFor(1.01f);
            seen.Add(g.Hud.levelTimerText.Value);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void TheClockStandsStillWhilePlayIsFrozenAndTimeUpGoesToTheHub()
    {
        using var g = new Game();
        g.Hub.StartTimer(3f, whenTimeIsUpWin: true);
        g.Host.RunFor(1.05f);
        Assert.Equal("0:02", g.Hud.levelTimerText.Value);
        g.E.Time.Scale = 0f;
        g.Host.RunFor(10f);
        Assert.Equal("0:02", g.Hud.levelTimerText.Value);
        g.E.Time.Scale = 1f;
        // The clock has run for 1.05 seconds, so 2.1 more passes the 3-second mark. The 10 frozen
        // seconds in between add nothing.
        g.Host.RunFor(2.1f);
        Assert.Equal("0:00", g.Hud.levelTimerText.Value);
        // The countdown was started with whenTimeIsUpWin true, so its end is one win and no death.
        Assert.Equal((1, 0), (g.Wins, g.Deaths));
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("death")]
    public void ALevelThatEndsBeforeItsClockTakesTheClockWithIt(string end)
    {
        using var g = new Game();
        g.Hub.StartTimer(5f, whenTimeIsUpWin: false);
        g.Host.RunFor(1.1f);
        Assert.True(g.Hud.levelTimerText.SceneObject.ActiveSelf);
        if (end == "win") g.Hub.LevelFinished();
        else if (end == "lose") g.Hub.LoseQuest();
        else g.Player.Health = 0f;
        // Read after the level has ended, because the death case reports a death of its own; only
        // later reports would mean that the clock was still running.
        int deaths = g.Deaths;
        Assert.False(g.Hud.levelTimerText.SceneObject.ActiveSelf);
        g.Host.RunFor(10f);
        // The old clock would have run out and reported a death.
        Assert.Equal(deaths, g.Deaths);
    }

    [Fact]
    public void ANewCountdownReplacesTheOneStillRunning()
    {
        using var g = new Game();
        g.Hub.StartTimer(2f, whenTimeIsUpWin: false);
        g.Host.RunFor(1.1f);
        g.Hub.StartTimer(60f, whenTimeIsUpWin: false);
        // By now 4.2 seconds have passed since the first start, so the 2-second countdown would
        // have reported a death had it survived. The new one shows 60 - 3 = 57.
        g.Host.RunFor(3.1f);
        Assert.Equal(0, g.Deaths);
        Assert.Equal("0:57", g.Hud.levelTimerText.Value);
    }

    [Fact]
    public void DisablingTheHudStopsItsCountdownAndItsRedraws()
    {
        using var g = new Game();
        g.Hub.StartTimer(1f, whenTimeIsUpWin: false);
        g.Host.Step();
        g.Hud.Enabled = false;
        // Long enough for the 1-second countdown to end, so no death means that disabling the HUD
        // stopped it.
        g.Host.RunFor(3f);
        Assert.Equal(0, g.Deaths);
        g.Money.Money = 7;
        // The coin count is now 7 but the text keeps its old value, because a disabled HUD doesn't
        // listen for changes.
        Assert.Equal("0", g.Hud.coinsText.Value);
        g.Hud.Enabled = true;
        // A fresh change after enabling proves that the HUD is listening again.
        g.Money.Money = 8;
        Assert.Equal("8", g.Hud.coinsText.Value);
    }

    [Fact]
    public void ACoinShowsTheNewCountAtOnceAndFlashesGreenAndBack()
    {
        using var g = new Game();
        // Lets any start-up colour change settle, so that the resting colour is read from an idle
        // counter.
        g.Host.RunFor(1f);
        var rest = g.Hud.coinsText.Color;
        g.Money.Money += 5;
        Assert.Equal("5", g.Hud.coinsText.Value);
        g.Host.RunFor(0.3f);
        Assert.True(g.Hud.coinsText.Color.G > 0.99f && g.Hud.coinsText.Color.R < 0.02f, "green after 0.3 s");
        // A second coin half way back: the counter still returns to its own colour.
        g.Host.RunFor(0.14f);
        g.Money.Money += 5;
        // Long enough for a whole flash started by the second coin. Had that flash taken the
        // half-green colour as its resting colour, the counter would stay tinted.
        g.Host.RunFor(0.62f);
        Assert.Equal(rest, g.Hud.coinsText.Color);
        Assert.Equal("10", g.Hud.coinsText.Value);

        // The flash runs in real time: a count that changes as a window freezes play still returns to its colour.
        var foodRest = g.Hud.foodText.Color;
        g.Money.Food = 3;
        Assert.Equal("3", g.Hud.foodText.Value);
        // Stops partway through the flash, so the freeze catches the colour between its two ends.
        g.Host.RunFor(0.16f);
        g.E.Time.Scale = 0f;
        Assert.NotEqual(foodRest, g.Hud.foodText.Color);
        g.Host.RunFor(1f);
        Assert.Equal(foodRest, g.Hud.foodText.Color);
    }

    [Fact]
    public void TheEnergyBarFollowsTheStamina()
    {
        using var g = new Game();
        var stamina = g.Stats.GetStat(AnimalStats.StaminaId)!;
        stamina.MaxValue = 50f;
        stamina.SetValue(20f);
        // The bar shows value over maximum: 20 / 50 = 0.4.
        Assert.Equal(0.4f, g.Hud.energyImage.FillAmount, 4);
    }

    [Fact]
    public void TheXpBarGrowsFromTheLeftAndRestartsWithTheCarryOverAfterALevelUp()
    {
        using var g = new Game();
        var skills = g.Hud.PlayerSkills!;
        int need = skills.NeedXpForLevelUp;
        skills.AddXp(need / 4);
        // The right anchor is the share of the level's XP and the left stays at 0, so the bar
        // grows rightwards. With a need of 100, the first grant is 25 and the anchor is 0.25.
        Assert.Equal(new Vector2((need / 4) / (float)need, 1f), g.Hud.xpBottomImageRectTransform.AnchorMax);
        Assert.Equal(Vector2.Zero, g.Hud.xpBottomImageRectTransform.AnchorMin);

        Assert.Equal("1", g.Hud.levelText!.Value);

        // Supplies what the level still lacks plus 10. With a need of 100 that is 75 + 10, so 10
        // carries over.
        skills.AddXp(need - need / 4 + 10);
        // NeedXpForLevelUp is read again because it now belongs to level 2, and the carried 10 is
        // measured against that.
        Assert.Equal(10 / (float)skills.NeedXpForLevelUp, g.Hud.xpBottomImageRectTransform.AnchorMax.X, 5);
        Assert.Equal("2", g.Hud.levelText.Value);
    }

    /// <summary>
    /// A fall from 100 to 60 is the hurt case, and a rise from 40 to 90 is the heal.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, true)]
    [InlineData(40f, 90f, false)]
    public void AHealthChangeFlashesTheBarAndOnlyALossPulsesTheEdgeGlow(float from, float to, bool hurt)
    {
        using var g = new Game(health: 100f);
        g.Player.Health = from;
        // Moving to the start value can set off a flash and a glow itself, as 100 to 40 does, so
        // both must fade before the resting state is read.
        g.Host.RunFor(1f);
        var rest = g.Hud.healthImage.Color;
        var glow = g.Hud.damageVignette!;
        // The glow must not catch the pointer, or it could take clicks meant for the widgets
        // beneath it.
        Assert.False(glow.RaycastTarget);
        Assert.Equal(0f, glow.Alpha);

        g.Player.Health = to;
        // Read without running a frame, so the flash has to begin in the same call that changes
        // the health.
        var lit = g.Hud.healthImage.Color;
        Assert.NotEqual(rest, lit);
        // A hurt flash is pale all over; a heal leans green.
        if (hurt) Assert.True(lit.G > rest.G + 0.3f && lit.B > rest.B + 0.3f, $"hurt flash {lit}");
        else Assert.True(lit.G > lit.R && lit.G > lit.B, $"heal flash {lit}");
        Assert.Equal(hurt, glow.Alpha > 0.3f);

        // It runs in real time, so a frozen game still settles back.
        g.E.Time.Scale = 0f;
        // The flash and the glow both have to finish within 0.6 real seconds, since scaled time
        // stands still here.
        g.Host.RunFor(0.6f);
        Assert.Equal(rest, g.Hud.healthImage.Color);
        Assert.Equal(0f, glow.Alpha, 3);
        Assert.Equal(to / 100f, g.Hud.healthImage.FillAmount, 4);
    }
}
