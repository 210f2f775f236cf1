using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Turns a pick-up's model about the vertical axis and bobs it a little, so it catches the eye.</summary>
public class SpinItem : Component
{
    public float degreesPerSecond = 120f;
    public float bobHeight = 0.12f;
    float _baseY, _t;

    protected override void Wake() => _baseY = Transform.LocalPosition.Y;

    protected override void Frame()
    {
        _t += Time.DeltaTime;
        Transform.LocalRotation = Quat.Euler(0f, _t * degreesPerSecond % 360f, 0f);
        var p = Transform.LocalPosition;
        p.Y = _baseY + MathF.Sin(_t * 2.5f) * bobHeight;
        Transform.LocalPosition = p;
    }
}
