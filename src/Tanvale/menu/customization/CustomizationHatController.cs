/*
 * Supplies the browsing base class with what is particular to the entries of data.magic:
 * ownership, price, list length, display and purchase. Opening and buying both pass through the
 * inherited ChangeDress. The price and purchase methods index the list with currentIndexDress
 * unchecked, so it must point at an existing entry.
 */
using Tanvale.Engine;

namespace Tanvale.Menu.Customization;

/// <summary>The worn-item browser over the "magic" list, showing the item on the preview model.</summary>
public class CustomizationHatController : CustomizationDressController
{
    public SceneObject magicTransform = null!;
    public MeshRenderer? magicRenderer;
    /// <summary>The preview model the item sits on.</summary>
    public QuadrupedRig previewRig = null!;
    /// <summary>Shows the item's name; optional.</summary>
    public Tanvale.Engine.UI.Text? dressNameText;

    protected override void FirstFrame()
    {
        magicTransform.SetActive(false);
        base.FirstFrame();
    }

    public override bool IsBought(int index) => data.magic[index].bought;

    public override void InstantiateDress(int index)
    {
        magicTransform.SetActive(false);
        // The cast turns a negative index into a huge number, so -1 fails this one comparison just
        // as an index past the end does.
        if (dressNameText != null && (uint)index < (uint)data.magic.Length)
            dressNameText.Value = Engine.Localization.Get("item_" + (data.magic[index].materialName ?? "none"));
        // The name is already written by now, so an entry without a material still shows its name
        // while the model stays hidden.
        if ((uint)index >= (uint)data.magic.Length || !data.magic[index].HasMaterial || data.magic[index].material == null) return;
        if (magicRenderer != null) WolfShape.Wear(previewRig, magicRenderer, data.magic[index]);
        magicTransform.SetActive(true);
    }

    public override void SetInitialDress() => ChangeDress(data.magicCurrentIndex);

    public override void BuyDress()
    {
        var item = data.magic[currentIndexDress];
        // An exact match is enough: 50 coins buy an item priced 50 and leave 0.
        if (moneyData.Money < item.price) return;
        moneyData.Money -= item.price;
        item.bought = true;
        buyDressButton.SceneObject.SetActive(false);
        ChangeDress(currentIndexDress);
        saveData.Save();
        RaiseBought();
    }

    public override bool CheckIfPlayerHasMoneyForBuying() => moneyData.Money >= GetDressPrice();

    public override int GetDressPrice() => data.magic[currentIndexDress].price;

    public override void SetDressAsCurrent(int dressNumber, bool dressBought)
    {
        // Browsing an unowned item leaves the worn index alone, so the player's wolf keeps its
        // last owned item.
        if (dressBought) data.magicCurrentIndex = dressNumber;
    }

    public override int GetDressArrayLength() => data.magic.Length;
}
