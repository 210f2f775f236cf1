using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// Base of every collider shape. A trigger reports overlaps (<see cref="Component.TriggerEntered"/> /
/// <see cref="Component.TriggerLeft"/>) instead of colliding. A solid collider on an object with a
/// <see cref="RigidBody"/> moves with that body; any other collider follows its transform.
/// </summary>
public abstract partial class Collider : Component
{
    bool _isTrigger;

    /// <summary>Overlaps are reported, nothing collides with it. Switchable at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The nearest enabled rigid body on this object or a parent (the body this collider belongs to), or null.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.SceneObject.Components)
                    if (c is RigidBody rb && rb.IsActiveAndEnabled) return rb;
            return null;
        }
    }

    /// <summary>World box around the collider (from the physics world once it is built).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null)
            {
                var b = Shape.WorldBoundingBox;
                return new Bounds(b.Min, b.Max);
            }
            return ComputeBounds();
        }
    }

    // ----- physics world bookkeeping -----
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    /// <summary>The body holding this collider's own shape when it is not part of a rigid body.</summary>
    internal JBody? OwnBody;
    /// <summary>The rigid body whose Jitter body holds the shape, when hosted.</summary>
    internal RigidBody? Host;
    /// <summary>Rigid body on this object or above, cached when built: pairs with the same owner never interact.</summary>
    internal RigidBody? Owner;
    internal int Serial;
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;
    internal int OwnIndex = -1, TriggerIndex = -1;
    internal bool Pending;
    /// <summary>The own body is being steered toward the transform this step.</summary>
    internal bool Moving;

    /// <summary>The shape in the frame of the body (its centre offset applied), scaled; null when degenerate.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);
    internal abstract Bounds ComputeBounds();

    internal virtual bool CanBeTrigger => true;
    internal bool ActsAsTrigger => _isTrigger && CanBeTrigger;

    protected internal override void OnEnabled() => Engine.Physics.Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);

    /// <summary>Rebuilds the shape after a size or flag change.</summary>
    protected void ShapeChanged() { if (World != null && (Shape != null || Pending)) World.Rebuild(this); }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 center) =>
        center == Vector3.Zero ? shape : new TransformedShape(shape, (JVector)center);

    internal static bool Valid(float v) => float.IsFinite(v) && v > 1e-4f;

    /// <summary>A local box (centre, half extents) turned into a world box by the transform.</summary>
    internal Bounds WorldBoxOf(Vector3 center, Vector3 half)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * half.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * half.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * half.Z;
        var e = ax + ay + az;
        return new Bounds(c - e, c + e);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local to the object, scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { if (!Mathf.IsFinite(value)) return; _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { if (!Mathf.IsFinite(value)) return; _size = Vector3.Abs(value); ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var s = _size * scale;
        if (!Valid(s.X) || !Valid(s.Y) || !Valid(s.Z)) return null;
        return Offset(new BoxShape(s.X, s.Y, s.Z), _center * scale);
    }

    internal override Bounds ComputeBounds() => WorldBoxOf(_center, _size * 0.5f);
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center { get => _center; set { if (!Mathf.IsFinite(value)) return; _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { if (!float.IsFinite(value)) return; _radius = MathF.Abs(value); ShapeChanged(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return Valid(r) ? Offset(new SphereShape(r), _center * scale) : null;
    }

    internal override Bounds ComputeBounds()
    {
        var s = AbsScale(Transform);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = Transform.TransformPoint(_center);
        return new Bounds(c - new Vector3(r), c + new Vector3(r));
    }
}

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
