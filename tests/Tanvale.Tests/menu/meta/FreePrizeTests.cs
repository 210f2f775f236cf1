/*
 * Tests the hourly free prize: when it can be claimed, what it pays, and how its countdown is
 * shown and stored. Start swaps the manager's clock for a settable one, so hours pass by
 * assignment, and calls Tick to refresh the display. The time of the last claim is kept as text in
 * the preferences, which lets the tests plant future, unreadable or foreign-format values there.
 * Ticks then have to recover from them.
 */
using System.Globalization;
using Tanvale.Data;
using Tanvale.Menu.FreePrize;

namespace Tanvale.Tests.Meta;

public class FreePrizeTests
{
    sealed class Clock
    {
        public DateTime Now = new(2026, 3, 1, 12, 0, 0);
        /// <summary>Real clocks move between two readings.</summary>
        public TimeSpan Drift;
        /// <summary>
        /// Each reading first moves the clock on by Drift and keeps the new time, so two readings
        /// in one tick differ unless Drift is zero.
        /// </summary>
        public DateTime Read() => Now += Drift;
    }

    static (MetaFixture f, FreePrizeManager prize, Clock clock) Start(Action<MetaFixture>? before = null)
    {
        var clock = new Clock();
        var f = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        var prize = f.Meta.FreePrize.Prize;
        // The fixture has already run three frames by now, so a Tick is needed below to bring the
        // display in line with this clock.
        prize.clock = clock.Read;
        before?.Invoke(f);
        prize.Tick();
        return (f, prize, clock);
    }

    [Fact]
    public void ANewPlayerCanClaimAtOnceAndTheClaimPaysSavesAndRestartsTheHour()
    {
        var (f, prize, clock) = Start();
        using var _ = f;
        // With 1 ms between readings, a new player's prize must still count as fully ready: fill
        // exactly 1 and no countdown text.
        clock.Drift = TimeSpan.FromMilliseconds(1);
        prize.Tick();
        Assert.True(prize.getRewardButton.Interactable);
        Assert.Equal(1f, prize.freePrizeIcon.FillAmount);
        Assert.Equal("", prize.timeRewardText.Value);
        // The stored text keeps whole seconds.
        clock.Drift = TimeSpan.Zero;
        clock.Now = new DateTime(2026, 3, 1, 13, 0, 0);

        f.Click(f.Meta.Buttons.freePrize);
        Assert.True(f.Meta.FreePrize.Navigation.element.ActiveSelf);
        Assert.Equal(0f, f.Engine.Time.Scale);
        f.Click(prize.getRewardButton);
        int coins = f.Data.moneyData.Money;
        // The upper bound is exclusive, so the highest payout is maxPrize - 1.
        Assert.InRange(coins, prize.minPrize, prize.maxPrize - 1);
        Assert.True(prize.rewardObject.ActiveSelf);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), prize.prizeText.Value);
        Assert.False(prize.getRewardButton.Interactable);
        Assert.Equal("60:00", prize.timeRewardText.Value);
        Assert.Equal(clock.Now.ToString("G", CultureInfo.CurrentCulture), f.Engine.Preferences.GetString(FreePrizeManager.PREF_KEY));
        // Saved with the claim.
        var stored = Tanvale.Data.SaveFile.TryRead(File.ReadAllBytes(Path.Combine(f.Folder.Path, "wolf.dat")), out var records, out var notes);
        Assert.True(stored);
        Assert.Equal(coins, records.OfType<MoneySaveData>().Single().gold);

        // Submit dismisses the reward first, and only then does Cancel close the window and let
        // time run again.
        f.Tap("Submit");
        Assert.False(prize.rewardObject.ActiveSelf);
        f.Tap("Cancel");
        Assert.False(f.Meta.FreePrize.Navigation.element.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.Scale);
    }

    /// <summary>
    /// The fill is elapsed seconds over 3600. At 59:51 that is 3591 / 3600 with 9 seconds left,
    /// shown as "0:09" with padded seconds but unpadded minutes. From one hour on, the fill stays
    /// at 1, the text is empty and the button is enabled.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, 0.5f, "30:00", false)]
    [InlineData(59 * 60 + 51, 3591f / 3600f, "0:09", false)]
    [InlineData(60 * 60, 1f, "", true)]
    [InlineData(5 * 3600, 1f, "", true)]
    public void TheClockFillsOverTheHour(int secondsSinceClaim, float fill, string text, bool ready)
    {
        var (f, prize, clock) = Start();
        using var _ = f;
        prize.LastReward = clock.Now.AddSeconds(-secondsSinceClaim);
        prize.Tick();
        Assert.Equal(fill, prize.imageBackground.FillAmount, 4);
        Assert.Equal(fill, prize.freePrizeIcon.FillAmount, 4);
        Assert.Equal(text, prize.timeRewardText.Value);
        Assert.Equal(ready, prize.getRewardButton.Interactable);
    }

    [Fact]
    public void TheTimerCountsDownWhilePlayIsFrozenUnderItsWindow()
    {
        var (f, prize, clock) = Start();
        using var _ = f;
        prize.LastReward = clock.Now;
        prize.Tick();
        Assert.Equal("60:00", prize.timeRewardText.Value);
        clock.Now = clock.Now.AddMinutes(30);
        f.Engine.Time.Scale = 0f;
        // No Tick is called here: the manager has to refresh itself within 1.1 s although the time
        // scale is 0.
        f.Host.RunFor(1.1f);
        Assert.Equal("30:00", prize.timeRewardText.Value);
    }

    [Fact]
    public void AClockSetBackRestartsTheHourAndAnUnreadableTimeMakesThePrizeReady()
    {
        var (f, prize, clock) = Start();
        using var _ = f;
        prize.LastReward = clock.Now;
        // The last claim now lies a day in the future. The tick pulls it back to the present, so
        // the wait is one hour and not twenty-five; ten minutes later 50:00 remain.
        clock.Now = clock.Now.AddDays(-1);
        prize.Tick();
        Assert.False(prize.getRewardButton.Interactable);
        Assert.Equal(clock.Now, prize.LastReward);
        clock.Now = clock.Now.AddMinutes(10);
        prize.Tick();
        Assert.Equal("50:00", prize.timeRewardText.Value);

        f.Engine.Preferences.SetString(FreePrizeManager.PREF_KEY, "not a time");
        // The bad text makes the prize ready, logs one warning and is itself replaced.
        prize.Tick();
        Assert.True(prize.getRewardButton.Interactable);
        Assert.Single(f.Engine.Log.Warnings, w => w.Message.Contains("free prize", StringComparison.OrdinalIgnoreCase));
        Assert.NotEqual("not a time", f.Engine.Preferences.GetString(FreePrizeManager.PREF_KEY));

        // Written under another culture, read under this one.
        f.Engine.Preferences.SetString(FreePrizeManager.PREF_KEY, clock.Now.AddMinutes(-15).ToString("G", CultureInfo.InvariantCulture));
        prize.Tick();
        Assert.Equal("45:00", prize.timeRewardText.Value);
    }

    [Fact]
    public void AClaimNeverPaysTheUpperBound()
    {
        var (f, prize, clock) = Start();
        using var _ = f;
        var seen = new HashSet<int>();
        // ShowPrize pays on every call without waiting for the hour. With 40 possible amounts, 400
        // evenly spread draws would miss a given one about once in 25,000 runs, and the fixture's
        // fixed seed keeps the engine's randomness repeatable.
        for (int i = 0; i < 400; i++)
        {
            int before = f.Data.moneyData.Money;
            prize.ShowPrize();
            seen.Add(f.Data.moneyData.Money - before);
        }
        Assert.All(seen, p => Assert.InRange(p, 20, 59));
        Assert.Contains(20, seen);
        Assert.Contains(59, seen);
    }
}
