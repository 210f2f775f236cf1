using System.Numerics;

namespace Tanvale.Engine;

/// <summary>Marks an object that AIs walk to: they stop <see cref="StoppingDistance"/> from it.</summary>
public class AiTarget : Component
{
    public float StoppingDistance { get; set; } = 2f;
}

/// <summary>
/// Walks the animal body on this object to a target transform (or a fixed point) through a navigation agent on the
/// object or its children, and keeps it there: it stops at the target's <see cref="AiTarget.StoppingDistance"/>, or the
/// agent's stopping distance when the target has none, and sets off again when the target moves away.
/// Off the navigation mesh (swimming), or when the mesh has no way to the target (it swims out in a lake), it steers
/// straight at the target until the ground takes it back.
/// </summary>
public class AiControl : AnimalDriver
{
    NavAgent? _agent;
    Vector3 _requested;
    double _requestedAt = double.NegativeInfinity;
    bool _hasPoint, _unreachable;
    Vector3 _point;

    public Transform? Target { get => _target; set => SetTarget(value); }
    Transform? _target;
    AiTarget? _marker;

    /// <summary>The agent moves only with the body: it steers, the body walks.</summary>
    public NavAgent? Agent => _agent ??= FindAgent();

    /// <summary>Beyond this distance along the path the body runs.</summary>
    public float RunDistance { get; set; } = 12f;
    /// <summary>A target that has moved this far since the last path gets a new one.</summary>
    public float RepathDistance { get; set; } = 1f;
    public float RepathInterval { get; set; } = 0.5f;
    /// <summary>Within this distance of the stopping point the body walks.</summary>
    public float SlowDownDistance { get; set; } = 2f;
    /// <summary>Whether the body may run to catch up.</summary>
    public bool CanRun { get; set; } = true;

    /// <summary>Within stopping distance of the target or point (or nothing to go to).</summary>
    public bool HasArrived { get; private set; } = true;

    /// <summary>The distance this AI stops at now.</summary>
    public float StoppingDistance
    {
        get
        {
            if (_target != null && _marker != null && !_marker.IsDestroyed) return _marker.StoppingDistance;
            return Agent?.StoppingDistance ?? 0f;
        }
    }

    public void SetTarget(Transform? target)
    {
        _target = target;
        _marker = target?.SceneObject.GetComponent<AiTarget>();
        _hasPoint = false;
        _requestedAt = double.NegativeInfinity;
        HasArrived = target == null;
        if (target != null) Request(target.Position);
    }

    public void ClearTarget()
    {
        _target = null;
        _hasPoint = false;
        HasArrived = true;
        Agent?.ResetPath();
    }

    /// <summary>Walks to a point instead of a transform.</summary>
    public bool SetDestination(Vector3 point)
    {
        _target = null;
        _hasPoint = Mathf.IsFinite(point);
        _point = point;
        HasArrived = !_hasPoint;
        return _hasPoint && Request(point);
    }

    NavAgent? FindAgent() => GetComponent<NavAgent>() ?? GetComponentInChildren<NavAgent>();

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _agent = FindAgent();
        if (_agent != null) { _agent.UpdatePosition = false; _agent.UpdateRotation = false; }
    }

    bool Request(Vector3 point)
    {
        var agent = Agent;
        if (agent == null || SceneObject == null) return false;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        _requested = point;
        // A little jitter keeps many followers from asking on the same frame.
        _requestedAt = Time.Time - (SceneObject.Id * 0.618034 % 1.0) * RepathInterval * 0.5;
        if (_target != null) _marker = _target.SceneObject.GetComponent<AiTarget>();
        _unreachable = !agent.SetDestination(point);
        return !_unreachable;
    }

    protected internal override void Drive(AnimalBody body)
    {
        Vector3 goal;
        if (_target != null)
        {
            if (_target.SceneObject.IsDestroyed) { ClearTarget(); return; }
            goal = _target.Position;
        }
        else if (_hasPoint) goal = _point;
        else { HasArrived = true; return; }

        var pos = Transform.Position;
        float stop = StoppingDistance;
        float straight = Vec3.FlatDistance(pos, goal);
        var agent = Agent;
        bool onMesh = agent != null && agent.IsOnNavMesh;

        // A moving target gets a new path at most every repath interval, so a crowd following one leader spreads its requests.
        if (onMesh && Time.Time - _requestedAt >= RepathInterval && !agent!.PathPending
            && (Vec3.FlatDistance(goal, _requested) > RepathDistance || !agent.HasPath))
            Request(goal);

        float remaining = onMesh && agent!.HasPath && !agent.PathPending ? agent.RemainingDistance : straight;
        HasArrived = straight <= stop + 0.1f || (onMesh && agent!.HasPath && !agent.PathPending && remaining <= stop + 0.1f);
        if (HasArrived) return;
        if (onMesh && agent!.IsStopped) return; // stopped by its owner (a dead family member): stand

        Vector3 dir;
        if (onMesh && !(_unreachable && !agent!.HasPath))
        {
            if (agent!.PathPending || !agent.HasPath) return;
            var steer = agent.SteeringTarget - pos;
            dir = Vec3.SafeNormalize(Vec3.Flat(steer));
            var desired = Vec3.Flat(agent.DesiredVelocity);
            if (desired.LengthSquared() > 0.01f) dir = Vec3.SafeNormalize(desired);
        }
        else dir = Vec3.SafeNormalize(Vec3.Flat(goal - pos));
        if (dir == Vector3.Zero) return;
        // Walk the last stretch so the body does not overshoot the stopping point.
        float amount = remaining - stop < SlowDownDistance ? 0.4f : 1f;
        body.SetMovement(dir * amount, CanRun && remaining > RunDistance);
    }
}
