using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Utils;

namespace Tanvale.Menu.Customization;

/// <summary>Turns the preview model while one of two press-and-hold buttons is held.</summary>
public class CustomizationCharacterRotation : Component
{
    public enum Rotate { Clockwise = 0, Conterclockwise = 1 }

    public Transform rotationObj = null!;
    public float rotationSpeed = 120f;
    public EventTriggerCallbacks rightButton = null!;
    public EventTriggerCallbacks leftButton = null!;
    public RoutineHandle? StartRotationCr;

    protected override void FirstFrame()
    {
        rightButton.Pressed += RotateButtonStateChanged;
        leftButton.Pressed += RotateButtonStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (rightButton != null) rightButton.Pressed -= RotateButtonStateChanged;
        if (leftButton != null) leftButton.Pressed -= RotateButtonStateChanged;
    }

    public void RotateButtonStateChanged(EventTriggerCallbacks button, bool pressed)
    {
        StopRoutine(StartRotationCr);
        StartRotationCr = null;
        if (!pressed) return;
        StartRotationCr = StartRoutine(Turn(ReferenceEquals(button, rightButton) ? Rotate.Conterclockwise : Rotate.Clockwise));
    }

    /// <summary>Turns by a drag of <paramref name="pixels"/> across the preview (mouse or touch).</summary>
    public void Drag(float pixels) => rotationObj.Rotate(new Vector3(0, -pixels * 0.5f, 0));

    IEnumerator Turn(Rotate direction)
    {
        while (true)
        {
            // The window pauses play, so the turn runs on the unscaled step.
            float step = rotationSpeed * Time.FixedDeltaTime;
            rotationObj.Rotate(new Vector3(0, direction == Rotate.Conterclockwise ? step : -step, 0));
            yield return Wait.Frame;
        }
    }
}

/// <summary>Drag across the preview picture to turn the model (mouse or touch).</summary>
public class CustomizationPreviewDrag : Component, Tanvale.Engine.UI.IDragReceiver
{
    public CustomizationCharacterRotation rotation = null!;

    public void Drag(Tanvale.Engine.UI.PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        rotation.Drag(e.Delta.X);
    }
}
