/*
 * Builds the widgets of the game screen in code and connects them to the components that run them.
 * Build creates one stretched root, adds the cards, counters and texts to it, then puts
 * HUDController, GUIComboCounter and GUITextFadeOut on that root and fills their fields with the
 * widgets made before. MessageWindow does the same for the pausing window, on a holder of its own.
 * Order of creation matters throughout, because later siblings draw over earlier ones. The values
 * set here are only starting ones, such as a zero count or an empty text.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The game screen's permanent display: status card with the three bars, coin and food counters, score and combo, level clock, message window and notice line.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Hud, Combo and Notice are components on one shared object, the HUD root, so destroying or
    /// deactivating that object affects all three; Message lives on a child of it.
    /// </summary>
    public sealed record Result(HUDController Hud, GUIComboCounter Combo, GameMessage Message, GUITextFadeOut Notice, RectTransform MissionArea);

    /// <summary>Builds the HUD under <paramref name="canvasRoot"/> for <paramref name="player"/>; windows freeze play through <paramref name="time"/>.</summary>
    public static Result Build(Transform canvasRoot, Player player, GameTimeController time)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var root = Widgets.Stretched(canvasRoot, "HUD");
        // First child: drawn under the cards and every window.
        var hurtGlow = UIStyle.EdgeGlow(root.Transform, "Hurt Glow", new Color(0.85f, 0.05f, 0.05f, 0f));

        // Status card, top left.
        var card = UIStyle.Panel(root.Transform, "Status", Vector2.Zero, new Vector2(620, 214));
        // Anchor sets the pivot too, so it is the card's own top-left corner that lands 32 right
        // of and 32 below the screen area's corner.
        UIStyle.AnchorPanel(card, new Vector2(0, 1), new Vector2(32, -32));
        UIStyle.IconBadge(card.Transform, "Health Badge", "heart", new Vector2(-250, 52), 70, UIStyle.Health);
        // Centred at 45 and 470 wide, the bar runs from -190 to 280: 25 clear of the badge, whose
        // right edge is at -215, and 30 short of the card's edge at 310.
        var health = UIStyle.Bar(card.Transform, "Health", new Vector2(45, 52), new Vector2(470, 38), UIStyle.Health);
        UIStyle.IconBadge(card.Transform, "Energy Badge", "energy", new Vector2(-250, -18), 70, UIStyle.Energy);
        var energy = UIStyle.Bar(card.Transform, "Energy", new Vector2(45, -18), new Vector2(470, 38), UIStyle.Energy);
        // The XP row's badge shows the player's level.
        var levelBadge = Widgets.Image(card.Transform, "Level Badge", new Vector2(-250, -78), new Vector2(56), UIStyle.Xp, 28);
        levelBadge.RaycastTarget = false;
        var level = UIStyle.Label(levelBadge.Transform, "Level", "1", Vector2.Zero, new Vector2(56), 30, Color.White, bold: true);
        var xpTrack = Widgets.Image(card.Transform, "Xp", new Vector2(45, -78), new Vector2(470, 22), UIStyle.Track, 11);
        xpTrack.RaycastTarget = false;
        // The fill stretches from the track's left edge to its right anchor, which the HUD moves.
        var xpFill = Widgets.Image(xpTrack.Transform, "Fill", Vector2.Zero, Vector2.Zero, UIStyle.Xp, 8);
        xpFill.RaycastTarget = false;
        // Both anchors start at the left edge, so the bar is empty. With a zero SizeDelta the
        // width is purely the anchor's share: a right anchor of 0.4 gives 0.4 * 470 = 188. Any
        // other SizeDelta would add to that.
        xpFill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        xpFill.RectTransform.SizeDelta = Vector2.Zero;

        var mission = Widgets.Rect(root.Transform, "Mission", Vector2.Zero, new Vector2(620, 130));
        // The status card ends 32 + 214 = 246 below the top, so 258 leaves a gap of 12. The area
        // stays empty here and goes out as MissionArea.
        UIStyle.Anchor(mission, new Vector2(0, 1), new Vector2(32, -258));

        // Counters, top right (the pause button takes the corner).
        var coins = Counter(root.Transform, "Coins", "coin", UIStyle.Gold, new Vector2(-150, -40));
        // Counters are pinned by their right edge and 210 wide: coins cover -360 to -150, food
        // -590 to -380, which leaves 20 between them.
        var food = Counter(root.Transform, "Food", "meat", UIStyle.Food, new Vector2(-380, -40));

        // Score and combo, top centre; the level clock under them.
        var scorePanel = UIStyle.Panel(root.Transform, "Score", Vector2.Zero, new Vector2(300, 124), radius: 30);
        UIStyle.AnchorPanel(scorePanel, new Vector2(0.5f, 1), new Vector2(0, -32));
        UIStyle.LocalizedLabel(scorePanel.Transform, "Label", "score", new Vector2(0, 34), new Vector2(260, 36), 26, UIStyle.SubtleText);
        var total = UIStyle.Label(scorePanel.Transform, "Total", "0", new Vector2(0, -14), new Vector2(280, 70), 58, Color.White, bold: true);

        var comboHit = Widgets.Rect(root.Transform, "Combo", Vector2.Zero, new Vector2(170, 170));
        UIStyle.Anchor(comboHit, new Vector2(0.5f, 1), new Vector2(260, -22));
        // A dark disc and a darker rim behind the star keep it readable over bright sky and snow.
        var backing = Widgets.Image(comboHit.Transform, "Backing", new Vector2(0, -4), new Vector2(176, 196), new Color(0.06f, 0.08f, 0.11f, 0.62f), 80);
        backing.RaycastTarget = false;
        // Same centre as the burst but 156 against 140 in size, so it shows as a border; it has to
        // be created first or it would cover the gold star.
        var rim = UIStyle.Icon(comboHit.Transform, "Rim", "star", new Vector2(0, 14), 156, new Color(0.35f, 0.16f, 0.02f, 1f));
        var burst = UIStyle.Icon(comboHit.Transform, "Burst", "star", new Vector2(0, 14), 140, UIStyle.Gold);
        var comboCount = UIStyle.Label(comboHit.Transform, "Count", "", new Vector2(0, 8), new Vector2(120, 70), 50, new Color(0.35f, 0.16f, 0.02f, 1f), bold: true);
        // Label switches the shadow on for every text, so it is taken off again for these dark
        // digits.
        comboCount.Shadow = false;
        var comboLabel = UIStyle.LocalizedLabel(comboHit.Transform, "Label", "combo", new Vector2(0, -70), new Vector2(170, 40), 30, UIStyle.Gold, bold: true);
        comboLabel.Outline = true;

        var clock = UIStyle.Label(root.Transform, "Level Clock", "", Vector2.Zero, new Vector2(300, 80), 60, new Color(1f, 0.86f, 0.8f, 1f), bold: true);
        UIStyle.Anchor(clock, new Vector2(0.5f, 1), new Vector2(0, -168));
        clock.Outline = true;

        // Notice line, bottom centre, above the touch controls.
        var notice = UIStyle.Label(root.Transform, "Notice", "", Vector2.Zero, new Vector2(1400, 70), 42, Color.White, bold: true);
        UIStyle.Anchor(notice, new Vector2(0.5f, 0), new Vector2(0, 230));
        notice.Outline = true;

        var hud = root.SceneObject.AddComponent<HUDController>();
        hud.player = player;
        hud.healthImage = health;
        hud.energyImage = energy;
        // The glow was made with alpha 0 and so stays invisible until its colour is changed.
        hud.damageVignette = hurtGlow;
        // Passed as a rect transform, unlike health and energy, which are the filled images Bar
        // returns: this bar's length is its anchor, not a fill amount.
        hud.xpBottomImageRectTransform = xpFill.RectTransform;
        hud.coinsText = coins;
        hud.foodText = food;
        hud.levelTimerText = clock;
        hud.levelText = level;

        var combo = root.SceneObject.AddComponent<GUIComboCounter>();
        combo.totalScores = total;
        combo.comboHitGameobject = comboHit.SceneObject;
        combo.comboHitImage = burst;
        combo.comboText = comboCount;
        combo.comboTextStatic = comboLabel;
        combo.comboBacking = [backing, rim];
        combo.comboCooldown = 2.5f;

        var fade = root.SceneObject.AddComponent<GUITextFadeOut>();
        fade.textUI = notice;
        fade.objectToFade = notice.SceneObject;
        // Only the text's object is hidden. The fade component sits on the root, which stays
        // active.
        notice.SceneObject.SetActive(false);

        var message = MessageWindow(root.Transform, time);
        return new Result(hud, combo, message, fade, mission);
    }

    /// <summary>A rounded pill with an icon badge and a count; answers the count's text.</summary>
    static Text Counter(Transform parent, string name, string iconId, Color color, Vector2 position)
    {
        // Radius 42 is half the height of 84, which rounds the ends fully.
        var pill = UIStyle.Panel(parent, name, Vector2.Zero, new Vector2(210, 84), radius: 42);
        UIStyle.AnchorPanel(pill, new Vector2(1, 1), position);
        UIStyle.IconBadge(pill.Transform, "Badge", iconId, new Vector2(-63, 0), 64, color);
        // Right-aligned, so the last digit stays put, 10 from the pill's edge, and longer numbers
        // grow left toward the badge.
        return UIStyle.Label(pill.Transform, "Count", "0", new Vector2(30, 0), new Vector2(130, 70), 44, Color.White, Alignment.MiddleRight, bold: true);
    }

    /// <summary>The pausing message window, centred over a dim layer.</summary>
    static GameMessage MessageWindow(Transform parent, GameTimeController time)
    {
        var holder = Widgets.Stretched(parent, "Messages");
        var window = Widgets.Stretched(holder.Transform, "Message Window");
        // Must come before the panel, or it would darken the window as well.
        UIStyle.Dim(window.Transform, "Dim");
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1200, 640), UIStyle.WindowColor);
        UIStyle.IconBadge(panel.Transform, "Badge", "info", new Vector2(0, 250), 96, UIStyle.Xp);
        // The rows are stacked by hand: this box spans 200 to -80, the short text -95 to -155, the
        // button -183 to -287, and the panel ends at -320. Enlarging one means moving those below
        // it.
        var text = UIStyle.Label(panel.Transform, "Text", "", new Vector2(0, 60), new Vector2(1080, 280), 46);
        text.LineSpacing = 1.15f;
        var shortText = UIStyle.Label(panel.Transform, "Short", "", new Vector2(0, -125), new Vector2(1000, 60), 32, UIStyle.SubtleText);
        var ok = UIStyle.Button(panel.Transform, "Continue", "", new Vector2(0, -235), new Vector2(420, 104), UIStyle.Primary, "check", 40);
        // Button takes plain text only, so the label is made empty and then tied to its key.
        UIStyle.Localize(UIStyle.LabelOf(ok), "continue");
        var close = UIStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 72, UIStyle.Danger);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-22, -22));

        // Submit and Cancel sit on different buttons, but both buttons are handed to GameMessage
        // below as close buttons.
        UIStyle.Shortcut(ok, "Submit");
        UIStyle.Focusable(window.SceneObject, ok);
        UIStyle.Shortcut(close, "Cancel");
        var message = holder.SceneObject.AddComponent<GameMessage>();
        message.messageObject = window.SceneObject;
        message.messageText = text;
        message.shortDescriptionText = shortText;
        message.closeButton = ok;
        message.closeButton2 = close;
        message.timeController = time;
        // The window is hidden, not the holder, so GameMessage itself stays on an active object.
        window.SceneObject.SetActive(false);
        return message;
    }
}
