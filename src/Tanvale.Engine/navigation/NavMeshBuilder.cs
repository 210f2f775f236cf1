namespace Tanvale.Engine;

/// <summary>
/// Builds the scene's navigation mesh on its first frame, from the scene's terrain and the solid colliders that do
/// not move (no rigid body, not a creature) on <see cref="ObstacleLayers"/>. A scene builder adds one to the scene.
/// </summary>
public class NavMeshBuilder : Component
{
    public LayerMask ObstacleLayers { get; set; } = LayerMask.Everything;
    public NavMeshBuildSettings Settings { get; set; } = new();
    /// <summary>The ground to build on; null takes the scene's terrain.</summary>
    public TerrainData? Terrain { get; set; }
    /// <summary>Obstacles lower than this above their footprint's ground are walked over (sticks, flat stones).</summary>
    public float MinObstacleHeight { get; set; } = 0.4f;

    protected internal override void FirstFrame() => Build();

    /// <summary>Builds now; false (with a warning) when there is no terrain.</summary>
    public bool Build()
    {
        var terrain = Terrain ?? Engine.Physics.Terrain;
        if (terrain == null)
        {
            Log.Warning($"NavMeshBuilder on '{Name}': no terrain to build the navigation mesh on.");
            return false;
        }
        Engine.Navigation.Build(terrain, CollectObstacles(terrain), Settings);
        return true;
    }

    /// <summary>World boxes of the enabled solid colliders on the obstacle layers that no rigid body carries.</summary>
    public List<Bounds> CollectObstacles(TerrainData terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var list = new List<Bounds>();
        foreach (var c in Engine.FindAll<Collider>())
        {
            if (c.IsTrigger || c is TerrainCollider || !c.IsActiveAndEnabled) continue;
            if ((ObstacleLayers.Value & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.AttachedRigidBody != null || c.GetComponentInParent<NavAgent>() != null || c.GetComponentInParent<AnimalBody>() != null) continue;
            var b = c.Bounds;
            if (!Mathf.IsFinite(b.Min) || !Mathf.IsFinite(b.Max)) continue;
            var centre = b.Center;
            if (b.Max.Y - terrain.HeightAt(centre.X, centre.Z) < MinObstacleHeight) continue;
            list.Add(b);
        }
        return list;
    }
}
