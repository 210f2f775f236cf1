/*
 * Checks the upgrades window against the game data behind it: rows and prices, buying, the top
 * level and the coins paid by the rewarded video. Most tests prepare coins and levels before the
 * menu starts, open the window, then compare the row found by Row with moneyData and upgradeData.
 * Opening pauses the game, so waiting for the panel relies on real time, which RunFor still
 * advances. The buying test also starts a second run on the same save folder to prove that the
 * result was stored.
 */
using Tanvale.Data;
using Tanvale.Engine.UI;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Tests.Meta;

public class UpgradesWindowTests
{
    /// <summary>
    /// Starts a menu with the given coins and returns it with the window open. The extra changes
    /// run after the coins are set and can therefore override them. The caller owns the fixture and
    /// must dispose it.
    /// </summary>
    static MetaFixture Open(int coins, Action<GameData>? more = null)
    {
        var f = new MetaFixture(d =>
        {
            d.customiztionData.firstLaunch = false;
            d.moneyData.Money = coins;
            more?.Invoke(d);
        });
        f.Tap("Upgrades");
        Assert.True(f.Meta.Upgrades.IsOpen);
        // The panel grows in over half a second of real time.
        f.Host.RunFor(0.6f);
        return f;
    }

    /// <summary>
    /// Looks the row up afresh on each call. Buying puts new rows in the list, so a row kept from
    /// before a purchase no longer shows the current price. Single throws when no row, or more than
    /// one, has the name.
    /// </summary>
    static UpgradeElement Row(MetaFixture f, string name) =>
        f.Meta.Upgrades.upgradesElementList.Select(r => r.GetComponent<UpgradeElement>()!).Single(e => e.element.name == name);

    [Fact]
    public void RowsAreBuiltOnlyWhileOpenWithAPipPerLevel()
    {
        using var f = new MetaFixture(d =>
        {
            d.customiztionData.firstLaunch = false;
            d.upgradeData.GetUpgradeByName(UpgradeData.LIFE)!.currentUpgradeLevel = 3;
        });
        var window = f.Meta.Upgrades;
        // A change of money while the window is closed must not build rows as a side effect.
        f.Data.moneyData.Money += 5;
        Assert.Empty(window.upgradesElementList);

        f.Click(f.Meta.Buttons.upgrades);
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.Equal(f.Data.upgradeData.Count, window.upgradesElementList.Count);
        var life = Row(f, UpgradeData.LIFE);
        Assert.Equal(life.element.maxUpgradeLevel, life.indicatorElements.Count);
        // There is one pip per possible level, and a bought level shows as an active "Enabled"
        // child; level 3 lights three.
        Assert.Equal(3, life.indicatorElements.Count(p => p.Transform.Find("Enabled")!.SceneObject.ActiveSelf));
        Assert.Equal("941", life.priceText.Value);

        f.Host.RunFor(0.6f);
        f.Tap("Cancel");
        Assert.False(window.IsOpen);
        Assert.Equal(1f, f.Engine.Time.Scale);
    }

    [Fact]
    public void BuyingTakesThePriceRaisesTheLevelSavesAndRefillsTheBiggerHealth()
    {
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        using (var f = new MetaFixture(d => { d.customiztionData.firstLaunch = false; d.moneyData.Money = 150; }, folder))
        {
            f.Host.Step(5);
            var player = f.Wolf.Player;
            float before = player.MaxHealth;
            // Leaves a gap of 5, wider than the 2 points the upgrade adds to the maximum, so full
            // health afterwards proves a refill and not just the same 2 points added to both.
            player.Health = before - 5;
            f.Tap("Upgrades");
            f.Host.RunFor(0.6f);
            f.Click(Row(f, UpgradeData.LIFE).buyButton);
            // The first level costs 100: 150 coins leave 50.
            Assert.Equal(50, f.Data.moneyData.Money);
            Assert.Equal(1, f.Data.upgradeData.GetUpgradeByName(UpgradeData.LIFE)!.currentUpgradeLevel);
            Assert.Equal(before + 2, player.MaxHealth);
            Assert.Equal(player.MaxHealth, player.Health);
            // The new rows show the next price, which 50 coins do not reach.
            var life = Row(f, UpgradeData.LIFE);
            Assert.Equal("261", life.priceText.Value);
            Assert.False(life.buyButton.Interactable);
            // Coins earned while the window is open reach the buttons at once.
            f.Data.moneyData.Money += 300;
            f.Host.Step();
            // 50 and 300 make 350, enough for the price of 261.
            Assert.True(Row(f, UpgradeData.LIFE).buyButton.Interactable);
        }
        using var again = new MetaFixture(folder: folder);
        Assert.Equal(1, again.Data.upgradeData.GetUpgradeByName(UpgradeData.LIFE)!.currentUpgradeLevel);
        // The 300 coins came after the purchase, so finding 350 here shows that the later balance
        // was saved too.
        Assert.Equal(350, again.Data.moneyData.Money);
    }

    [Fact]
    public void AtTheTopLevelTheButtonFollowsTheCoinsButAClickChangesNothing()
    {
        using var f = Open(100000, d => { var p = d.upgradeData.GetUpgradeByName(UpgradeData.HUNTER)!; p.currentUpgradeLevel = p.maxUpgradeLevel; });
        var row = Row(f, UpgradeData.HUNTER);
        int level = row.element.currentUpgradeLevel;
        Assert.True(row.buyButton.Interactable);
        int clicks = 0;
        // Counts clicks to prove that the click arrived; otherwise unchanged coins could simply
        // mean that the button was missed.
        row.buyButton.OnClick.AddListener(() => clicks++);
        f.Click(row.buyButton);
        Assert.Equal(1, clicks);
        Assert.Equal(100000, f.Data.moneyData.Money);
        Assert.Equal(level, row.element.currentUpgradeLevel);
    }

    /// <summary>
    /// Level 0 pays like level 1, so the factor is the level but at least 1: 0 and 1 give 40, and 3
    /// gives 120.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 40)]
    [InlineData(3, 120)]
    public void TheRewardedVideoPaysFortyTimesTheEconomyLevel(int economy, int paid)
    {
        using var f = Open(0, d => d.upgradeData.GetUpgradeByName(UpgradeData.ECONOMY)!.currentUpgradeLevel = economy);
        var reward = f.Meta.Upgrades.reward!;
        // Calls the reward directly, so no video has to play.
        reward.RewardAction!.Invoke();
        Assert.Equal(paid, f.Data.moneyData.Money);
        Assert.Equal("+" + paid, f.Meta.Upgrades.rewardText!.Value);
        // The wallet started at 0, so its text equals the payment.
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Meta.Upgrades.moneyText.Value);
    }
}
