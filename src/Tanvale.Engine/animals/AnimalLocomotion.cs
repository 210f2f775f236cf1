using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// How an animal body gets about: gait and stamina, turning, acceleration, cliffs and obstacles, ground, steps,
/// jumps, falls and swimming, and steering a dynamic rigid body when physics moves it.
/// </summary>
internal sealed class AnimalLocomotion(AnimalBody body)
{
    public AnimalSpeedSet SpeedSet = null!;
    public int SpeedIndex = 1;
    public Vector3 Velocity;
    public float VerticalSpeed;
    public bool Grounded = true, Swimming;
    bool _exhausted;
    bool _placed;
    PhysicsWorld? _physics;

    PhysicsWorld Physics => _physics ??= body.Engine.Physics;
    Transform Transform => body.Transform;

    public float HorizontalSpeed => Vec3.Flat(Velocity).Length();
    public AnimalSpeed CurrentSpeed => SpeedSet.Speeds[Math.Clamp(SpeedIndex, 0, SpeedSet.Speeds.Count - 1)];

    /// <summary>The next first move puts the body on the ground if it starts below it.</summary>
    public void Replace() => _placed = false;

    public void Stop() => Velocity = Vector3.Zero;

    public void Teleported()
    {
        Velocity = Vector3.Zero;
        VerticalSpeed = 0f;
        Grounded = false;
        var p = Transform.Position;
        float ground = GroundHeight(p.X, p.Z);
        if (p.Y <= ground + 0.05f) { p.Y = ground; Transform.Position = p; Grounded = true; }
    }

    /// <summary>One frame of movement toward <paramref name="move"/> (flat, length up to 1); answers the state the body is in after it.</summary>
    public int Move(float dt, Vector3 move, bool sprint, bool jumpRequest, AnimalStats? stats, RigidBody? rigidBody, AnimalModePlayer modes)
    {
        var pos = Transform.Position;
        if (!Mathf.IsFinite(pos)) return -1;
        // A dynamic rigid body (a race start releasing the player, a balloon, a cart) is moved by physics: the body
        // then steers it through its velocity instead of placing the transform.
        var rb = rigidBody != null && !rigidBody.IsDestroyed && rigidBody.IsActiveAndEnabled && !rigidBody.IsKinematic ? rigidBody : null;
        if (rb != null) VerticalSpeed = rb.Velocity.Y;
        bool tookOff = false;
        float ground = StandHeight(pos);
        float water = WaterLevel();
        if (!_placed) { _placed = true; if (pos.Y < ground) pos.Y = ground; }

        // Water deeper than the legs: swim at the surface; shallower (with a margin so it does not flicker): walk.
        float depth = water - ground;
        if (!Swimming && depth > body.LegLength && pos.Y <= water - body.SwimDepth + 0.25f) { Swimming = true; Grounded = false; VerticalSpeed = 0f; modes.End(); }
        else if (Swimming && depth < body.LegLength * 0.8f) { Swimming = false; Grounded = true; }

        // Gait.
        SpeedSet = body.GetSpeedSet(Swimming ? AnimalBody.SwimSet : AnimalBody.GroundSet) ?? body.SpeedSets[0];
        var stamina = stats?.Stamina;
        if (stamina != null)
        {
            if (stamina.IsEmpty) _exhausted = true;
            else if (_exhausted && stamina.NormalizedValue >= body.StaminaToRunAgain) _exhausted = false;
        }
        float amount = body.IsDead ? 0f : move.Length();
        bool moving = amount > 0.05f;
        bool run = moving && sprint && !_exhausted;
        SpeedIndex = ChooseGait(amount, run);
        body.IsSprinting = run && !Swimming && SpeedSet.Speeds.Count > 0 && SpeedIndex == SpeedSet.Speeds.Count - 1;
        if (stamina != null) stamina.Degenerate = run && HorizontalSpeed > 0.5f;

        var gait = CurrentSpeed;
        float targetSpeed = moving ? gait.MoveSpeed : 0f;
        if (modes.IsPlaying && modes.Active is { } m) targetSpeed *= m.MovementFactor;

        // Turn toward the asked direction, and go forward as much as the body already faces it.
        var forward = Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ);
        if (moving)
        {
            var dir = move / amount;
            var want = Quat.LookRotation(dir);
            Transform.Rotation = Quat.RotateTowards(FlatRotation(), want, gait.Rotation * dt);
            forward = Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ);
            targetSpeed *= Mathf.Clamp01(Vector3.Dot(forward, dir) * 1.5f);
        }
        var targetVelocity = forward * targetSpeed;
        float accel = Grounded || Swimming ? body.Acceleration : body.Acceleration * 0.25f;
        Velocity = Vec3.MoveTowards(Velocity, targetVelocity, accel * dt);

        var next = pos + Velocity * dt;
        if (!Swimming && Grounded && Velocity.LengthSquared() > 1e-6f)
        {
            // Cliffs stop the body; going down is always allowed.
            float nextGround = GroundHeight(next.X, next.Z);
            float rise = nextGround - ground;
            float run2 = Vec3.Flat(next - pos).Length();
            if (rise > 0 && run2 > 1e-5f && MathF.Atan2(rise, run2) * Mathf.Rad2Deg > body.MaxSlope)
            {
                next = pos;
                Velocity = Vector3.Zero;
            }
        }
        next = ClampToTerrain(next);
        if (body.Engine.Obstacles is { Count: > 0 } obstacles) next = obstacles.Resolve(next, body.ObstacleRadius);
        if (body.BlockingLayers.Value != 0) next = ResolveBoxes(pos, next, forward);
        ground = StandHeight(new Vector3(next.X, pos.Y, next.Z));

        // Vertical.
        if (Swimming)
        {
            VerticalSpeed = 0f;
            float surface = water - body.SwimDepth;
            next.Y = Mathf.Damp(pos.Y, MathF.Max(surface, ground), 6f, dt);
        }
        else if (Grounded)
        {
            if (jumpRequest && !body.IsDead)
            {
                Grounded = false;
                VerticalSpeed = body.JumpSpeed;
                next.Y = pos.Y + VerticalSpeed * dt;
                tookOff = true;
                body.RaiseJumped();
            }
            else if (pos.Y - ground > body.StepDown || body.LiftAcceleration > body.Gravity)
            {
                Grounded = false;
                VerticalSpeed = 0f;
                next.Y = pos.Y;
            }
            else next.Y = ground;
        }
        else
        {
            VerticalSpeed -= (body.Gravity - body.LiftAcceleration) * dt;
            next.Y = pos.Y + VerticalSpeed * dt;
            if (next.Y <= ground)
            {
                next.Y = ground;
                VerticalSpeed = 0f;
                Grounded = true;
                body.RaiseLanded();
            }
            else if (depth > body.LegLength && next.Y <= water - body.SwimDepth)
            {
                VerticalSpeed = 0f; // dropped into deep water: the swim check takes over next frame
            }
        }
        if (rb != null) DriveRigidBody(rb, pos, next, ground, dt, tookOff);
        else Transform.Position = next;

        modes.Advance(dt);

        return body.IsDead ? AnimalStateIds.Death
            : Swimming ? AnimalStateIds.Swim
            : !Grounded ? (VerticalSpeed > 0.5f ? AnimalStateIds.Jump : AnimalStateIds.Fall)
            : HorizontalSpeed > 0.1f ? AnimalStateIds.Locomotion : AnimalStateIds.Idle;
    }

    void DriveRigidBody(RigidBody rb, Vector3 pos, Vector3 next, float ground, float dt, bool tookOff)
    {
        float vy = rb.Velocity.Y;
        if (Swimming) vy = (next.Y - pos.Y) / dt;
        else if (tookOff) vy = body.JumpSpeed;
        else if (Grounded && vy > 0.5f) vy = 0.5f;
        if (pos.Y < ground - 0.02f)
        {
            // Sunk below the ground: put it back on top.
            Transform.Position = new Vector3(pos.X, ground, pos.Z);
            vy = MathF.Max(vy, 0f);
        }
        rb.Velocity = new Vector3(Velocity.X, vy, Velocity.Z);
    }

    readonly List<Collider> _near = new();
    const float BoxStep = 0.15f, SpanStep = 0.3f;

    /// <summary>
    /// Walks the move from <paramref name="from"/> to <paramref name="to"/> in short steps, each pushing the body's
    /// span (from its haunches to its head along <paramref name="heading"/>) out of the standing boxes of
    /// <see cref="AnimalBody.BlockingLayers"/>, so a thin rail is neither stepped through between frames nor poked through by the head.
    /// </summary>
    Vector3 ResolveBoxes(Vector3 from, Vector3 to, Vector3 heading)
    {
        float length = Vec3.FlatDistance(from, to);
        float radius = body.BlockingRadius;
        var span = body.BlockingSpan;
        _near.Clear();
        var mid = (from + to) * 0.5f + new Vector3(0f, body.ColliderHeight * 0.5f, 0f);
        Physics.OverlapSphere(mid, length * 0.5f + radius + MathF.Max(span.X, span.Y) + body.ColliderHeight, _near, body.BlockingLayers);
        for (int i = _near.Count - 1; i >= 0; i--)
            if (_near[i] is not BoxCollider box || box.Transform.IsChildOf(Transform) || box.AttachedRigidBody is { IsKinematic: false }) _near.RemoveAt(i);
        if (_near.Count == 0) return to;
        int probes = 1 + Math.Max(0, (int)MathF.Ceiling((span.X + span.Y) / SpanStep));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / BoxStep));
        var at = from;
        var step = (to - from) / steps;
        for (int s = 0; s < steps; s++)
        {
            var p = at + step;
            for (int pass = 0; pass < 2; pass++)
            {
                bool moved = false;
                for (int k = 0; k < probes; k++)
                {
                    float along = probes == 1 ? 0f : Mathf.Lerp(-span.X, span.Y, k / (float)(probes - 1));
                    var offset = heading * along;
                    foreach (var c in _near)
                    {
                        var q = p + offset;
                        if (!PushOut(ref q, (BoxCollider)c, radius)) continue;
                        p = q - offset;
                        moved = true;
                    }
                }
                if (!moved) break;
            }
            at = p;
        }
        _near.Clear();
        return new Vector3(at.X, to.Y, at.Z);
    }

    /// <summary>Pushes a body (an upright cylinder of <paramref name="radius"/>) at <paramref name="p"/> out of a box, flat only.</summary>
    bool PushOut(ref Vector3 p, BoxCollider box, float radius)
    {
        var bounds = box.Bounds;
        if (bounds.Max.Y <= p.Y + body.StepUp || bounds.Min.Y >= p.Y + body.ColliderHeight) return false;
        var t = box.Transform;
        var probe = new Vector3(p.X, Math.Clamp(p.Y + body.ColliderHeight * 0.5f, bounds.Min.Y, bounds.Max.Y), p.Z);
        var half = box.Size * 0.5f;
        var local = t.InverseTransformPoint(probe) - box.Center;
        var clamped = Vector3.Clamp(local, -half, half);
        bool inside = MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z;
        if (!inside)
        {
            var closest = t.TransformPoint(clamped + box.Center);
            var away = Vec3.Flat(probe - closest);
            float d2 = away.LengthSquared();
            if (d2 >= radius * radius) return false;
            if (d2 < 1e-10f) return false;
            var n = away / MathF.Sqrt(d2);
            p = new Vector3(closest.X + n.X * radius, p.Y, closest.Z + n.Z * radius);
            return true;
        }
        // Inside: out through the nearest side face.
        float bestD = float.MaxValue;
        Vector3 bestExit = default, bestNormal = default;
        for (int face = 0; face < 4; face++)
        {
            var exit = local;
            Vector3 axis;
            switch (face)
            {
                case 0: exit.X = half.X; axis = Vector3.UnitX; break;
                case 1: exit.X = -half.X; axis = -Vector3.UnitX; break;
                case 2: exit.Z = half.Z; axis = Vector3.UnitZ; break;
                default: exit.Z = -half.Z; axis = -Vector3.UnitZ; break;
            }
            var world = t.TransformPoint(exit + box.Center);
            float d = Vec3.FlatDistance(world, probe);
            if (d >= bestD) continue;
            var normal = Vec3.Flat(t.TransformDirection(axis));
            if (normal.LengthSquared() < 1e-8f) continue;
            bestD = d;
            bestExit = world;
            bestNormal = Vector3.Normalize(normal);
        }
        if (bestD == float.MaxValue) return false;
        p = new Vector3(bestExit.X + bestNormal.X * radius, p.Y, bestExit.Z + bestNormal.Z * radius);
        return true;
    }

    /// <summary>The height the body stands at over a point: the terrain, or a prop of <see cref="AnimalBody.GroundLayers"/> under it.</summary>
    float StandHeight(Vector3 p)
    {
        float ground = GroundHeight(p.X, p.Z);
        var layers = body.GroundLayers;
        if (layers.Value == 0) return ground;
        const float reach = 0.6f;
        var origin = new Vector3(p.X, MathF.Max(p.Y, ground) + reach, p.Z);
        if (Physics.RayCast(origin, -Vector3.UnitY, out var hit, reach + body.StepDown + 0.1f, layers)
            && !hit.Collider.Transform.IsChildOf(Transform) && hit.Point.Y > ground)
            return hit.Point.Y;
        return ground;
    }

    int ChooseGait(float amount, bool run)
    {
        int count = SpeedSet.Speeds.Count;
        if (count == 0) return 0;
        if (run) return count - 1;
        if (Swimming || count < 3) return 0;
        return amount < 0.5f ? 0 : 1;
    }

    Quaternion FlatRotation() => Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(Transform.Forward), Vector3.UnitZ));

    /// <summary>Ground height under a point: the terrain, else the navigation mesh's ground, else 0.</summary>
    public float GroundHeight(float x, float z)
    {
        var terrain = Physics.Terrain;
        if (terrain != null) return terrain.HeightAt(x, z);
        var nav = body.Engine.Navigation;
        return nav != null && nav.IsBuilt ? nav.GroundHeight(x, z) : 0f;
    }

    float WaterLevel() => Physics.Terrain?.WaterLevel ?? float.NegativeInfinity;

    Vector3 ClampToTerrain(Vector3 p)
    {
        var t = Physics.Terrain;
        if (t == null) return p;
        p.X = Math.Clamp(p.X, t.Origin.X, t.Origin.X + t.Size);
        p.Z = Math.Clamp(p.Z, t.Origin.Y, t.Origin.Y + t.Size);
        return p;
    }
}
