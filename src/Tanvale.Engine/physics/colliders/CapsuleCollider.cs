using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// An upright capsule (along the object's up axis) of <see cref="Radius"/> and total <see cref="Height"/>
/// (end to end, at least twice the radius) around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f, _height = 2f;

    public Vector3 Center { get => _center; set { if (!Mathf.IsFinite(value)) return; _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = MathF.Abs(value); ShapeChanged(); } }
    public float Height { get => _height; set { if (!float.IsFinite(value)) return; _height = MathF.Abs(value); ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, scale.Z);
        float h = _height * scale.Y;
        if (!Valid(r)) return null;
        float cyl = MathF.Max(0f, h - 2f * r);
        RigidBodyShape shape = cyl < 1e-4f ? new SphereShape(r) : new CapsuleShape(r, cyl);
        return Offset(shape, _center * scale);
    }

    internal override Bounds ComputeBounds()
    {
        float r = _radius, h = MathF.Max(_height, 2f * _radius);
        return WorldBoxOf(_center, new Vector3(r, h * 0.5f, r));
    }
}
