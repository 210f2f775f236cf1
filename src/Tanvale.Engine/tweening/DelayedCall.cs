namespace Tanvale.Engine;

/// <summary>Runs an action after a delay (a tween with nothing to animate).</summary>
public sealed class DelayedCall : Tween
{
    readonly SceneObject? _owner;
    public DelayedCall(object target, float seconds, Action action, SceneObject? owner = null) : base(target, 0f)
    {
        _owner = owner;
        SetDelay(seconds);
        OnComplete(action);
    }

    protected override void Begin() { }
    protected override void Apply(float eased) { }
    protected internal override bool TargetAlive => _owner == null || !_owner.IsDestroyed;
    internal override SceneObject? Owner => _owner;
}
