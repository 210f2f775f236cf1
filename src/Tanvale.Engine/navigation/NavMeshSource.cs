using System.Numerics;

namespace Tanvale.Engine;

/// <summary>What a navigation mesh is built from: ground heights over a rectangle, water, blocked boxes and marked areas.</summary>
public sealed class NavMeshSource
{
    /// <summary>World X/Z of the rectangle's corner with the smallest coordinates.</summary>
    public Vector2 Min { get; init; }
    /// <summary>World X/Z of the opposite corner.</summary>
    public Vector2 Max { get; init; }
    /// <summary>Ground height at world (x, z).</summary>
    public required Func<float, float, float> Height { get; init; }
    /// <summary>Water surface height; ground below it (by more than <see cref="NavMeshBuildSettings.MaxWadeDepth"/>) is not walkable.</summary>
    public float WaterLevel { get; init; } = float.NegativeInfinity;
    /// <summary>Boxes that block walking (rocks, logs, fences, houses); cells whose ground lies inside one are removed.</summary>
    public IReadOnlyList<Bounds> Obstacles { get; init; } = [];
    /// <summary>Boxes whose walkable cells get an area other than the default (0..31).</summary>
    public IReadOnlyList<(Bounds Box, int Area)> Areas { get; init; } = [];
}

public sealed class NavMeshBuildSettings
{
    /// <summary>Side of one walkable cell in metres.</summary>
    public float CellSize { get; init; } = 2f;
    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; init; } = 38f;
    /// <summary>Ground this far below the water surface still counts as dry (a muddy bank).</summary>
    public float MaxWadeDepth { get; init; } = 0.05f;
    /// <summary>Area index of ordinary walkable ground (0..31). Set it to the ground's physics layer so a layer mask doubles as an area mask.</summary>
    public int DefaultArea { get; init; }
    /// <summary>How far an agent may stand from walkable ground and still count as on the mesh.</summary>
    public float PlacementTolerance { get; init; } = 1f;
}

/// <summary>Result of a nearest-point query.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit, int Area)
{
    public static NavHit None(Vector3 query) => new(query, float.PositiveInfinity, false, -1);
}

public static class NavAreas
{
    /// <summary>Mask of every area.</summary>
    public const int AllAreas = -1;
}
