namespace Tanvale.Engine.UI;

/// <summary>Reports presses and releases over its object; subclasses extend the handling.</summary>
public class EventTrigger : Component, IPointerDownReceiver, IPointerUpReceiver
{
    public UIEvent<PointerEvent> OnPointerDown { get; } = new();
    public UIEvent<PointerEvent> OnPointerUp { get; } = new();

    // Subclasses may override Wake without calling it, so the log is attached here too.
    public virtual void PointerDown(PointerEvent e) { OnPointerDown.Log ??= Log; OnPointerDown.Invoke(e); }
    public virtual void PointerUp(PointerEvent e) { OnPointerUp.Log ??= Log; OnPointerUp.Invoke(e); }

    protected internal override void Wake() { OnPointerDown.Log = Log; OnPointerUp.Log = Log; }
}
