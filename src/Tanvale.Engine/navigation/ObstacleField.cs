using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Round static obstacles (tree trunks, boulders) as upright cylinders on a hash grid. Bodies slide around them
/// and cameras stop short of them without a physics body per trunk, which keeps the step cheap for thousands of trees.
/// </summary>
public sealed class ObstacleField : EngineSystem
{
    const float Cell = 8f;
    readonly Dictionary<long, List<int>> _cells = new();
    readonly List<(Vector2 Center, float Radius, float Bottom, float Top)> _circles = new();

    readonly Dictionary<ObstacleSet, ObstacleSet> _sets = new();

    public int Count => _circles.Count;

    internal void Register(ObstacleSet set) { _sets[set] = set; Rebuild(); }
    internal void Unregister(ObstacleSet set) { if (_sets.Remove(set)) Rebuild(); }

    void Rebuild()
    {
        _cells.Clear();
        _circles.Clear();
        foreach (var set in _sets.Keys)
            foreach (var c in set.Circles) AddCircle(c.Center, c.Radius, c.Bottom, c.Top);
    }

    void AddCircle(Vector2 center, float radius, float bottom, float top)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius > 0f)) return;
        int id = _circles.Count;
        _circles.Add((center, radius, bottom, top));
        int x0 = Key(center.X - radius), x1 = Key(center.X + radius), z0 = Key(center.Y - radius), z1 = Key(center.Y + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Pack(x, z);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<int>(4);
                list.Add(id);
            }
    }

    /// <summary>Pushes a body of the given radius at <paramref name="position"/> out of every obstacle it overlaps, keeping its height.</summary>
    public Vector3 Resolve(Vector3 position, float radius)
    {
        if (_circles.Count == 0 || !Mathf.IsFinite(position)) return position;
        var p = new Vector2(position.X, position.Z);
        for (int pass = 0; pass < 2; pass++)
        {
            bool moved = false;
            Near(p, radius);
            foreach (int id in _near)
            {
                var c = _circles[id];
                if (position.Y > c.Top || position.Y + 1.2f < c.Bottom) continue;
                var d = p - c.Center;
                float min = c.Radius + radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= min * min) continue;
                float dist = MathF.Sqrt(dist2);
                var n = dist > 1e-4f ? d / dist : Vector2.UnitX;
                p = c.Center + n * min;
                moved = true;
            }
            if (!moved) break;
        }
        return new Vector3(p.X, position.Y, p.Y);
    }

    /// <summary>The fraction along the segment where it first comes within <paramref name="padding"/> of an obstacle, or 1 when clear.</summary>
    public float SegmentClearance(Vector3 from, Vector3 to, float padding)
    {
        if (_circles.Count == 0) return 1f;
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float best = 1f;
        var seen = _seen;
        seen.Clear();
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(len2) / Cell));
        for (int s = 0; s <= steps; s++)
        {
            var probe = a + ab * (s / (float)steps);
            Near(probe, Cell * 0.5f + padding);
            foreach (int id in _near)
            {
                if (!seen.Add(id)) continue;
                var c = _circles[id];
                float r = c.Radius + padding;
                // Ray against circle in the ground plane.
                var m = a - c.Center;
                float qa = len2, qb = 2f * Vector2.Dot(m, ab), qc = m.LengthSquared() - r * r;
                if (qa < 1e-8f) continue;
                float disc = qb * qb - 4f * qa * qc;
                if (disc < 0f) continue;
                float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (t < 0f || t >= best) continue;
                float y = from.Y + (to.Y - from.Y) * t;
                if (y < c.Bottom || y > c.Top) continue;
                best = t;
            }
        }
        return best;
    }

    // Scratch for the queries, which run on the main thread only, so they make no garbage.
    readonly List<int> _near = new();
    readonly HashSet<int> _seen = new();

    /// <summary>Fills <see cref="_near"/> with the obstacles of the cells the square around p touches.</summary>
    void Near(Vector2 p, float radius)
    {
        _near.Clear();
        int x0 = Key(p.X - radius), x1 = Key(p.X + radius), z0 = Key(p.Y - radius), z1 = Key(p.Y + radius);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Pack(x, z), out var list))
                    _near.AddRange(list);
    }

    static int Key(float v) => (int)MathF.Floor(v / Cell);
    static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;
}

/// <summary>A scene's round obstacles; they count while this component is enabled.</summary>
public sealed class ObstacleSet : Component
{
    public List<(Vector2 Center, float Radius, float Bottom, float Top)> Circles { get; } = new();

    /// <summary>Adds an upright cylinder standing from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void Add(Vector2 center, float radius, float bottom, float top) => Circles.Add((center, radius, bottom, top));

    protected internal override void OnEnabled() => Engine.Obstacles.Register(this);
    protected internal override void OnDisabled() => Engine.Obstacles.Unregister(this);
}
