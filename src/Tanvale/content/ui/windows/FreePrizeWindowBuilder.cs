/*
 * Builds the free-prize window under the given canvas and wires it to the components that run it.
 * Build lays out the gift clock, claim button and video row, then a prize view that covers them
 * and starts hidden. FreePrizeManager, RewardController and NavigationElement all sit on the outer
 * holder, while the window inside it is what the navigation element is given to open and close.
 * Opening pauses the game time and closing resumes it. The caller supplies the button that opens
 * the window and the ring image on the game screen, and gets the three components back.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu;
using Tanvale.Menu.FreePrize;
using Tanvale.Rewards;

namespace Tanvale.Content.UI;

/// <summary>The free-prize window: the hourly gift with its clock, the claim button, a rewarded video, and the prize shown when claimed.</summary>
public static class FreePrizeWindowBuilder
{
    public const string WindowName = "Free Prize Window";
    /// <summary>
    /// Build also lays out the video row from this size, so changing it moves and widens that row,
    /// while the other parts keep their fixed offsets.
    /// </summary>
    static readonly Vector2 PanelSize = new(1000, 800);

    public sealed record Result(FreePrizeManager Prize, NavigationElement Navigation, RewardController Rewards);

    /// <param name="hudFill">the game-screen button's ring, which fills with the window's clock</param>
    public static Result Build(Transform canvasRoot, GameTimeController time, Button openButton, Image hudFill)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var holder = Widgets.Stretched(canvasRoot, "Free Prize");
        var frame = MetaUI.Window(holder.Transform, WindowName, PanelSize, "freePrizeTitle", "gift", UIStyle.Primary);
        var panel = frame.Panel.Transform;

        // The gift in a ring that fills over the hour.
        var track = Widgets.Image(panel, "Clock", new Vector2(0, 130), new Vector2(300), UIStyle.Track, 150);
        track.RaycastTarget = false;
        var fill = Widgets.Image(track.Transform, "Fill", Vector2.Zero, new Vector2(300), UIStyle.Gold, 150);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        // The face is 240 wide on a 300 wide fill, which leaves a ring (300 - 240) / 2 = 30 units
        // thick. The corner radii are half the sizes, so the squares come out as circles; change
        // both together.
        var face = Widgets.Image(track.Transform, "Face", Vector2.Zero, new Vector2(240), new Color(0.16f, 0.19f, 0.25f, 1f), 120);
        face.RaycastTarget = false;
        UIStyle.Icon(face.Transform, "Gift", "gift", Vector2.Zero, 150, UIStyle.Primary);
        var timeText = UIStyle.Label(panel, "Time Left", "", new Vector2(0, -55), new Vector2(400, 70), 52, Color.White, bold: true);
        UIStyle.LocalizedLabel(panel, "Hint", "freePrizeHint", new Vector2(0, -110), new Vector2(800, 44), 28, UIStyle.SubtleText);
        var claim = UIStyle.Button(panel, "Claim", "", new Vector2(0, -200), new Vector2(440, 110), UIStyle.Primary, "gift", 40);
        UIStyle.Localize(UIStyle.LabelOf(claim), "openGift");
        claim.Colors = claim.Colors with { Disabled = new Color(0.7f, 0.7f, 0.7f, 0.38f) };
        UIStyle.Shortcut(claim, "Submit");

        // The row hangs off the panel's lower edge: with a height of 800 its centre is at -400 +
        // 80 = -320, and its width is 1000 - 80 = 920.
        var videoRow = Widgets.Image(panel, "Reward Row", new Vector2(0, -PanelSize.Y / 2 + 80), new Vector2(PanelSize.X - 80, 100), new Color(0.30f, 0.22f, 0.45f, 0.9f), 22);
        // Left edge of the row measured from its centre, here -460. The badge lands at -400, and
        // the watch button, mirrored from the right edge, at 460 - 140 = 320.
        float rowLeft = -(PanelSize.X - 80) / 2;
        UIStyle.IconBadge(videoRow.Transform, "Badge", "video", new Vector2(rowLeft + 60, 0), 70, new Color(0.62f, 0.42f, 0.95f, 1f));
        UIStyle.LocalizedLabel(videoRow.Transform, "Text", "watchVideoForCoins", new Vector2(rowLeft + 420, 0), new Vector2(580, 70), 32, alignment: Alignment.MiddleLeft, bold: true);
        var watch = UIStyle.Button(videoRow.Transform, "Watch", "", new Vector2(-rowLeft - 140, 0), new Vector2(240, 80), new Color(0.62f, 0.42f, 0.95f, 1f), "play", 32);
        UIStyle.Localize(UIStyle.LabelOf(watch), "watch");
        var video = watch.SceneObject.AddComponent<RewardVideoButton>();

        // What the gift held, over the window's content.
        var won = Widgets.Stretched(frame.Panel.Transform, "Prize");
        var cover = Widgets.Image(won.Transform, "Cover", Vector2.Zero, Vector2.Zero, UIStyle.WindowColor with { A = 1f }, UIStyle.PanelRadius);
        // The cover is created with zero size and gets its real one here, by stretching over the
        // prize view. Its alpha of 1 keeps the clock and claim button from showing through.
        cover.RectTransform.Stretch();
        UIStyle.Icon(won.Transform, "Burst", "star", new Vector2(0, 150), 260, new Color(1f, 0.83f, 0.26f, 0.35f));
        UIStyle.IconBadge(won.Transform, "Gift", "gift", new Vector2(0, 150), 150, UIStyle.Primary);
        UIStyle.LocalizedLabel(won.Transform, "Found", "youFound", new Vector2(0, 10), new Vector2(800, 60), 40, UIStyle.SubtleText);
        UIStyle.Icon(won.Transform, "Coin", "coin", new Vector2(-120, -80), 96, UIStyle.Gold);
        var prizeText = UIStyle.Label(won.Transform, "Coins", "0", new Vector2(60, -80), new Vector2(220, 110), 90, UIStyle.Gold, Alignment.MiddleLeft, bold: true);
        var ok = UIStyle.Button(won.Transform, "OK", "", new Vector2(0, -230), new Vector2(360, 104), UIStyle.Primary, "check", 38);
        UIStyle.Localize(UIStyle.LabelOf(ok), "continue");
        UIStyle.Shortcut(ok, "Submit", "Cancel");
        won.SceneObject.SetActive(false);

        UIStyle.Focusable(frame.Window, claim);
        UIStyle.Focusable(won.SceneObject, ok);
        var prize = holder.SceneObject.AddComponent<FreePrizeManager>();
        // Two images show the same clock: imageBackground takes the ring on the game screen, and
        // freePrizeIcon takes the ring inside this window.
        prize.imageBackground = hudFill;
        prize.freePrizeIcon = fill;
        prize.timeRewardText = timeText;
        prize.rewardObject = won.SceneObject;
        prize.getRewardButton = claim;
        prize.prizeText = prizeText;
        prize.closePrizeMenuButton = ok;

        var rewards = holder.SceneObject.AddComponent<RewardController>();
        rewards.buttons = [video];
        // Coins paid for a video are shown through PrizeWindowBuilder on the same canvas, not in
        // the prize view above, which belongs to the gift.
        rewards.Paid += (coins, before) => PrizeWindowBuilder.ShowCoins(canvasRoot, coins, before);

        var nav = holder.SceneObject.AddComponent<NavigationElement>();
        nav.element = frame.Window;
        nav.openButtons = [openButton];
        nav.ElementOpened += time.Pause;
        nav.ElementClosed += time.Resume;
        frame.Close.OnClick.AddListener(() =>
        {
            // The prize view is hidden before the window closes; otherwise closing it with a prize
            // still showing would leave that view active for the next opening.
            won.SceneObject.SetActive(false);
            nav.Close();
        });
        return new Result(prize, nav, rewards);
    }
}
