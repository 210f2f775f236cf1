using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tanvale.Engine;

/// <summary>
/// Puts the object under physics. Dynamic: the body moves the transform (moving the transform by code teleports it).
/// Kinematic: the transform moves the body, which pushes dynamic bodies. Solid colliders on the same object are its shape.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f, _drag, _angularDrag = 0.05f, _friction = 0.5f, _sleepDelay = 1f;
    bool _kinematic, _gravity = true, _freeze;
    Vector3 _velocity, _angularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal int WrittenVersion = -1;
    internal int ListIndex = -1;
    internal bool Pending;
    internal Vector3 ForceAccum, AccelAccum;
    internal Vector3 KinematicTarget;

    /// <summary>Kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set { if (!(value > 0f) || !float.IsFinite(value)) return; _mass = value; World?.ApplyMass(this); }
    }

    /// <summary>Moved by its transform instead of by forces. Switchable at run time.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set { if (_kinematic == value) return; _kinematic = value; World?.ApplyMotionType(this); }
    }

    public bool UseGravity { get => _gravity; set { _gravity = value; if (Body != null) Body.AffectedByGravity = value; } }

    /// <summary>No rotation from collisions or forces (keeps a character upright); the transform can still turn it.</summary>
    public bool FreezeRotation
    {
        get => _freeze;
        set { _freeze = value; if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Linear drag per second (0 none).</summary>
    public float Drag { get => _drag; set { if (float.IsFinite(value)) { _drag = MathF.Max(0f, value); ApplyDamping(); } } }
    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => _angularDrag; set { if (float.IsFinite(value)) { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } } }
    /// <summary>Contact friction coefficient.</summary>
    public float Friction { get => _friction; set { if (float.IsFinite(value)) { _friction = MathF.Max(0f, value); if (Body != null) Body.Friction = _friction; } } }
    /// <summary>Seconds of near stillness before the body may sleep.</summary>
    public float SleepDelay { get => _sleepDelay; set { if (float.IsFinite(value)) { _sleepDelay = MathF.Max(0f, value); if (Body != null) Body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay); } } }

    /// <summary>Metres per second. On a kinematic body, setting it moves the transform each step.</summary>
    public Vector3 Velocity
    {
        get => _kinematic ? _velocity : Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!Mathf.IsFinite(value)) { SceneObject.WarnBadValue("velocity"); return; }
            _velocity = value;
            if (Body != null && !_kinematic) { Body.Velocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second around each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !_kinematic ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Mathf.IsFinite(value)) { SceneObject.WarnBadValue("angular velocity"); return; }
            _angularVelocity = value;
            if (Body != null && !_kinematic && !_freeze) { Body.AngularVelocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>True while the physics world lets the body sleep.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>True once the body is in the physics world.</summary>
    public bool IsSimulated => Body != null;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Pushes the body; ignored on kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathf.IsFinite(force)) { SceneObject.WarnBadValue("force"); return; }
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; break;
            case ForceMode.Acceleration: AccelAccum += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.SetActivationState(true);
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        const float dt = 0.02f;
        float lin = Math.Clamp(1f - MathF.Exp(-_drag * dt), 0f, 1f);
        float ang = Math.Clamp(1f - MathF.Exp(-_angularDrag * dt), 0f, 1f);
        Body.Damping = (lin, ang);
    }

    internal void ApplyAll()
    {
        var b = Body!;
        b.AffectedByGravity = _gravity;
        b.AllowedMotion = _freeze ? MotionAxes.Linear : MotionAxes.All;
        b.Friction = _friction;
        b.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        ApplyDamping();
        if (!_kinematic)
        {
            b.Velocity = (JVector)_velocity;
            if (!_freeze) b.AngularVelocity = (JVector)_angularVelocity;
        }
    }

    /// <summary>Keeps what was set before the body existed, so a re-added body starts from it.</summary>
    internal void RememberState()
    {
        if (Body == null || _kinematic) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    protected internal override void OnEnabled() => Engine.Physics.Register(this);
    protected internal override void OnDisabled() => World?.Unregister(this);
}
