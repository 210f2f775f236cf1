/*
 * Keeps a label equal to the coin count by writing it once on the first frame and again at each
 * MoneyChanged callback, until the component is destroyed.
 */
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Data;

/// <summary>A label that shows the coin count.</summary>
public class MoneyTextRefresh : Component
{
    public Text? moneyText;
    MoneyData? _money;

    protected override void FirstFrame()
    {
        _money = GameData.Instance?.moneyData;
        if (_money == null) return;
        ChangeMoneyText();
        _money.MoneyChanged += ChangeMoneyText;
    }

    public void ChangeMoneyText()
    {
        if (moneyText != null && _money != null) moneyText.Value = _money.money.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        // Without this, the longer-lived money data would keep calling a destroyed label.
        if (_money != null) _money.MoneyChanged -= ChangeMoneyText;
    }
}
