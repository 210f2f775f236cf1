namespace Tanvale.Engine;

/// <summary>
/// Holds the scene's ground. While enabled it is the physics world's terrain (<see cref="PhysicsWorld.Terrain"/>),
/// which ground sampling, navigation and the renderer read.
/// </summary>
public sealed class Terrain : Component
{
    TerrainData? _data;

    /// <summary>The height field; setting it while enabled updates the physics world's terrain.</summary>
    public TerrainData? Data
    {
        get => _data;
        set
        {
            _data = value;
            if (IsActiveAndEnabled) Engine.Physics.SetActiveTerrain(this);
        }
    }

    protected internal override void OnEnabled() => Engine.Physics.SetActiveTerrain(this);
    protected internal override void OnDisabled() => Engine.Physics.ClearActiveTerrain(this);
}
