/*
 * Keeps the ball round under uneven scale by applying a single factor to the radius, both in the
 * Jitter shape and in the bounds used while no shape exists.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { if (!Mathf.IsFinite(value)) return; _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = MathF.Abs(value); ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Radius 0.5 under scale (1, 3, 2) gives 1.5, while the centre offset is scaled per axis.
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return Valid(r) ? Offset(new SphereShape(r), _center * scale) : null;
    }

    internal override Bounds ComputeBounds()
    {
        // Absolute values keep the radius from turning negative when the object is mirrored on all
        // axes.
        var s = AbsScale(Transform);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = Transform.TransformPoint(_center);
        return new Bounds(c - new Vector3(r), c + new Vector3(r));
    }
}
