namespace Tanvale.Engine;

/// <summary>A set of the 32 layers as bits. The game names its layers (<see cref="LayerNames"/>); the engine knows only numbers.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>True when the layer (0..31) is in the mask.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>A mask of one layer; out-of-range layers give an empty mask.</summary>
    public static LayerMask Of(int layer) => layer is >= 0 and < 32 ? new LayerMask(1 << layer) : Nothing;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public int ToInt32() => Value;
    public static LayerMask FromInt32(int value) => new(value);
    public static LayerMask BitwiseOr(LayerMask a, LayerMask b) => a | b;
    public static LayerMask BitwiseAnd(LayerMask a, LayerMask b) => a & b;
    public static LayerMask OnesComplement(LayerMask a) => ~a;
}

/// <summary>Whether trigger colliders count in a query.</summary>
public enum QueryTriggers { Ignore, Collide }

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, at once (mass matters).</summary>
    Impulse,
    /// <summary>Metres per second added at once (mass ignored).</summary>
    VelocityChange,
    /// <summary>Metres per second squared over the next step (mass ignored).</summary>
    Acceleration,
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RayHit(System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal, float Distance, Collider Collider)
{
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public Transform Transform => Collider.Transform;
}
