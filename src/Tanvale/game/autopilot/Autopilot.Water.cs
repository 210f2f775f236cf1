using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Getting out of the water: a wolf that has swum for a while heads for the nearest dry, walkable shore it can
/// reach by swimming in a straight line, instead of following a target along a channel whose banks it cannot
/// climb. Where no such shore is in sight it swims on along the longest open water and looks again.
/// </summary>
public sealed partial class Autopilot
{
    const float SwimPatienceSeconds = 8f, ExitTrySeconds = 6f, ExitSearchRadius = 150f;

    readonly List<Vector3> _failedExits = new();
    double _swimSince = -1, _exitProgressAt;
    float _exitBest;
    Vector3? _exit;

    /// <summary>True while it is steering out of the water this think.</summary>
    bool LeaveWater(Vector3 me, double now)
    {
        if (!Wet(me))
        {
            if (_exit != null) _wanderUntil = 0; // on land again: a fresh place to go, over dry ground
            _swimSince = -1;
            _exit = null;
            _failedExits.Clear();
            return false;
        }
        if (_swimSince < 0) _swimSince = now;
        if (_exit == null && now - _swimSince < SwimPatienceSeconds) return false;

        if (_exit is { } current)
        {
            float left = Vec3.FlatDistance(me, current);
            if (left < _exitBest - 1f) { _exitBest = left; _exitProgressAt = now; }
            // No nearer for a while, or there and still afloat: that way does not work.
            if (now - _exitProgressAt > ExitTrySeconds || left < 1.5f)
            {
                _failedExits.Add(current);
                _exit = null;
            }
        }
        if (_exit == null)
        {
            _exit = FindShore(me) ?? OpenWater(me);
            _exitBest = Vec3.FlatDistance(me, _exit.Value);
            _exitProgressAt = now;
        }
        Activity = "leaving water";
        _target = null;
        _steer = Vec3.SafeNormalize(Vec3.Flat(_exit.Value - me));
        _run = true;
        return true;
    }

    TerrainData? Ground => _engine.Physics?.Terrain;

    /// <summary>Swimming, or held in the water against a bank too steep to climb.</summary>
    bool Wet(Vector3 me) => _body != null && (_body.IsSwimming || Ground?.IsUnderWater(me) == true);

    /// <summary>The nearest dry, walkable point reached from here over water or walkable ground alone.</summary>
    Vector3? FindShore(Vector3 me)
    {
        if (Ground is not { } ground) return null;
        const int Directions = 32;
        for (float r = 3f; r <= ExitSearchRadius; r += 3f)
            for (int k = 0; k < Directions; k++)
            {
                float a = (k + 0.5f * (r / 3f % 2f)) * (MathF.Tau / Directions);
                var p = new Vector3(me.X + MathF.Cos(a) * r, 0, me.Z + MathF.Sin(a) * r);
                float h = ground.HeightAt(p.X, p.Z);
                if (h <= ground.WaterLevel + 0.2f || !Walkable(p)) continue;
                if (_failedExits.Exists(f => Vec3.FlatDistance(f, p) < 8f)) continue;
                if (SwimmableLine(ground, me, p)) return p with { Y = h };
            }
        return null;
    }

    /// <summary>Where the longest straight run of water leads, away from the ways already tried.</summary>
    Vector3 OpenWater(Vector3 me)
    {
        var best = me;
        float bestScore = -1f;
        if (Ground is not { } ground) return me;
        for (int k = 0; k < 16; k++)
        {
            float a = k * (MathF.Tau / 16);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float run = 0f;
            while (run < 60f && ground.HeightAt(me.X + dir.X * (run + 1f), me.Z + dir.Z * (run + 1f)) < ground.WaterLevel) run += 1f;
            var end = me + dir * run;
            float score = run - (_failedExits.Exists(f => Vec3.FlatDistance(f, end) < 10f) ? 40f : 0f);
            if (run >= 4f && score > bestScore) { best = end; bestScore = score; }
        }
        return best;
    }

    bool Walkable(Vector3 p) => !_engine.Navigation.IsBuilt || _engine.Navigation.AreaAt(p) >= 0;

    /// <summary>
    /// Every step of the way is water to swim in or ground to walk on, and nowhere does the way rise more steeply
    /// than a wolf climbs (a swimmer is at the surface, so only what stands above it counts).
    /// </summary>
    bool SwimmableLine(TerrainData ground, Vector3 from, Vector3 to)
    {
        const float Step = 0.5f, MaxRise = 0.45f;
        float length = Vec3.FlatDistance(from, to);
        float previous = MathF.Max(ground.HeightAt(from.X, from.Z), ground.WaterLevel), blocked = 0f;
        for (float t = Step; t < length + Step; t += Step)
        {
            var q = Vector3.Lerp(from, to, MathF.Min(t, length) / length);
            float h = ground.HeightAt(q.X, q.Z);
            float surface = MathF.Max(h, ground.WaterLevel);
            if (surface - previous > MaxRise) return false;
            previous = surface;
            // The walkable map starts a little above the waterline, so a short unmapped strip is the shore itself.
            blocked = h >= ground.WaterLevel && !Walkable(q) ? blocked + Step : 0f;
            if (blocked > 3f) return false;
        }
        return true;
    }

    /// <summary>The way there crosses no water (true where the world has no terrain to tell).</summary>
    bool DryLine(Vector3 from, Vector3 to)
    {
        if (Ground is not { } ground) return true;
        float length = Vec3.FlatDistance(from, to);
        for (float t = 0f; t <= length; t += 2f)
        {
            var q = Vector3.Lerp(from, to, length > 0 ? t / length : 0f);
            if (ground.HeightAt(q.X, q.Z) < ground.WaterLevel) return false;
        }
        return true;
    }
}
