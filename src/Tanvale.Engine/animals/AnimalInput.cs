using System.Numerics;

namespace Tanvale.Engine;

/// <summary>What the player's body reads: named virtual axes and buttons.</summary>
public interface IAnimalInputReader
{
    float GetAxis(string name);
    bool GetButton(string name);
    bool GetButtonDown(string name);
}

/// <summary>
/// The player's steering of an animal body: two axes turned by the camera's yaw, a button held to run, one to
/// jump and any of the attack buttons to attack with a random ability. The names are the game's
/// (<see cref="InputBindings.Steering"/>) unless set here. Disabling this component takes the controls away from the player.
/// </summary>
public class AnimalInput : AnimalDriver
{
    /// <summary>Where the axes and buttons come from; null reads the engine's input layer.</summary>
    public IAnimalInputReader? Reader { get; set; }

    /// <summary>The names read; null takes the game's from the input layer's table.</summary>
    public InputBindings.SteeringNames? Names { get; set; }
    /// <summary>Index of the mode the attack buttons start.</summary>
    public int AttackMode { get; set; }
    /// <summary>Axis values below this count as none.</summary>
    public float DeadZone { get; set; } = 0.1f;

    protected internal override void Drive(AnimalBody body)
    {
        var input = Reader ?? EngineReader();
        if ((Names ?? Engine.Input.Bindings.Steering) is not { } names) { body.SetMovement(Vector3.Zero, false); return; }
        float h = Sanitize(input.GetAxis(names.HorizontalAxis)), v = Sanitize(input.GetAxis(names.VerticalAxis));
        var local = new Vector3(h, 0, v);
        if (local.Length() < DeadZone) local = Vector3.Zero;
        var world = Vector3.Transform(Vec3.ClampMagnitude(local, 1f), Quat.Euler(0, body.CameraYaw, 0));
        body.SetMovement(world, input.GetButton(names.RunButton));
        if (input.GetButtonDown(names.JumpButton)) body.Jump();
        foreach (var b in names.AttackButtons)
            if (input.GetButtonDown(b))
            {
                var mode = AttackMode >= 0 && AttackMode < body.Modes.Count ? body.Modes[AttackMode] : null;
                body.TryActivateMode(AttackMode, Engine.Random.Range(1, (mode?.AbilityCount ?? 1) + 1));
                break;
            }
    }

    static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    InputLayerReader? _engineReader;
    IAnimalInputReader EngineReader() => _engineReader ??= new InputLayerReader(Engine.Input);
}

/// <summary>Reads the engine's input layer.</summary>
public sealed class InputLayerReader(InputSystem input) : IAnimalInputReader
{
    public float GetAxis(string name) => input.GetAxis(name);
    public bool GetButton(string name) => input.GetButton(name);
    public bool GetButtonDown(string name) => input.GetButtonDown(name);
}
