/*
 * Builds the controls window once, as a hidden tree of widgets, together with the button that
 * opens it. Build lays out headings, a fixed set of rows, the footer buttons and the cover shown
 * while a key is awaited, then hands the widgets that change to a ControlsWindow component.
 * Opening and closing only switch the window object active or inactive, so nothing is rebuilt. The
 * layout constants are shared by headings, rows and divider, which keeps the columns aligned.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Settings;

namespace Tanvale.Content.UI;

/// <summary>
/// The controls window over a settings panel (title and pause alike): a page of actions with a key, an alternate
/// key, a pad button and an alternate pad button each, the mouse's fixed uses, the page arrows, Reset and Close.
/// </summary>
public static class ControlsWindowBuilder
{
    /// <summary>
    /// Rows sit at 250 down to -254, and the status line is at -310, so another row would run into
    /// the footer unless the steps or the panel change.
    /// </summary>
    public const int RowsPerPage = 8;
    const float PanelWidth = 1500f, PanelHeight = 1000f;
    /// <summary>
    /// A step of 72 with a height of 62 leaves 10 units between rows.
    /// </summary>
    const float RowTop = 250f, RowStep = 72f, RowHeight = 62f;
    const float LabelX = -500f, LabelWidth = 440f;
    /// <summary>
    /// Column centres in the order key, alternate key, pad, alternate pad; headings and cells both
    /// index this array. Columns within a pair are 230 apart, and the wider 260 between the pairs
    /// makes room for the divider.
    /// </summary>
    static readonly float[] CellX = [-130f, 100f, 360f, 590f];
    const float CellWidth = 216f;

    /// <summary>
    /// Builds the window (hidden) on <paramref name="parent"/> and a button that opens it on
    /// <paramref name="openOn"/> at <paramref name="openAt"/>; the settings panel <paramref name="covered"/> steps
    /// aside while it is up.
    /// </summary>
    public static ControlsWindow Build(Transform parent, Transform openOn, Vector2 openAt, SceneObject covered, Vector2? openSize = null)
    {
        // Placed on openOn, not inside the window, so it stays usable while the window is
        // inactive. Without openSize it is 380 by 100.
        var open = UIStyle.Button(openOn, "Controls", "", openAt, openSize ?? new Vector2(380, 100), UIStyle.Secondary, "gamepad", 40);
        UIStyle.Localize(UIStyle.LabelOf(open), "ctlOpen");

        var window = Widgets.Stretched(parent, "Controls Window");
        UIStyle.Dim(window.Transform, "Dim");
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(PanelWidth, PanelHeight), UIStyle.WindowColor);
        UIStyle.Icon(panel.Transform, "Icon", "gamepad", new Vector2(-170, 420), 70, UIStyle.SubtleText);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "ctlTitle", new Vector2(60, 420), new Vector2(560, 90), 62, bold: true);

        // Column heads
        UIStyle.LocalizedLabel(panel.Transform, "Head Action", "ctlHeadAction", new Vector2(LabelX, 330), new Vector2(LabelWidth, 50), 30, UIStyle.SubtleText, Alignment.MiddleLeft);
        string[] heads = ["ctlHeadKey", "ctlHeadAltKey", "ctlHeadPad", "ctlHeadAltPad"];
        for (int c = 0; c < heads.Length; c++)
            UIStyle.LocalizedLabel(panel.Transform, "Head " + c, heads[c], new Vector2(CellX[c], 330), new Vector2(CellWidth, 50), 28, UIStyle.SubtleText);
        // Halfway between the second and third columns at x 230, and centred on the rows at y -2
        // with a height of 596, so it follows changes to the row constants.
        var divider = Widgets.Image(panel.Transform, "Divider", new Vector2((CellX[1] + CellX[2]) / 2, RowTop - RowStep * (RowsPerPage - 1) / 2), new Vector2(3, RowStep * RowsPerPage + 20), new Color(1, 1, 1, 0.08f));
        divider.RaycastTarget = false;

        var rows = new ControlsWindow.Row[RowsPerPage];
        for (int r = 0; r < RowsPerPage; r++)
        {
            float y = RowTop - r * RowStep;
            // Even rows are slightly brighter than odd ones, which makes stripes to follow across.
            var back = Widgets.Image(panel.Transform, "Row " + r, new Vector2(0, y), new Vector2(PanelWidth - 80, RowHeight), new Color(1f, 1f, 1f, r % 2 == 0 ? 0.05f : 0.02f), 14);
            back.RaycastTarget = false;
            var label = UIStyle.Label(back.Transform, "Action", "", new Vector2(LabelX, 0), new Vector2(LabelWidth, RowHeight), 32, alignment: Alignment.MiddleLeft);
            var cells = new Button[4];
            var texts = new Text[4];
            // Cells are children of the row, which is centred on the panel at x 0, so the same
            // CellX values line up with the headings. Their y is 0 because the row already carries
            // the height.
            for (int c = 0; c < 4; c++)
            {
                cells[c] = UIStyle.Button(back.Transform, "Slot " + c, "", new Vector2(CellX[c], 0), new Vector2(CellWidth, RowHeight - 6), UIStyle.Secondary, null, 30);
                texts[c] = UIStyle.LabelOf(cells[c]);
            }
            rows[r] = new ControlsWindow.Row { root = back.SceneObject, label = label, cells = cells, cellTexts = texts };
        }

        var status = UIStyle.Label(panel.Transform, "Status", "", new Vector2(0, -310), new Vector2(PanelWidth - 120, 50), 30, UIStyle.Gold);
        UIStyle.LocalizedLabel(panel.Transform, "Mouse", "ctlMouseLine", new Vector2(0, -360), new Vector2(PanelWidth - 120, 44), 26, UIStyle.SubtleText);

        var previous = UIStyle.IconButton(panel.Transform, "Previous Page", "arrowLeft", new Vector2(-620, -430), 84, UIStyle.Secondary);
        var pageText = UIStyle.Label(panel.Transform, "Page", "1 / 1", new Vector2(-520, -430), new Vector2(110, 60), 34, bold: true);
        var next = UIStyle.IconButton(panel.Transform, "Next Page", "arrowRight", new Vector2(-420, -430), 84, UIStyle.Secondary);
        var reset = UIStyle.Button(panel.Transform, "Reset", "", new Vector2(60, -430), new Vector2(480, 96), UIStyle.Danger, "reset", 34);
        UIStyle.Localize(UIStyle.LabelOf(reset), "ctlReset");
        var close = UIStyle.Button(panel.Transform, "Close", "", new Vector2(520, -430), new Vector2(330, 96), UIStyle.Primary, "check", 38);
        UIStyle.Localize(UIStyle.LabelOf(close), "close");
        UIStyle.Shortcut(close, "Cancel");

        // The wait for a key: a cover over the whole window that a click also closes.
        var coverImage = UIStyle.Dim(window.Transform, "Capture", new Color(0.02f, 0.03f, 0.05f, 0.55f));
        // Turns the dimming image itself into a button, so a click anywhere on it can cancel the
        // wait.
        var captureCover = coverImage.SceneObject.AddComponent<Button>();
        captureCover.TargetGraphic = coverImage;
        // Four equal tints keep the cover from changing colour when it is hovered or pressed.
        captureCover.Colors = new TintColors(Color.White, Color.White, Color.White, Color.White);
        // Keeps pad and keyboard navigation from landing on the cover.
        captureCover.Navigable = false;
        var prompt = UIStyle.Panel(coverImage.Transform, "Prompt", Vector2.Zero, new Vector2(900, 260), UIStyle.WindowColor);
        // Lets a click on the prompt through to the cover behind it, so that cancels as well.
        prompt.RaycastTarget = false;
        var captureText = UIStyle.Label(prompt.Transform, "Press", "", new Vector2(0, 40), new Vector2(840, 110), 44, bold: true);
        UIStyle.LocalizedLabel(prompt.Transform, "Hint", "ctlCancelHint", new Vector2(0, -70), new Vector2(840, 60), 30, UIStyle.SubtleText);

        // Added after the rows and buttons exist, because its fields are filled from them just
        // below.
        var controls = window.SceneObject.AddComponent<ControlsWindow>();
        controls.rows = rows;
        (controls.previousPage, controls.nextPage, controls.reset) = (previous, next, reset);
        (controls.pageText, controls.status) = (pageText, status);
        (controls.capture, controls.captureText, controls.captureCancel) = (captureCover.SceneObject, captureText, captureCover);
        UIStyle.Focusable(window.SceneObject, rows[0].cells[0]);
        // Ties the covered panel's visibility to this window, so the listeners below need not
        // touch it.
        window.SceneObject.AddComponent<HideWhileOpen>().hidden = [covered];
        open.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(true));
        close.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(false));
        // Hidden last, once the tree and its components are wired; the open button is what shows
        // it.
        window.SceneObject.SetActive(false);
        return controls;
    }
}
