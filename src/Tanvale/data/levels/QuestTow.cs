using System.Collections;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>
/// A cart hitched to the wolf: on enabling it jumps behind the wolf, its hitch on the wolf's back, and its joint ties it there. The wolf's body is moved
/// by its kit (kinematic), so to the solver it is immovable: it drags the cart and the cart never drags it back.
/// </summary>
public class QuestCart : Component
{
    /// <summary>Where the cart's hitch sits on the wolf: mid-back, at its flanks' height.</summary>
    public static readonly Vector3 CONNECTED_ANCHOR = new(0f, 0.5f, -0.13f);
    /// <summary>Hitches further apart than this mean the cart snagged (or the wolf was moved far): it is put back behind the wolf.</summary>
    public const float SNAG_DISTANCE = 1.5f;
    /// <summary>While hitched the follow camera stands at least this far back and this high, so the cart does not hide the wolf.</summary>
    public const float VIEW_DISTANCE = 9f, VIEW_PITCH = 30f;

    public BallSocketJoint? joint;

    RigidBody? _playerRb;
    bool _wasKinematic;
    readonly ViewStepBack _view = new();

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
        if (gap.LengthSquared() > SNAG_DISTANCE * SNAG_DISTANCE || sunk) PlaceBehindTheWolf();
    }

    protected override void OnDisabled() => _view.Restore();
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

    /// <summary>Where the quest arrow floats while the balloon is carried: further ahead and lower, out from under the balloon.</summary>
    public const float ARROW_AHEAD = 4.5f, ARROW_HEIGHT = 1.3f;

    AnimalBody? _body;
    RigidBody? _ownBody;
    readonly ViewStepBack _view = new();
    bool _carried, _wasKinematic;
    QuestArrowFollow? _arrow;
    float _arrowAhead, _arrowHeight;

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
            (_arrowAhead, _arrowHeight) = (_arrow.ahead, _arrow.height);
            (_arrow.ahead, _arrow.height) = (ARROW_AHEAD, ARROW_HEIGHT);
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
    protected override void LateFrame() => UpdateLine();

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
        if (_arrow is { IsDestroyed: false }) (_arrow.ahead, _arrow.height) = (_arrowAhead, _arrowHeight);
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
