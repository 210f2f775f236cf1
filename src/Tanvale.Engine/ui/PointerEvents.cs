using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>One pointer's event as delivered to widgets. Positions are screen pixels, origin bottom-left, Y up.</summary>
public sealed class PointerEvent
{
    /// <summary>0 for the mouse, 1 and up for fingers.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this press (since the press for the first drag).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost raycast-target graphic under the pointer now.</summary>
    public Graphic? Hit { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wheel notches for scroll events.</summary>
    public float Scroll { get; internal set; }

    public PointerEvent Clone() => (PointerEvent)MemberwiseClone();
}

public interface IPointerDownReceiver { void PointerDown(PointerEvent e); }
public interface IPointerUpReceiver { void PointerUp(PointerEvent e); }
/// <summary>Pressed and released over the same receiver, without a drag taken over by another widget.</summary>
public interface IPointerClickReceiver { void PointerClick(PointerEvent e); }
public interface IPointerEnterReceiver { void PointerEntered(PointerEvent e); }
public interface IPointerExitReceiver { void PointerLeft(PointerEvent e); }
public interface IScrollReceiver { void Scroll(PointerEvent e); }

/// <summary>Receives a press that moved past the drag threshold, then every move, then the release.</summary>
public interface IDragReceiver
{
    void BeginDrag(PointerEvent e) { }
    void Drag(PointerEvent e);
    void EndDrag(PointerEvent e) { }
}
