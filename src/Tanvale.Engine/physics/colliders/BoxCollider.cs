/*
 * Supplies a Jitter box to the physics world and, while no shape is built, a world box computed
 * from the transform; accepted property changes ask for a rebuild through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local to the object, scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { if (!Mathf.IsFinite(value)) return; _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { if (!Mathf.IsFinite(value)) return; _size = Vector3.Abs(value); ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = _size * scale;
        // One scaled side of 1e-4 or less rejects the whole box: size (1, 0, 1) gives null.
        if (!Valid(s.X) || !Valid(s.Y) || !Valid(s.Z)) return null;
        return Offset(new BoxShape(s.X, s.Y, s.Z), _center * scale);
    }

    internal override Bounds ComputeBounds() => WorldBoxOf(_center, _size * 0.5f);
}
