namespace Tanvale.Engine;

/// <summary>Keyboard keys a binding table can name; a window back end maps them to its own key codes.</summary>
public enum InputKey
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, KeypadEnter, Escape, Tab, Backspace, Delete, Home, End,
    Up, Down, Left, Right, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F12,
    // Added later; appended so the numbers of the keys above stay as they were.
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Comma, Period, Minus, Equal, Semicolon, Apostrophe, Slash, Backslash, LeftBracket, RightBracket, Grave,
    Insert, PageUp, PageDown, CapsLock,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd,
}

/// <summary>Buttons of a game pad, named by place (the face button at the bottom is A on most pads).</summary>
public enum PadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    LeftStickPress, RightStickPress, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>A game pad's analogue sticks.</summary>
public enum PadStick { Left, Right }

/// <summary>
/// Which device controls drive which of the game's virtual axes and buttons. The game fills one table; a window
/// back end reads the devices and reports through <see cref="InputFrame"/> what the table asks for. Keys bound
/// with <c>whileTyping: false</c> go quiet while a text field has the keyboard.
/// </summary>
public sealed class InputBindings
{
    public sealed record KeyButton(string Button, InputKey[] Keys, bool WhileTyping);
    public sealed record KeyAxis(string Axis, InputKey[] Negative, InputKey[] Positive);
    public sealed record PadButtons(string Button, PadButton[] Buttons, float TriggerThreshold);
    public sealed record StickAxes(PadStick Stick, string XAxis, string YAxis);
    /// <summary>The names a player-steered animal body reads (<see cref="AnimalInput"/>).</summary>
    public sealed record SteeringNames(string HorizontalAxis, string VerticalAxis, string RunButton, string JumpButton, string[] AttackButtons);

    readonly List<KeyButton> _keys = new();
    readonly List<KeyAxis> _keyAxes = new();
    readonly List<PadButtons> _pad = new();
    readonly List<StickAxes> _sticks = new();
    readonly List<string> _pointerButtons = new();
    readonly List<string> _knownAxes = new(), _knownButtons = new();
    InputKey[]? _keysRead;

    public IReadOnlyList<KeyButton> Keys => _keys;
    public IReadOnlyList<KeyAxis> KeyAxes => _keyAxes;
    public IReadOnlyList<PadButtons> Pad => _pad;
    public IReadOnlyList<StickAxes> Sticks => _sticks;
    /// <summary>Buttons the left mouse button holds while it was pressed away from the interface (a quick tap presses them once).</summary>
    public IReadOnlyList<string> PointerButtons => _pointerButtons;
    /// <summary>Axes a right-button drag moves, in units per pixel; null for none.</summary>
    public (string XAxis, string YAxis, float PerPixel)? PointerDrag { get; private set; }
    /// <summary>What a player-steered animal body reads; null until the game says.</summary>
    public SteeringNames? Steering { get; private set; }
    /// <summary>The button that presses the widget holding the keyboard and pad focus; null for none.</summary>
    public string? SubmitButton { get; private set; }
    /// <summary>The axis the wheel turns when the pointer is away from the interface; null for none.</summary>
    public string? WheelAxis { get; private set; }

    /// <summary>Holds the button while any of the keys is held.</summary>
    public InputBindings Key(string button, InputKey[] keys, bool whileTyping = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(button);
        _keys.Add(new KeyButton(button, keys.ToArray(), whileTyping));
        _keysRead = null;
        return this;
    }

    /// <summary>-1 while a negative key is held, +1 while a positive one is (0 with both or neither).</summary>
    public InputBindings Axis(string axis, InputKey[] negative, InputKey[] positive)
    {
        ArgumentException.ThrowIfNullOrEmpty(axis);
        _keyAxes.Add(new KeyAxis(axis, negative.ToArray(), positive.ToArray()));
        _keysRead = null;
        return this;
    }

    /// <summary>Holds the button while any of the pad buttons is held (for the triggers: pressed past the threshold, 0..1).</summary>
    public InputBindings PadButton(string button, PadButton[] buttons, float triggerThreshold = 0.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(button);
        _pad.Add(new PadButtons(button, buttons.ToArray(), triggerThreshold));
        return this;
    }

    /// <summary>Gives a button other keys (a player's own choice); a button the table had no keys for gets them as a new entry.</summary>
    public InputBindings SetKeys(string button, InputKey[] keys, bool whileTyping = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(button);
        int at = _keys.FindIndex(k => k.Button == button);
        if (at < 0) return Key(button, keys, whileTyping);
        _keys[at] = _keys[at] with { Keys = keys.ToArray() };
        _keys.RemoveAll(k => k.Button == button && !ReferenceEquals(k, _keys[at]));
        _keysRead = null;
        return this;
    }

    /// <summary>Gives an axis other keys at either end.</summary>
    public InputBindings SetAxisKeys(string axis, InputKey[] negative, InputKey[] positive)
    {
        ArgumentException.ThrowIfNullOrEmpty(axis);
        int at = _keyAxes.FindIndex(a => a.Axis == axis);
        if (at < 0) return Axis(axis, negative, positive);
        _keyAxes[at] = new KeyAxis(axis, negative.ToArray(), positive.ToArray());
        _keyAxes.RemoveAll(a => a.Axis == axis && !ReferenceEquals(a, _keyAxes[at]));
        _keysRead = null;
        return this;
    }

    /// <summary>Gives a button other pad buttons, keeping its trigger threshold.</summary>
    public InputBindings SetPadButtons(string button, PadButton[] buttons)
    {
        ArgumentException.ThrowIfNullOrEmpty(button);
        int at = _pad.FindIndex(p => p.Button == button);
        if (at < 0) return PadButton(button, buttons);
        _pad[at] = _pad[at] with { Buttons = buttons.ToArray() };
        _pad.RemoveAll(p => p.Button == button && !ReferenceEquals(p, _pad[at]));
        return this;
    }

    /// <summary>A stick's travel, past the dead zone, as two axes (up is positive).</summary>
    public InputBindings Stick(PadStick stick, string xAxis, string yAxis)
    {
        _sticks.Add(new StickAxes(stick, xAxis, yAxis));
        return this;
    }

    public InputBindings Pointer(params string[] buttons)
    {
        _pointerButtons.AddRange(buttons);
        return this;
    }

    public InputBindings Drag(string xAxis, string yAxis, float perPixel)
    {
        PointerDrag = (xAxis, yAxis, perPixel);
        return this;
    }

    public InputBindings Wheel(string axis)
    {
        WheelAxis = axis;
        return this;
    }

    public InputBindings Steer(string horizontalAxis, string verticalAxis, string runButton, string jumpButton, params string[] attackButtons)
    {
        Steering = new SteeringNames(horizontalAxis, verticalAxis, runButton, jumpButton, attackButtons.ToArray());
        return this;
    }

    public InputBindings Submit(string button)
    {
        SubmitButton = button;
        return this;
    }

    /// <summary>A button the game reads that no control drives (by choice), so reading it does not warn.</summary>
    public InputBindings KnownButton(string button)
    {
        _knownButtons.Add(button);
        return this;
    }

    /// <summary>An axis the game reads that no control drives (a script or an on-screen control may).</summary>
    public InputBindings KnownAxis(string axis)
    {
        _knownAxes.Add(axis);
        return this;
    }

    /// <summary>Every axis name the table drives or knows.</summary>
    public IEnumerable<string> AxisNames =>
        _keyAxes.Select(a => a.Axis)
            .Concat(_sticks.SelectMany(s => new[] { s.XAxis, s.YAxis }))
            .Concat(PointerDrag is { } d ? [d.XAxis, d.YAxis] : [])
            .Concat(WheelAxis is { } w ? [w] : [])
            .Concat(_knownAxes)
            .Distinct(StringComparer.Ordinal);

    /// <summary>Every button name the table drives or knows.</summary>
    public IEnumerable<string> ButtonNames =>
        _keys.Select(k => k.Button).Concat(_pad.Select(p => p.Button)).Concat(_pointerButtons).Concat(_knownButtons).Distinct(StringComparer.Ordinal);

    /// <summary>Every key the table reads.</summary>
    public IReadOnlyList<InputKey> KeysRead =>
        _keysRead ??= _keys.SelectMany(k => k.Keys).Concat(_keyAxes.SelectMany(a => a.Negative.Concat(a.Positive))).Distinct().ToArray();
}
