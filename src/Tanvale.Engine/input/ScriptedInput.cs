using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// An input source driven by code: tests, the autopilot and demos press buttons, set axes and move or click
/// the pointer. Changes take effect at the next frame's sampling.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<string> _held = new(StringComparer.Ordinal);
    readonly HashSet<string> _tapped = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly List<EditKey> _keys = new();
    readonly List<InputKey> _rawKeys = new();
    readonly List<PadButton> _rawPad = new();
    readonly List<NavigationKey> _navigation = new();
    readonly System.Text.StringBuilder _typed = new();
    readonly Dictionary<int, Vector2> _touches = new();
    readonly HashSet<int> _touchEndsAfterFrame = new();
    Vector2? _pointer;
    int _buttons, _taps;
    int _releaseAfterFrame;
    float _wheel;

    /// <summary>Holds a button from the next frame until <see cref="Release"/>.</summary>
    public void Press(string button) => _held.Add(button);
    public void Release(string button) => _held.Remove(button);
    /// <summary>Pressed for exactly one frame.</summary>
    public void Tap(string button) => _tapped.Add(button);
    public bool IsHeld(string button) => _held.Contains(button);

    public void SetAxis(string axis, float value) => _axes[axis] = value;
    public void ClearAxes() => _axes.Clear();

    /// <summary>Places the mouse (window pixels, origin bottom-left, Y up).</summary>
    public void MovePointer(Vector2 position) => _pointer = position;
    public void MovePointer(float x, float y) => MovePointer(new Vector2(x, y));
    public void PointerDown(PointerButton button = PointerButton.Left) => _buttons |= 1 << (int)button;
    public void PointerUp(PointerButton button = PointerButton.Left) => _buttons &= ~(1 << (int)button);

    /// <summary>Moves there and presses for one frame; the release comes with the frame after.</summary>
    public void Click(Vector2 position, PointerButton button = PointerButton.Left)
    {
        MovePointer(position);
        PointerDown(button);
        _releaseAfterFrame |= 1 << (int)button;
    }

    public void Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>Moves there and reports a press and release that both fell within the next frame.</summary>
    public void QuickClick(Vector2 position, PointerButton button = PointerButton.Left)
    {
        MovePointer(position);
        _taps |= 1 << (int)button;
    }

    /// <summary>A focus move (arrow, Tab) seen at the next frame.</summary>
    public void Navigate(NavigationKey key) => _navigation.Add(key);

    public void Scroll(float notches) => _wheel += notches;
    public void Type(string text) => _typed.Append(text);
    public void Key(EditKey key) => _keys.Add(key);
    /// <summary>A device key going down for one frame, as a player choosing a key presses it.</summary>
    public void RawKey(InputKey key) => _rawKeys.Add(key);
    public void RawPad(PadButton button) => _rawPad.Add(button);

    /// <summary>Puts a finger down (id 1 and up) or moves it.</summary>
    public void Touch(int id, Vector2 position) { _touches[id] = position; _touchEndsAfterFrame.Remove(id); }
    public void LiftTouch(int id) => _touches.Remove(id);
    /// <summary>A finger that touches for one frame.</summary>
    public void TapTouch(int id, Vector2 position) { _touches[id] = position; _touchEndsAfterFrame.Add(id); }

    public void Sample(InputFrame frame)
    {
        foreach (var b in _held) frame.HoldButton(b);
        foreach (var b in _tapped) frame.PressButton(b);
        _tapped.Clear();
        foreach (var (a, v) in _axes) frame.SetAxis(a, v);
        if (_pointer is { } p) frame.SetPointer(p);
        for (int i = 0; i < 3; i++) if ((_buttons & (1 << i)) != 0) frame.HoldPointerButton((PointerButton)i);
        for (int i = 0; i < 3; i++) if ((_taps & (1 << i)) != 0) frame.TapPointerButton((PointerButton)i);
        _taps = 0;
        _buttons &= ~_releaseAfterFrame;
        _releaseAfterFrame = 0;
        frame.AddWheel(_wheel); _wheel = 0;
        frame.TypeText(_typed.ToString()); _typed.Clear();
        foreach (var k in _keys) frame.PressKey(k);
        _keys.Clear();
        foreach (var k in _rawKeys) frame.PressRawKey(k);
        _rawKeys.Clear();
        foreach (var b in _rawPad) frame.PressRawPad(b);
        _rawPad.Clear();
        foreach (var n in _navigation) frame.Navigate(n);
        _navigation.Clear();
        foreach (var (id, pos) in _touches) frame.SetTouch(id, pos);
        foreach (var id in _touchEndsAfterFrame) _touches.Remove(id);
        _touchEndsAfterFrame.Clear();
    }
}
