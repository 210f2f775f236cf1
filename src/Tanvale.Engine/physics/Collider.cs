namespace Tanvale.Engine;

/// <summary>Base of every collider shape. A trigger reports overlaps instead of colliding.</summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }
}
