using Tanvale.Engine;

namespace Tanvale.Data.Levels;

/// <summary>
/// A trigger area that switches a locomotion modifier on while the player is inside it
/// (a bog that slows, a river current that speeds swimming). The modifier starts disabled.
/// </summary>
public sealed class ModifierZone : Component
{
    /// <summary>The modifier on this object (or elsewhere) that is enabled while the player is inside.</summary>
    public Component? modifier;
    int _inside;

    protected override void Wake()
    {
        if (modifier != null) modifier.Enabled = false;
    }

    protected override void TriggerEntered(Collider other)
    {
        if (modifier == null || !other.SceneObject.Tag.Contains("Player", StringComparison.Ordinal)) return;
        if (_inside++ == 0) modifier.Enabled = true;
    }

    protected override void TriggerLeft(Collider other)
    {
        if (modifier == null || !other.SceneObject.Tag.Contains("Player", StringComparison.Ordinal)) return;
        if (_inside > 0 && --_inside == 0) modifier.Enabled = false;
    }

    protected override void OnDisabled()
    {
        _inside = 0;
        if (modifier != null) modifier.Enabled = false;
    }
}
