using System.Numerics;

namespace Tanvale.Engine;

/// <summary>The physics service: bodies, colliders, triggers, queries and the scene's terrain.</summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    Terrain? _terrain;

    /// <summary>The enabled terrain's height field, or null when the scene has none.</summary>
    public TerrainData? Terrain => _terrain?.Data;

    /// <summary>The enabled terrain component, or null.</summary>
    public Terrain? TerrainComponent => _terrain;

    /// <summary>Ground height at (x, z), or 0 with no terrain.</summary>
    public float TerrainHeight(float x, float z) => Terrain?.HeightAt(x, z) ?? 0f;

    /// <summary>Ground normal at (x, z), or up with no terrain.</summary>
    public Vector3 TerrainNormal(float x, float z) => Terrain?.NormalAt(x, z) ?? Vector3.UnitY;

    internal void SetActiveTerrain(Terrain terrain) => _terrain = terrain;

    internal void ClearActiveTerrain(Terrain terrain)
    {
        if (_terrain == terrain) _terrain = Engine.FindAll<Terrain>().FirstOrDefault(t => t != terrain && t.IsActiveAndEnabled);
    }
}
