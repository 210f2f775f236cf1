/*
 * Fills the photo mode legend with the controls for each row. Show picks gamepad or keyboard once
 * and asks Label for every text; Label looks up the bound buttons and turns them into short
 * captions through KeyLabel or PadLabel. Nothing is refreshed afterwards, so a rebinding or a
 * newly connected gamepad appears at the next Show.
 */
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// The keys of photo mode in a corner, named from the bindings in force when it opens (a gamepad's buttons while
/// one is connected), so a rebound key shows as the player set it.
/// </summary>
public class PhotoLegend : Component
{
    /// <summary>
    /// Show casts array indexes to these values and stops at Leave, so Leave must stay last and the
    /// order must match the texts.
    /// </summary>
    public enum Row { Look, Move, Zoom, Shot, Leave }

    /// <summary>One text per <see cref="Row"/>, in its order.</summary>
    public Text[] keys = [];

    public void Show(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        bool pad = engine.Input.GamepadConnected;
        for (int i = 0; i < keys.Length && i <= (int)Row.Leave; i++) keys[i].Value = Label(engine, (Row)i, pad);
    }

    public static string Label(EngineRuntime engine, Row row, bool pad)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var b = engine.Input.Bindings;
        var loc = engine.Localization;
        // Stick and mouse captions are fixed localized texts; the other names come from the
        // bindings. Move lists forward, left, back, right, which reads "W A S D" when those keys
        // are bound.
        return row switch
        {
            Row.Look => loc.Get(pad ? "photoKeyRightStick" : "photoKeyRightDrag"),
            Row.Move => pad ? loc.Get("photoKeyLeftStick") : Join(" ", AxisKey(b, "Vertical", true), AxisKey(b, "Horizontal", false), AxisKey(b, "Vertical", false), AxisKey(b, "Horizontal", true)),
            Row.Zoom => pad ? Join(" / ", PadName(b, PhotoMode.ZOOM_OUT), PadName(b, PhotoMode.ZOOM_IN))
                : Join(" / ", loc.Get("photoKeyWheel"), Join(" ", KeyName(b, PhotoMode.ZOOM_IN), KeyName(b, PhotoMode.ZOOM_OUT))),
            Row.Shot => pad ? PadName(b, PhotoMode.SHOT) : KeyName(b, PhotoMode.SHOT),
            _ => pad ? Join(" / ", PadName(b, PhotoMode.TOGGLE), PadName(b, PhotoMode.CANCEL)) : Join(" / ", KeyName(b, PhotoMode.TOGGLE), KeyName(b, PhotoMode.CANCEL)),
        };
    }

    /// <summary>
    /// Empty parts are dropped, so an unbound button leaves no stray separator: "Esc" and "" give
    /// "Esc", not "Esc / ".
    /// </summary>
    static string Join(string by, params string[] parts) => string.Join(by, parts.Where(p => p.Length > 0));

    /// <summary>
    /// Takes the first key of the first entry that has one; with none the result is empty, which
    /// Join then leaves out.
    /// </summary>
    static string KeyName(InputBindings b, string button) =>
        b.Keys.FirstOrDefault(k => k.Button == button && k.Keys.Length > 0) is { } k ? KeyLabel(k.Keys[0]) : "";

    /// <summary>
    /// Only the first entry for the axis counts: if its chosen side has no keys, later entries are
    /// not searched.
    /// </summary>
    static string AxisKey(InputBindings b, string axis, bool positive)
    {
        var a = b.KeyAxes.FirstOrDefault(x => x.Axis == axis);
        var keys = a == null ? [] : positive ? a.Positive : a.Negative;
        return keys.Length > 0 ? KeyLabel(keys[0]) : "";
    }

    static string PadName(InputBindings b, string button) =>
        b.Pad.FirstOrDefault(p => p.Button == button && p.Buttons.Length > 0) is { } p ? PadLabel(p.Buttons[0]) : "";

    /// <summary>
    /// Digits are named by their distance from Digit0, so Digit7 gives "7"; this relies on the ten
    /// values being consecutive. Left and right modifiers share one caption.
    /// </summary>
    public static string KeyLabel(InputKey key) => key switch
    {
        >= InputKey.Digit0 and <= InputKey.Digit9 => ((int)(key - InputKey.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputKey.Escape => "Esc",
        InputKey.KeypadEnter => "Num Enter",
        InputKey.LeftShift or InputKey.RightShift => "Shift",
        InputKey.LeftControl or InputKey.RightControl => "Ctrl",
        InputKey.LeftAlt or InputKey.RightAlt => "Alt",
        InputKey.Up => "↑", InputKey.Down => "↓", InputKey.Left => "←", InputKey.Right => "→",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons without a caption here fall back to their enum name.
    /// </summary>
    public static string PadLabel(PadButton button) => button switch
    {
        PadButton.FaceDown => "A", PadButton.FaceRight => "B", PadButton.FaceLeft => "X", PadButton.FaceUp => "Y",
        PadButton.LeftShoulder => "LB", PadButton.RightShoulder => "RB", PadButton.LeftTrigger => "LT", PadButton.RightTrigger => "RT",
        PadButton.LeftStickPress => "L3", PadButton.RightStickPress => "R3",
        PadButton.DPadUp => "D-pad ↑", PadButton.DPadDown => "D-pad ↓", PadButton.DPadLeft => "D-pad ←", PadButton.DPadRight => "D-pad →",
        _ => button.ToString(),
    };
}
