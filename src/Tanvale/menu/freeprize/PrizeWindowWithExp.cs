using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.FreePrize;

/// <summary>The prize window that counts the experience up after the coins.</summary>
public class PrizeWindowWithExp : PrizeWindow
{
    public Text currentExpText = null!;
    public Text rewardExp = null!;
    public RoutineHandle? changingCoinsAndExpCr;

    public void Init(int rewardCoins, int coinsBefore, int rewardXp, int xpBefore)
    {
        currentCoinsText.Value = Number(coinsBefore);
        this.rewardCoins.Value = Number(rewardCoins);
        currentExpText.Value = Number(xpBefore);
        rewardExp.Value = Number(rewardXp);
        closeButton.OnClick.AddListener(() => Engine.Destroy(SceneObject));
        changingCoinsAndExpCr = StartRoutine(CountBoth(rewardCoins, coinsBefore, rewardXp, xpBefore));
    }

    IEnumerator CountBoth(int coins, int coinsBefore, int xp, int xpBefore)
    {
        yield return Count(currentCoinsText, coinsBefore, coins + 1);
        // One step fewer than the coins: the values before plus 0 .. reward - 1.
        yield return Count(currentExpText, xpBefore, xp, firstWait: false);
    }
}
