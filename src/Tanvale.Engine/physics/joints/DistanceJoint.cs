using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// Keeps the anchors between <see cref="MinDistance"/> and <see cref="MaxDistance"/> apart (a tow bar or rope).
/// The other end is <see cref="ConnectedAnchor"/>: local to the connected body, or a world point without one.
/// </summary>
public sealed class DistanceJoint : Joint
{
    Vector3 _connectedAnchor;
    float _min, _max = float.NaN;
    bool _auto = true;

    /// <summary>Other end of the link (see the class note).</summary>
    public Vector3 ConnectedAnchor { get => _connectedAnchor; set { if (Mathf.IsFinite(value)) { _connectedAnchor = value; _auto = false; Reform(); } } }

    /// <summary>When true (until <see cref="ConnectedAnchor"/> is set) the other end is the connected body's origin, or the anchor's world spot.</summary>
    public bool AutoConnectedAnchor { get => _auto; set { _auto = value; Reform(); } }

    public float MinDistance { get => _min; set { if (float.IsFinite(value)) { _min = MathF.Max(0f, value); Reform(); } } }

    /// <summary>NaN (the default) takes the distance when the link forms.</summary>
    public float MaxDistance { get => _max; set { if (!float.IsInfinity(value)) { _max = value; Reform(); } } }

    internal Vector3 ConnectedAnchorWorld(Vector3 anchorWorld)
    {
        if (ConnectedBody != null) return _auto ? ConnectedBody.Transform.Position : ConnectedBody.Transform.TransformPoint(_connectedAnchor);
        return _auto ? anchorWorld : _connectedAnchor;
    }

    internal override Constraint Form(World world, JBody a, JBody b, Vector3 anchorWorld)
    {
        var other = ConnectedAnchorWorld(anchorWorld);
        if (Vector3.DistanceSquared(anchorWorld, other) < 1e-8f) other += new Vector3(0f, 1e-3f, 0f);
        float d0 = Vector3.Distance(anchorWorld, other);
        float max = float.IsNaN(_max) ? d0 : MathF.Max(_max, _min);
        var c = world.CreateConstraint<DistanceLimit>(a, b);
        c.Initialize(anchorWorld, other, new LinearLimit(_min - d0, max - d0));
        return c;
    }
}
