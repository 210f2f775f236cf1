using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Follows the player from behind and above. The mouse orbits it while the right button is held, the camera
/// axes orbit it at any time, the wheel zooms. It never dips below the ground between the player and itself,
/// and it tells the player's body its yaw so steering is relative to the view.
/// </summary>
public class ThirdPersonCamera : Component
{
    public Transform? target;
    public AnimalBody? body;
    public float distance = 6f;
    public float minDistance = 2.5f;
    public float maxDistance = 16f;
    public float yaw;
    public float pitch = 18f;
    public float minPitch = -10f;
    public float maxPitch = 70f;
    /// <summary>Degrees per unit of the mouse axes.</summary>
    public float mouseSensitivity = 3f;
    /// <summary>Degrees per second at full deflection of the camera axes.</summary>
    public float axisSpeed = 120f;
    public float zoomStep = 1.2f;
    /// <summary>Height above the target's origin the camera looks at.</summary>
    public float lookHeight = 1.1f;
    /// <summary>Closest the camera comes to the ground.</summary>
    public float groundClearance = 0.5f;
    /// <summary>How quickly the camera catches up (per second).</summary>
    public float followSharpness = 10f;

    /// <summary>Seconds after the last manual orbit before the view swings back behind a moving player.</summary>
    public float autoFollowDelay = 0.7f;
    /// <summary>Degrees per second the view swings behind a player running at full speed.</summary>
    public float autoFollowSpeed = 210f;
    /// <summary>Seconds of walking towards the lens after which the view swings round behind the wolf again.</summary>
    public float backingUpSeconds = 0.6f;
    /// <summary>The mouse's vertical orbit is reversed (the player's setting).</summary>
    public bool invertY;
    /// <summary>Closest the camera is pulled in to the wolf by a boulder or trunk: never into its body.</summary>
    public float minObstacleDistance = 2.6f;
    /// <summary>Closest the camera comes to a trunk or boulder between it and the player.</summary>
    public float obstacleClearance = 0.35f;
    /// <summary>The view stays where another component puts it (photo mode); everything it knew is kept for when it takes over again.</summary>
    public bool held;
    /// <summary>Metres the view is shifted to the right of the target, so the target stands left of the middle.</summary>
    public float sideOffset;
    /// <summary>The player's mouse, stick and wheel move the view; off for a wolf nobody steers (the title's).</summary>
    public bool manualControls = true;

    float _zoom;
    bool _placed;
    float _sinceManual = float.PositiveInfinity;
    float _focusY;
    float _backingUp, _steerYaw;
    bool _turningRound;
    Menu.Settings.StoredSettings? _settings;

    protected override void OnEnabled()
    {
        _placed = false;
        _zoom = distance;
        _sinceManual = 0f;
        if (target != null && yaw == 0f) yaw = Quat.Yaw(target.Forward);
    }

    protected override void LateFrame()
    {
        if (target == null || held) return;
        // Real time, so the view still answers while a window has frozen play.
        float dt = Time.UnscaledDeltaTime;
        // A window that freezes play (pause, game over) owns the mouse; the view waits behind it.
        if (Time.Scale > 0f && manualControls) ReadControls(dt);
        FollowHeading(dt);
        // While the view swings round a wolf walking towards it, steering keeps the yaw it had, so the wolf walks
        // on in a straight line and ends up with its back to the lens instead of circling.
        if (body != null) body.CameraYaw = _turningRound ? _steerYaw : yaw;

        // In the air the view rises slowly, so a jump shows as a jump instead of the whole world dipping.
        float ty = target.Position.Y;
        bool airborne = body != null && !body.Grounded && !body.IsSwimming;
        _focusY = _placed ? Mathf.Damp(_focusY, ty, airborne ? 1.2f : 25f, dt) : ty;
        var focus = new Vector3(target.Position.X, _focusY + lookHeight, target.Position.Z);
        if (sideOffset != 0f) focus += Quat.Rotate(Quat.Euler(0f, yaw, 0f), Vector3.UnitX) * sideOffset;
        _zoom = _placed ? Mathf.Damp(_zoom, distance, followSharpness, dt) : distance;
        var wanted = focus + Quat.Rotate(Quat.Euler(pitch, yaw, 0f), new Vector3(0f, 0f, -_zoom));
        var pos = _placed ? Vec3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-followSharpness * dt)) : wanted;
        // Smoothing may lag sideways; the distance and the ground are hard limits.
        pos = focus + Vec3.ClampMagnitude(pos - focus, maxDistance);
        pos = KeepAboveGround(focus, pos);
        pos = KeepOutOfTrunks(focus, pos);
        Transform.Position = pos;
        var look = focus - pos;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(look);
        _placed = true;
    }

    void ReadControls(float dt)
    {
        var input = Engine.Input;
        float dx = 0f, dy = 0f;
        if (input.GetPointerButton(PointerButton.Right))
        {
            // The player's stored choices scale and flip the mouse, read as they change.
            var stored = _settings ??= new Menu.Settings.StoredSettings(Engine);
            float scale = mouseSensitivity * stored.MouseSensitivity;
            bool flip = invertY != stored.InvertY;
            dx += input.GetAxis("Mouse X") * scale;
            dy += input.GetAxis("Mouse Y") * scale * (flip ? -1f : 1f);
        }
        dx += input.GetAxis("CameraX") * axisSpeed * dt;
        dy += input.GetAxis("CameraY") * axisSpeed * dt;
        if (dx != 0f || dy != 0f) _sinceManual = 0f;
        else _sinceManual += dt;
        if (float.IsFinite(dx)) yaw = Mathf.Repeat(yaw + dx, 360f);
        if (float.IsFinite(dy)) pitch = Math.Clamp(pitch - dy, minPitch, maxPitch);

        // The axis, not the raw wheel: scrolling a list in a window must not zoom.
        float wheel = input.GetAxis("Mouse ScrollWheel");
        if (float.IsFinite(wheel) && wheel != 0f) distance = Math.Clamp(distance - wheel * zoomStep, minDistance, maxDistance);
    }

    /// <summary>
    /// Swings the view towards where the player steers, faster the faster the wolf goes, once the player has not
    /// orbited for a moment: holding a side key turns wolf and view together, forward keeps the view, and steering
    /// towards the camera leaves it alone, so backing up works.
    /// </summary>
    void FollowHeading(float dt)
    {
        if (body == null || target == null || Time.Scale <= 0f) return;
        var want = Vec3.Flat(body.MovementInput);
        float amount = want.Length();
        float speed = body.HorizontalSpeed;
        bool backing = _turningRound ? StillBacking(want, amount) : amount >= 0.2f && Vector3.Dot(want / amount, Quat.Rotate(Quat.Euler(0f, yaw, 0f), Vector3.UnitZ)) < -0.3f;
        if (!backing) { _backingUp = 0f; _turningRound = false; }
        if (_sinceManual < autoFollowDelay || amount < 0.2f || (speed < 0.5f && !_turningRound)) return;
        if (backing)
        {
            // Backing up for a step is fine; walking on towards the lens turns the view round behind the wolf.
            _backingUp += dt;
            if (_backingUp < backingUpSeconds) return;
            if (!_turningRound) { _turningRound = true; _steerYaw = yaw; }
        }
        float rate = _turningRound ? autoFollowSpeed * 0.8f : autoFollowSpeed * Mathf.Clamp01(speed / 5f);
        yaw = Mathf.Repeat(Mathf.MoveTowardsAngle(yaw, Quat.Yaw(want), rate * dt), 360f);
    }

    /// <summary>While the view swings round: the steering still points towards where the lens was.</summary>
    bool StillBacking(Vector3 want, float amount)
    {
        if (manualControls) return Engine.Input.GetAxis("Vertical") < -0.3f;
        return amount >= 0.2f && Vector3.Dot(want / amount, Quat.Rotate(Quat.Euler(0f, _steerYaw, 0f), Vector3.UnitZ)) < -0.3f;
    }

    /// <summary>Pulls the camera in front of a trunk or boulder that would stand between it and the player.</summary>
    Vector3 KeepOutOfTrunks(Vector3 focus, Vector3 pos)
    {
        if (Engine.Obstacles is not { Count: > 0 } field) return pos;
        float t = field.SegmentClearance(focus, pos, obstacleClearance);
        if (t >= 1f) return pos;
        var d = pos - focus;
        float len = d.Length();
        // Trees in the way fade; the camera never ends inside the wolf's body.
        float keep = MathF.Max(t * len - 0.1f, MathF.Min(minObstacleDistance, len));
        return focus + d / MathF.Max(len, 1e-4f) * keep;
    }

    /// <summary>Lifts the camera where the ground between the focus and it would come too close; it stays out of the water too.</summary>
    Vector3 KeepAboveGround(Vector3 focus, Vector3 pos)
    {
        var terrain = Engine.Physics.Terrain;
        if (terrain == null) return pos;
        const int Samples = 6;
        for (int i = 1; i <= Samples; i++)
        {
            var p = Vector3.Lerp(focus, pos, i / (float)Samples);
            float floor = terrain.HeightAt(p.X, p.Z) + groundClearance;
            if (p.Y < floor) pos.Y += (floor - p.Y) * (Samples / (float)i);
        }
        float under = MathF.Max(terrain.HeightAt(pos.X, pos.Z), terrain.WaterLevel) + groundClearance;
        if (pos.Y < under) pos.Y = under;
        return pos;
    }
}
