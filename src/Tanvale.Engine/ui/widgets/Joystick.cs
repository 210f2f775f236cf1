using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// The on-screen joystick. This component sits on the handle: dragging moves the handle up to
/// <see cref="MovementRange"/> from <see cref="StartPosition"/> and writes the offset, −1..1, into the virtual
/// axes; letting go puts the handle back and the axes to 0. A touch area may move the joystick under the
/// finger first and forward its drag and release here.
/// </summary>
public sealed class Joystick : Component, IPointerDownReceiver, IDragReceiver, IPointerUpReceiver
{
    Vector3 _start;
    bool _startSet;

    /// <summary>The ring behind the handle (optional; only moved by whoever places the joystick).</summary>
    public Transform? Background { get; set; }
    /// <summary>Canvas units the handle may travel from its start.</summary>
    public float MovementRange { get; set; } = 100f;
    /// <summary>The input layer's axes the deflection feeds (the game's names).</summary>
    public string HorizontalAxis { get; set; } = "";
    public string VerticalAxis { get; set; } = "";

    /// <summary>Where the handle rests, in screen pixels; its position when first used unless set.</summary>
    public Vector3 StartPosition
    {
        get { if (!_startSet) { _start = Transform.Position; _startSet = true; } return _start; }
        set { _start = value; _startSet = true; }
    }

    /// <summary>The current deflection, each component −1..1.</summary>
    public Vector2 Value { get; private set; }
    public bool IsHeld { get; private set; }

    public void PointerDown(PointerEvent e) { _ = StartPosition; IsHeld = true; }

    public void BeginDrag(PointerEvent e) { }

    public void Drag(PointerEvent e)
    {
        IsHeld = true;
        var start = StartPosition;
        float range = MathF.Max(1e-3f, MovementRange * PixelsPerUnit());
        var offset = e.Position - new Vector2(start.X, start.Y);
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        Transform.Position = new Vector3(start.X + offset.X, start.Y + offset.Y, start.Z);
        Value = offset / range;
        Engine.Input.SetAxisFeed(this, HorizontalAxis, Value.X);
        Engine.Input.SetAxisFeed(this, VerticalAxis, Value.Y);
    }

    public void EndDrag(PointerEvent e) { }

    public void PointerUp(PointerEvent e) => Recentre();

    void Recentre()
    {
        IsHeld = false;
        Value = Vector2.Zero;
        if (_startSet) Transform.Position = _start;
        Engine.Input.ClearFeeds(this);
    }

    float PixelsPerUnit()
    {
        var p = Transform.Parent;
        float s = p == null ? 1f : MathF.Abs(p.LossyScale.X);
        return s > 1e-6f ? s : 1f;
    }

    protected internal override void OnDisabled() => Recentre();
}
