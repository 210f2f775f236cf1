using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// An authored change to the generated ground, applied in list order after the noise.
/// Positions are world X/Z in metres.
/// </summary>
public abstract class TerrainFeature
{
    /// <summary>The X/Z rectangle the feature can touch (min, max).</summary>
    internal abstract (Vector2 Min, Vector2 Max) Reach { get; }

    /// <summary>The height after this feature, given the height before it.</summary>
    internal abstract float Apply(float x, float z, float height);

    internal virtual void Prepare(Func<float, float, float> heightBefore) { }

    protected static float Smooth01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

/// <summary>A bowl dug down to <see cref="BottomHeight"/>: flat inside, rising over <see cref="ShoreWidth"/> to the natural ground.</summary>
public sealed class LakeFeature(Vector2 center, float radius, float bottomHeight, float shoreWidth = 25f) : TerrainFeature
{
    public Vector2 Center { get; } = center;
    public float Radius { get; } = radius;
    public float BottomHeight { get; } = bottomHeight;
    public float ShoreWidth { get; } = MathF.Max(0.01f, MathF.Min(shoreWidth, radius));

    internal override (Vector2, Vector2) Reach => (Center - new Vector2(Radius), Center + new Vector2(Radius));

    internal override float Apply(float x, float z, float height)
    {
        float d = Vector2.Distance(new Vector2(x, z), Center);
        if (d >= Radius) return height;
        float bowl = BottomHeight + (height - BottomHeight) * Smooth01((d - (Radius - ShoreWidth)) / ShoreWidth);
        return MathF.Min(height, bowl);
    }
}

/// <summary>A bed cut along a polyline down to <see cref="BedHeight"/>, <see cref="Width"/> wide, with banks of <see cref="BankWidth"/> either side.</summary>
public sealed class RiverFeature : TerrainFeature
{
    readonly Vector2[] _points;

    public RiverFeature(IReadOnlyList<Vector2> points, float width, float bedHeight, float bankWidth = 15f)
    {
        if (points.Count < 2) throw new ArgumentException("A river needs at least two points.", nameof(points));
        _points = points.ToArray();
        Width = MathF.Max(0.5f, width);
        BedHeight = bedHeight;
        BankWidth = MathF.Max(0.01f, bankWidth);
    }

    public IReadOnlyList<Vector2> Points => _points;
    public float Width { get; }
    public float BedHeight { get; }
    public float BankWidth { get; }

    internal override (Vector2, Vector2) Reach
    {
        get
        {
            var min = _points[0]; var max = _points[0];
            foreach (var p in _points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var pad = new Vector2(Width * 0.5f + BankWidth);
            return (min - pad, max + pad);
        }
    }

    /// <summary>Distance from a point to the river's centre line.</summary>
    public float DistanceToCenterLine(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i]; var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    internal override float Apply(float x, float z, float height)
    {
        float d = DistanceToCenterLine(new Vector2(x, z)) - Width * 0.5f;
        if (d >= BankWidth) return height;
        float cut = BedHeight + (height - BedHeight) * Smooth01(d / BankWidth);
        return MathF.Min(height, cut);
    }
}

/// <summary>
/// A level spot for a landmark: exactly <see cref="Height"/> inside <see cref="Radius"/>, blending back over <see cref="Falloff"/>.
/// A NaN height uses the ground height at the centre before this feature.
/// </summary>
public sealed class FlattenFeature(Vector2 center, float radius, float height = float.NaN, float falloff = 10f) : TerrainFeature
{
    readonly float _asked = height;
    float _resolved = height;

    public Vector2 Center { get; } = center;
    public float Radius { get; } = MathF.Max(0f, radius);
    public float Falloff { get; } = MathF.Max(0.01f, falloff);
    /// <summary>The level height (after generation, the resolved one when NaN was given).</summary>
    public float Height => _resolved;

    internal override (Vector2, Vector2) Reach => (Center - new Vector2(Radius + Falloff), Center + new Vector2(Radius + Falloff));

    internal override void Prepare(Func<float, float, float> heightBefore)
    {
        if (float.IsNaN(_asked)) _resolved = heightBefore(Center.X, Center.Y);
    }

    internal override float Apply(float x, float z, float h)
    {
        float d = Vector2.Distance(new Vector2(x, z), Center);
        if (d >= Radius + Falloff) return h;
        return _resolved + (h - _resolved) * Smooth01((d - Radius) / Falloff);
    }
}

/// <summary>A smooth bump of <see cref="Height"/> metres (negative digs a hollow) over <see cref="Radius"/>.</summary>
public sealed class HillFeature(Vector2 center, float radius, float height) : TerrainFeature
{
    public Vector2 Center { get; } = center;
    public float Radius { get; } = MathF.Max(0.01f, radius);
    public float Height { get; } = height;

    internal override (Vector2, Vector2) Reach => (Center - new Vector2(Radius), Center + new Vector2(Radius));

    internal override float Apply(float x, float z, float h)
    {
        float d = Vector2.Distance(new Vector2(x, z), Center);
        return d >= Radius ? h : h + Height * Smooth01(1f - d / Radius);
    }
}
