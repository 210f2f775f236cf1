using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Anything that can be hit: fighters, bots, family members, breakable props.</summary>
public interface IDamagable
{
    /// <summary>Takes a hit of <paramref name="damage"/> points; the damager may be ignored.</summary>
    void GetHit(IDamagable damager, float damage);

    /// <summary>The thing's transform: where it is and where it faces.</summary>
    Transform Position { get; }

    bool IsDead { get; }
}
