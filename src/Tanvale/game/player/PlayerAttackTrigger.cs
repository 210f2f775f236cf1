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

    /// <summary>Adds or removes a listener on both of the wolf's bite volumes, once when both are the same volume.</summary>
    public static void Listen(PlayerAttackTrigger? first, PlayerAttackTrigger? second, Action<IDamagable> handler, bool listen)
    {
        Toggle(first);
        if (!ReferenceEquals(first, second)) Toggle(second);

        void Toggle(PlayerAttackTrigger? t)
        {
            if (t == null) return;
            if (listen) t.EnemyAttacked += handler;
            else t.EnemyAttacked -= handler;
        }
    }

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
