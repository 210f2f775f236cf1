/*
 * Answers ray casts and sphere overlaps in two passes: ordinary colliders through the Jitter tree,
 * then each terrain collider through its own height data, because terrain is filtered out of the
 * first pass. Ray queries begin with PrepareRay, which checks the input and leaves origin, unit
 * direction, mask and trigger choice in fields that the filter callbacks read. Those fields and
 * the scratch lists are shared between calls, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tanvale.Engine;

public sealed partial class PhysicsWorld
{
    const float MaxQueryDistance = 1e6f;
    readonly List<IDynamicTreeProxy> _query = new();
    readonly List<RayHit> _allHits = new();
    LayerMask _qMask;
    bool _qTriggers;
    Vector3 _qOrigin, _qDir;
    /// <summary>
    /// Created once and reused, so a cast allocates no delegates; this works because per-query
    /// values live in fields instead of being captured.
    /// </summary>
    DynamicTree.RayCastFilterPre? _pre;
    DynamicTree.RayCastFilterPost? _postNearest, _postAll;

    /// <summary>
    /// Nearest collider along a ray (direction need not be unit length; distances are in metres).
    /// Colliders that contain the origin are not hit. Bad input answers false and logs one warning.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!PrepareRay(origin, direction, ref maxDistance, layerMask, triggers)) return false;
        bool found = false;
        float best = maxDistance;
        if (_world.DynamicTree.RayCast(origin, _qDir, maxDistance, _pre, _postNearest, out var proxy, out var normal, out var lambda)
            && ColliderOf(proxy!) is { } c)
        {
            // Lambda counts in lengths of the direction, which is a unit vector here, so it is
            // also the distance in metres.
            hit = new RayHit(origin + _qDir * lambda, Vector3.Normalize(normal), lambda, c);
            best = lambda;
            found = true;
        }
        foreach (var tc in _terrainColliders)
        {
            if (!TerrainQueryable(tc, _qMask)) continue;
            // Terrain is searched only as far as the best hit so far, and the strict comparison
            // keeps the earlier hit on a tie.
            if (tc.BuiltData!.RayCast(origin, _qDir, best, out var p, out var n, out var d) && d < best)
            {
                hit = new RayHit(p, n, d, tc);
                best = d;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Nearest collider along a ray (see the other overload).</summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore) =>
        RayCast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first.</summary>
    public RayHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!PrepareRay(origin, direction, ref maxDistance, layerMask, triggers)) return [];
        _allHits.Clear();
        // RayCollect turns every hit down, so the tree's own nearest result is meaningless and
        // discarded; the hits arrive in _allHits.
        _world.DynamicTree.RayCast(origin, _qDir, maxDistance, _pre, _postAll, out _, out _, out _);
        foreach (var tc in _terrainColliders)
            if (TerrainQueryable(tc, _qMask) && tc.BuiltData!.RayCast(origin, _qDir, maxDistance, out var p, out var n, out var d))
                _allHits.Add(new RayHit(p, n, d, tc));
        var result = _allHits.ToArray();
        // Emptied again so the shared list doesn't keep colliders alive between queries.
        _allHits.Clear();
        // The tree reports hits in no distance order and terrain is appended last, hence the sort;
        // hits at equal distances have no fixed order.
        Array.Sort(result, (a, b) => a.Distance.CompareTo(b.Distance));
        return result;
    }

    /// <summary>Colliders touching a sphere. The terrain counts when the sphere reaches below its surface.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>True when any collider touches the sphere (a grounding probe).</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        _sphereHits.Clear();
        bool any = OverlapSphere(center, radius, _sphereHits, layerMask, triggers) > 0;
        _sphereHits.Clear();
        return any;
    }

    readonly List<Collider> _sphereHits = new();

    /// <summary>Adds the colliders touching a sphere to <paramref name="results"/>; answers how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? layerMask = null, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Mathf.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Engine.Log.WarningOnce("physics-bad-overlap", $"Overlap query ignored: centre {center}, radius {radius}.");
            return 0;
        }
        Flush();
        var mask = layerMask ?? LayerMask.Everything;
        bool withTriggers = triggers == QueryTriggers.Collide;
        // The list may arrive with entries. If it holds A and the sphere touches A and B, only B
        // is added and the answer is 1.
        int before = results.Count;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _query.Clear();
        // The box query only gathers candidates; a shape near a corner of the box can still miss
        // the sphere, which the Overlap test below settles.
        _world.DynamicTree.Query(_query, box);
        // A radius of zero is accepted, but the shape test gets a tiny ball instead of a point;
        // the terrain test uses the radius as given.
        var sphere = new SphereSupport(MathF.Max(radius, 1e-4f));
        JVector c = center;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } col) continue;
            if (col is TerrainCollider || !col.IsActiveAndEnabled || (col.ActsAsTrigger && !withTriggers) || !mask.Contains(col.SceneObject.Layer)) continue;
            var body = shape.RigidBody;
            var ori = body.Orientation; var pos = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in ori, in c, in pos)) continue;
            // One collider can own several proxies or already be in the caller's list, so it is
            // added once.
            if (!results.Contains(col)) results.Add(col);
        }
        _query.Clear();
        foreach (var tc in _terrainColliders)
        {
            if (!TerrainQueryable(tc, mask) || results.Contains(tc)) continue;
            var data = tc.BuiltData!;
            // Height above the ground times the normal's Y gives the distance to the slope's
            // plane: 2 m above a 60 degree slope is 2 * 0.5 = 1 m. Below the surface the value is
            // negative, so a centre underground counts at any radius.
            float above = (center.Y - data.HeightAt(center.X, center.Z)) * data.NormalAt(center.X, center.Z).Y;
            if (above <= radius) results.Add(tc);
        }
        return results.Count - before;
    }

    /// <summary>
    /// The null check here is what lets callers use BuiltData with the ! operator.
    /// </summary>
    static bool TerrainQueryable(TerrainCollider tc, LayerMask mask) =>
        tc.BuiltData != null && tc.IsActiveAndEnabled && mask.Contains(tc.SceneObject.Layer);

    bool PrepareRay(Vector3 origin, Vector3 direction, ref float maxDistance, LayerMask? layerMask, QueryTriggers triggers)
    {
        float len = direction.Length();
        // The length is NaN or infinite when a direction component is, so checking it covers the
        // whole vector. An infinite maxDistance passes, being the default.
        if (!Mathf.IsFinite(origin) || !float.IsFinite(len) || len < 1e-7f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Engine.Log.WarningOnce("physics-bad-ray", $"Ray cast ignored: origin {origin}, direction {direction}, distance {maxDistance}.");
            return false;
        }
        // A zero distance is valid input that can't hit anything, so it answers false without the
        // warning.
        if (maxDistance == 0f) return false;
        // Turns the infinite default into a finite length; nothing beyond 1,000,000 m is found.
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        Flush();
        _qOrigin = origin;
        _qDir = direction / len;
        _qMask = layerMask ?? LayerMask.Everything;
        _qTriggers = triggers == QueryTriggers.Collide;
        _pre ??= RayPre;
        // A zero normal means the ray began inside the shape. Accepting it would break the rule
        // that such colliders are not hit, and normalizing it would give NaN.
        _postNearest ??= r => r.Normal != JVector.Zero;
        _postAll ??= RayCollect;
        return true;
    }

    /// <summary>
    /// Terrain is refused here because the callers test it separately; letting it through could
    /// report it twice.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { } c && c is not TerrainCollider && c.IsActiveAndEnabled
        && (_qTriggers || !c.ActsAsTrigger) && _qMask.Contains(c.SceneObject.Layer);

    bool RayCollect(DynamicTree.RayCastResult r)
    {
        if (r.Normal != JVector.Zero && r.Entity != null && ColliderOf(r.Entity) is { } c)
            _allHits.Add(new RayHit(_qOrigin + _qDir * r.Lambda, Vector3.Normalize(r.Normal), r.Lambda, c));
        return false; // keep looking: every hit is wanted
    }

    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        /// <summary>
        /// Answers the sphere's farthest point along a direction: radius 2 and direction (0, 3, 0)
        /// give (0, 2, 0). A near-zero direction gets a fixed surface point, avoiding a division by
        /// zero. The ball is centred on the origin; Overlap receives its position separately.
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 d = direction;
            float len = d.Length();
            result = len > 1e-12f ? d * (radius / len) : new Vector3(radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
