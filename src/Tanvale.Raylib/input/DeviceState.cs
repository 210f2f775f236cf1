using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Raylib.Input;

/// <summary>One frame of raw device readings, in the window's own coordinates (origin top-left, Y down).</summary>
public sealed class DeviceState
{
    public HashSet<InputKey> KeysDown { get; } = new();
    /// <summary>Editing keys pressed this frame, key repeat included.</summary>
    public List<EditKey> EditKeys { get; } = new();
    /// <summary>Focus moves this frame (arrows and Tab with key repeat, the pad's d-pad).</summary>
    public List<NavigationKey> NavigationKeys { get; } = new();
    public string TypedText { get; set; } = "";
    /// <summary>Keys and pad buttons that went down this frame, bound or not (a player choosing a key).</summary>
    public List<InputKey> RawKeys { get; } = new();
    public List<PadButton> RawPad { get; } = new();

    public bool HasMouse { get; set; } = true;
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public bool LeftButton { get; set; }
    /// <summary>The left button went down and up again between two samples (a quick touchpad tap).</summary>
    public bool LeftTap { get; set; }
    public bool RightButton { get; set; }
    public bool MiddleButton { get; set; }
    public float Wheel { get; set; }

    public bool HasGamepad { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; } = -1f;
    public float RightTrigger { get; set; } = -1f;
    public HashSet<PadButton> PadButtons { get; } = new();

    public List<(int id, Vector2 position)> Touches { get; } = new();

    public int WindowHeight { get; set; } = 720;
    /// <summary>The pointer is over an interface widget (clicks there are not game actions).</summary>
    public bool PointerOverUI { get; set; }
    /// <summary>A text field has the keyboard, so letter keys type instead of steering.</summary>
    public bool TextFieldFocused { get; set; }

    public void Clear()
    {
        KeysDown.Clear(); RawKeys.Clear(); RawPad.Clear(); EditKeys.Clear(); NavigationKeys.Clear(); LeftTap = false; TypedText = "";
        MouseDelta = Vector2.Zero; Wheel = 0; LeftButton = RightButton = MiddleButton = false;
        HasGamepad = false; LeftStick = RightStick = Vector2.Zero; LeftTrigger = RightTrigger = -1f; PadButtons.Clear();
        Touches.Clear(); PointerOverUI = false; TextFieldFocused = false;
    }
}
