/*
 * Builds the quest widgets in code and wires them into two controllers. The mission line goes into
 * the HUD area passed in, while the proposal and lost-quest windows go under one full-size holder
 * on the canvas. Both controllers sit on that holder, which stays active while the windows beneath
 * it start hidden. Build returns the main controller, holding references to the widgets, the lose
 * controller and the win menu it was given.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.Quests;

/// <summary>The quest screens: the mission line on the HUD, the proposal window with the giver's portrait, the lost-quest window.</summary>
public static class QuestWindowsBuilder
{
    public static readonly Color QuestColor = new(0.96f, 0.66f, 0.2f, 1f);

    /// <summary>
    /// Builds the windows (hidden) under the HUD canvas and the mission line in <paramref name="missionArea"/>;
    /// the win screen is the level-finished window.
    /// </summary>
    public static QuestGUIController Build(Transform canvasRoot, RectTransform missionArea, GameTimeController time, GameStateFinish winMenu)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(missionArea);
        // One parent for both windows, so their draw order against other canvas children can be
        // changed by moving this single object.
        var holder = Widgets.Stretched(canvasRoot, "Quest Screens");

        // Left empty and without a text key, because the controller receives this label as
        // missionText.
        var mission = UiStyle.Label(missionArea.Transform, "Mission", "", new Vector2(44, 0), new Vector2(560, 70), 36, new Color(1f, 0.93f, 0.78f, 1f), Alignment.MiddleLeft, bold: true);
        // Hung from the area's top left corner. The 76 units leave room for the badge, which is
        // anchored 70 to the left of the label, 6 inside the area's edge.
        UiStyle.Anchor(mission, new Vector2(0, 1), new Vector2(76, -6));
        mission.Outline = true;
        // A child of the label, so it moves and hides with the mission line.
        var flag = UiStyle.IconBadge(mission.Transform, "Badge", "flag", Vector2.Zero, 58, QuestColor);
        UiStyle.Anchor(flag, new Vector2(0, 0.5f), new Vector2(-70, 0));

        // Proposal: the giver's portrait on the left, the task on the right, accept and cancel below.
        var window = Widgets.Stretched(holder.Transform, "Quest Proposal");
        UiStyle.Dim(window.Transform, "Dim");
        var panel = UiStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1320, 700), UiStyle.WindowColor);
        // Centred at -390 and 420 wide, so it spans -600 to -180 in a panel that begins at -660.
        var frame = Widgets.Image(panel.Transform, "Portrait Frame", new Vector2(-390, 40), new Vector2(420, 420), QuestColor, 30);
        // The portrait pieces are decoration and are taken out of pointer hit testing.
        frame.RaycastTarget = false;
        // The nested sizes draw the borders: 420 against 396 leaves 12 units of quest colour a
        // side, and 396 against 384 leaves 6 of dark backing.
        var inner = Widgets.Image(frame.Transform, "Portrait Back", Vector2.Zero, new Vector2(396, 396), new Color(0.05f, 0.07f, 0.1f, 1f), 22);
        inner.RaycastTarget = false;
        // Made without a picture; the controller gets it as giverAvatar.
        var avatar = Widgets.Rect(inner.Transform, "Portrait", Vector2.Zero, new Vector2(384, 384)).SceneObject.AddComponent<RawImage>();
        avatar.RaycastTarget = false;
        var badge = UiStyle.IconBadge(frame.Transform, "Quest Badge", "quest", Vector2.Zero, 88, QuestColor);
        UiStyle.Anchor(badge, new Vector2(0, 1), new Vector2(-28, 28));

        // The text column starts clear of the portrait frame (its right edge is at x = -180).
        UiStyle.LocalizedLabel(panel.Transform, "Title", "questOfferTitle", new Vector2(230, 255), new Vector2(720, 80), 56, QuestColor, Alignment.MiddleLeft, bold: true);
        // Covers y from -125 to 205, between the title, which ends at 215, and the buttons, whose
        // tops are at -200. A taller box would run into the title first.
        var text = UiStyle.Label(panel.Transform, "Task", "", new Vector2(230, 40), new Vector2(720, 330), 40, alignment: Alignment.UpperLeft);
        text.LineSpacing = 1.2f;
        // Created with an empty caption, which the Localize call then ties to a text key. It spans
        // x from 120 to 520 and the cancel button -290 to 70, leaving 50 between them.
        var accept = UiStyle.Button(panel.Transform, "Accept", "", new Vector2(320, -255), new Vector2(400, 110), UiStyle.Primary, "check", 40);
        UiStyle.Localize(UiStyle.LabelOf(accept), "questAccept");
        var cancel = UiStyle.Button(panel.Transform, "Decline", "", new Vector2(-110, -255), new Vector2(360, 110), UiStyle.Secondary, "close", 38);
        UiStyle.Localize(UiStyle.LabelOf(cancel), "questDecline");
        UiStyle.Shortcut(accept, "Submit");
        UiStyle.Shortcut(cancel, "Cancel");
        // Hides the window only, not the holder, which has to stay active for the controllers on
        // it.
        window.SceneObject.SetActive(false);

        var lose = BuildLoseWindow(holder.Transform, time);

        // Added after the windows exist, so the references below can be filled in one go. A widget
        // added to the proposal that the controller must reach needs its own line here.
        var gui = holder.SceneObject.AddComponent<QuestGUIController>();
        gui.missionText = mission;
        gui.timeController = time;
        gui.questProposalWindow = window.SceneObject;
        gui.questText = text;
        gui.acceptButton = accept;
        gui.cancelButton = cancel;
        gui.giverAvatar = avatar;
        gui.loseGUIController = lose;
        // Not built here: the level-finished window is made elsewhere and only linked.
        gui.winMenu = winMenu;
        return gui;
    }

    /// <summary>
    /// The parent is more than a place to hang the window: its object also receives the lose
    /// controller, so it must be one that stays active.
    /// </summary>
    static QuestLoseGUIController BuildLoseWindow(Transform parent, GameTimeController time)
    {
        var window = Widgets.Stretched(parent, "Quest Lost");
        UiStyle.Dim(window.Transform, "Dim", new Color(0.1f, 0.03f, 0.03f, 0.62f));
        var panel = UiStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1000, 560), UiStyle.WindowColor);
        // The column is laid out by hand from the panel's centre: badge 125 to 245, title 35 to
        // 115, text -85 to 35, button -233 to -127. Title and text already touch, so enlarging
        // either makes them overlap.
        UiStyle.IconBadge(panel.Transform, "Badge", "flag", new Vector2(0, 185), 120, UiStyle.Danger);
        UiStyle.LocalizedLabel(panel.Transform, "Title", "questLostTitle", new Vector2(0, 75), new Vector2(900, 80), 56, bold: true);
        // Empty at first; the lose controller holds it as loseText, while the title above has a
        // fixed text key.
        var text = UiStyle.Label(panel.Transform, "Text", "", new Vector2(0, -25), new Vector2(880, 120), 38, UiStyle.SubtleText);
        var ok = UiStyle.Button(panel.Transform, "Continue", "", new Vector2(0, -180), new Vector2(420, 106), UiStyle.Primary, "play", 40);
        UiStyle.Localize(UiStyle.LabelOf(ok), "continue");
        // The same action name as the proposal's accept button.
        UiStyle.Shortcut(ok, "Submit");
        // On the screens' holder, so the hidden window does not hold back its first frame.
        var lose = parent.SceneObject.AddComponent<QuestLoseGUIController>();
        lose.gameTime = time;
        lose.loseGUIwindow = window.SceneObject;
        lose.loseText = text;
        lose.continueButton = ok;
        // Comes after the controller has its references, which stay valid while the window is
        // inactive.
        window.SceneObject.SetActive(false);
        return lose;
    }
}
