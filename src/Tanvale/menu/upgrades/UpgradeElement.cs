/*
 * Fills one row of the upgrade shop from an UpgradeInfo and carries out the purchase behind its
 * button. SetupUpgrade is the way in: it stores the info, then writes the texts, price, picture
 * and pips. A click runs ApplyUpgrade on the stored info and then FillContainerWithData on the
 * controller, so upgradeControllerRef must be set before the button is used.
 */
using System.Collections;
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Upgrades;

/// <summary>One row of the upgrades window: picture, name, description, level pips, price and buy button.</summary>
public class UpgradeElement : Component
{
    public Image avatar = null!;
    public Text priceText = null!;
    public Text nameText = null!;
    public Text descriptionText = null!;
    public Button buyButton = null!;
    public Transform indicatorContainer = null!;
    public Template indicatorPrefab = null!;
    public List<SceneObject> indicatorElements = new();
    public UpgradeInfo element = null!;
    public UpgradeController upgradeControllerRef = null!;

    public void SetupUpgrade(UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Stored before the price is set, because SetPriceForUpgrade reads this field and not a
        // parameter.
        element = info;
        nameText.Value = Engine.Localization.Get(info.name);
        descriptionText.Value = Engine.Localization.Get(info.description);
        SetPriceForUpgrade(info.Price);
        avatar.OverrideSprite = info.elementSprite;
        SetIndicator(info.currentUpgradeLevel, info.maxUpgradeLevel);
    }

    public void SetPriceForUpgrade(int price)
    {
        priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        buyButton.Interactable = UpgradeController.CanPlayerBuyUpgrade(element);
        // Without this, a second setup of the row would leave two handlers, and one click would
        // buy twice.
        buyButton.OnClick.RemoveAllListeners();
        buyButton.OnClick.AddListener(() =>
        {
            ApplyUpgrade(element);
            upgradeControllerRef.FillContainerWithData();
        });
    }

    /// <summary>Buys the next level; at the maximum level, or short of coins, nothing changes.</summary>
    public static void ApplyUpgrade(UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.currentUpgradeLevel >= info.maxUpgradeLevel || !UpgradeController.CanPlayerBuyUpgrade(info)) return;
        // Price is computed from the current level, so the payment comes before the increment; the
        // signal and the save then see the new level.
        UpgradeController.Buy(info.Price);
        info.currentUpgradeLevel++;
        UpgradeController.RaiseUpgraded();
        UpgradeController.Save();
    }

    public void SetIndicator(int activatedElements, int allElements)
    {
        foreach (var pip in indicatorElements)
        {
            pip.SetActive(false);
            Engine.Destroy(pip);
        }
        indicatorElements.Clear();
        for (int i = 0; i < allElements; i++)
        {
            var pip = Engine.Instantiate(indicatorPrefab, indicatorContainer);
            indicatorElements.Add(pip);
            // Level 2 of 5 lights pips 0 and 1; a template without an "Enabled" child is left as
            // it is.
            pip.Transform.Find("Enabled")?.SceneObject.SetActive(i < activatedElements);
        }
        StartRoutine(Relayout());
    }

    IEnumerator Relayout()
    {
        yield return Wait.Frame;
        if (indicatorContainer.SceneObject.GetComponent<HorizontalLayout>() is { } layout)
        {
            layout.ControlChildWidth = true;
            layout.ControlChildWidth = false;
        }
    }
}
