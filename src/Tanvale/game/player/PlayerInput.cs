using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Feeds the input layer's axes and buttons into the <see cref="IControlable"/> on the same object.</summary>
public class PlayerInput : Component
{
    public const string jumpStr = "Jump";
    public const string attackStr = "Fire1";
    public const string flyStr = "Flying";

    public IControlable? controlableUnit;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public float horizontal;
    public float vertical;

    protected override void Wake() => controlableUnit = GetComponent<IControlable>();

    protected override void Frame()
    {
        var unit = controlableUnit;
        if (unit == null) return;
        var input = Engine.Input;
        horizontal = input.GetAxis(horizontalAxis);
        vertical = input.GetAxis(verticalAxis);

        // No steering while play is paused or nearly frozen; a press still gets through.
        bool running = Time.Scale > 0.05f;
        unit.Horizontal = running ? horizontal : 0f;
        unit.Vertical = running ? vertical : 0f;

        unit.Attack = input.GetButtonDown(attackStr);
        unit.Fly = input.GetButtonDown(flyStr);
        unit.Jump = input.GetButtonDown(jumpStr);
    }
}
