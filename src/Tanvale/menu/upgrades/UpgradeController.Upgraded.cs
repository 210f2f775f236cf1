using Tanvale.Engine;

namespace Tanvale.Menu.Upgrades;

/// <summary>The purchase signal of the upgrades window: the player's and the family's numbers follow it.</summary>
public partial class UpgradeController : Component
{
    /// <summary>Raised after each purchase. Lives for the whole process: subscribers remove themselves.</summary>
    public static event Action? Upgraded;

    /// <summary>Announces a purchase (or any other change of upgrade levels) to every subscriber.</summary>
    public static void RaiseUpgraded() => Upgraded?.Invoke();
}
