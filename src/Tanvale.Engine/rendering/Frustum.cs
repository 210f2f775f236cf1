using System.Numerics;

namespace Tanvale.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vec3.SafeNormalize(direction, Vector3.UnitZ);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The six planes of a camera's view volume, for culling boxes.</summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection matrix in the row-vector convention (clip = point × matrix, GL depth −1..1).</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Norm(c4 + c1); _right = Norm(c4 - c1);
        _bottom = Norm(c4 + c2); _top = Norm(c4 - c2);
        _near = Norm(c4 + c3); _far = Norm(c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    /// <summary>True when any part of the box may be inside (conservative).</summary>
    public bool Intersects(Bounds box)
    {
        var c = box.Center; var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    public bool Contains(Vector3 p) => Intersects(new Bounds(p, p));

    public bool IntersectsSphere(Vector3 center, float radius) =>
        Ahead(_left, center, radius) && Ahead(_right, center, radius) && Ahead(_bottom, center, radius)
        && Ahead(_top, center, radius) && Ahead(_near, center, radius) && Ahead(_far, center, radius);

    static bool Ahead(Vector4 p, Vector3 c, float radius) => !(p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius);

    static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;
    }
}

public static class BoundsExtensions
{
    /// <summary>The world box around a local box moved by a row-vector matrix.</summary>
    public static Bounds TransformedBy(this Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }
}
