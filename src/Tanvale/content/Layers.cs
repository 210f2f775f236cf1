using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>The game's layers: what stands on what, what the ray casts for ground and water see. Map markers are seen by the map camera only.</summary>
public static class Layers
{
    public const int Default = 0, Ground = 1, Water = 2, Player = 3, Animal = 4, Prop = 5, Trigger = 6, Item = 7, UI = 8, Map = 9;
    /// <summary>What the wolf pulls or carries (a cart, a balloon): it meets the ground and props, never the wolf or the animals.</summary>
    public const int Towed = 10;
    /// <summary>Signs over the world (health bars, name tags, the quest arrow, pop-up numbers): photo mode leaves them out.</summary>
    public const int Marker = 11;

    public static LayerNames Names { get; } = new("Default", "Ground", "Water", "Player", "Animal", "Prop", "Trigger", "Item", "UI", "Map", "Towed", "Marker");

    /// <summary>Puts an object and everything under it on the <see cref="Marker"/> layer.</summary>
    public static void Mark(SceneObject sign)
    {
        ArgumentNullException.ThrowIfNull(sign);
        sign.Layer = Marker;
        for (int i = 0; i < sign.Transform.ChildCount; i++) Mark(sign.Transform.GetChild(i).SceneObject);
    }
}
