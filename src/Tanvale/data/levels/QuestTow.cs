using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>
/// A cart hitched to the wolf: on enabling it jumps behind the wolf, its hitch on the wolf's back, and its joint ties it there. The wolf's body is moved
/// by its kit (kinematic), so to the solver it is immovable: it drags the cart and the cart never drags it back.
/// Two rules make up for that. The shafts never stand more than <see cref="MAX_SWING"/> from the wolf's heading: a wolf
/// turning further swings the cart round behind it instead of turning inside its shafts. And the harness holds: a move
/// or turn of the wolf that would drag the cart (its wheels and bed) or the wolf's chest between the shafts further into
/// a prop or a solid (a fence, a crate, a trunk, a bush) is taken back, so the wolf strains against the harness and has
/// to go round. Grazing is free, so a cart brushing something can always be led on or away.
/// </summary>
public class QuestCart : Component
{
    /// <summary>The widest the shafts may stand from the wolf's heading, in degrees: wider, they would cut into its flanks.</summary>
    public const float MAX_SWING = 25f;
    /// <summary>How far past <see cref="MAX_SWING"/> the wolf may turn before the cart has swung after it, in degrees.</summary>
    public const float SWING_SLACK = 4f;
    /// <summary>Hitches further apart than this mean the cart is held (by something the probes did not see): the wolf goes no further.</summary>
    public const float HOLD_GAP = 0.45f;
    /// <summary>How high over the ground the harness probes look for what is in the way.</summary>
    public const float PROBE_HEIGHT = 0.45f;

    /// <summary>Where the cart's hitch sits on the wolf: mid-back, at its flanks' height.</summary>
    public static readonly Vector3 CONNECTED_ANCHOR = new(0f, 0.5f, -0.13f);
    /// <summary>Hitches further apart than this mean the cart snagged (or the wolf was moved far): it is put back behind the wolf.</summary>
    public const float SNAG_DISTANCE = 1.5f;
    /// <summary>
    /// While hitched the wolf keeps this far (its half width with the shafts) from fence rails and crates, so walking
    /// along a fence the shafts at its flanks stay clear of the rails.
    /// </summary>
    public const float SHAFT_CLEARANCE = 0.52f;
    /// <summary>While hitched the follow camera stands at least this far back and this high, so the cart does not hide the wolf.</summary>
    public const float VIEW_DISTANCE = 9f, VIEW_PITCH = 30f;

    public BallSocketJoint? joint;
    /// <summary>The middle of the axle, in the cart's own space: the cart turns about it as it follows the hitch.</summary>
    public Vector3 axle;
    /// <summary>What the cart must not be dragged into: probes in the cart's space (x, z) with their radius (w).</summary>
    public Vector4[] footprint = [];
    /// <summary>The wolf's chest between the shafts, in the wolf's space, with its radius.</summary>
    public Vector4 chest = new(0f, 0f, 0.55f, 0.25f);
    /// <summary>Layers of the props that stop the cart.</summary>
    public LayerMask blockers = LayerMask.Nothing;

    RigidBody? _playerRb;
    bool _wasKinematic;
    AnimalBody? _wolfBody;
    float _wolfRadius;
    readonly ViewStepBack _view = new();
    bool _hasLast;
    Vector3 _lastPosition;
    Quaternion _lastRotation;
    float _swing;
    readonly List<Collider> _hits = new();

    protected override void OnEnabled()
    {
        var player = GameState.instance?.player;
        _playerRb = player?.GetComponent<RigidBody>();
        if (_playerRb == null || joint == null)
        {
            Engine.Log.WarningOnce("quest-cart-unhitched", $"{this}: no player body or no joint to hitch the cart with.");
            return;
        }
        _wasKinematic = _playerRb.IsKinematic;
        _playerRb.IsKinematic = true;
        joint.AutoConnectedAnchor = false;
        PlaceBehindTheWolf();
        joint.ConnectedAnchor = CONNECTED_ANCHOR;
        joint.ConnectedBody = _playerRb;
        _view.Apply(Engine, _playerRb.Transform, VIEW_DISTANCE, VIEW_PITCH);
        _wolfBody = _playerRb.GetComponent<AnimalBody>();
        if (_wolfBody != null)
        {
            _wolfRadius = _wolfBody.BlockingRadius;
            _wolfBody.BlockingRadius = MathF.Max(_wolfRadius, SHAFT_CLEARANCE);
        }
        _hasLast = false;
        _swing = 0f;
        StartRoutine(GiveBackBodyNextFrame());
    }

    void PlaceBehindTheWolf()
    {
        var wolf = _playerRb!.Transform;
        Transform.SetPositionAndRotation(wolf.Position, wolf.Rotation);
        // Physics turns the cart about its origin, which sits in its bed: shift it back so the hitch meets the wolf's.
        Transform.Position += wolf.TransformPoint(CONNECTED_ANCHOR) - Transform.TransformPoint(joint!.Anchor);
        if (GetComponent<RigidBody>() is { } own)
        {
            own.Velocity = Vector3.Zero;
            own.AngularVelocity = Vector3.Zero;
        }
        _swing = 0f;
    }

    // The wolf's body goes back to its own kind (kinematic for the wolf); a body physics moves would now pull the cart too.
    IEnumerator GiveBackBodyNextFrame()
    {
        yield return null;
        if (_playerRb is { IsDestroyed: false }) _playerRb.IsKinematic = _wasKinematic;
    }

    protected override void PhysicsStep()
    {
        if (joint == null || _playerRb is not { IsDestroyed: false } rb || !ReferenceEquals(joint.ConnectedBody, rb)) return;
        var gap = rb.Transform.TransformPoint(CONNECTED_ANCHOR) - Transform.TransformPoint(joint.Anchor);
        bool sunk = Engine.Physics.Terrain is { } t && Transform.Position.Y < t.HeightAt(Transform.Position.X, Transform.Position.Z) - 0.3f;
        if (gap.LengthSquared() > SNAG_DISTANCE * SNAG_DISTANCE || sunk)
        {
            PlaceBehindTheWolf();
            return;
        }
        KeepShaftsAlong(rb.Transform);
    }

    /// <summary>Swings the cart about its hitch so its shafts stay within <see cref="MAX_SWING"/> of the wolf's heading.</summary>
    void KeepShaftsAlong(Transform wolf)
    {
        if (GetComponent<RigidBody>() is not { IsSimulated: true } own || joint == null) return;
        var hitch = Transform.TransformPoint(joint.Anchor);
        // Last step's swing was for that step only: taken back, so the cart does not go on turning past the wolf.
        if (_swing != 0f)
        {
            var back = new Vector3(0f, -_swing, 0f);
            own.AngularVelocity += back;
            own.Velocity += Vector3.Cross(back, Transform.Position - hitch);
            _swing = 0f;
        }
        float excess = Mathf.DeltaAngle(Yaw(Transform.Forward), Yaw(wolf.Forward));
        if (MathF.Abs(excess) <= MAX_SWING) return;
        excess -= MathF.Sign(excess) * MAX_SWING;
        _swing = excess * Mathf.Deg2Rad / Time.FixedDeltaTime;
        var spin = new Vector3(0f, _swing, 0f);
        own.AngularVelocity += spin;
        // About the hitch, not the bed's middle: the bed goes round, the hitch stays on the wolf.
        own.Velocity += Vector3.Cross(spin, Transform.Position - hitch);
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;

    // After the kit has moved the wolf this frame: if that would drag the harness into something, the wolf goes back.
    protected override void LateFrame()
    {
        if (joint == null || _playerRb is not { IsDestroyed: false } rb || !ReferenceEquals(joint.ConnectedBody, rb)) { _hasLast = false; return; }
        var wolf = rb.Transform;
        var position = wolf.Position;
        var rotation = wolf.Rotation;
        if (!_hasLast || Vector3.DistanceSquared(position, _lastPosition) > SNAG_DISTANCE * SNAG_DISTANCE)
        {
            // First frame, or the wolf was put somewhere new: nothing to hold it to.
            Remember(position, rotation);
            return;
        }
        if (position == _lastPosition && rotation == _lastRotation) return;
        // The cart swings in the physics steps, which do not come every frame: the wolf turns no faster than it can
        // follow, so the shafts never stand far past their swing.
        var cartYaw = Yaw(Transform.Forward);
        float ahead = Mathf.DeltaAngle(cartYaw, Yaw(Vector3.Transform(Vector3.UnitZ, rotation)));
        if (MathF.Abs(ahead) > MAX_SWING + SWING_SLACK)
        {
            rotation = Quat.Euler(0f, cartYaw + MathF.Sign(ahead) * (MAX_SWING + SWING_SLACK), 0f);
            wolf.Rotation = rotation;
        }
        int before = Blocked(_lastPosition, _lastRotation);
        if (Blocked(position, rotation) <= before && !Stretched(position, rotation))
        {
            Remember(position, rotation);
            return;
        }
        // Keep what can be kept: the step with the turn only as far as the shafts' swing (the cart then need not
        // swing into anything, and the wolf, facing a little aside, walks out on that side); else the whole turn on
        // the spot, swinging the cart round; else the step without the turn; else as much turn as needs no swing.
        var within = Quat.Euler(0f, cartYaw + Math.Clamp(Mathf.DeltaAngle(cartYaw, Yaw(Vector3.Transform(Vector3.UnitZ, rotation))), -MAX_SWING, MAX_SWING), 0f);
        (Vector3, Quaternion)[] tries = [(position, within), (_lastPosition, rotation), (position, _lastRotation), (_lastPosition, within)];
        (Vector3 P, Quaternion R) kept = (_lastPosition, _lastRotation);
        foreach (var (p, r) in tries)
            if (Blocked(p, r) <= before && !Stretched(p, r)) { kept = (p, r); break; }
        wolf.SetPositionAndRotation(kept.P, kept.R);
        Remember(kept.P, kept.R);
    }

    void Remember(Vector3 position, Quaternion rotation)
    {
        _hasLast = true;
        _lastPosition = position;
        _lastRotation = rotation;
    }

    /// <summary>True when the wolf there would be further from the cart's hitch than the harness gives, and further than it is now.</summary>
    bool Stretched(Vector3 position, Quaternion rotation)
    {
        var cartHitch = Transform.TransformPoint(joint!.Anchor);
        float now = Vector3.Distance(_lastPosition + Vector3.Transform(CONNECTED_ANCHOR, _lastRotation), cartHitch);
        float then = Vector3.Distance(position + Vector3.Transform(CONNECTED_ANCHOR, rotation), cartHitch);
        return then > HOLD_GAP && then > now + 1e-3f;
    }

    /// <summary>
    /// How deep the harness's probes would sit in props and solids with the wolf standing there (0: all clear): the cart as it would
    /// follow (its axle dragged towards the hitch, its shafts within <see cref="MAX_SWING"/> of the wolf) and
    /// the wolf's chest between them.
    /// </summary>
    public int Blocked(Vector3 position, Quaternion rotation)
    {
        if (joint == null) return 0;
        var hitch = position + Vector3.Transform(CONNECTED_ANCHOR, rotation);
        var heading = Vec3.SafeNormalize(Vec3.Flat(Vector3.Transform(Vector3.UnitZ, rotation)), Vector3.UnitZ);
        var towards = Vec3.Flat(hitch - Transform.TransformPoint(axle));
        float wolfYaw = Yaw(heading);
        float yaw = towards.LengthSquared() > 1e-6f ? Yaw(towards) : Yaw(Transform.Forward);
        yaw = wolfYaw + Math.Clamp(Mathf.DeltaAngle(wolfYaw, yaw), -MAX_SWING, MAX_SWING);
        var cart = Quat.Euler(0f, yaw, 0f);
        int blocked = 0;
        foreach (var probe in footprint)
        {
            var local = new Vector3(probe.X, 0f, probe.Z) - joint.Anchor;
            blocked += Meets(hitch + Vector3.Transform(new Vector3(local.X, 0f, local.Z), cart), probe.W, position.Y);
        }
        if (chest.W > 0f) blocked += Meets(position + Vector3.Transform(new Vector3(chest.X, 0f, chest.Z), rotation), chest.W, position.Y);
        return blocked;
    }

    /// <summary>
    /// How deep a probe would sit in what is in the way: 0 clear or grazing (its outer third only), 1 in, 2 deep. Grazing
    /// is free, so a cart brushing a bush or a rail can always be led on or away from it.
    /// </summary>
    int Meets(Vector3 at, float radius, float fallbackGround)
    {
        float ground = Engine.Physics.Terrain is { } t ? t.HeightAt(at.X, at.Z) : fallbackGround;
        var p = new Vector3(at.X, ground + PROBE_HEIGHT, at.Z);
        if (!MeetsAny(p, ground, radius * 2f / 3f)) return 0;
        return MeetsAny(p, ground, radius / 3f) ? 2 : 1;
    }

    bool MeetsAny(Vector3 p, float ground, float radius)
    {
        if (Engine.Obstacles is { Count: > 0 } solids && Vec3.FlatDistance(solids.Resolve(new Vector3(p.X, ground, p.Z), radius), p) > 1e-3f) return true;
        if (blockers.Value == 0) return false;
        _hits.Clear();
        Engine.Physics.OverlapSphere(p, radius, _hits, blockers);
        foreach (var c in _hits)
        {
            // A knocked prop tumbling loose is pushed aside, not in the way.
            if (c.SceneObject.GetComponent<RigidBody>() is { IsKinematic: false }) continue;
            _hits.Clear();
            return true;
        }
        _hits.Clear();
        return false;
    }

    protected override void OnDisabled()
    {
        _hasLast = false;
        _view.Restore();
        if (_wolfBody is { IsDestroyed: false }) _wolfBody.BlockingRadius = _wolfRadius;
        _wolfBody = null;
    }
}

/// <summary>Moves the wolf's follow camera back and up for as long as something big hangs behind or above it, then gives the view back.</summary>
sealed class ViewStepBack
{
    readonly List<(ThirdPersonCamera Camera, float Distance, float Pitch)> _held = new();

    public void Apply(EngineRuntime engine, Transform wolf, float distance, float pitch)
    {
        Restore();
        foreach (var cam in engine.FindAll<ThirdPersonCamera>())
        {
            if (cam.target != wolf) continue;
            _held.Add((cam, cam.distance, cam.pitch));
            cam.distance = MathF.Max(cam.distance, MathF.Min(distance, cam.maxDistance));
            cam.pitch = MathF.Max(cam.pitch, MathF.Min(pitch, cam.maxPitch));
        }
    }

    public void Restore()
    {
        foreach (var (cam, distance, pitch) in _held)
        {
            if (cam.IsDestroyed) continue;
            cam.distance = distance;
            cam.pitch = pitch;
        }
        _held.Clear();
    }
}

/// <summary>
/// A balloon tied to the wolf's tongue. While carried the wolf weighs almost nothing, so the balloon's pull (given to
/// the wolf's kit as lift) makes its jumps long, slow floats; the wolf's own mass comes back when the balloon goes.
/// </summary>
public class QuestBaloon : Component
{
    public const float PLAYER_MASS = 0.05f;
    public static readonly string[] TONGUE_PATH = ["CG", "Pelvis", "Spine", "Spine1", "Spine2", "Neck", "Head", "Jaw", "Tongue"];

    public DistanceJoint? joint;
    public LineRenderer? line;
    public Transform? lineStart;
    public RigidBody? playerRb;
    public float playerInitialMass;
    public Transform? tongueTr;
    /// <summary>How hard the string pulls the wolf up, in newtons: with the wolf at <see cref="PLAYER_MASS"/> a little under its weight.</summary>
    public float lift = 0.72f;
    /// <summary>Upward acceleration of the balloon itself, which keeps its string taut.</summary>
    public float rise = 14f;
    /// <summary>
    /// How quickly the balloon takes up the wolf's own pace, per second: the air it floats in goes along with the
    /// wolf, so the string leans a little back instead of trailing the balloon down to the wolf's head.
    /// </summary>
    public float keepPace = 9f;
    /// <summary>While carried the follow camera stands at least this far back and this high, so the balloon floats above the view of the way.</summary>
    public const float VIEW_DISTANCE = 8f, VIEW_PITCH = 24f;

    /// <summary>
    /// Where the quest arrow floats while the balloon is carried: further ahead, lower and off to the view's right, out
    /// from under the balloon and clear of its string, which rises from the mouth up the middle of the view.
    /// </summary>
    public const float ARROW_AHEAD = 4.5f, ARROW_HEIGHT = 1.0f, ARROW_SIDE = 1.9f;

    AnimalBody? _body;
    RigidBody? _ownBody;
    readonly ViewStepBack _view = new();
    bool _carried, _wasKinematic;
    QuestArrowFollow? _arrow;
    float _arrowAhead, _arrowHeight, _arrowSide, _arrowSideWanted = ARROW_SIDE;

    /// <summary>True while the wolf carries it (its mass lowered, its kit lifted).</summary>
    public bool IsCarried => _carried;

    /// <summary>The tongue below a body by the fixed bone path, or null.</summary>
    public static Transform? FindTongue(Transform below) => below.Find(string.Join('/', TONGUE_PATH));

    protected override void OnEnabled()
    {
        playerRb = GameState.instance?.player?.GetComponent<RigidBody>();
        if (playerRb == null || joint == null)
        {
            Engine.Log.WarningOnce("quest-balloon-untied", $"{this}: no player body or no joint to tie the balloon to.");
            return;
        }
        _wasKinematic = playerRb.IsKinematic;
        playerRb.IsKinematic = true;
        playerInitialMass = playerRb.Mass;
        playerRb.Mass = PLAYER_MASS;
        _carried = true;
        tongueTr = FindTongue(playerRb.Transform);
        if (tongueTr == null) Engine.Log.WarningOnce("quest-balloon-tongue", $"{this}: '{playerRb.SceneObject.Name}' has no {string.Join('/', TONGUE_PATH)}; the string is tied to its back.");
        var knot = tongueTr != null ? tongueTr.Position : playerRb.Transform.TransformPoint(new Vector3(0f, 0.9f, 0f));
        Transform.Position = knot + Vector3.UnitY;
        joint.ConnectedAnchor = playerRb.Transform.InverseTransformPoint(knot);
        joint.ConnectedBody = playerRb;
        _body = playerRb.GetComponent<AnimalBody>();
        if (_body != null) _body.Lift += lift;
        _ownBody = GetComponent<RigidBody>();
        UpdateLine();
        _view.Apply(Engine, playerRb.Transform, VIEW_DISTANCE, VIEW_PITCH);
        // Seen from behind, the balloon over the mouth would hide the arrow just where it points the way.
        _arrow = Engine.Find<QuestArrowFollow>();
        if (_arrow != null)
        {
            (_arrowAhead, _arrowHeight, _arrowSide) = (_arrow.ahead, _arrow.height, _arrow.side);
            (_arrow.ahead, _arrow.height, _arrow.side) = (ARROW_AHEAD, ARROW_HEIGHT, ARROW_SIDE);
            _arrowSideWanted = ARROW_SIDE;
        }
        StartRoutine(GiveBackBodyNextFrame());
    }

    IEnumerator GiveBackBodyNextFrame()
    {
        yield return null;
        if (playerRb is { IsDestroyed: false }) playerRb.IsKinematic = _wasKinematic;
    }

    /// <summary>A balloon further than this from the mouth (caught, or the wolf moved far) is put back above it.</summary>
    public const float LOST_DISTANCE = 3f;

    protected override void PhysicsStep()
    {
        if (!_carried) return;
        if (tongueTr is { SceneObject.IsDestroyed: false } tongue && Vector3.Distance(Transform.Position, tongue.Position) > LOST_DISTANCE)
        {
            Transform.Position = tongue.Position + Vector3.UnitY;
            if (_ownBody != null) _ownBody.Velocity = Vector3.Zero;
        }
        if (_ownBody != null)
        {
            _ownBody.AddForce(Vector3.UnitY * rise, ForceMode.Acceleration);
            if (_body is { IsDestroyed: false })
            {
                var lag = _body.Velocity - _ownBody.Velocity;
                _ownBody.AddForce(new Vector3(lag.X, 0f, lag.Z) * keepPace, ForceMode.Acceleration);
            }
        }
        UpdateLine();
    }

    // The rig poses the mouth after the physics steps; drawing from where it is now keeps the string on it.
    protected override void LateFrame()
    {
        UpdateLine();
        KeepArrowOffTheString();
    }

    /// <summary>How far the balloon must lean to one side of the view before the arrow goes over to the other side.</summary>
    public const float ARROW_SWAP_LEAN = 0.3f;
    /// <summary>How fast the arrow goes over, in metres a second.</summary>
    public const float ARROW_SWAP_SPEED = 8f;

    /// <summary>
    /// The balloon leans on its string (after a turn, in the wind of a run): the arrow floats on the side of the view the
    /// balloon does not lean to, so the string never runs across it.
    /// </summary>
    void KeepArrowOffTheString()
    {
        if (!_carried || _arrow is not { IsDestroyed: false } arrow || line == null || line.PositionCount < 2) return;
        var right = Engine.MainCamera is { } view ? Vec3.Flat(view.Transform.Right) : Vector3.Zero;
        if (right.LengthSquared() < 1e-6f && playerRb is { IsDestroyed: false } rb) right = Vec3.Flat(rb.Transform.Right);
        if (right.LengthSquared() < 1e-6f) return;
        float lean = Vector3.Dot(line.GetPosition(0) - line.GetPosition(1), Vector3.Normalize(right));
        if (lean > ARROW_SWAP_LEAN) _arrowSideWanted = -ARROW_SIDE;
        else if (lean < -ARROW_SWAP_LEAN) _arrowSideWanted = ARROW_SIDE;
        arrow.side = Mathf.MoveTowards(arrow.side, _arrowSideWanted, ARROW_SWAP_SPEED * Time.DeltaTime);
    }

    void UpdateLine()
    {
        if (line == null || lineStart == null) return;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, lineStart.Position);
        var end = tongueTr is { SceneObject.IsDestroyed: false } t ? t.Position : playerRb is { IsDestroyed: false } rb ? rb.Transform.Position : lineStart.Position;
        line.SetPosition(1, end);
    }

    protected override void OnDisabled()
    {
        _view.Restore();
        if (!_carried) return;
        _carried = false;
        if (_arrow is { IsDestroyed: false }) (_arrow.ahead, _arrow.height, _arrow.side) = (_arrowAhead, _arrowHeight, _arrowSide);
        _arrow = null;
        if (playerRb is { IsDestroyed: false })
        {
            playerRb.Mass = playerInitialMass;
            playerRb.IsKinematic = _wasKinematic;
        }
        if (_body is { IsDestroyed: false }) _body.Lift -= lift;
    }
}

/// <summary>On a level template: reports the point reached once, when what is to be brought (a cart, a balloon) enters its volume.</summary>
public class QuestDeliveryPoint : Component
{
    public Transform? delivery;
    public bool delivered;

    protected override void TriggerEntered(Collider other)
    {
        if (delivered || delivery == null || delivery.SceneObject.IsDestroyed || !other.Transform.IsChildOf(delivery)) return;
        delivered = true;
        GameState.instance?.PlayerReachedPoint();
    }
}

/// <summary>Turns a wheel about its axle (local X) by how far it has rolled.</summary>
public class RollingWheel : Component
{
    public float radius = 0.45f;
    Vector3 _last;
    float _angle;
    bool _started;

    protected override void LateFrame()
    {
        var p = Transform.Position;
        if (!_started) { _started = true; _last = p; return; }
        var parent = Transform.Parent;
        var forward = parent != null ? parent.Forward : Vector3.UnitZ;
        float moved = Vector3.Dot(p - _last, forward);
        _last = p;
        if (MathF.Abs(moved) > 2f) return; // a jump to a new place, not a roll
        _angle = (_angle + moved / radius * Mathf.Rad2Deg) % 360f;
        Transform.LocalRotation = Quat.Euler(_angle, 0f, 0f);
    }
}
