using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// Pins the anchor to a point of the connected body (or the world) that both may swing around. By default that point is
/// where the anchor sits when the link forms; <see cref="ConnectedAnchor"/> names it on the connected body instead, and
/// the solver then pulls the two together.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    Vector3 _connectedAnchor;
    bool _auto = true;

    /// <summary>The other end: local to the connected body, or a world point without one. Setting it turns <see cref="AutoConnectedAnchor"/> off.</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { if (Mathf.IsFinite(value)) { _connectedAnchor = value; _auto = false; Reform(); } } }

    /// <summary>When true (until <see cref="ConnectedAnchor"/> is set) the other end is wherever the anchor is when the link forms.</summary>
    public bool AutoConnectedAnchor { get => _auto; set { _auto = value; Reform(); } }

    internal Vector3 ConnectedAnchorWorld(Vector3 anchorWorld)
    {
        if (_auto) return anchorWorld;
        return ConnectedBody != null ? ConnectedBody.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
    }

    internal override Constraint Form(World world, JBody a, JBody b, Vector3 anchorWorld)
    {
        var c = world.CreateConstraint<BallSocket>(a, b);
        c.Initialize(anchorWorld);
        if (!_auto) c.Anchor2 = ConnectedAnchorWorld(anchorWorld);
        return c;
    }
}
