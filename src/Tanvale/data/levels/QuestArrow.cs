using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Data.Levels;

/// <summary>Something the quest arrow may point at.</summary>
public interface IArrowTarget
{
    Transform GetTransform();
    bool IsActive { get; set; }
    /// <summary>Within this distance of the arrow the arrow hides.</summary>
    float DistDrawArrow { get; }
}

/// <summary>A target that stays active until told otherwise (a taken item switches it off).</summary>
public class DefaultArrowTarget : Component, IArrowTarget
{
    public float distanceDrawArrow = 7f;
    public bool isActive = true;

    public Transform GetTransform() => Transform;
    public bool IsActive { get => isActive; set => isActive = value; }
    public float DistDrawArrow => distanceDrawArrow;
}

/// <summary>A target that is active while its object is (deactivating the object retires it).</summary>
public class ActiveArrowTarget : Component, IArrowTarget
{
    public float distanceDrawArrow = 7f;

    public Transform GetTransform() => Transform;
    public bool IsActive { get => SceneObject.ActiveInHierarchy; set { } }
    public float DistDrawArrow => distanceDrawArrow;
}

/// <summary>
/// The 3D arrow that points the way to the nearest open target of the running level. It re-picks the target
/// every 1.2 s of game time, turns towards it every frame, and hides near the target or when none is left.
/// </summary>
public class QuestArrow : Component
{
    public const float RECALCULATE_SECONDS = 1.2f;

    public Transform arrowTransform = null!;
    public List<IArrowTarget> targets = new();
    public Transform? currentTarget;
    public RoutineHandle? pointOnTargetCr;
    public RoutineHandle? recalculateTargetCr;
    public bool hasTargets;

    public void Enable(List<SceneObject> quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        targets ??= new List<IArrowTarget>();
        targets.Clear();
        foreach (var o in quest)
        {
            if (o.IsDestroyed) continue;
            targets.AddRange(o.GetComponentsInChildren<IArrowTarget>());
        }
        if (targets.Count == 0) return;
        currentTarget = CalculateTarget();
        hasTargets = false;
        if (currentTarget != null)
        {
            hasTargets = true;
            pointOnTargetCr = StartRoutine(PointOnTarget());
            recalculateTargetCr = StartRoutine(RecalculateTarget());
        }
    }

    public void Disable()
    {
        StopAllRoutines();
        hasTargets = false;
        arrowTransform.SceneObject.SetActive(false);
    }

    public Transform? CalculateTarget()
    {
        float best = float.MaxValue;
        IArrowTarget? bestTarget = null;
        var from = arrowTransform.Position;
        foreach (var t in targets)
        {
            var tr = t.GetTransform();
            if (tr.SceneObject.IsDestroyed) continue;
            float d = Vector3.Distance(from, tr.Position);
            if (d < best && t.IsActive)
            {
                best = d;
                bestTarget = t;
            }
        }
        arrowTransform.SceneObject.SetActive(bestTarget != null && best > bestTarget.DistDrawArrow);
        return bestTarget?.GetTransform();
    }

    IEnumerator PointOnTarget()
    {
        while (true)
        {
            if (currentTarget != null && !currentTarget.SceneObject.IsDestroyed) arrowTransform.LookAt(currentTarget.Position);
            yield return Wait.Frame;
        }
    }

    IEnumerator RecalculateTarget()
    {
        while (hasTargets)
        {
            yield return Wait.Seconds(RECALCULATE_SECONDS);
            currentTarget = CalculateTarget();
            if (currentTarget == null)
            {
                hasTargets = false;
                pointOnTargetCr?.Stop();
            }
        }
    }
}

/// <summary>Keeps the quest arrow's holder floating a little ahead of and above the player.</summary>
public class QuestArrowFollow : Component
{
    public Transform? player;
    public float ahead = 2.2f;
    /// <summary>Over the wolf's head and the tops of bushes, so neither hides it from the follow camera.</summary>
    public float height = 2.1f;
    /// <summary>How far to the right of the view (to the wolf's right without a camera) it floats.</summary>
    public float side;

    protected override void LateFrame()
    {
        if (player == null || player.SceneObject.IsDestroyed) return;
        var forward = player.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var at = player.Position + forward * ahead + new Vector3(0f, height, 0f);
        if (side != 0f)
        {
            var right = Engine.MainCamera is { } view ? Vec3.Flat(view.Transform.Right) : Vector3.Zero;
            if (right.LengthSquared() < 1e-6f) right = new Vector3(forward.Z, 0f, -forward.X);
            at += Vector3.Normalize(right) * side;
        }
        Transform.Position = at;
    }
}

/// <summary>
/// Makes the arrow readable from the follow camera. Lying flat, an arrow seen end-on from behind looks the same
/// pointing away as pointing back; so, once it has turned to its target, it keeps its heading and tips its back
/// towards the camera: a way ahead then reads as an arrow pointing up the screen, a way back as one pointing down.
/// It also nudges along its heading, out quickly and back slowly, so its movement says the same.
/// </summary>
public class QuestArrowNudge : Component
{
    /// <summary>How far the arrow tips its back towards the camera, in degrees.</summary>
    public float tilt = 50f;
    public float reach = 0.4f;
    public float period = 1.1f;

    float _t;

    protected override void LateFrame()
    {
        var heading = Vec3.Flat(Transform.Forward);
        if (heading.LengthSquared() < 1e-6f) return;
        heading = Vector3.Normalize(heading);
        var view = Engine.MainCamera?.Transform;
        var right = view != null ? Vec3.Flat(view.Right) : Vector3.Zero;
        var flat = Quat.LookRotation(heading);
        Transform.Rotation = right.LengthSquared() > 1e-6f
            ? Quaternion.Concatenate(flat, Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), -tilt * Mathf.Deg2Rad))
            : flat;
        _t = (_t + Time.DeltaTime) % period;
        Transform.LocalPosition = heading * (reach * Offset(_t / period));
    }

    /// <summary>0 .. 1 over one nudge: a quick push out in the first third, an easy glide back after.</summary>
    public static float Offset(float k)
    {
        k = Mathf.Clamp01(k);
        if (k < 0.3f)
        {
            float u = k / 0.3f;
            return 1f - (1f - u) * (1f - u);
        }
        float w = (k - 0.3f) / 0.7f;
        return 1f - w * w * (3f - 2f * w);
    }
}
