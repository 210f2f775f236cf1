/*
 * Drives the customization window through clicks and virtual buttons, and checks coats, worn
 * items, body shape and the preview turntable. Browsing changes the preview and a browsing index,
 * while the stored current index moves only when something is bought. The real wolf takes on the
 * stored look when the window closes, so the tests compare the preview rig with the wolf's rig
 * before and after that point. One test also starts a second fixture on the same folder to prove
 * that purchases are saved.
 */
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Menu.Customization;

namespace Tanvale.Tests.Meta;

public class CustomizationWindowTests
{
    /// <summary>
    /// The set-up runs on the loaded data at every start, so a reused folder keeps its purchases
    /// but has its coins overwritten with the argument, 0 by default.
    /// </summary>
    static MetaFixture Start(int coins = 0, Tanvale.Tests.Data.SaveFolder? folder = null) =>
        new(d => { d.customiztionData.firstLaunch = false; d.moneyData.Money = coins; }, folder);

    static void Open(MetaFixture f)
    {
        f.Tap("Customization");
        Assert.True(f.Meta.Customization.Skins.IsOpen);
    }

    /// <summary>
    /// Counts saves by their log message. Callers compare two counts, because starting up and
    /// opening may already have saved.
    /// </summary>
    static int Saves(MetaFixture f) => f.Engine.Log.Entries.Count(e => e.Message.Contains("File saved at", StringComparison.Ordinal));

    [Fact]
    public void BrowsingWrapsRoundBothWaysForCoatsAndItems()
    {
        using var f = Start();
        Open(f);
        var skins = f.Meta.Customization.Skins;
        var items = f.Meta.Customization.Items;
        int coats = f.Data.customiztionData.skins.Length, worn = f.Data.customiztionData.magic.Length;
        f.Click(skins.leftButtonChangeSkin);
        Assert.Equal(coats - 1, skins.currentIndexSkin);
        f.Click(skins.rightButtonChangeSkin);
        Assert.Equal(0, skins.currentIndexSkin);
        // ChangeDress takes a target index, not a step, and returns the index it settled on: -1
        // becomes the last item, and a value equal to the length becomes 0.
        Assert.Equal(worn - 1, items.ChangeDress(-1));
        Assert.Equal(0, items.ChangeDress(worn));
    }

    [Fact]
    public void AnUnownedCoatShowsOnThePreviewWithItsPriceButClosingDressesTheWolfInTheOwnedOne()
    {
        using var f = Start();
        var data = f.Data.customiztionData;
        Open(f);
        var skins = f.Meta.Customization.Skins;
        f.Click(skins.rightButtonChangeSkin);
        var shown = data.skins[1];
        Assert.Same(shown.look, f.Meta.Customization.PreviewRig.Proportions);
        Assert.Same(shown.playerSkin, f.Meta.Customization.PreviewRig.SkinMaterial.Texture);
        // With no coins the buy button is shown but cannot be pressed, and the stored index stays
        // 0 although the preview already wears coat 1.
        Assert.True(skins.buySkinButton.SceneObject.ActiveSelf);
        Assert.False(skins.buySkinButton.Interactable);
        Assert.Equal(shown.price.ToString(System.Globalization.CultureInfo.InvariantCulture), skins.priceText.Value);
        Assert.Equal(0, data.skinCurrentIndex);

        var avatarBefore = f.Meta.Customization.Player.playerTexture;
        int saves = Saves(f);
        // Clicking the same element that belongs to the open window closes it. Closing restores
        // the time scale, logs exactly two saves and renders a new avatar texture.
        f.Click(skins.customizationElement);
        Assert.False(skins.IsOpen);
        Assert.Equal(1f, f.Engine.Time.Scale);
        Assert.Equal(saves + 2, Saves(f));
        Assert.NotSame(avatarBefore, f.Meta.Customization.Player.playerTexture);
        Assert.Same(data.skins[0].look, f.Wolf.Rig.Proportions);
        Assert.Same(data.skins[0].playerSkin, f.Wolf.Rig.SkinMaterial.Texture);
    }

    [Fact]
    public void BuyingACoatAndAnItemWearsThemAndKeepsThemAfterARestart()
    {
        // The folder is owned by the test, not by the fixture, so it outlives the first run and
        // the second one can load from it.
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        using (var f = Start(2000, folder))
        {
            var data = f.Data.customiztionData;
            Open(f);
            f.Host.RunFor(0.2f);
            var skins = f.Meta.Customization.Skins;
            var items = f.Meta.Customization.Items;
            skins.ChangeSkin(5);
            f.Click(skins.buySkinButton);
            Assert.True(data.skins[5].bought);
            Assert.Equal(5, data.skinCurrentIndex);
            Assert.False(skins.buySkinButton.SceneObject.ActiveSelf);
            items.ChangeDress(7);
            f.Click(items.buyDressButton);
            Assert.True(data.magic[7].bought);
            Assert.Equal(7, data.magicCurrentIndex);
            // Both purchases are charged in full, so 2000 has to cover the two prices together;
            // cheaper starting coins would leave a buy button disabled.
            Assert.Equal(2000 - data.skins[5].price - data.magic[7].price, f.Data.moneyData.Money);
            Assert.True(items.magicTransform.ActiveSelf);
            f.Click(skins.customizationElement);
            Assert.Same(data.skins[5].look, f.Wolf.Rig.Proportions);
            var worn = f.Meta.Customization.Player.magicPlayer;
            Assert.True(worn.SceneObject.ActiveSelf);
            Assert.Same(data.magic[7].mesh, worn.Mesh);
            // The worn item hangs from the wolf's head joint, so it moves with the head.
            Assert.Same(f.Wolf.Rig.HeadJoint, worn.Transform.Parent);
        }
        using var again = Start(folder: folder);
        var loaded = again.Data.customiztionData;
        Assert.True(loaded.skins[5].bought && loaded.magic[7].bought);
        Assert.Equal((5, 7), (loaded.skinCurrentIndex, loaded.magicCurrentIndex));
        again.Host.Step(2);
        Assert.Same(loaded.skins[5].look, again.Wolf.Rig.Proportions);
        Assert.True(again.Meta.Customization.Player.magicPlayer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBuyButtonFollowsTheCoinsOnlyWhileTheWindowIsOpen()
    {
        using var f = Start(100);
        var items = f.Meta.Customization.Items;
        var skins = f.Meta.Customization.Skins;
        Open(f);
        items.ChangeDress(1);
        skins.ChangeSkin(1);
        Assert.False(items.buyDressButton.Interactable);
        // At 100 coins item 1 is out of reach, and at 1100 it is affordable. The button changes
        // without a step, so it reacts to the coin change itself.
        f.Data.moneyData.Money += 1000;
        Assert.True(items.buyDressButton.Interactable);
        Assert.True(skins.buySkinButton.Interactable);
        f.Tap("Cancel");
        Assert.False(skins.IsOpen);
        // Once closed, the window ignores coin changes: the button keeps its last state even at 0
        // coins.
        f.Data.moneyData.Money = 0;
        Assert.True(items.buyDressButton.Interactable);
        Assert.False(items.updateDress);
    }

    [Fact]
    public void ASliderStoresWholeNumbersAndReshapesThePreviewAtOnceAndTheWolfOnClosing()
    {
        using var f = Start();
        Open(f);
        var shape = f.Meta.Customization.Shape;
        var preview = f.Meta.Customization.PreviewRig;
        float wolfBefore = f.Wolf.Rig.GetShapeWeight(QuadrupedRig.Shape.LegLength);
        // The fraction is cut off, not rounded: 92.9 is stored as 92. The shape weight is then 0.5
        // + 92 / 200 = 0.96, so a stored 0 would give 0.5 and 100 would give 1.
        shape.legsSlider.Value = 92.9f;
        Assert.Equal(92, f.Data.customiztionData.phenotype.legs);
        float expected = 0.5f + 92f / 200f;
        Assert.Equal(expected, preview.GetShapeWeight(QuadrupedRig.Shape.LegLength), 4);
        // Only the preview has changed so far; the wolf must keep its old weight until the window
        // is closed below.
        Assert.Equal(wolfBefore, f.Wolf.Rig.GetShapeWeight(QuadrupedRig.Shape.LegLength));
        f.Tap("Cancel");
        Assert.Equal(expected, f.Wolf.Rig.GetShapeWeight(QuadrupedRig.Shape.LegLength), 4);
    }

    [Fact]
    public void TheTurntableTurnsWhileAnArrowIsHeldAndADragTurnsItToo()
    {
        using var f = Start();
        Open(f);
        var turntable = f.Meta.Customization.Turntable;
        float Yaw() => Quat.ToEuler(turntable.rotationObj.LocalRotation).Y;
        float start = Yaw();
        var centre = turntable.rightButton.SceneObject.GetComponent<Tanvale.Engine.UI.RectTransform>()!.ScreenRect.Center;
        // The pointer is pressed and held over the arrow for ten steps instead of clicked, because
        // the turning lasts as long as the press. After release, ten more steps must leave the yaw
        // where it was.
        f.Input.MovePointer(centre);
        f.Input.PointerDown();
        f.Host.Step(10);
        float turned = Yaw();
        Assert.NotEqual(start, turned, 1);
        f.Input.PointerUp();
        f.Host.Step(10);
        Assert.Equal(turned, Yaw(), 2);
        turntable.Drag(40);
        Assert.NotEqual(turned, Yaw(), 1);
    }
}
