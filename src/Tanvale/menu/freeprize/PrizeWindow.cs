using System.Collections;
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.FreePrize;

/// <summary>A small window that counts the coins up to their new total with a sound per step, and goes away when closed.</summary>
public class PrizeWindow : Component
{
    public Text currentCoinsText = null!;
    public Text rewardCoins = null!;
    public Button closeButton = null!;
    public AudioSource? coinSound;
    public RoutineHandle? changingCoinsCr;

    public void Init(int reward, int coinsBefore)
    {
        currentCoinsText.Value = Number(coinsBefore);
        rewardCoins.Value = Number(reward);
        closeButton.OnClick.AddListener(() => Engine.Destroy(SceneObject));
        changingCoinsCr = StartRoutine(Count(currentCoinsText, coinsBefore, reward + 1));
    }

    /// <summary>Shows <paramref name="steps"/> values from <paramref name="from"/> up, one every two frames, with a sound each, while the window shows.</summary>
    internal IEnumerator Count(Text text, int from, int steps, bool firstWait = true)
    {
        if (firstWait) yield return Wait.Frame;
        int value = from;
        for (int i = 0; i < steps && SceneObject.ActiveInHierarchy; i++)
        {
            text.Value = Number(value++);
            coinSound?.Play();
            yield return Wait.Frame;
            yield return Wait.Frame;
        }
    }

    internal static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
