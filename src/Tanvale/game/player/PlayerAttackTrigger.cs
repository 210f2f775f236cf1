using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// One of the player's attack volumes: every collider that enters while it is on takes the player's damage,
/// except allies. Family members listen to <see cref="EnemyAttacked"/> to join the fight.
/// </summary>
public class PlayerAttackTrigger : AttackTrigger
{
    public const string ALLY_TAG = "Ally";

    public Player? player;
    /// <summary>The last damagable that entered.</summary>
    public IDamagable? target;

    /// <summary>Raised with each damagable the player hits.</summary>
    public event Action<IDamagable>? EnemyAttacked;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        player ??= GetComponentInParent<Player>();
    }

    protected override void OnTargetEntered(Collider other) => Hit(other.GetComponentInParent<IDamagable>(), other.CompareTag(ALLY_TAG));

    internal void Hit(IDamagable? damagable, bool isAlly)
    {
        target = damagable;
        if (isAlly) { target = null; return; }
        player ??= GetComponentInParent<Player>();
        if (target == null || player == null) return;
        target.GetHit(player, player.Damage);
        EnemyAttacked?.Invoke(target);
    }
}
