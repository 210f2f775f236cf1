using Tanvale.Ad;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Rewards;

/// <summary>Gives a set of rewarded-video buttons the standard reward: 40 coins times the economy level, then a save.</summary>
public class RewardController : Component
{
    public RewardVideoButton[] buttons = [];

    /// <summary>Raised after a payment with the coins paid and the coins before.</summary>
    public event Action<int, int>? Paid;

    protected override void FirstFrame()
    {
        Action reward = Pay;
        foreach (var b in buttons) b.SetReward(reward);
    }

    void Pay()
    {
        var data = GameData.Instance!;
        int before = data.moneyData.Money;
        int coins = UpgradeController.RewardCoins(data.upgradeData);
        data.moneyData.Money += coins;
        data.saveData.Save();
        Paid?.Invoke(coins, before);
    }
}
