/*
 * Builds the upgrades shop as a widget tree under a canvas and returns the controller that is
 * given its working parts. Build lays out the window, coin count, list area and video row first,
 * because the controller added at the end takes references to them. The list starts without rows:
 * the controller gets a row template and the container instead, and each row template in turn
 * carries the pip template and its own container. Both templates are cached in static fields, so
 * later builds share them.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Content.UI;

/// <summary>The upgrades shop: the coin count, a row per upgrade with its level pips and buy button, and a rewarded-video row.</summary>
public static class UpgradesWindowBuilder
{
    public const string WindowName = "Upgrades Window";
    /// <summary>
    /// Positions below are measured from the panel's centre, so x runs from -750 to 750 and y from
    /// -490 to 490.
    /// </summary>
    static readonly Vector2 PanelSize = new(1500, 980);
    const float RowWidth = 1400, RowHeight = 118;

    public static UpgradeController Build(Transform canvasRoot, GameTimeController time, Button openButton)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var holder = Widgets.Stretched(canvasRoot, "Upgrades");
        var frame = MetaUI.Window(holder.Transform, WindowName, PanelSize, "upgradesTitle", "shop", new Color(0.93f, 0.62f, 0.20f, 1f));
        var panel = frame.Panel.Transform;
        float top = PanelSize.Y / 2;

        // Coins, top right beside the close button.
        var coins = Widgets.Image(panel, "Coins", new Vector2(PanelSize.X / 2 - 260, top - 70), new Vector2(250, 76), new Color(0, 0, 0, 0.35f), 38);
        coins.RaycastTarget = false;
        UIStyle.IconBadge(coins.Transform, "Badge", "coin", new Vector2(-88, 0), 60, UIStyle.Gold);
        var money = UIStyle.Label(coins.Transform, "Count", "0", new Vector2(28, 0), new Vector2(160, 66), 42, Color.White, Alignment.MiddleRight, bold: true);

        // Room for five rows with their gaps: 5 * (118 + 14) = 660 high, centred at 490 - 150 -
        // 330 = 10, so it spans 340 down to -320. The reward row's top edge is at -344, so a sixth
        // row would run into it.
        var list = Widgets.Rect(panel, "Rows", new Vector2(0, top - 150 - 5 * (RowHeight + 14) / 2), new Vector2(RowWidth, 5 * (RowHeight + 14)));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 14;
        layout.ChildAlignment = Alignment.UpperCenter;

        // The rewarded video: coins for watching.
        var rewardRow = Widgets.Image(panel, "Reward Row", new Vector2(0, -top + 90), new Vector2(RowWidth, 112), new Color(0.30f, 0.22f, 0.45f, 0.9f), 22);
        UIStyle.IconBadge(rewardRow.Transform, "Badge", "video", new Vector2(-RowWidth / 2 + 66, 0), 78, new Color(0.62f, 0.42f, 0.95f, 1f));
        // The position assigned at the end of this chain replaces the -110 passed in: -700 + 580 =
        // -120, which starts the 900-wide label at -570, just right of the badge's edge at -595.
        UIStyle.LocalizedLabel(rewardRow.Transform, "Text", "watchVideoForCoins", new Vector2(-110, 0), new Vector2(900, 80), 36, alignment: Alignment.MiddleLeft, bold: true)
            .RectTransform.AnchoredPosition = new Vector2(-RowWidth / 2 + 580, 0);
        var rewardAmount = MetaUI.PricePill(rewardRow.Transform, "Amount", new Vector2(RowWidth / 2 - 420, 0), 170);
        // Read from the controller's constant, so a change to the reward shows here too.
        rewardAmount.Value = "+" + UpgradeController.REWARD_COINS;
        var watch = UIStyle.Button(rewardRow.Transform, "Watch", "", new Vector2(RowWidth / 2 - 160, 0), new Vector2(260, 88), new Color(0.62f, 0.42f, 0.95f, 1f), "play", 34);
        UIStyle.Localize(UIStyle.LabelOf(watch), "watch");
        var reward = watch.SceneObject.AddComponent<RewardVideoButton>();

        UIStyle.Focusable(frame.Window, frame.Close);
        // The controller sits on the holder and not on frame.Window, so switching the window off
        // leaves the controller's own object active.
        var controller = holder.SceneObject.AddComponent<UpgradeController>();
        controller.upgradeRect = frame.Panel.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        controller.upgradePrefab = RowTemplate();
        controller.container = list.Transform;
        controller.upgradeGameobject = frame.Window;
        controller.openButton = openButton;
        controller.closeButton = frame.Close;
        controller.moneyText = money;
        controller.reward = reward;
        controller.rewardText = rewardAmount;
        controller.time = time;
        return controller;
    }

    /// <summary>
    /// Filled on first use and then kept, so a change to either template reaches the shops built
    /// later.
    /// </summary>
    static Template? _row, _pip;

    /// <summary>One upgrade: badge with the picture, name and description, pips, price and the buy button.</summary>
    static Template RowTemplate() => _row ??= new Template("Upgrade Row", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        var back = Widgets.Image(root.Transform, "Back", Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.05f), 22);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        // Columns are placed from the row's centre, left edge -700: name and description span -540
        // to -70, pips -35 to 185, price 205 to 395, buy button 445 to 675. Widening one means
        // moving its neighbours.
        float left = -RowWidth / 2;
        var badge = Widgets.Image(root.Transform, "Badge", new Vector2(left + 66, 0), new Vector2(88), new Color(0.93f, 0.62f, 0.20f, 1f), 44);
        badge.RaycastTarget = false;
        var picture = UIStyle.Icon(badge.Transform, "Picture", "star", Vector2.Zero, 54, Color.White);
        var name = UIStyle.Label(root.Transform, "Name", "", new Vector2(left + 395, 26), new Vector2(470, 50), 36, alignment: Alignment.MiddleLeft, bold: true);
        var description = UIStyle.Label(root.Transform, "Description", "", new Vector2(left + 395, -22), new Vector2(470, 58), 23, UIStyle.SubtleText, Alignment.MiddleLeft);
        description.LineSpacing = 0.95f;
        // Ten pips fit: 10 * 18 + 9 * 4 = 216 of the 220 width.
        var pips = Widgets.Rect(root.Transform, "Level", new Vector2(75, 0), new Vector2(220, 30));
        var pipLayout = pips.SceneObject.AddComponent<HorizontalLayout>();
        pipLayout.Spacing = 4;
        pipLayout.ChildAlignment = Alignment.MiddleLeft;
        var price = MetaUI.PricePill(root.Transform, "Price", new Vector2(RowWidth / 2 - 400, 0), 190);
        var buy = UIStyle.Button(root.Transform, "Buy", "", new Vector2(RowWidth / 2 - 140, 0), new Vector2(230, 86), UIStyle.Primary, "cart", 34);
        UIStyle.Localize(UIStyle.LabelOf(buy), "buy");
        // Short of coins the button reads plainly as off.
        buy.Colors = buy.Colors with { Disabled = new Color(0.7f, 0.7f, 0.7f, 0.38f) };

        var element = root.AddComponent<UpgradeElement>();
        element.avatar = picture;
        element.priceText = price;
        element.nameText = name;
        element.descriptionText = description;
        element.buyButton = buy;
        element.indicatorContainer = pips.Transform;
        element.indicatorPrefab = PipTemplate();
    });

    /// <summary>A level pip: a dark slot with a gold "Enabled" fill for a reached level.</summary>
    static Template PipTemplate() => _pip ??= new Template("Level Pip", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(18, 26);
        var slot = root.AddComponent<Image>();
        slot.Color = UIStyle.Track;
        slot.CornerRadius = 7;
        slot.RaycastTarget = false;
        // The fill is a child of the slot, so it can be hidden for an unreached level while the
        // dark slot stays visible.
        var on = Widgets.Image(root.Transform, "Enabled", Vector2.Zero, Vector2.Zero, UIStyle.Gold, 6);
        on.RectTransform.Stretch(3);
        on.RaycastTarget = false;
    });
}
