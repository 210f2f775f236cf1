using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// The physics service over Jitter2: rigid bodies, colliders, joints, trigger volumes, layer filtering and queries.
/// Steps at the engine's fixed rate; repeatable solving with <see cref="EngineOptions.Deterministic"/>, worker threads otherwise.
/// Queries run on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    // Jitter's thread pool is shared by every world in the process (several engines run side by side in tests).
    static readonly Lock ThreadPoolLock = new();

    World _world = null!;
    bool _multiThread;

    /// <summary>
    /// Awake bodies from which a step is shared out among Jitter's worker threads. Below it one thread is quicker
    /// (50 walking bodies: 0.19 ms alone, 0.26 ms shared; 200: 0.68 against 0.55), and a shared step waits for
    /// the slowest worker, which on a busy machine is one the system has just put aside: the game's few bodies
    /// cost a steady tenth of a millisecond alone and up to several milliseconds shared.
    /// </summary>
    public const int MultiThreadAwakeBodies = 128;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _ownColliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<Joint> _joints = new();
    readonly List<TerrainCollider> _terrainColliders = new();
    readonly List<Component> _pending = new();
    readonly Dictionary<Shape, Collider> _hosted = new();
    readonly uint[] _ignore = new uint[32];
    int _nextSerial;
    Terrain? _terrain;


    static Task<World>? _prepared;

    /// <summary>
    /// Starts making a physics world on a worker thread for the next engine to take: a new world sets up its
    /// buffers for a good share of a program's start, and the start has other work meanwhile.
    /// </summary>
    public static void Prepare()
    {
        var task = new Task<World>(static () => new World());
        if (Interlocked.CompareExchange(ref _prepared, task, null) == null) task.Start(TaskScheduler.Default);
    }

    protected internal override void Attached()
    {
        var prepared = Interlocked.Exchange(ref _prepared, null);
        _world = prepared?.GetAwaiter().GetResult() ?? new World();
        if (Engine.Options.Deterministic) _world.SolveMode = SolveMode.Deterministic;
        _multiThread = !Engine.Options.Deterministic;
        _world.BroadPhaseFilter = new PairFilter(this);
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get => _world.Gravity; set { if (Mathf.IsFinite(value)) _world.Gravity = value; } }

    /// <summary>Simulated rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Simulated rigid bodies that are awake.</summary>
    public int AwakeBodyCount { get { int n = 0; foreach (var b in _bodies) if (b.Body!.IsActive) n++; return n; } }

    /// <summary>Milliseconds the last step took (world step, syncing and the trigger pass).</summary>
    public double LastStepMs { get; private set; }

    /// <summary>Milliseconds of the last step spent in the trigger overlap pass and callbacks.</summary>
    public double LastTriggerPassMs { get; private set; }

    /// <summary>Milliseconds of the last step spent writing simulated bodies back to their transforms.</summary>
    public double LastSyncMs { get; private set; }

    internal World JitterWorld => _world;

    // ---------------- terrain ----------------

    /// <summary>The enabled terrain's height field, or null when the scene has none.</summary>
    public TerrainData? Terrain => _terrain?.Data;

    /// <summary>The enabled terrain component, or null.</summary>
    public Terrain? TerrainComponent => _terrain;

    /// <summary>Ground height at (x, z), or 0 with no terrain.</summary>
    public float TerrainHeight(float x, float z) => Terrain?.HeightAt(x, z) ?? 0f;

    /// <summary>Ground normal at (x, z), or up with no terrain.</summary>
    public Vector3 TerrainNormal(float x, float z) => Terrain?.NormalAt(x, z) ?? Vector3.UnitY;

    internal void SetActiveTerrain(Terrain terrain) => _terrain = terrain;

    internal void ClearActiveTerrain(Terrain terrain)
    {
        if (_terrain == terrain) _terrain = Engine.FindAll<Terrain>().FirstOrDefault(t => t != terrain && t.IsActiveAndEnabled);
    }

    // ---------------- layers ----------------

    /// <summary>Stops (or restores) collisions and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) { Engine.Log.WarningOnce("physics-bad-layer", $"Ignored a layer pair outside 0..31 ({layerA}, {layerB})."); return; }
        if (ignore) { _ignore[layerA] |= 1u << layerB; _ignore[layerB] |= 1u << layerA; }
        else { _ignore[layerA] &= ~(1u << layerB); _ignore[layerB] &= ~(1u << layerA); }
        // Resting pairs keep their contacts until woken.
        foreach (var b in _bodies) b.Body!.SetActivationState(true);
    }

    /// <summary>True when the two layers neither collide nor report triggers.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_ignore[layerA] & (1u << layerB)) != 0;

    internal bool LayersInteract(int a, int b) => (_ignore[a] & (1u << b)) == 0;

    // ---------------- registration ----------------

    internal void Register(RigidBody rb)
    {
        if (rb.Pending || rb.Body != null) return;
        rb.World = this; rb.Pending = true; _pending.Add(rb);
    }

    internal void Register(Collider c)
    {
        if (c.Pending || c.Shape != null || c.OwnBody != null) return;
        c.World = this; c.Pending = true; _pending.Add(c);
    }

    internal void Register(Joint j)
    {
        if (j.ListIndex >= 0) return;
        j.World = this; j.ListIndex = _joints.Count; _joints.Add(j);
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.Pending) { rb.Pending = false; _pending.Remove(rb); return; }
        if (rb.Body == null) return;
        var hosted = HostedColliders(rb);
        foreach (var c in hosted) Demolish(c, keepPairs: true);
        rb.RememberState();
        SwapRemove(_bodies, rb.ListIndex, (x, i) => x.ListIndex = i);
        rb.ListIndex = -1;
        _world.Remove(rb.Body);
        rb.Body = null;
        // Colliders that stay enabled fall back to following the transform.
        foreach (var c in hosted) if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) Register(c);
        RefreshOwners(rb.SceneObject);
    }

    internal void Unregister(Collider c)
    {
        if (c.Pending) { c.Pending = false; _pending.Remove(c); }
        Demolish(c);
    }

    internal void Unregister(Joint j)
    {
        DropConstraint(j);
        if (j.ListIndex < 0) return;
        SwapRemove(_joints, j.ListIndex, (x, i) => x.ListIndex = i);
        j.ListIndex = -1;
    }

    internal void Rebuild(Collider c)
    {
        if (c.Pending) return;
        Demolish(c);
        if (c.IsActiveAndEnabled) Register(c);
    }

    internal void DropConstraint(Joint j)
    {
        if (j.Constraint is { IsValid: true } con) _world.Remove(con);
        j.Constraint = null; j.FormedA = j.FormedB = null;
    }

    List<Collider> HostedColliders(RigidBody rb)
    {
        var list = new List<Collider>();
        foreach (var comp in rb.SceneObject.Components)
            if (comp is Collider c && c.Host == rb) list.Add(c);
        return list;
    }

    static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last) { list[index] = list[last]; setIndex(list[index], index); }
        list.RemoveAt(last);
    }

    /// <summary>Builds everything enabled since the last step (bodies first so their colliders join them).</summary>
    internal void Flush()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var p in batch) if (p is RigidBody rb && rb.Pending) { rb.Pending = false; Build(rb); }
        foreach (var p in batch) if (p is Collider c && c.Pending) { c.Pending = false; Build(c); }
    }

    void Build(RigidBody rb)
    {
        if (!rb.IsActiveAndEnabled) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.Body = body;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        // Solid colliders already following this object's transform move onto the body.
        foreach (var comp in rb.SceneObject.Components)
            if (comp is Collider c && !c.ActsAsTrigger && c is not TerrainCollider && c.IsActiveAndEnabled)
            {
                if (c.Pending) continue;
                Demolish(c, keepPairs: true);
                c.Pending = true; _pending.Add(c);
            }
        foreach (var p in _pending.ToArray()) if (p is Collider c && c.SceneObject == rb.SceneObject) { c.Pending = false; _pending.Remove(c); Build(c); }
        ApplyMotionType(rb);
        rb.ApplyAll();
        rb.WrittenVersion = rb.Transform.Version;
        RefreshOwners(rb.SceneObject);
    }

    void Build(Collider c)
    {
        if (!c.IsActiveAndEnabled) return;
        c.World = this;
        if (c.Serial == 0) c.Serial = ++_nextSerial;
        c.Owner = c.AttachedRigidBody;
        if (c is TerrainCollider tc) { BuildTerrain(tc); return; }

        var scale = Collider.AbsScale(c.Transform);
        var host = c.ActsAsTrigger ? null : c.GetComponent<RigidBody>();
        if (host != null && host.Body == null) host = null;
        var shape = c.CreateShape(scale);
        if (shape == null)
        {
            Engine.Log.WarningOnce($"physics-degenerate-{c.SceneObject.Id}", $"{c} has no size and is left out of physics.");
            return;
        }
        c.BuiltScale = scale;
        c.Shape = shape;
        if (host != null)
        {
            c.Host = host;
            _hosted[shape] = c;
            host.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplyMass(host);
        }
        else
        {
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.OwnBody = body;
            c.Moving = false;
            c.SyncedVersion = c.Transform.Version;
            c.OwnIndex = _ownColliders.Count;
            _ownColliders.Add(c);
            if (c.ActsAsTrigger) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
        }
    }

    void BuildTerrain(TerrainCollider tc)
    {
        var data = tc.ResolvedData;
        tc.BuiltData = data;
        if (data == null)
        {
            Engine.Log.WarningOnce($"physics-no-terrain-{tc.SceneObject.Id}", $"{tc} has no height field yet.");
            _terrainColliders.Add(tc); // picks one up when the terrain gets its data
            return;
        }
        _terrainColliders.Add(tc);
        // Queries read the height field; only a body physics moves can touch the triangle mesh.
        if (tc.BuildOnDemand && !HasMovingBody()) { _meshesOnDemand = true; return; }
        BuildTerrainMesh(tc, data);
    }

    void BuildTerrainMesh(TerrainCollider tc, TerrainData data)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var body = _world.CreateRigidBody();
        body.Tag = tc;
        body.MotionType = MotionType.Static; // before the shapes: static proxies go into the tree cheaply
        body.AddShapes(TerrainCollider.BuildMesh(data, tc.MaxCollisionSamples), MassInertiaUpdateMode.Preserve);
        tc.BuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        tc.OwnBody = body;
        tc.Shape = null;
    }

    // Some terrain collider waits for a body physics moves before it makes its mesh.
    bool _meshesOnDemand;

    bool HasMovingBody()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body is { MotionType: MotionType.Dynamic }) return true;
        return false;
    }

    void BuildMeshesOnDemand()
    {
        if (!_meshesOnDemand || !HasMovingBody()) return;
        _meshesOnDemand = false;
        foreach (var tc in _terrainColliders)
            if (tc.OwnBody == null && tc.BuiltData is { } data) BuildTerrainMesh(tc, data);
    }

    /// <summary>Takes a collider out of the Jitter world, reporting "left" to whatever it was inside.</summary>
    void Demolish(Collider c, bool keepPairs = false)
    {
        if (!keepPairs) DropPairs(c);
        if (c is TerrainCollider tc)
        {
            _terrainColliders.Remove(tc);
            tc.BuiltData = null;
        }
        if (c.Host != null)
        {
            var host = c.Host;
            if (c.Shape != null && host.Body != null)
            {
                host.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                ApplyMass(host);
            }
            if (c.Shape != null) _hosted.Remove(c.Shape);
            c.Host = null;
        }
        if (c.OwnBody != null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
            if (c.OwnIndex >= 0) { SwapRemove(_ownColliders, c.OwnIndex, (x, i) => x.OwnIndex = i); c.OwnIndex = -1; }
            if (c.TriggerIndex >= 0) { SwapRemove(_triggers, c.TriggerIndex, (x, i) => x.TriggerIndex = i); c.TriggerIndex = -1; }
        }
        c.Shape = null;
    }

    void RefreshOwners(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) c.Owner = c.AttachedRigidBody;
    }

    internal void ApplyMass(RigidBody rb)
    {
        var b = rb.Body;
        if (b == null || rb.IsKinematic) return;
        b.SetMassInertia(rb.Mass);
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        if (rb.IsKinematic)
        {
            rb.RememberState();
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
            rb.ApplyAll();
        }
        rb.WrittenVersion = rb.Transform.Version;
        b.SetActivationState(true);
    }

    // ---------------- stepping ----------------

    internal void Step(float dt)
    {
        // Every engine has a world from the start; one nothing has entered costs nothing to step.
        if (IsEmpty) { LastStepMs = LastSyncMs = LastTriggerPassMs = 0; return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        RefreshTerrainColliders();
        BuildMeshesOnDemand();
        PushTransforms(dt);
        DriveOwnColliders(dt);
        FormJoints();
        if (_multiThread && AwakeBodyCount >= MultiThreadAwakeBodies) lock (ThreadPoolLock) _world.Step(dt, true);
        else _world.Step(dt, false);
        long pull = System.Diagnostics.Stopwatch.GetTimestamp();
        PullTransforms();
        long pass = System.Diagnostics.Stopwatch.GetTimestamp();
        TriggerPass();
        LastSyncMs = System.Diagnostics.Stopwatch.GetElapsedTime(pull, pass).TotalMilliseconds;
        LastTriggerPassMs = System.Diagnostics.Stopwatch.GetElapsedTime(pass).TotalMilliseconds;
        LastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    bool IsEmpty => _pending.Count == 0 && _bodies.Count == 0 && _ownColliders.Count == 0 && _terrainColliders.Count == 0
        && _joints.Count == 0 && _inside.Count == 0 && _pendingLeft.Count == 0 && _events.Count == 0;

    void RefreshTerrainColliders()
    {
        for (int i = _terrainColliders.Count - 1; i >= 0; i--)
        {
            var tc = _terrainColliders[i];
            if (tc.ResolvedData != tc.BuiltData) Rebuild(tc);
        }
        Flush();
    }

    void PushTransforms(float dt)
    {
        foreach (var rb in _bodies)
        {
            var b = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                var v = rb.Velocity;
                if (v != Vector3.Zero) t.Position += v * dt;
                Vector3 target = t.Position, now = b.Position;
                if (Vector3.DistanceSquared(target, now) > 25f) { b.Position = target; b.Velocity = JVector.Zero; }
                else b.Velocity = (target - now) / dt;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, t.Rotation, dt);
                continue;
            }
            if (t.Version != rb.WrittenVersion)
            {
                // Moved or turned by code: teleport only what changed (each set drops the body's resting contacts).
                Vector3 p = t.Position;
                Quaternion q = t.Rotation;
                if (p != (Vector3)b.Position) b.Position = p;
                if (q != (Quaternion)b.Orientation) b.Orientation = q;
            }
            if (rb.ForceAccum != Vector3.Zero || rb.AccelAccum != Vector3.Zero)
            {
                b.Velocity += (JVector)((rb.ForceAccum / rb.Mass + rb.AccelAccum) * dt);
                rb.ForceAccum = rb.AccelAccum = Vector3.Zero;
                b.SetActivationState(true);
            }
        }
    }

    void PullTransforms()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic) { rb.WrittenVersion = t.Version; continue; }
            if (!b.IsActive && t.Version == rb.WrittenVersion) continue;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (!Mathf.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                Engine.Log.WarningOnce($"physics-blowup-{rb.SceneObject.Id}", $"{rb} left the simulation's range and was put back.");
                b.Position = t.Position; b.Orientation = t.Rotation; b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
                rb.WrittenVersion = t.Version;
                continue;
            }
            t.SetPositionAndRotation(p, q);
            rb.WrittenVersion = t.Version;
        }
    }

    /// <summary>
    /// Colliders without a body follow their transforms. One that moves becomes kinematic and is steered there by velocity
    /// (moving a static body is costly, and velocity lets it push dynamic bodies); it sleeps again once it stops.
    /// </summary>
    void DriveOwnColliders(float dt)
    {
        for (int i = 0; i < _ownColliders.Count; i++)
        {
            var c = _ownColliders[i];
            var t = c.Transform;
            var body = c.OwnBody!;
            if (t.Version == c.SyncedVersion)
            {
                if (c.Moving && body.MotionType == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                c.Moving = false;
                continue;
            }
            c.SyncedVersion = t.Version;
            if (Collider.AbsScale(t) != c.BuiltScale) { Rebuild(c); i--; continue; }
            Vector3 target = t.Position, now = body.Position;
            Quaternion rot = t.Rotation, cur = body.Orientation;
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            if (Vector3.DistanceSquared(target, now) > 25f)
            {
                body.Position = target; body.Orientation = rot;
                body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
                c.Moving = false;
                continue;
            }
            body.Velocity = (target - now) / dt;
            body.AngularVelocity = AngularVelocityBetween(cur, rot, dt);
            c.Moving = true;
        }
        Flush();
    }

    /// <summary>World angular velocity turning <paramref name="from"/> into <paramref name="to"/> over dt.</summary>
    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    void FormJoints()
    {
        foreach (var j in _joints)
        {
            var own = j.GetComponent<RigidBody>();
            var a = own is { IsActiveAndEnabled: true } ? own.Body : null;
            JBody? b = j.ConnectedBody == null ? _world.NullBody : j.ConnectedBody.IsActiveAndEnabled ? j.ConnectedBody.Body : null;
            if (a == null || b == null || a == b)
            {
                if (j.Constraint != null) DropConstraint(j);
                if (own == null) Engine.Log.WarningOnce($"physics-joint-nobody-{j.SceneObject.Id}", $"{j} needs a RigidBody on its object.");
                continue;
            }
            if (j.Constraint is { IsValid: true } && j.FormedA == a && j.FormedB == b) continue;
            DropConstraint(j);
            try
            {
                j.Constraint = j.Form(_world, a, b, j.Transform.TransformPoint(j.Anchor));
                j.FormedA = a; j.FormedB = b;
                a.SetActivationState(true);
            }
            catch (ArgumentException ex)
            {
                Engine.Log.WarningOnce($"physics-joint-{j.SceneObject.Id}", $"{j} could not form: {ex.Message}");
            }
        }
    }

    protected internal override void Shutdown() => _pendingLeft.Clear();

    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    /// <summary>The collider behind a broad-phase proxy, or null.</summary>
    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        var tag = s.RigidBody?.Tag;
        if (tag is Collider c) return c;
        return _hosted.GetValueOrDefault(s);
    }

    /// <summary>Layer pairs, same-owner pairs and triggers never make contacts.</summary>
    sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
                && sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            var a = physics.ColliderOf(proxyA);
            var b = physics.ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a.ActsAsTrigger || b.ActsAsTrigger) return false;
            if (a.Owner != null && a.Owner == b.Owner) return false;
            return physics.LayersInteract(a.SceneObject.Layer, b.SceneObject.Layer);
        }
    }
}
