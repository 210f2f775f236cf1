namespace Tanvale.Engine;

/// <summary>
/// An attack volume: a child of an animal body carrying trigger colliders, switched on only while the body's attack
/// (or an explicit damager activation) runs. Each collider entering it while on is reported once through
/// <see cref="Entered"/> and <see cref="OnTargetEntered"/>; colliders of the body's own hierarchy are skipped.
/// The game extends it (subclass or subscribe) to deliver hits.
/// </summary>
public class AttackTrigger : Component
{
    AnimalBody? _owner;
    bool _active;

    /// <summary>Identifier of this damager on its body (modes and <see cref="AnimalBody.ActivateDamager"/> pick by it).</summary>
    public int Index { get; set; }

    public AnimalBody? Owner => _owner;
    /// <summary>Whether the volume is switched on now.</summary>
    public bool IsActive => _active;

    /// <summary>Raised for each collider that enters while the volume is on.</summary>
    public event Action<AttackTrigger, Collider>? Entered;

    /// <summary>Called for each collider that enters while the volume is on, after <see cref="Entered"/>.</summary>
    protected virtual void OnTargetEntered(Collider other) { }

    protected internal override void OnEnabled()
    {
        _owner = GetComponentInParent<AnimalBody>();
        SetColliders(false);
        _active = false;
        _owner?.AddAttackTrigger(this);
    }

    protected internal override void OnDisabled()
    {
        _owner?.RemoveAttackTrigger(this);
        SetActive(false);
    }

    internal void SetActive(bool on)
    {
        if (_active == on) return;
        _active = on;
        SetColliders(on);
    }

    void SetColliders(bool on)
    {
        if (SceneObject == null) return;
        foreach (var c in GetComponents<Collider>()) if (c.IsTrigger) c.Enabled = on;
    }

    protected internal override void TriggerEntered(Collider other)
    {
        if (!_active || other == null || other.IsDestroyed) return;
        if (_owner != null && other.Transform.IsChildOf(_owner.Transform)) return;
        Entered?.Invoke(this, other);
        OnTargetEntered(other);
    }
}
