using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Something that steers an animal body each frame before it moves: the player's input, an AI control.
/// The body asks its enabled drivers in the order they were added.
/// </summary>
public abstract class AnimalDriver : Component
{
    AnimalBody? _body;

    protected internal override void OnEnabled()
    {
        _body = GetComponent<AnimalBody>();
        _body?.AddDriver(this);
    }

    protected internal override void OnDisabled() => _body?.RemoveDriver(this);

    /// <summary>Sets the body's movement, sprint, jump and modes for this frame.</summary>
    protected internal abstract void Drive(AnimalBody body);
}
