using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine;

/// <summary>
/// Runs tweens after the every-frame hooks: scaled ones on the game clock (they stand still while the game is
/// frozen), real-time ones on the unscaled clock. A tween made during a frame first moves on the next one.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> _tweens = new();

    public int ActiveCount => _tweens.Count(t => t.IsActive);
    public IReadOnlyList<Tween> Tweens => _tweens;

    // ---------- makers ----------

    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(target, () => target.LocalScale, v => target.LocalScale = v, Vector3.Lerp, to, duration, Alive(target.SceneObject), target.SceneObject));

    public Tween Scale(Transform target, float uniform, float duration) => Scale(target, new Vector3(uniform), duration);

    public Tween ScaleX(Transform target, float to, float duration) =>
        Add(new ValueTween<float>(target, () => target.LocalScale.X, v => target.LocalScale = target.LocalScale with { X = v }, Mathf.LerpUnclamped, to, duration, Alive(target.SceneObject), target.SceneObject));

    public Tween ScaleY(Transform target, float to, float duration) =>
        Add(new ValueTween<float>(target, () => target.LocalScale.Y, v => target.LocalScale = target.LocalScale with { Y = v }, Mathf.LerpUnclamped, to, duration, Alive(target.SceneObject), target.SceneObject));

    /// <summary>World position.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(target, () => target.Position, v => target.Position = v, Vector3.Lerp, to, duration, Alive(target.SceneObject), target.SceneObject));

    public Tween LocalMove(Transform target, Vector3 to, float duration) =>
        Add(new ValueTween<Vector3>(target, () => target.LocalPosition, v => target.LocalPosition = v, Vector3.Lerp, to, duration, Alive(target.SceneObject), target.SceneObject));

    public Tween AnchoredPosition(RectTransform target, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(target, () => target.AnchoredPosition, v => target.AnchoredPosition = v, Vector2.Lerp, to, duration, Alive(target), target.SceneObject));

    public Tween Color(Graphic target, Color to, float duration) =>
        Add(new ValueTween<Color>(target, () => target.Color, v => target.Color = v, Tanvale.Engine.Color.LerpUnclamped, to, duration, Alive(target), target.SceneObject));

    /// <summary>The graphic's alpha; its red, green and blue stay.</summary>
    public Tween Alpha(Graphic target, float to, float duration) =>
        Add(new ValueTween<float>(target, () => target.Alpha, v => target.Alpha = v, Mathf.LerpUnclamped, to, duration, Alive(target), target.SceneObject));

    public Tween Alpha(CanvasGroup target, float to, float duration) =>
        Add(new ValueTween<float>(target, () => target.Alpha, v => target.Alpha = v, Mathf.LerpUnclamped, to, duration, Alive(target), target.SceneObject));

    /// <summary>Any float through a getter and a setter; killed by <paramref name="target"/>.</summary>
    public Tween Float(object target, Func<float> get, Action<float> set, float to, float duration) =>
        Add(new ValueTween<float>(target, get, set, Mathf.LerpUnclamped, to, duration, AliveOf(target), OwnerOf(target)));

    /// <summary>Any colour through a getter and a setter (3D text, materials).</summary>
    public Tween Color(object target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        Add(new ValueTween<Color>(target, get, set, Tanvale.Engine.Color.LerpUnclamped, to, duration, AliveOf(target), OwnerOf(target)));

    /// <summary>Calls an action after a delay (scaled unless made real-time).</summary>
    public Tween Delayed(object target, float seconds, Action action) => Add(new DelayedCall(target, seconds, action, OwnerOf(target)));

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.CreatedFrame = Engine.Time.FrameCount;
        tween.Log = Engine.Log;
        _tweens.Add(tween);
        return tween;
    }

    // ---------- killing ----------

    /// <summary>
    /// Kills the tweens of a target: the very object a tween was made on, or, for a scene object, every tween of
    /// its transform and components. With <paramref name="complete"/> they jump to their end and complete.
    /// Answers how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target) || (target is SceneObject o && t.Owner == o))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll(bool complete = false) { foreach (var t in _tweens.ToArray()) t.Kill(complete); }

    public bool IsTweening(object target) => _tweens.Any(t => t.IsActive && (ReferenceEquals(t.Target, target) || (target is SceneObject o && t.Owner == o)));

    // ---------- frame ----------

    internal void Frame()
    {
        if (_tweens.Count == 0) return;
        var clock = Engine.Time;
        float scaled = clock.FrameDeltaTime, real = clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == clock.FrameCount) continue;
            try { t.Advance(t.RealTime ? real : scaled); }
            catch (Exception ex) { Engine.Log.Exception(ex, "tween on " + t.Target); t.Kill(); }
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        foreach (var t in _tweens) if (t.Owner is { } o && o.Scene == scene) t.Kill();
    }

    static Func<bool> Alive(SceneObject o) => () => !o.IsDestroyed;
    static Func<bool> Alive(Component c) => () => !c.IsDestroyed;
    static Func<bool>? AliveOf(object target) => target switch
    {
        Component c => () => !c.IsDestroyed,
        SceneObject o => () => !o.IsDestroyed,
        Transform t => () => !t.SceneObject.IsDestroyed,
        _ => null,
    };
    static SceneObject? OwnerOf(object target) => target switch
    {
        Component c => c.SceneObject,
        SceneObject o => o,
        Transform t => t.SceneObject,
        _ => null,
    };
}
