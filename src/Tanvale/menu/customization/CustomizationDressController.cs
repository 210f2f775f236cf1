/*
 * Runs the browsing flow of a shop of worn items and leaves the item's model, price, ownership and
 * purchase to subclasses. The arrow buttons, coin changes and Refresh all lead to ChangeDress,
 * which redraws the whole item view. GameData.Instance must be set by the first frame, because the
 * shared data is taken from it there.
 */
using System.Globalization;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Customization;

/// <summary>The base of the worn-item browser: wrap-around browsing, price, buy button and the worn item.</summary>
public abstract class CustomizationDressController : Component
{
    public Button rightButtonChangeDress = null!;
    public Button leftButtonChangeDress = null!;
    public Button buyDressButton = null!;
    public Text dressPriceText = null!;
    /// <summary>Shown in place of the buy button for an owned item; optional.</summary>
    public SceneObject? ownedMark;

    public CustomizationData data = null!;
    public MoneyData moneyData = null!;
    public SaveData saveData = null!;
    public event Action? Bought;
    public int currentIndexDress;
    /// <summary>True while the window is open, so coin changes redraw the item.</summary>
    public bool updateDress;

    public abstract bool IsBought(int index);
    public abstract void InstantiateDress(int index);
    public abstract void SetInitialDress();
    public abstract void BuyDress();
    public abstract bool CheckIfPlayerHasMoneyForBuying();
    public abstract int GetDressPrice();
    /// <summary>
    /// Called for each item browsed to, owned or not; dressBought tells the two cases apart.
    /// </summary>
    public abstract void SetDressAsCurrent(int dressNumber, bool dressBought);
    public abstract int GetDressArrayLength();

    protected override void FirstFrame()
    {
        var game = GameData.Instance!;
        data = game.customiztionData;
        moneyData = game.moneyData;
        saveData = game.saveData;
        rightButtonChangeDress.OnClick.AddListener(() => ChangeDress(currentIndexDress + 1));
        leftButtonChangeDress.OnClick.AddListener(() => ChangeDress(currentIndexDress - 1));
        SetInitialDress();
        moneyData.MoneyChanged += RedrawItems;
        // Cleared after SetInitialDress, so coin changes redraw nothing until Refresh(true).
        updateDress = false;
    }

    protected override void OnDestroyed()
    {
        // The field is still null if the component goes before its first frame; otherwise the
        // handler is removed so that later coin changes don't reach a destroyed component.
        if (moneyData != null) moneyData.MoneyChanged -= RedrawItems;
    }

    protected void RaiseBought() => Bought?.Invoke();

    public int ChangeDress(int n)
    {
        int len = GetDressArrayLength();
        // Wraps at both ends: with 5 items, index 5 becomes 0 and -1 becomes 4.
        if (n > len - 1) n = 0;
        if (n <= -1) n = len - 1;
        InstantiateDress(n);
        bool bought = IsBought(n);
        buyDressButton.SceneObject.SetActive(!bought);
        ownedMark?.SetActive(bought);
        // Must be set before the price and money checks below, which are passed no index.
        currentIndexDress = n;
        dressPriceText.Value = GetDressPrice().ToString(CultureInfo.InvariantCulture);
        buyDressButton.Interactable = CheckIfPlayerHasMoneyForBuying();
        SetDressAsCurrent(n, bought);
        if (!bought)
        {
            // ChangeDress runs on each browse and redraw, so old listeners are dropped first;
            // otherwise they would pile up and one click would buy repeatedly.
            buyDressButton.OnClick.RemoveAllListeners();
            buyDressButton.OnClick.AddListener(() =>
            {
                BuyDress();
                // Saves after BuyDress so the file includes what the purchase changed.
                saveData.Save();
            });
        }
        return n;
    }

    public void RedrawItems()
    {
        if (updateDress) ChangeDress(currentIndexDress);
    }

    /// <summary>Bound to a control: true starts redrawing on coin changes and redraws now, false stops.</summary>
    public void Refresh(bool on)
    {
        updateDress = on;
        if (on) ChangeDress(currentIndexDress);
    }
}
