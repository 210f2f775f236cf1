using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// Ties this object's rigid body to another body or to the world. The link forms at the next physics step once both
/// bodies are simulated, and forms again if one of them is removed and comes back.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? _connected;
    Vector3 _anchor;

    /// <summary>The other body; null ties to the world.</summary>
    public RigidBody? ConnectedBody { get => _connected; set { _connected = value; Reform(); } }

    /// <summary>Where the joint sits on this object, in its local coordinates.</summary>
    public Vector3 Anchor { get => _anchor; set { if (Mathf.IsFinite(value)) { _anchor = value; Reform(); } } }

    /// <summary>True while the link is in the physics world.</summary>
    public bool IsConnected => Constraint is { IsValid: true };

    internal Constraint? Constraint;
    internal JBody? FormedA, FormedB;
    internal PhysicsWorld? World;
    internal int ListIndex = -1;

    /// <summary>Makes the Jitter constraint between two bodies.</summary>
    internal abstract Constraint Form(World world, JBody a, JBody b, Vector3 anchorWorld);

    /// <summary>Drops the current link so it forms again with new settings.</summary>
    protected void Reform() => World?.DropConstraint(this);

    protected internal override void OnEnabled() => Engine.Physics.Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);
}
