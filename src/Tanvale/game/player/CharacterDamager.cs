using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// The weapon volume of a <see cref="Character"/>: keeps what is inside it and hits one live target per attack.
/// Sits on a trigger collider below the character.
/// </summary>
public class CharacterDamager : Component
{
    /// <summary>The owner, never hit by its own weapon.</summary>
    public Transform? character;
    public List<IDamagable> damagables = new();
    public float weaponMultiplierDamage = 1f;
    public IDamagable? enterDamagableCache;
    public IDamagable? exitDamagableCache;

    protected override void FirstFrame() => damagables = new List<IDamagable>();

    protected override void TriggerEntered(Collider other) => Entered(other.GetComponent<IDamagable>());

    protected override void TriggerLeft(Collider other) => Left(other.GetComponent<IDamagable>());

    internal void Entered(IDamagable? damagable)
    {
        enterDamagableCache = damagable;
        if (damagable == null || damagable.Position == character) return;
        damagables.Add(damagable);
    }

    internal void Left(IDamagable? damagable)
    {
        exitDamagableCache = damagable;
        if (damagable != null) damagables.Remove(damagable);
    }

    /// <summary>Hits the first live target inside; when all inside are dead, forgets them.</summary>
    public void Attack(IDamagable damager, float damage)
    {
        if (damagables.Count == 0) return;
        foreach (var d in damagables)
        {
            if (d.IsDead) continue;
            d.GetHit(damager, weaponMultiplierDamage * damage);
            return;
        }
        damagables.RemoveAll(d => d.IsDead);
    }
}
