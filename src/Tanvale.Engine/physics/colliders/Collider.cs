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
