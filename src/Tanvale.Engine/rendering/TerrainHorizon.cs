using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// What the ground hides from one eye. Rays fan out across the view over the height field; each remembers, for
/// every distance along it, the steepest line of sight the ground nearer than that blocks. A box behind a ridge
/// (the far side of a hill, a hollow beyond it) is then found hidden in a few comparisons, which saves a CPU
/// rasteriser setting up triangles that the depth test would throw away.
/// </summary>
/// <remarks>
/// Conservative where it matters: a box counts as hidden only when every ray across its whole width is blocked
/// in front of its nearest point, below its highest point, by ground lowered by a margin that grows with distance
/// (coarser terrain levels far away sit a little off the height field). The rays are spread evenly across a line
/// in front of the eye, as a screen's columns are, so finding a box's rays takes two divisions and no angles.
/// </remarks>
public sealed class TerrainHorizon
{
    /// <summary>Rays across the view; more give tighter answers and cost more to build.</summary>
    public const int Rays = 65;

    const float FirstStep = 3f, MinBoxDistance = 4f, MaxSlope = 3f;

    float[] _steps = [];
    float[] _blocked = [];
    int _stepCount;
    float _u0, _du;
    Vector2 _forward, _right;
    Vector3 _eye;

    /// <summary>Whether the last <see cref="Build"/> made a horizon to test against.</summary>
    public bool Valid { get; private set; }

    /// <summary>Ground lowered by this much at a distance before it counts as hiding anything.</summary>
    public static float Margin(float distance) => 0.25f + distance * 0.012f;

    /// <summary>
    /// Casts the rays from <paramref name="eye"/> between two bearings (radians from +Z towards +X) out to
    /// <paramref name="maxDistance"/>. No horizon (nothing hidden) when the view is wider than about two thirds
    /// of a half turn, or the eye is at or under the ground.
    /// </summary>
    public void Build(TerrainData data, Vector3 eye, float yawMin, float yawMax, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(data);
        Valid = false;
        float half = (yawMax - yawMin) * 0.5f;
        if (!float.IsFinite(yawMin) || !float.IsFinite(yawMax) || !(half > 0f) || half > 1.25f) return;
        if (!float.IsFinite(eye.X) || !float.IsFinite(eye.Y) || !float.IsFinite(eye.Z) || !(maxDistance > FirstStep)) return;
        if (eye.Y < data.HeightAt(eye.X, eye.Z) + 0.1f) return;
        float mid = yawMin + half;
        _forward = new Vector2(MathF.Sin(mid), MathF.Cos(mid));
        _right = new Vector2(_forward.Y, -_forward.X);
        float reach = MathF.Tan(half);
        _u0 = -reach;
        _du = 2f * reach / (Rays - 1);
        float cell = MathF.Max(data.CellSize, 0.5f);
        // Cell-sized steps near the eye, then steps that grow with the distance: far ridges hide less per metre.
        int n = 0;
        for (float t = FirstStep; t <= maxDistance; t += MathF.Max(cell, t * 0.06f)) n++;
        if (_steps.Length < n) _steps = new float[n];
        n = 0;
        for (float t = FirstStep; t <= maxDistance; t += MathF.Max(cell, t * 0.06f)) _steps[n++] = t;
        _stepCount = n;
        if (_blocked.Length < Rays * n) _blocked = new float[Rays * n];
        _eye = eye;
        // The ground's height at each step, bilinear between samples as HeightAt has it (the edge continues past the
        // border), sampled here without its checks: this runs some thousands of times a frame.
        var heights = data.Heights;
        int side = data.SamplesPerSide, last = side - 1;
        float inv = 1f / data.CellSize, ox = data.Origin.X, oz = data.Origin.Y;
        for (int r = 0; r < Rays; r++)
        {
            var dir = Vector2.Normalize(_forward + _right * (_u0 + r * _du));
            float steepest = float.NegativeInfinity;
            int row = r * n;
            for (int k = 0; k < n; k++)
            {
                float t = _steps[k];
                float fx = Math.Clamp((eye.X + dir.X * t - ox) * inv, 0f, last), fz = Math.Clamp((eye.Z + dir.Y * t - oz) * inv, 0f, last);
                int ix = Math.Min((int)fx, last - 1), iz = Math.Min((int)fz, last - 1);
                float tx = fx - ix, tz = fz - iz;
                int i = iz * side + ix;
                float a = heights[i], b = heights[i + 1], c = heights[i + side], d = heights[i + side + 1];
                float ab = a + (b - a) * tx;
                float h = ab + (c + (d - c) * tx - ab) * tz - Margin(t);
                steepest = MathF.Max(steepest, (h - eye.Y) / t);
                _blocked[row + k] = steepest;
            }
        }
        Valid = n > 0;
    }

    /// <summary>Drops the horizon: nothing counts as hidden until the next <see cref="Build"/>.</summary>
    public void Clear() => Valid = false;

    /// <summary>Whether the ground hides all of <paramref name="box"/> from the eye.</summary>
    public bool Hidden(in Bounds box)
    {
        if (!Valid) return false;
        var min = box.Min; var max = box.Max;
        float ex = _eye.X, ez = _eye.Z;
        // Nearest horizontal distance from the eye to the box.
        float cx = Math.Clamp(ex, min.X, max.X) - ex, cz = Math.Clamp(ez, min.Z, max.Z) - ez;
        float near = MathF.Sqrt(cx * cx + cz * cz);
        if (!(near >= MinBoxDistance)) return false;
        float top = (max.Y - _eye.Y) / near;
        if (top >= MaxSlope) return false;
        // Where the box's corners fall across the fan; any corner beside or behind the eye leaves it unhidden.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            float x = ((c & 1) == 0 ? min.X : max.X) - ex, z = ((c & 2) == 0 ? min.Z : max.Z) - ez;
            float along = x * _forward.X + z * _forward.Y;
            if (along < 0.5f) return false;
            float u = (x * _right.X + z * _right.Y) / along;
            lo = MathF.Min(lo, u); hi = MathF.Max(hi, u);
        }
        int r0 = (int)MathF.Floor((lo - _u0) / _du), r1 = (int)MathF.Ceiling((hi - _u0) / _du);
        if (r0 < 0 || r1 > Rays - 1) return false;
        // The last step wholly in front of the box.
        int k = LastStepBefore(near - 0.5f);
        if (k < 0) return false;
        for (int r = r0; r <= r1; r++)
            if (_blocked[r * _stepCount + k] <= top) return false;
        return true;
    }

    /// <summary>
    /// The direction from the eye, one metre out flat, to the top of the ground along a ray (its skyline, lowered by
    /// the margin); zero where the ray found no ground.
    /// </summary>
    public Vector3 SkylineDirection(int ray)
    {
        if (!Valid || (uint)ray >= Rays) return Vector3.Zero;
        float steepest = _blocked[ray * _stepCount + _stepCount - 1];
        if (!float.IsFinite(steepest)) return Vector3.Zero;
        var dir = Vector2.Normalize(_forward + _right * (_u0 + ray * _du));
        return new Vector3(dir.X, steepest, dir.Y);
    }

    /// <summary>Whether the ground hides all of a sphere from the eye.</summary>
    public bool Hidden(Vector3 center, float radius) => Hidden(new Bounds(center - new Vector3(radius), center + new Vector3(radius)));

    int LastStepBefore(float distance)
    {
        int lo = 0, hi = _stepCount - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_steps[mid] <= distance) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
