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
/// (coarser terrain levels far away sit a little off the height field).
/// </remarks>
public sealed class TerrainHorizon
{
    /// <summary>Rays across the widest view built; more give tighter answers and cost more to build.</summary>
    public const int Rays = 129;

    const float FirstStep = 3f, MinBoxDistance = 4f;

    float[] _steps = [];
    float[] _blocked = [];
    int _stepCount;
    float _yawMin, _rayGap;
    Vector3 _eye;

    /// <summary>Whether the last <see cref="Build"/> made a horizon to test against.</summary>
    public bool Valid { get; private set; }

    /// <summary>Ground lowered by this much at a distance before it counts as hiding anything.</summary>
    public static float Margin(float distance) => 0.25f + distance * 0.012f;

    /// <summary>
    /// Casts the rays from <paramref name="eye"/> between two bearings (radians, atan2(x, z)) out to
    /// <paramref name="maxDistance"/>. No horizon (nothing hidden) when the view is wider than half a turn, or the
    /// eye is at or under the ground.
    /// </summary>
    public void Build(TerrainData data, Vector3 eye, float yawMin, float yawMax, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(data);
        Valid = false;
        if (!float.IsFinite(yawMin) || !float.IsFinite(yawMax) || yawMax <= yawMin || yawMax - yawMin > MathF.PI) return;
        if (!float.IsFinite(eye.X) || !float.IsFinite(eye.Y) || !float.IsFinite(eye.Z) || !(maxDistance > FirstStep)) return;
        if (eye.Y < data.HeightAt(eye.X, eye.Z) + 0.1f) return;
        float cell = MathF.Max(data.CellSize, 0.5f);
        // Cell-sized steps near the eye, then steps that grow with the distance: far ridges hide less per metre.
        int n = 0;
        for (float t = FirstStep; t <= maxDistance; t += MathF.Max(cell, t * 0.04f)) n++;
        if (_steps.Length < n) _steps = new float[n];
        n = 0;
        for (float t = FirstStep; t <= maxDistance; t += MathF.Max(cell, t * 0.04f)) _steps[n++] = t;
        _stepCount = n;
        if (_blocked.Length < Rays * n) _blocked = new float[Rays * n];
        _eye = eye;
        _yawMin = yawMin;
        _rayGap = (yawMax - yawMin) / (Rays - 1);
        for (int r = 0; r < Rays; r++)
        {
            float yaw = yawMin + r * _rayGap;
            float dx = MathF.Sin(yaw), dz = MathF.Cos(yaw);
            float steepest = float.NegativeInfinity;
            int row = r * n;
            for (int k = 0; k < n; k++)
            {
                float t = _steps[k];
                float h = data.HeightAt(eye.X + dx * t, eye.Z + dz * t) - Margin(t);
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
        float cx = Math.Clamp(ex, min.X, max.X), cz = Math.Clamp(ez, min.Z, max.Z);
        float near = MathF.Sqrt((cx - ex) * (cx - ex) + (cz - ez) * (cz - ez));
        if (near < MinBoxDistance || !float.IsFinite(near)) return false;
        float top = (max.Y - _eye.Y) / near;
        // The box's bearings, measured from its centre's so that none wraps round.
        float centre = MathF.Atan2((min.X + max.X) * 0.5f - ex, (min.Z + max.Z) * 0.5f - ez);
        float lo = 0f, hi = 0f;
        for (int c = 0; c < 4; c++)
        {
            float x = (c & 1) == 0 ? min.X : max.X, z = (c & 2) == 0 ? min.Z : max.Z;
            float a = MathF.Atan2(x - ex, z - ez) - centre;
            if (a > MathF.PI) a -= MathF.Tau; else if (a < -MathF.PI) a += MathF.Tau;
            lo = MathF.Min(lo, a); hi = MathF.Max(hi, a);
        }
        // The centre's bearing from the middle of the built range, the short way round.
        float half = (Rays - 1) * _rayGap * 0.5f;
        float rel = centre - (_yawMin + half);
        rel -= MathF.Tau * MathF.Round(rel / MathF.Tau);
        float from = (rel + lo + half) / _rayGap, to = (rel + hi + half) / _rayGap;
        int r0 = (int)MathF.Floor(from), r1 = (int)MathF.Ceiling(to);
        if (r0 < 0 || r1 > Rays - 1) return false;
        // The last step wholly in front of the box.
        int k = LastStepBefore(near - 0.5f);
        if (k < 0) return false;
        for (int r = r0; r <= r1; r++)
            if (_blocked[r * _stepCount + k] <= top) return false;
        return true;
    }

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
