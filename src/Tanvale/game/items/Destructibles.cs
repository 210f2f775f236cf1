using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Turns a placed prop into one the wolf can knock over.</summary>
public static class Destructibles
{
    /// <summary>Tags the prop for the runners and gives it its knock rules; <paramref name="fxName"/> is the effect of its first knock.</summary>
    public static Destructible MakeKnockable(SceneObject prop, string fxName = "")
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (!prop.Tag.Contains(Destroyer.interractionTag, StringComparison.Ordinal)) prop.Tag = Destroyer.interractionTag;
        var d = prop.GetComponent<Destructible>() ?? prop.AddComponent<Destructible>();
        d.fxName = fxName ?? "";
        return d;
    }
}
