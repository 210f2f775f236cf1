using System.Numerics;

namespace Tanvale.Engine;

/// <summary>Keys that text fields react to.</summary>
public enum EditKey { Backspace, Delete, Left, Right, Home, End, Enter }

/// <summary>Moves of the interface focus: arrows or the pad's d-pad, Tab and Shift+Tab.</summary>
public enum NavigationKey { Up, Down, Left, Right, Next, Previous }

/// <summary>Mouse buttons of the primary pointer.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>A device or script that feeds the input layer; sampled once at the start of every frame.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}

/// <summary>
/// What every source reported for one frame. Several sources merge: a button is held when any source holds it,
/// an axis takes the value of largest magnitude, the pointer is the last one reported.
/// </summary>
public sealed class InputFrame
{
    internal readonly HashSet<string> Held = new(StringComparer.Ordinal);
    internal readonly HashSet<string> ForcedDown = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    internal readonly List<EditKey> Keys = new();
    internal readonly List<NavigationKey> Navigation = new();
    internal readonly System.Text.StringBuilder Typed = new();
    internal readonly Dictionary<int, TouchSample> Touches = new();
    internal readonly List<InputKey> RawKeys = new();
    internal readonly List<PadButton> RawPad = new();
    internal Vector2? Pointer;
    internal int PointerButtons, PointerTaps;
    internal float Wheel;
    internal bool Gamepad;

    /// <summary>Reports that a gamepad is connected, so texts can name its buttons.</summary>
    public void ReportGamepad() => Gamepad = true;

    internal void Clear()
    {
        Gamepad = false;
        Held.Clear(); ForcedDown.Clear(); RawKeys.Clear(); RawPad.Clear(); Axes.Clear(); Keys.Clear(); Navigation.Clear(); Typed.Clear(); Touches.Clear();
        Pointer = null; PointerButtons = 0; PointerTaps = 0; Wheel = 0;
    }

    /// <summary>Reports a virtual button as held this frame.</summary>
    public void HoldButton(string name) => Held.Add(name);

    /// <summary>Reports a press that may already have been released within the frame: it counts as pressed this frame.</summary>
    public void PressButton(string name) { Held.Add(name); ForcedDown.Add(name); }

    public void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value)) return;
        if (!Axes.TryGetValue(name, out var old) || MathF.Abs(value) > MathF.Abs(old)) Axes[name] = value;
    }

    /// <summary>The mouse (or primary pointer) in window pixels, origin bottom-left, Y up.</summary>
    public void SetPointer(Vector2 position) { if (float.IsFinite(position.X) && float.IsFinite(position.Y)) Pointer = position; }
    public void HoldPointerButton(PointerButton button) => PointerButtons |= 1 << (int)button;
    /// <summary>
    /// A press and release that both fell between two samples (a quick tap on a touchpad): the button reads as
    /// pressed this frame and released the next, so the tap is still a click.
    /// </summary>
    public void TapPointerButton(PointerButton button) => PointerTaps |= 1 << (int)button;
    public void Navigate(NavigationKey key) => Navigation.Add(key);
    public void AddWheel(float notches) { if (float.IsFinite(notches)) Wheel += notches; }
    public void TypeText(string text) { if (text != null) foreach (var ch in text) if (!char.IsControl(ch)) Typed.Append(ch); }
    public void PressKey(EditKey key) => Keys.Add(key);

    /// <summary>A key that went down this frame, whatever the binding table says (for a player choosing a key).</summary>
    public void PressRawKey(InputKey key) { if (!RawKeys.Contains(key)) RawKeys.Add(key); }
    /// <summary>A pad button that went down this frame, whatever the binding table says.</summary>
    public void PressRawPad(PadButton button) { if (!RawPad.Contains(button)) RawPad.Add(button); }

    /// <summary>A finger on the screen (touch id 1 and up; the mouse is pointer 0).</summary>
    public void SetTouch(int touchId, Vector2 position)
    {
        if (touchId < 1) throw new ArgumentOutOfRangeException(nameof(touchId), "Touch ids start at 1; 0 is the mouse.");
        Touches[touchId] = new TouchSample(touchId, position);
    }
}

public readonly record struct TouchSample(int Id, Vector2 Position);
