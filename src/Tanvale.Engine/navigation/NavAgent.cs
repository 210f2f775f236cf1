using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Walks its object along paths on the <see cref="NavMesh"/>. The mesh moves every agent once per frame, after the
/// components' every-frame hooks. With <see cref="UpdatePosition"/> off the agent only steers: it follows its object
/// (moved by someone else, such as an animal body) and offers <see cref="DesiredVelocity"/>.
/// Calls on an agent that is disabled or off the mesh answer false / do nothing, and never throw.
/// </summary>
public class NavAgent : Component
{
    readonly List<Vector3> _corners = new();
    int _corner;
    bool _stopped;
    Vector3 _velocity, _desired;
    NavMesh? _mesh;
    bool _onMesh;
    float _remaining;

    /// <summary>Top speed along the path (units/s).</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Turn rate toward the walking direction (degrees/s).</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>Change of velocity per second.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this far before its destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Slow down before the destination instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Areas the agent may walk on (bit per area).</summary>
    public int AreaMask { get; set; } = NavAreas.AllAreas;
    /// <summary>Whether the agent moves its object; off, it follows the object and only steers.</summary>
    public bool UpdatePosition { get; set; } = true;
    /// <summary>Whether the agent turns its object toward its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Lightly steer around other agents.</summary>
    public bool Avoidance { get; set; } = true;
    /// <summary>
    /// How far below the water surface the object's origin floats when it finds itself off the mesh in water deeper
    /// than that (put there, carried there); it then swims at the surface to the nearest walkable shore. NaN: it stays put.
    /// </summary>
    public float SwimDepth { get; set; } = float.NaN;
    /// <summary>Swimming to the shore (see <see cref="SwimDepth"/>).</summary>
    public bool IsSwimming { get; private set; }

    public bool IsOnNavMesh => _onMesh && IsActiveAndEnabled;
    public bool HasPath => _corners.Count > 0;
    public bool PathPending { get; private set; }
    public Vector3 Destination { get; private set; }
    /// <summary>The current path's corners, first the point the path started from.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;
    /// <summary>The corner the agent walks toward now.</summary>
    public Vector3 SteeringTarget => _corner < _corners.Count ? _corners[_corner] : Transform.Position;
    public Vector3 Velocity => _velocity;
    /// <summary>The velocity the agent wants: along the path at <see cref="Speed"/>, braking at the end, pushed off other agents.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>Distance left along the path; while a search is pending, the straight distance to the destination; 0 with no path.</summary>
    public float RemainingDistance => PathPending ? Vector3.Distance(Transform.Position, Destination) : HasPath ? _remaining : 0f;

    /// <summary>Within the stopping distance of the end of its path.</summary>
    public bool HasArrived => HasPath && !PathPending && _remaining <= StoppingDistance + ArrivalTolerance;

    const float ArrivalTolerance = 0.05f;

    /// <summary>Stopped agents keep their path but do not move. Ignored on an agent that is not usable.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set { if (IsOnNavMesh) _stopped = value; }
    }

    // search bookkeeping for the mesh
    internal bool WantsSearch;
    internal int SearchStart, SearchGoal;
    internal Vector3 SearchGoalPoint;

    protected internal override void OnEnabled()
    {
        _mesh = Engine.Navigation;
        _mesh.Register(this);
        Place();
    }

    protected internal override void OnDisabled()
    {
        // An agent switched off (a pooled animal put away) comes back with no path and not stopped.
        _mesh?.Unregister(this);
        ResetPath();
        _stopped = false;
        _velocity = _desired = Vector3.Zero;
        IsSwimming = _shoreKnown = false;
    }

    /// <summary>Asks for a path to a point; an off-mesh point is moved to the nearest walkable one. False when no path can be had.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Mathf.IsFinite(target))
        {
            Log.WarningOnce($"nav-dest-nan:{SceneObject.Id}", $"NavAgent on '{Name}': destination {target} is not a point; ignored.");
            return false;
        }
        if (_mesh == null || !IsActiveAndEnabled) return false;
        if (!_onMesh) Place();
        if (!_onMesh) return false;
        if (!_mesh.RequestPath(this, Transform.Position, target, out var snapped))
        {
            return false;
        }
        Destination = snapped;
        return true;
    }

    /// <summary>Puts the agent at a point on the mesh (nearest walkable within the placement tolerance) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Mathf.IsFinite(position))
        {
            Log.WarningOnce($"nav-warp-nan:{SceneObject.Id}", $"NavAgent on '{Name}': warp to {position} ignored.");
            return false;
        }
        ResetPath();
        _velocity = _desired = Vector3.Zero;
        Transform.Position = position;
        Place();
        return _onMesh;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _remaining = 0;
        WantsSearch = false;
        PathPending = false;
    }

    // ---------- called by the mesh ----------

    internal void MeshRebuilt()
    {
        ResetPath();
        Place();
    }

    void Place()
    {
        _onMesh = false;
        if (_mesh == null || !_mesh.IsBuilt) return;
        var p = Transform.Position;
        if (!_mesh.SamplePosition(p, _mesh.Settings.PlacementTolerance, AreaMask, out var hit)) return;
        // Snap onto the ground when the object was put (or teleported) a little off it.
        if (UpdatePosition && (MathF.Abs(p.Y - (hit.Position.Y + BaseOffset)) > 0.01f || hit.Distance > 0.01f))
            Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        _onMesh = true;
    }

    /// <summary>The agent's own corner list, emptied for the mesh to fill (a chase asks every frame; no list a path).</summary>
    internal List<Vector3> NewPath()
    {
        _corners.Clear();
        return _corners;
    }

    /// <summary>Takes the corners the mesh put in <see cref="NewPath"/>'s list.</summary>
    internal void AcceptPath(Vector3 goal)
    {
        _corner = _corners.Count > 1 ? 1 : 0;
        Destination = goal;
        WantsSearch = false;
        PathPending = false;
        _remaining = PathLength(Transform.Position);
    }

    internal void QueueSearch(int start, int goal, Vector3 goalPoint)
    {
        SearchStart = start; SearchGoal = goal; SearchGoalPoint = goalPoint;
        WantsSearch = true;
        PathPending = true;
    }

    internal void SearchFailed()
    {
        WantsSearch = false;
        PathPending = false;
        _corners.Clear();
        _remaining = 0;
    }

    Vector3 _shore;
    bool _shoreKnown;

    /// <summary>
    /// Off the mesh in water: heads for the nearest walkable point, floating at the surface where the water is deep
    /// and walking on the bed where it is not. Answers false when the agent is not in water or cannot swim.
    /// </summary>
    bool WadeAshore(NavMesh mesh, Vector3 pos, float dt)
    {
        float water = mesh.WaterLevel, ground = mesh.GroundHeight(pos.X, pos.Z);
        if (float.IsNaN(SwimDepth) || !(water > ground)) { _shoreKnown = false; return false; }
        if (!_shoreKnown || Vec3.FlatDistance(pos, _shore) < 0.3f)
        {
            _shoreKnown = mesh.SamplePosition(pos, 80f, AreaMask, out var hit) && float.IsFinite(hit.Distance);
            _shore = hit.Position;
        }
        float surface = water - MathF.Max(0f, SwimDepth);
        IsSwimming = surface > ground;
        var desired = _shoreKnown ? Vec3.SafeNormalize(Vec3.Flat(_shore - pos)) * MathF.Max(0.5f, Speed * 0.5f) : Vector3.Zero;
        _desired = desired;
        if (dt <= 0f) return true;
        _velocity = Vec3.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0.01f) * dt);
        var next = pos + _velocity * dt;
        float below = mesh.GroundHeight(next.X, next.Z);
        next.Y = surface > below ? Mathf.Damp(pos.Y, surface, 6f, dt) : below + BaseOffset;
        var flat = Vec3.Flat(_velocity);
        if (UpdateRotation && flat.LengthSquared() > 0.01f)
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(flat), AngularSpeed * dt);
        Transform.Position = next;
        return true;
    }

    float PathLength(Vector3 from)
    {
        if (_corner >= _corners.Count) return 0f;
        float d = Vec3.FlatDistance(from, _corners[_corner]);
        for (int k = _corner; k + 1 < _corners.Count; k++) d += Vec3.FlatDistance(_corners[k], _corners[k + 1]);
        return d;
    }

    internal void Simulate(NavMesh mesh, NavCrowd crowd, float dt)
    {
        var pos = Transform.Position;
        int cell = mesh.CellAt(pos.X, pos.Z);
        if (cell < 0 || !mesh.Open(cell, AreaMask))
        {
            // Carried off the mesh (swimming, knocked, teleported): it stays off until it is back on walkable ground.
            _onMesh = mesh.SamplePosition(pos, mesh.Settings.PlacementTolerance, AreaMask, out _);
        }
        else _onMesh = true;
        if (!_onMesh)
        {
            if (!(UpdatePosition && WadeAshore(mesh, pos, dt))) { _velocity = _desired = Vector3.Zero; IsSwimming = false; }
            return;
        }
        IsSwimming = false;

        // Advance past corners already reached.
        while (_corner < _corners.Count - 1 && Vec3.FlatDistance(pos, _corners[_corner]) < MathF.Max(0.3f, Radius * 0.5f)) _corner++;
        _remaining = HasPath ? PathLength(pos) : 0f;

        var desired = Vector3.Zero;
        if (HasPath && !_stopped && !PathPending && _remaining > StoppingDistance + ArrivalTolerance)
        {
            var dir = Vec3.SafeNormalize(Vec3.Flat(_corners[_corner] - pos));
            float speed = Speed;
            if (AutoBraking && Acceleration > 0)
                speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, _remaining - StoppingDistance)) + 0.05f);
            desired = dir * speed;
        }
        if (Avoidance && (desired != Vector3.Zero || _velocity != Vector3.Zero))
        {
            var push = crowd.Separation(this, pos, Radius);
            if (push != Vector3.Zero) desired = Vec3.ClampMagnitude(desired + push * MathF.Max(Speed, 1f), MathF.Max(Speed, 0.5f));
        }
        _desired = desired;
        if (dt <= 0f) return;

        if (!UpdatePosition)
        {
            _velocity = desired;
            return;
        }
        _velocity = Vec3.MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0.01f) * dt);
        if (_velocity.LengthSquared() < 1e-8f) _velocity = Vector3.Zero;

        var step = _velocity * dt;
        // Never run past the stopping point in one step.
        float room = HasPath && !PathPending ? MathF.Max(0f, _remaining - StoppingDistance) : float.PositiveInfinity;
        float stepLength = Vec3.Flat(step).Length();
        if (stepLength > room && room < float.PositiveInfinity)
        {
            step *= room / stepLength;
            if (room <= 0f) _velocity = Vector3.Zero;
        }
        var next = pos + step;
        // A round solid may have pushed the body a little onto a closed cell: from there it walks back freely.
        if (!mesh.IsWalkable(next.X, next.Z, AreaMask) && mesh.IsWalkable(pos.X, pos.Z, AreaMask))
        {
            // Slide along the edge rather than stepping off it.
            var alongX = new Vector3(next.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, next.Z);
            if (mesh.IsWalkable(alongX.X, alongX.Z, AreaMask)) { next = alongX; _velocity.Z = 0; }
            else if (mesh.IsWalkable(alongZ.X, alongZ.Z, AreaMask)) { next = alongZ; _velocity.X = 0; }
            else { _velocity = Vector3.Zero; next = pos; }
        }
        // Bodies never overlap, stopped or not: the agent gives way to other agents and to blocking bodies.
        // On the way along a path only the soft push applies (a hard one jams crowds at corners); near the end of it,
        // or standing, the agent keeps clear of the others.
        bool settling = _stopped || !HasPath || _remaining <= StoppingDistance + 3f;
        var apart = settling ? next + crowd.Overlap(this, next, Radius) : next;
        apart = mesh.ResolveBlockers(this, apart, Radius);
        if (apart != next && mesh.IsWalkable(apart.X, apart.Z, AreaMask)) next = apart;
        // The grid closes whole cells; the round solids (trunks, bushes, rocks) keep the body off their exact edge,
        // even when that edge lies over a closed cell.
        if (Engine.Obstacles is { Count: > 0 } solids) next = solids.Resolve(next, Radius);
        if (next == pos) return;
        next.Y = mesh.GroundHeight(next.X, next.Z) + BaseOffset;
        if (UpdateRotation)
        {
            var flat = Vec3.Flat(_velocity);
            if (flat.LengthSquared() > 0.01f)
                Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(flat), AngularSpeed * dt);
        }
        Transform.Position = next;
        _remaining = HasPath ? PathLength(next) : 0f;
    }
}
