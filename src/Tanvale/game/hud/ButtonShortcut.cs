using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// Presses a screen button from a virtual input button (Escape pauses, Enter continues). Only a button the
/// pointer could reach takes it: one hidden behind an open window does not.
/// </summary>
public class ButtonShortcut : Component
{
    public Button button = null!;
    public string[] inputButtons = [];

    protected override void Wake() => button ??= GetComponent<Button>()!;

    protected override void Frame()
    {
        var input = Engine.Input;
        foreach (var name in inputButtons)
        {
            if (!input.GetButtonDown(name) || Engine.UI.FocusTookButton(name)) continue;
            if (!button.IsInteractable() || !Reachable()) continue;
            // One press works one button: the window it opens or closes must not take the same press.
            if (!Engine.GetSystem<Claims>().TryClaim()) return;
            button.OnClick.Invoke();
            return;
        }
    }

    bool Reachable()
    {
        var hit = Engine.UI.Raycast(button.RectTransform.ScreenRect.Center);
        return hit != null && ReferenceEquals(hit.SceneObject.GetComponentInParent<Button>(), button);
    }

    sealed class Claims : EngineSystem
    {
        long _claimedFrame = -1;

        public bool TryClaim()
        {
            long frame = Engine.Time.FrameCount;
            if (_claimedFrame == frame) return false;
            _claimedFrame = frame;
            return true;
        }
    }
}
