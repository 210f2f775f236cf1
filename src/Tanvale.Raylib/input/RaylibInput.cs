/*
 * Turns raylib's polled device state into one snapshot per frame. Sample clears a single reused
 * DeviceState, fills it from raylib's queues and state calls, and ends by handing it to
 * DesktopBindings.Map with the frame and the engine's binding table. Static tables translate
 * between raylib's codes and the engine's. The fields that outlive a call hold the previous
 * frame's buttons and stick, which is how held input becomes one-off events. The key queue has to
 * be emptied before anything that asks about presses, since those steps, and WasPressed until the
 * next Sample, read the set it fills.
 */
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
    internal static readonly Dictionary<InputKey, KeyboardKey> KeyCodes = BuildKeyCodes();

    /// <summary>
    /// Builds the engine-to-raylib key table. A key missing here never reaches KeysDown or RawKeys,
    /// though WasPressed can still see it because it works on raylib's codes.
    /// </summary>
    static Dictionary<InputKey, KeyboardKey> BuildKeyCodes()
    {
        var map = new Dictionary<InputKey, KeyboardKey>();
        // The ranges are filled by offset, so both enums must list these keys consecutively and in
        // the same order: InputKey.C is 2 past A and becomes KeyboardKey.A + 2.
        for (var k = InputKey.A; k <= InputKey.Z; k++) map[k] = KeyboardKey.A + (k - InputKey.A);
        for (var k = InputKey.Digit0; k <= InputKey.Digit9; k++) map[k] = KeyboardKey.Zero + (k - InputKey.Digit0);
        map[InputKey.Space] = KeyboardKey.Space; map[InputKey.Enter] = KeyboardKey.Enter; map[InputKey.KeypadEnter] = KeyboardKey.KpEnter;
        map[InputKey.Escape] = KeyboardKey.Escape; map[InputKey.Tab] = KeyboardKey.Tab; map[InputKey.Backspace] = KeyboardKey.Backspace;
        map[InputKey.Delete] = KeyboardKey.Delete; map[InputKey.Home] = KeyboardKey.Home; map[InputKey.End] = KeyboardKey.End;
        map[InputKey.Up] = KeyboardKey.Up; map[InputKey.Down] = KeyboardKey.Down; map[InputKey.Left] = KeyboardKey.Left; map[InputKey.Right] = KeyboardKey.Right;
        map[InputKey.LeftShift] = KeyboardKey.LeftShift; map[InputKey.RightShift] = KeyboardKey.RightShift;
        map[InputKey.LeftControl] = KeyboardKey.LeftControl; map[InputKey.RightControl] = KeyboardKey.RightControl;
        map[InputKey.LeftAlt] = KeyboardKey.LeftAlt; map[InputKey.RightAlt] = KeyboardKey.RightAlt;
        // This range stops at F10 and F12 is added by itself; F11 has no entry.
        for (var k = InputKey.F1; k <= InputKey.F10; k++) map[k] = KeyboardKey.F1 + (k - InputKey.F1);
        map[InputKey.F12] = KeyboardKey.F12;
        map[InputKey.Comma] = KeyboardKey.Comma; map[InputKey.Period] = KeyboardKey.Period; map[InputKey.Minus] = KeyboardKey.Minus;
        map[InputKey.Equal] = KeyboardKey.Equal; map[InputKey.Semicolon] = KeyboardKey.Semicolon; map[InputKey.Apostrophe] = KeyboardKey.Apostrophe;
        map[InputKey.Slash] = KeyboardKey.Slash; map[InputKey.Backslash] = KeyboardKey.Backslash;
        map[InputKey.LeftBracket] = KeyboardKey.LeftBracket; map[InputKey.RightBracket] = KeyboardKey.RightBracket; map[InputKey.Grave] = KeyboardKey.Grave;
        map[InputKey.Insert] = KeyboardKey.Insert; map[InputKey.PageUp] = KeyboardKey.PageUp; map[InputKey.PageDown] = KeyboardKey.PageDown;
        map[InputKey.CapsLock] = KeyboardKey.CapsLock;
        for (var k = InputKey.Keypad0; k <= InputKey.Keypad9; k++) map[k] = KeyboardKey.Kp0 + (k - InputKey.Keypad0);
        map[InputKey.KeypadDecimal] = KeyboardKey.KpDecimal; map[InputKey.KeypadDivide] = KeyboardKey.KpDivide;
        map[InputKey.KeypadMultiply] = KeyboardKey.KpMultiply; map[InputKey.KeypadSubtract] = KeyboardKey.KpSubtract; map[InputKey.KeypadAdd] = KeyboardKey.KpAdd;
        return map;
    }

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below KeyCodes. ToDictionary
    /// throws on a repeated key, so no two InputKeys may share one raylib code, or the type fails
    /// to initialise.
    /// </summary>
    static readonly Dictionary<KeyboardKey, InputKey> KeysByCode = KeyCodes.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>
    /// In raylib's names the right face is the action buttons and the left face the d-pad; Trigger1
    /// is the shoulder button and Trigger2 the trigger below it.
    /// </summary>
    internal static readonly (PadButton button, GamepadButton code)[] PadCodes =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown), (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft), (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Both Enter keys give EditKey.Enter, so a text field need not tell them apart.
    /// </summary>
    static readonly (KeyboardKey key, EditKey edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete), (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right), (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter),
    ];

    readonly EngineRuntime _engine;
    readonly DeviceState _state = new();
    readonly DesktopBindings _bindings = new();
    readonly StringBuilder _typed = new();
    /// <summary>
    /// Left button as raylib showed it in the previous sample.
    /// </summary>
    bool _leftWasDown;
    readonly X11ClickWatcher? _clicks;
    /// <summary>
    /// Progress of a raw press that raylib has not shown as down: -1 for none, 0 when noticed in
    /// the last sample, 1 when a further sample has passed without the button showing.
    /// </summary>
    int _rawPressAge = -1;
    /// <summary>
    /// Keys taken from raylib's press queue by the latest sample; rebuilt on each one.
    /// </summary>
    readonly HashSet<KeyboardKey> _pressed = new();
    Vector2 _lastStick;
    /// <summary>
    /// Navigation buttons held at the last pad sample, so a held d-pad moves the focus once.
    /// </summary>
    readonly HashSet<GamepadButton> _padBefore = new();
    /// <summary>
    /// Buttons held at the last and the current pad sample, triggers included; RawPad gets the
    /// difference.
    /// </summary>
    readonly HashSet<PadButton> _padHeldBefore = new(), _padHeldNow = new();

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
        // The watcher is null where raw X input cannot be had; Sample then counts no raw presses
        // and LeftTap stays false.
        _clicks = X11ClickWatcher.TryStart(engine.Log.Info);
    }

    public void Sample(InputFrame frame)
    {
        var s = _state;
        s.Clear();
        s.WindowHeight = RL.GetScreenHeight();
        // raylib's key states miss a key pressed and released inside one event poll; its queue of presses does not.
        _pressed.Clear();
        // Emptying the queue consumes it, so other code calling GetKeyPressed afterwards finds
        // nothing. Zero marks its end.
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        var table = _engine.Input.Bindings;
        // Only keys the binding table reads are polled. A key tapped inside one poll counts as
        // down for this one frame.
        foreach (var k in table.KeysRead)
            if (KeyCodes.TryGetValue(k, out var code) && (RL.IsKeyDown(code) || _pressed.Contains(code))) s.KeysDown.Add(k);
        // Goes through the presses instead of the bindings, so an unbound key can still be offered
        // to a player choosing one.
        foreach (var code in _pressed) if (KeysByCode.TryGetValue(code, out var raw)) s.RawKeys.Add(raw);
        foreach (var (key, edit) in EditKeys) if (Pressed(key)) s.EditKeys.Add(edit);
        _typed.Clear();
        // ConvertFromUtf32 throws on surrogates (0xD800 to 0xDFFF) and above 0x10FFFF, so those
        // are dropped. A code point past 0xFFFF, such as 0x1F600, appends two chars.
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
            if (cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        s.TypedText = _typed.ToString();
        foreach (var (key, nav) in NavigationKeys) if (Pressed(key)) s.NavigationKeys.Add(nav);
        if (Pressed(KeyboardKey.Tab))
            s.NavigationKeys.Add(RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift) ? NavigationKey.Previous : NavigationKey.Next);

        s.MousePosition = RL.GetMousePosition();
        s.MouseDelta = RL.GetMouseDelta();
        s.LeftButton = RL.IsMouseButtonDown(MouseButton.Left);
        // A press and release inside one event poll leave raylib's button state untouched. The raw X stream still
        // has the press (the release goes to the window's grab, not to us): a press raylib has not shown down by
        // the next frame was a tap.
        int presses = _clicks?.Drain() ?? 0;
        // Example of a tap: the first sample drains a press with the button up and sets the age to
        // 0, the second makes it 1, the third reports LeftTap and resets to -1. If raylib shows
        // the button down at any step, it is an ordinary click and the pending press is dropped,
        // so it is not counted twice.
        if (s.LeftButton || _leftWasDown) _rawPressAge = -1;
        else if (_rawPressAge >= 1)
        {
            var p = s.MousePosition;
            // Raw events are selected on the root window and so cover the whole desktop; a press
            // with the pointer outside this window is not ours.
            s.LeftTap = p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight();
            _rawPressAge = -1;
        }
        else if (_rawPressAge == 0) _rawPressAge = 1;
        // Comes after the ageing above, so a new press starts at 0 and is not aged in the same
        // sample. Presses arriving while one is pending merge into it.
        if (presses > 0 && !s.LeftButton && _rawPressAge < 0) _rawPressAge = 0;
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
            s.LeftTrigger = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            foreach (var (b, code) in PadCodes) if (RL.IsGamepadButtonDown(0, code)) s.PadButtons.Add(b);
            // For choosing a button the triggers count as pressed past half their travel, as a button or as an axis.
            _padHeldNow.Clear();
            _padHeldNow.UnionWith(s.PadButtons);
            // The axis runs from -1 at rest to 1, rescaled here to 0 to 1: a reading of 0.2 gives
            // 0.6 and counts, 0 gives 0.5 and does not. A set keeps a trigger reported both ways
            // from appearing twice.
            if ((s.RightTrigger + 1f) / 2f > 0.5f) _padHeldNow.Add(PadButton.RightTrigger);
            if ((s.LeftTrigger + 1f) / 2f > 0.5f) _padHeldNow.Add(PadButton.LeftTrigger);
            foreach (var b in _padHeldNow) if (!_padHeldBefore.Contains(b)) s.RawPad.Add(b);
            _padHeldBefore.Clear();
            _padHeldBefore.UnionWith(_padHeldNow);
            foreach (var (b, nav) in PadNavigation)
            {
                bool down = RL.IsGamepadButtonDown(0, b);
                if (down && !_padBefore.Contains(b)) s.NavigationKeys.Add(nav);
                if (down) _padBefore.Add(b); else _padBefore.Remove(b);
            }
            // A flick of the left stick moves the focus once, like a d-pad press.
            var stick = s.LeftStick;
            // Fires only when the direction changes. Holding right adds one Right; rolling from
            // right to up adds Up; falling back inside the dead zone gives null and arms the same
            // direction again.
            if (StickDirection(stick) is { } dir && StickDirection(_lastStick) != dir) s.NavigationKeys.Add(dir);
            _lastStick = stick;
        }

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            // The distance test below is squared, so 4 means closer than 2 pixels. With two or
            // more touches none is dropped.
            var p = RL.GetTouchPosition(i);
            // The desktop backend reports a held mouse button as a touch at the mouse; that one is the mouse.
            if (touches == 1 && s.LeftButton && Vector2.DistanceSquared(p, s.MousePosition) < 4f) continue;
            // A negative id is replaced by the touch's index, so the entry still has a usable
            // number.
            int id = RL.GetTouchPointId(i);
            s.Touches.Add((id >= 0 ? id : i, p));
        }

        // The interface is only raycast on frames with a left press, tap or wheel movement; on
        // others PointerOverUI stays false even while hovering. Its Y runs up from the bottom, so
        // in a window 720 high a mouse Y of 20 is looked up at 700.
        var ui = _engine.UI;
        s.TextFieldFocused = ui.Focused is InputField;
        // A tap on a button is the button's, not also a bite in the game.
        if (s.LeftButton || s.LeftTap || s.Wheel != 0)
            s.PointerOverUI = ui.Raycast(new Vector2(s.MousePosition.X, s.WindowHeight - s.MousePosition.Y)) != null;

        // Must come last, once the whole snapshot is filled.
        _bindings.Map(s, frame, table);
    }

    /// <summary>
    /// True on the first press and again on each key repeat, which lets a held arrow or Backspace
    /// keep acting.
    /// </summary>
    bool Pressed(KeyboardKey key) => _pressed.Contains(key) || RL.IsKeyPressedRepeat(key);

    /// <summary>
    /// Whether the last sample saw <paramref name="key"/> go down, a tap inside one event poll included. The window's
    /// own keys read it here: this source empties raylib's queue of presses, and its key states miss such a tap.
    /// </summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>
    /// Direction of a stick, or null when it is pushed less than 0.6 of the way. The larger axis
    /// wins and a tie goes to vertical: (0.5, 0.5) has length 0.71 and gives Down, as positive Y
    /// points down.
    /// </summary>
    static NavigationKey? StickDirection(Vector2 stick)
    {
        if (stick.Length() < 0.6f) return null;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0 ? NavigationKey.Right : NavigationKey.Left;
        return stick.Y > 0 ? NavigationKey.Down : NavigationKey.Up;
    }
}
