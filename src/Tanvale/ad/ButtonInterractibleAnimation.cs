/*
 * Compares the button's usable state with that of the previous frame and, on a change from
 * unusable to usable, scales the object to 1.2 and back to 1, 0.3 s each way.
 */
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>Pulses a button once each time it becomes usable.</summary>
public class ButtonInterractibleAnimation : Component
{
    public const float PULSE_SCALE = 1.2f, PULSE_SECONDS = 0.3f;

    public Button? button;
    public bool lastFrameInterractible;

    protected override void FirstFrame() => button = GetComponent<Button>();

    protected override void OnEnabled()
    {
        button ??= GetComponent<Button>();
        // Forgetting the earlier state lets a button that is already usable pulse again after
        // being enabled.
        if (button != null && button.Interactable) lastFrameInterractible = false;
    }

    protected override void Frame()
    {
        if (button == null) return;
        bool usable = button.IsInteractable();
        if (!lastFrameInterractible && usable)
        {
            var tweens = Engine.Tweens;
            tweens.Kill(Transform);
            tweens.Scale(Transform, PULSE_SCALE, PULSE_SECONDS).OnComplete(() => tweens.Scale(Transform, 1f, PULSE_SECONDS));
        }
        lastFrameInterractible = usable;
    }
}
