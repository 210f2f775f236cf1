using System.Numerics;
using System.Text;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib.Input;


/// <summary>Reads raylib's keyboard, mouse, gamepad and touch state once a frame and feeds the input layer.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly KeyboardKey[] WatchedKeys =
    [
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Space, KeyboardKey.J, KeyboardKey.LeftShift, KeyboardKey.RightShift,
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.C, KeyboardKey.U, KeyboardKey.H, KeyboardKey.M, KeyboardKey.G,
    ];

    static readonly (KeyboardKey key, EditKey edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete), (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right), (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter),
    ];

    static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.RightFaceRight, GamepadButton.RightFaceUp,
        GamepadButton.LeftThumb, GamepadButton.LeftTrigger1, GamepadButton.RightTrigger2, GamepadButton.MiddleRight,
    ];

    readonly EngineRuntime _engine;
    readonly DeviceState _state = new();
    readonly DesktopBindings _bindings = new();
    readonly StringBuilder _typed = new();
    bool _leftWasDown;
    Vector2 _lastStick;
    readonly HashSet<GamepadButton> _padBefore = new();

    static readonly (KeyboardKey key, NavigationKey nav)[] NavigationKeys =
    [
        (KeyboardKey.Up, NavigationKey.Up), (KeyboardKey.Down, NavigationKey.Down),
        (KeyboardKey.Left, NavigationKey.Left), (KeyboardKey.Right, NavigationKey.Right),
    ];

    static readonly (GamepadButton button, NavigationKey nav)[] PadNavigation =
    [
        (GamepadButton.LeftFaceUp, NavigationKey.Up), (GamepadButton.LeftFaceDown, NavigationKey.Down),
        (GamepadButton.LeftFaceLeft, NavigationKey.Left), (GamepadButton.LeftFaceRight, NavigationKey.Right),
    ];

    public RaylibInput(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public void Sample(InputFrame frame)
    {
        var s = _state;
        s.Clear();
        s.WindowHeight = RL.GetScreenHeight();
        foreach (var k in WatchedKeys) if (RL.IsKeyDown(k)) s.KeysDown.Add(k);
        foreach (var (key, edit) in EditKeys) if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) s.EditKeys.Add(edit);
        _typed.Clear();
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
            if (cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        s.TypedText = _typed.ToString();
        foreach (var (key, nav) in NavigationKeys) if (RL.IsKeyPressed(key) || RL.IsKeyPressedRepeat(key)) s.NavigationKeys.Add(nav);
        if (RL.IsKeyPressed(KeyboardKey.Tab) || RL.IsKeyPressedRepeat(KeyboardKey.Tab))
            s.NavigationKeys.Add(RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift) ? NavigationKey.Previous : NavigationKey.Next);

        s.MousePosition = RL.GetMousePosition();
        s.MouseDelta = RL.GetMouseDelta();
        s.LeftButton = RL.IsMouseButtonDown(MouseButton.Left);
        // raylib reports a press and release inside one event poll as a release of a button never seen down.
        s.LeftTap = !s.LeftButton && !_leftWasDown && RL.IsMouseButtonReleased(MouseButton.Left);
        _leftWasDown = s.LeftButton;
        s.RightButton = RL.IsMouseButtonDown(MouseButton.Right);
        s.MiddleButton = RL.IsMouseButtonDown(MouseButton.Middle);
        s.Wheel = RL.GetMouseWheelMove();

        if (RL.IsGamepadAvailable(0))
        {
            s.HasGamepad = true;
            s.LeftStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.RightStick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.RightX), RL.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            s.RightTrigger = RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            foreach (var b in PadButtons) if (RL.IsGamepadButtonDown(0, b)) s.PadButtons.Add(b);
            foreach (var (b, nav) in PadNavigation)
            {
                bool down = RL.IsGamepadButtonDown(0, b);
                if (down && !_padBefore.Contains(b)) s.NavigationKeys.Add(nav);
                if (down) _padBefore.Add(b); else _padBefore.Remove(b);
            }
            // A flick of the left stick moves the focus once, like a d-pad press.
            var stick = s.LeftStick;
            if (StickDirection(stick) is { } dir && StickDirection(_lastStick) != dir) s.NavigationKeys.Add(dir);
            _lastStick = stick;
        }

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            // The desktop backend reports a held mouse button as a touch at the mouse; that one is the mouse.
            if (touches == 1 && s.LeftButton && Vector2.DistanceSquared(p, s.MousePosition) < 4f) continue;
            int id = RL.GetTouchPointId(i);
            s.Touches.Add((id >= 0 ? id : i, p));
        }

        var ui = _engine.UI;
        s.TextFieldFocused = ui.Focused is InputField;
        if (s.LeftButton || s.Wheel != 0)
            s.PointerOverUi = ui.Raycast(new Vector2(s.MousePosition.X, s.WindowHeight - s.MousePosition.Y)) != null;

        _bindings.Map(s, frame);
    }

    static NavigationKey? StickDirection(Vector2 stick)
    {
        if (stick.Length() < 0.6f) return null;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0 ? NavigationKey.Right : NavigationKey.Left;
        return stick.Y > 0 ? NavigationKey.Down : NavigationKey.Up;
    }
}
