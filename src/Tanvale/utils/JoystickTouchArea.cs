/*
 * Moves the joystick and its background to the pressed point, then hands drags and the release on
 * to that joystick.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Utils;

/// <summary>A full-screen touch area that brings the on-screen joystick to where the finger lands.</summary>
public class JoystickTouchArea : Component, IPointerDownReceiver, IDragReceiver, IPointerUpReceiver
{
    public Joystick? joystick;
    public Transform? backJoystick;

    public void PointerDown(PointerEvent e)
    {
        if (joystick == null) return;
        var at = new Vector3(e.Position.X, e.Position.Y, 0f);
        joystick.Transform.Position = at;
        // Set along with the transform, so the joystick's recorded start is the point of the press
        // too.
        joystick.StartPosition = at;
        if (backJoystick != null) backJoystick.Position = at;
    }

    public void Drag(PointerEvent e) => joystick?.Drag(e);

    public void PointerUp(PointerEvent e) => joystick?.PointerUp(e);
}
