/*
 * Pays out a touched coin: the base class's TriggerEntered calls Interract once per life, then
 * returns or hides the object.
 */
using System.Globalization;
using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>A coin: one coin, 5 points and a coin report.</summary>
public class CoinItem : InterractibleItem
{
    public const int MONEY = 1;
    public static readonly string MONEY_STR = "+" + MONEY.ToString(CultureInfo.InvariantCulture);

    public override void Interract()
    {
        Popup?.Show(Transform.Position, MONEY_STR, Color.Yellow, 2f, 0f);
        var money = GameData.Instance?.moneyData;
        // Without game data the money is skipped, but the score, report and sound still go ahead.
        if (money != null) money.AddMoney(MONEY);
        var hub = GameState.instance;
        hub?.AddScores(5);
        hub?.GotCoin();
        PlayCoin();
    }
}
