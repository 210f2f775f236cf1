using System.Numerics;

namespace Tanvale.Engine;

/// <summary>State of one pointer for this frame: the mouse's left button (id 0) or a finger (id 1 and up).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool Pressed, bool PressedThisFrame, bool ReleasedThisFrame);

/// <summary>
/// The input layer: named virtual axes and buttons, the pointer, typed text and editing keys, sampled from
/// every <see cref="IInputSource"/> at the start of each frame. It does not depend on the time scale, so a
/// frozen game still reads presses.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    readonly List<IInputSource> _sources = new();
    readonly InputFrame _frame = new();
    readonly HashSet<string> _knownAxes = new(StringComparer.Ordinal);
    readonly HashSet<string> _knownButtons = new(StringComparer.Ordinal);
    InputBindings _bindings = new();
    HashSet<string> _held = new(StringComparer.Ordinal), _prevHeld = new(StringComparer.Ordinal);
    readonly HashSet<string> _down = new(StringComparer.Ordinal), _up = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly Dictionary<(object owner, string axis), float> _feeds = new();
    readonly Dictionary<(object owner, string button), bool> _buttonFeeds = new();
    readonly List<EditKey> _keys = new();
    readonly List<NavigationKey> _navigation = new();
    readonly List<PointerState> _pointers = new();
    Dictionary<int, Vector2> _touches = new(), _prevTouches = new();
    int _pointerButtons, _prevPointerButtons, _pendingRelease;
    Vector2 _prevPointer;
    bool _pointerSeen;
    bool _idle;
    readonly List<InputKey> _rawKeys = new();
    readonly List<PadButton> _rawPad = new();
    bool _capturing, _captureEnding;
    readonly HashSet<string> _swallowed = new(StringComparer.Ordinal);
    readonly List<string> _scratch = new();


    public IReadOnlyList<IInputSource> Sources => _sources;

    public T AddSource<T>(T source) where T : IInputSource
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source)) _sources.Add(source);
        return source;
    }

    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <summary>
    /// The game's table of which keys, pad controls and mouse gestures drive its axes and buttons; a window back
    /// end reads it every frame. Its names become known, so reading them does not warn.
    /// </summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value ?? new InputBindings();
            _knownAxes.UnionWith(_bindings.AxisNames);
            _knownButtons.UnionWith(_bindings.ButtonNames);
        }
    }

    /// <summary>Adds a name to the known set so reading it does not warn.</summary>
    public void RegisterAxis(string name) => _knownAxes.Add(name);
    public void RegisterButton(string name) => _knownButtons.Add(name);

    /// <summary>
    /// While a player is choosing a key for an action, the game and the interface read every button, axis, typed
    /// text and focus move as idle; only the raw presses (<see cref="RawKeysPressed"/>, <see cref="RawPadPressed"/>)
    /// come through. Ending it takes effect at the next frame, and what is still held then reads as held, not
    /// pressed, so the key that ended it presses nothing.
    /// </summary>
    public bool Capturing
    {
        get => _capturing;
        set
        {
            if (value) { _capturing = true; _captureEnding = false; }
            else if (_capturing) _captureEnding = true;
        }
    }

    /// <summary>
    /// Every button held now reads as idle, from this moment until it is let go, so a press made for something that
    /// has just ended (a mode, a window) does not act on what comes back. A fresh press after the release counts.
    /// </summary>
    public void SwallowHeld()
    {
        _swallowed.UnionWith(_held);
        _held.ExceptWith(_swallowed);
        _down.ExceptWith(_swallowed);
    }

    /// <summary>Buttons held since <see cref="SwallowHeld"/> and not yet let go.</summary>
    public bool IsSwallowed(string name) => _swallowed.Contains(name);

    /// <summary>Keys that went down this frame, bound or not.</summary>
    public IReadOnlyList<InputKey> RawKeysPressed => _rawKeys;
    /// <summary>Pad buttons that went down this frame, bound or not.</summary>
    public IReadOnlyList<PadButton> RawPadPressed => _rawPad;

    // ---------- queries ----------

    public float GetAxis(string name)
    {
        if (_capturing) return 0f;
        if (_axes.TryGetValue(name, out var v)) return v;
        WarnUnknown(name, _knownAxes, "axis");
        return 0f;
    }

    /// <summary>Held now.</summary>
    public bool GetButton(string name) { WarnUnknown(name, _knownButtons, "button"); return !_capturing && _held.Contains(name); }
    /// <summary>Went down this frame.</summary>
    public bool GetButtonDown(string name) { WarnUnknown(name, _knownButtons, "button"); return !_capturing && _down.Contains(name); }
    /// <summary>Went up this frame.</summary>
    public bool GetButtonUp(string name) { WarnUnknown(name, _knownButtons, "button"); return !_capturing && _up.Contains(name); }

    /// <summary>Mouse position in window pixels, origin bottom-left, Y up (the UI's screen space).</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool HasPointer => _pointerSeen;
    /// <summary>A source reported a gamepad in the last sampled frame.</summary>
    public bool GamepadConnected { get; private set; }
    public bool GetPointerButton(PointerButton b) => (_pointerButtons & (1 << (int)b)) != 0;
    public bool GetPointerButtonDown(PointerButton b) => GetPointerButton(b) && (_prevPointerButtons & (1 << (int)b)) == 0;
    public bool GetPointerButtonUp(PointerButton b) => !GetPointerButton(b) && (_prevPointerButtons & (1 << (int)b)) != 0;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float ScrollWheel { get; private set; }
    /// <summary>Printable characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<EditKey> KeysPressed => _keys;
    public bool WasKeyPressed(EditKey key) => _keys.Contains(key);
    /// <summary>Focus moves asked for this frame (key repeat included), in order.</summary>
    public ListView<NavigationKey> NavigationPressed => new(_navigation);

    /// <summary>Every pointer that is down or changed this frame: the mouse's left button as id 0, fingers from id 1.</summary>
    public ListView<PointerState> Pointers => new(_pointers);

    // ---------- feeds from widgets (on-screen joystick, touch buttons) ----------

    /// <summary>An on-screen control's contribution to an axis; merged by largest magnitude with the devices.</summary>
    public void SetAxisFeed(object owner, string axis, float value)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!float.IsFinite(value)) value = 0f;
        _feeds[(owner, axis)] = value;
        Merge();
    }

    /// <summary>An on-screen control holding (or letting go of) a virtual button; takes effect at the next frame.</summary>
    public void SetButtonFeed(object owner, string button, bool held)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (held) _buttonFeeds[(owner, button)] = true; else _buttonFeeds.Remove((owner, button));
    }

    /// <summary>Drops everything an owner feeds (it was released or disabled).</summary>
    public void ClearFeeds(object owner)
    {
        foreach (var k in _feeds.Keys.Where(k => ReferenceEquals(k.owner, owner)).ToArray()) _feeds.Remove(k);
        foreach (var k in _buttonFeeds.Keys.Where(k => ReferenceEquals(k.owner, owner)).ToArray()) _buttonFeeds.Remove(k);
        Merge();
    }

    // ---------- sampling ----------

    internal void BeginFrame()
    {
        // Nothing feeds input and the last frame left it idle: this frame reads the same.
        if (_idle && _sources.Count == 0 && _buttonFeeds.Count == 0) return;
        if (_captureEnding) { _capturing = _captureEnding = false; }
        _frame.Clear();
        foreach (var s in _sources.ToArray())
        {
            try { s.Sample(_frame); }
            catch (Exception ex) { Engine.Log.Exception(ex, "input source " + s.GetType().Name); }
        }
        foreach (var ((_, button), _) in _buttonFeeds) _frame.Held.Add(button);

        (_prevHeld, _held) = (_held, _prevHeld);
        _held.Clear();
        _held.UnionWith(_frame.Held);
        if (_swallowed.Count > 0) Swallow();
        _down.Clear(); _up.Clear();
        foreach (var b in _held) if (!_prevHeld.Contains(b) || _frame.ForcedDown.Contains(b)) _down.Add(b);
        foreach (var b in _prevHeld) if (!_held.Contains(b)) _up.Add(b);

        Merge();

        _prevPointer = PointerPosition;
        if (_frame.Pointer is { } p)
        {
            PointerDelta = _pointerSeen ? p - _prevPointer : Vector2.Zero;
            PointerPosition = p;
            _pointerSeen = true;
        }
        else PointerDelta = Vector2.Zero;
        _prevPointerButtons = _pointerButtons;
        // A tap already over when sampled reads as held for this frame; every button tapped last frame reads
        // released for one frame, so the tap is one press and one release whatever comes next.
        int taps = _frame.PointerTaps & ~_frame.PointerButtons & ~_pendingRelease;
        _pointerButtons = (_frame.PointerButtons | taps) & ~_pendingRelease;
        _pendingRelease = taps;
        ScrollWheel = _frame.Wheel;
        GamepadConnected = _frame.Gamepad;
        _rawKeys.Clear();
        _rawKeys.AddRange(_frame.RawKeys);
        _rawPad.Clear();
        _rawPad.AddRange(_frame.RawPad);
        TypedText = _capturing ? "" : _frame.Typed.ToString();
        _keys.Clear();
        _navigation.Clear();
        if (!_capturing)
        {
            _keys.AddRange(_frame.Keys);
            _navigation.AddRange(_frame.Navigation);
        }

        (_prevTouches, _touches) = (_touches, _prevTouches);
        _touches.Clear();
        foreach (var (id, t) in _frame.Touches) _touches[id] = t.Position;
        BuildPointers();
        _idle = _sources.Count == 0 && _buttonFeeds.Count == 0 && _held.Count == 0 && _prevHeld.Count == 0 && _down.Count == 0
            && _up.Count == 0 && _pointerButtons == 0 && _prevPointerButtons == 0 && _touches.Count == 0 && _prevTouches.Count == 0
            && _keys.Count == 0 && _rawKeys.Count == 0 && _rawPad.Count == 0 && !_capturing && ScrollWheel == 0 && TypedText.Length == 0 && PointerDelta == Vector2.Zero && _frame.Axes.Count == 0;
    }

    /// <summary>A swallowed button stays idle while held; let go (or pressed afresh inside one sample) it counts again.</summary>
    void Swallow()
    {
        _scratch.Clear();
        foreach (var b in _swallowed)
            if (!_held.Contains(b) || _frame.ForcedDown.Contains(b)) _scratch.Add(b);
        foreach (var b in _scratch) _swallowed.Remove(b);
        _held.ExceptWith(_swallowed);
    }

    void Merge()
    {
        _axes.Clear();
        foreach (var (k, v) in _frame.Axes) _axes[k] = Math.Clamp(v, -1000f, 1000f);
        foreach (var ((_, axis), v) in _feeds)
            if (!_axes.TryGetValue(axis, out var old) || MathF.Abs(v) > MathF.Abs(old)) _axes[axis] = v;
    }

    void BuildPointers()
    {
        _pointers.Clear();
        bool left = GetPointerButton(PointerButton.Left), wasLeft = (_prevPointerButtons & 1) != 0;
        if (_pointerSeen)
            _pointers.Add(new PointerState(0, PointerPosition, PointerDelta, left, left && !wasLeft, !left && wasLeft));
        foreach (var (id, pos) in _touches)
        {
            bool had = _prevTouches.TryGetValue(id, out var prev);
            _pointers.Add(new PointerState(id, pos, had ? pos - prev : Vector2.Zero, true, !had, false));
        }
        foreach (var (id, prev) in _prevTouches)
            if (!_touches.ContainsKey(id)) _pointers.Add(new PointerState(id, prev, Vector2.Zero, false, false, true));
    }

    void WarnUnknown(string name, HashSet<string> known, string kind)
    {
        if (known.Contains(name) || _held.Contains(name) || _axes.ContainsKey(name)) return;
        Engine.Log.WarningOnce("input-" + kind + "-" + name, $"Input: no {kind} named '{name}' is known; it reads as idle.");
    }
}
