using Tanvale.Engine.UI;

namespace Tanvale.Utils;

/// <summary>Turns press and release of a button into one event (hold-to-act buttons).</summary>
public class EventTriggerCallbacks : EventTrigger
{
    public Button? button;

    /// <summary>Raised with this trigger and true on press, false on release.</summary>
    public event Action<EventTriggerCallbacks, bool>? Pressed;

    protected override void Wake() => button = GetComponent<Button>();

    public override void PointerDown(PointerEvent e)
    {
        base.PointerDown(e);
        Pressed?.Invoke(this, true);
    }

    public override void PointerUp(PointerEvent e)
    {
        base.PointerUp(e);
        Pressed?.Invoke(this, false);
    }
}
