using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;

namespace Tanvale.Raylib.Input;

/// <summary>
/// Turns keyboard, mouse, gamepad and touch readings into the input layer's virtual axes and buttons:
/// WASD/arrows or the left stick move, Space or A jumps, J, the left mouse button, X or the right trigger
/// attack, Shift or the left stick's press runs, Escape or Start pauses, Escape or B cancels,
/// Enter submits; C, U, H, M and G open the customisation, upgrades, family, map and free-prize windows.
/// Nothing in the game flies, so no key is bound to "Flying". Right-drag and the right stick turn the camera, the wheel zooms it.
/// </summary>
public sealed class DesktopBindings
{
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>"Mouse X"/"Mouse Y" units per pixel of right-drag.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    bool _leftPressStartedOverUi;
    bool _wasLeft;

    public void Map(DeviceState s, InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(frame);
        bool keys = !s.TextFieldFocused;

        // movement
        if (keys)
        {
            float h = Key(s, KeyboardKey.D, KeyboardKey.Right) - Key(s, KeyboardKey.A, KeyboardKey.Left);
            float v = Key(s, KeyboardKey.W, KeyboardKey.Up) - Key(s, KeyboardKey.S, KeyboardKey.Down);
            if (h != 0) frame.SetAxis("Horizontal", h);
            if (v != 0) frame.SetAxis("Vertical", v);
        }
        if (s.HasGamepad)
        {
            var l = Dead(s.LeftStick);
            if (l != Vector2.Zero) { frame.SetAxis("Horizontal", l.X); frame.SetAxis("Vertical", -l.Y); }
            var r = Dead(s.RightStick);
            if (r != Vector2.Zero) { frame.SetAxis("CameraX", r.X); frame.SetAxis("CameraY", -r.Y); }
        }

        // buttons
        if (keys)
        {
            if (Down(s, KeyboardKey.Space)) frame.HoldButton("Jump");
            if (Down(s, KeyboardKey.J)) Attack(frame);
            if (Down(s, KeyboardKey.LeftShift) || Down(s, KeyboardKey.RightShift)) frame.HoldButton("Run");
            // The game screen's window buttons.
            if (Down(s, KeyboardKey.C)) frame.HoldButton("Customization");
            if (Down(s, KeyboardKey.U)) frame.HoldButton("Upgrades");
            if (Down(s, KeyboardKey.H)) frame.HoldButton("Family");
            if (Down(s, KeyboardKey.M)) frame.HoldButton("Map");
            if (Down(s, KeyboardKey.G)) frame.HoldButton("FreePrize");
        }
        if (Down(s, KeyboardKey.Escape)) { frame.HoldButton("Pause"); frame.HoldButton("Cancel"); }
        if (Down(s, KeyboardKey.Enter) || Down(s, KeyboardKey.KpEnter)) frame.HoldButton("Submit");

        if (s.HasGamepad)
        {
            if (Pad(s, GamepadButton.RightFaceDown)) { frame.HoldButton("Jump"); frame.HoldButton("Submit"); }
            if (Pad(s, GamepadButton.RightFaceLeft) || Pad(s, GamepadButton.RightTrigger2) || s.RightTrigger > 0.5f) Attack(frame);
            if (Pad(s, GamepadButton.RightFaceRight)) frame.HoldButton("Cancel");
            if (Pad(s, GamepadButton.LeftThumb) || Pad(s, GamepadButton.LeftTrigger1)) frame.HoldButton("Run");
            if (Pad(s, GamepadButton.MiddleRight)) frame.HoldButton("Pause");
        }

        // mouse: the pointer for the interface, attacks outside it, camera orbit and zoom
        if ((s.LeftButton || s.LeftTap) && !_wasLeft) _leftPressStartedOverUi = s.PointerOverUi;
        if (s.LeftButton && !_leftPressStartedOverUi) Attack(frame);
        if (s.LeftTap && !s.LeftButton && !_leftPressStartedOverUi) { frame.PressButton("Fire1"); frame.PressButton("Attack1"); }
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
                if (!s.PointerOverUi) frame.SetAxis("Mouse ScrollWheel", s.Wheel);
            }
            if (s.RightButton && s.MouseDelta != Vector2.Zero)
            {
                frame.SetAxis("Mouse X", s.MouseDelta.X * MouseAxisPerPixel);
                frame.SetAxis("Mouse Y", -s.MouseDelta.Y * MouseAxisPerPixel);
            }
        }

        foreach (var (id, pos) in s.Touches) frame.SetTouch(id + 1, ToScreen(pos, s.WindowHeight));

        if (s.TypedText.Length > 0) frame.TypeText(s.TypedText);
        foreach (var k in s.EditKeys) frame.PressKey(k);
        foreach (var n in s.NavigationKeys) frame.Navigate(n);
    }

    static void Attack(InputFrame frame) { frame.HoldButton("Fire1"); frame.HoldButton("Attack1"); }

    static Vector2 ToScreen(Vector2 window, int height) => new(window.X, height - window.Y);

    static bool Down(DeviceState s, KeyboardKey k) => s.KeysDown.Contains(k);
    static float Key(DeviceState s, KeyboardKey a, KeyboardKey b) => Down(s, a) || Down(s, b) ? 1f : 0f;
    static bool Pad(DeviceState s, GamepadButton b) => s.PadButtons.Contains(b);

    /// <summary>Radial dead zone, rescaled so movement starts from zero at its edge.</summary>
    public static Vector2 Dead(Vector2 stick)
    {
        float len = stick.Length();
        if (!float.IsFinite(len) || len <= DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return stick / len * scaled;
    }
}
