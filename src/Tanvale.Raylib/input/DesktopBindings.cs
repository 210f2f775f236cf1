/*
 * Translates one DeviceState reading into calls on an InputFrame, guided by the binding table. Map
 * handles key axes and sticks first, then buttons, then the mouse, and finally passes touches,
 * text and interface keys through. Two fields carry the left button's state from one call to the
 * next, so an instance should see its readings in order. The static helpers test bound keys and
 * pad buttons, flip window coordinates and shape stick travel.
 */
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Raylib.Input;

/// <summary>
/// Turns keyboard, mouse, gamepad and touch readings into the input layer's virtual axes and buttons, as the
/// game's binding table (<see cref="InputSystem.Bindings"/>) asks. The pointer, touches, typed text and editing
/// and focus keys always pass through for the interface.
/// </summary>
public sealed class DesktopBindings
{
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>
    /// Decided when a press begins and kept until the next one, so dragging off the interface does
    /// not start a game action, nor does dragging onto it end one.
    /// </summary>
    bool _leftPressStartedOverUI;
    bool _wasLeft;

    public void Map(DeviceState s, InputFrame frame, InputBindings table)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(table);
        // While a text field has focus, key axes are skipped and only key bindings marked
        // WhileTyping still work.
        bool keys = !s.TextFieldFocused;

        if (keys)
            foreach (var a in table.KeyAxes)
            {
                // Opposite keys held together cancel, 1 - 1 = 0, and a zero is not written to the
                // axis.
                float v = AnyDown(s, a.Positive) - AnyDown(s, a.Negative);
                if (v != 0) frame.SetAxis(a.Axis, v);
            }
        if (s.HasGamepad) frame.ReportGamepad();
        if (s.HasGamepad)
            foreach (var stick in table.Sticks)
            {
                var d = Dead(stick.Stick == PadStick.Left ? s.LeftStick : s.RightStick);
                if (d != Vector2.Zero) { frame.SetAxis(stick.XAxis, d.X); frame.SetAxis(stick.YAxis, -d.Y); }
            }

        foreach (var k in table.Keys)
            if ((keys || k.WhileTyping) && AnyDown(s, k.Keys) > 0) frame.HoldButton(k.Button);
        if (s.HasGamepad)
            foreach (var p in table.Pad)
                if (AnyPad(s, p)) frame.HoldButton(p.Button);

        // mouse: the pointer for the interface, game buttons outside it, camera drag and zoom
        if ((s.LeftButton || s.LeftTap) && !_wasLeft) _leftPressStartedOverUI = s.PointerOverUI;
        if (s.LeftButton && !_leftPressStartedOverUI) foreach (var b in table.PointerButtons) frame.HoldButton(b);
        // A tap is a click already released when the reading was taken; it is sent as a press
        // rather than a hold, and only when the button is not down, so one click is not reported
        // both ways.
        if (s.LeftTap && !s.LeftButton && !_leftPressStartedOverUI) foreach (var b in table.PointerButtons) frame.PressButton(b);
        _wasLeft = s.LeftButton;

        if (s.HasMouse)
        {
            frame.SetPointer(ToScreen(s.MousePosition, s.WindowHeight));
            if (s.LeftButton) frame.HoldPointerButton(PointerButton.Left);
            else if (s.LeftTap) frame.TapPointerButton(PointerButton.Left);
            if (s.RightButton) frame.HoldPointerButton(PointerButton.Right);
            if (s.MiddleButton) frame.HoldPointerButton(PointerButton.Middle);
            if (s.Wheel != 0)
            {
                frame.AddWheel(s.Wheel);
                // The interface receives the wheel through AddWheel in any case; the game's axis
                // gets it only when the pointer is off the interface.
                if (!s.PointerOverUI && table.WheelAxis is { } wheel) frame.SetAxis(wheel, s.Wheel);
            }
            if (s.RightButton && s.MouseDelta != Vector2.Zero && table.PointerDrag is { } drag)
            {
                frame.SetAxis(drag.XAxis, s.MouseDelta.X * drag.PerPixel);
                // Window Y grows downwards, so the sign is flipped: moving 4 pixels up at 0.1 per
                // pixel gives +0.4.
                frame.SetAxis(drag.YAxis, -s.MouseDelta.Y * drag.PerPixel);
            }
        }

        // Identifiers are shifted by one, so the device's touch 0 arrives as 1.
        foreach (var (id, pos) in s.Touches) frame.SetTouch(id + 1, ToScreen(pos, s.WindowHeight));

        if (s.TypedText.Length > 0) frame.TypeText(s.TypedText);
        foreach (var k in s.RawKeys) frame.PressRawKey(k);
        foreach (var b in s.RawPad) frame.PressRawPad(b);
        foreach (var k in s.EditKeys) frame.PressKey(k);
        foreach (var n in s.NavigationKeys) frame.Navigate(n);
    }

    /// <summary>
    /// Answers 1 or 0 as a number so that Map can subtract one key set from another.
    /// </summary>
    static float AnyDown(DeviceState s, InputKey[] keys)
    {
        foreach (var k in keys) if (s.KeysDown.Contains(k)) return 1f;
        return 0f;
    }

    static bool AnyPad(DeviceState s, InputBindings.PadButtons p)
    {
        foreach (var b in p.Buttons)
        {
            if (s.PadButtons.Contains(b)) return true;
            // Buttons other than the triggers get -1, the same as a released trigger, so the next
            // test rejects both whatever the threshold. A half-pulled trigger reads 0, which
            // becomes 0.5 and must exceed the threshold, not just equal it.
            float analog = b == PadButton.RightTrigger ? s.RightTrigger : b == PadButton.LeftTrigger ? s.LeftTrigger : -1f;
            // raylib reports a trigger from -1 (released) to 1 (fully pressed)
            if (analog > -1f && (analog + 1f) / 2f > p.TriggerThreshold) return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the origin from the top left to the bottom left: in a window 720 high, Y 20 becomes
    /// 700.
    /// </summary>
    static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);

    /// <summary>Radial dead zone, rescaled so movement starts from zero at its edge.</summary>
    public static Vector2 Dead(Vector2 stick)
    {
        float len = stick.Length();
        // Also catches a zero length, which would otherwise divide by zero below, and readings
        // that are not finite.
        if (!float.IsFinite(len) || len <= DeadZone) return Vector2.Zero;
        // A length of 0.6 gives (0.6 - 0.2) / 0.8 = 0.5; the cap keeps diagonals longer than 1 at
        // full travel, and the direction is unchanged.
        float scaled = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return stick / len * scaled;
    }
}
