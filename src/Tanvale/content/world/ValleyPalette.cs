/*
 * Holds one fixed set of terrain colours, built once and read-only afterwards.
 */
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>The valley's ground colours.</summary>
public static class ValleyPalette
{
    /// <summary>
    /// Underwater is roughly Sand at 0.6 brightness (red 0.7 to 0.42); nothing links them, so
    /// retint both by hand.
    /// </summary>
    public static TerrainPalette Meadow { get; } = new(
        Grass: new Color(0.32f, 0.52f, 0.23f),
        DryGrass: new Color(0.52f, 0.58f, 0.3f),
        Dirt: new Color(0.47f, 0.38f, 0.26f),
        Rock: new Color(0.5f, 0.49f, 0.47f),
        Sand: new Color(0.7f, 0.65f, 0.5f),
        Underwater: new Color(0.42f, 0.4f, 0.3f));
}
