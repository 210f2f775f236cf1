/*
 * Animates a value by reading its start through the getter once, when the base class calls Begin,
 * then writing each blend toward the end through the setter.
 */
namespace Tanvale.Engine;

/// <summary>A tween of any value through a getter, a setter and an interpolation.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<bool>? _alive;
    readonly SceneObject? _owner;
    T _from = default!;

    public ValueTween(object target, Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float duration, Func<bool>? alive = null, SceneObject? owner = null)
        : base(target, duration)
    {
        _get = get; _set = set; _lerp = lerp; To = to; _alive = alive; _owner = owner;
    }

    public T To { get; }
    public T From => _from;

    protected override void Begin() => _from = _get();
    /// <summary>
    /// Exact ends bypass the interpolation and its rounding: a two-loop ping-pong finishes at 0,
    /// which writes back the captured start itself.
    /// </summary>
    protected override void Apply(float eased) => _set(eased == 1f ? To : eased == 0f ? _from : _lerp(_from, To, eased));
    /// <summary>
    /// With no check given, the target counts as alive until the tween completes or is killed.
    /// </summary>
    protected internal override bool TargetAlive => _alive?.Invoke() ?? true;
    internal override SceneObject? Owner => _owner;
}
