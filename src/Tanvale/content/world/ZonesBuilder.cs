/*
 * Turns fixed places of the world layout into trigger objects under a new "Zones" object: a sphere
 * for the bog, a chain of boxes along the outflowing river and a spring at each spot that lies
 * dry. Build makes them in that order and hands them back in a Result, so a caller need not search
 * the scene for them. The bog and the springs take their height from the layout's terrain, the
 * river boxes from the water level.
 */
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>Places the areas that change how the wolf moves, and the energy springs.</summary>
public static class ZonesBuilder
{
    /// <summary>Where the energy springs bubble up: by the woods and on the far meadows.</summary>
    public static readonly Vector2[] SpringSpots =
    [
        new(-60f, -160f), new(-150f, 40f), new(150f, -140f), new(-210f, 180f), new(240f, 60f), new(40f, 180f), new(-240f, -60f),
    ];

    public sealed class Result
    {
        public required SceneObject Bog { get; init; }
        public List<SceneObject> Currents { get; } = new();
        public List<SceneObject> Springs { get; } = new();
    }

    public static Result Build(EngineRuntime engine, WorldLayout layout, Transform parent)
    {
        var root = engine.CreateObject("Zones", parent);

        var bog = engine.CreateObject("Bog", root.Transform);
        bog.Layer = Layers.Trigger;
        bog.Transform.Position = layout.Ground(WorldLayout.Bog.Center);
        var bogArea = bog.AddComponent<SphereCollider>();
        bogArea.IsTrigger = true;
        // 24 * 0.9 gives 21.6, so the trigger begins a little inside the bog's rim.
        bogArea.Radius = WorldLayout.Bog.Radius * 0.9f;
        var result = new Result { Bog = bog };

        // The current runs down the outflow, where the river is narrow and fast.
        for (int i = 0; i + 1 < WorldLayout.RiverOut.Length; i++)
        {
            var a = WorldLayout.RiverOut[i];
            var b = WorldLayout.RiverOut[i + 1];
            var mid = (a + b) * 0.5f;
            var d = b - a;
            var o = engine.CreateObject("RiverCurrent", root.Transform);
            o.Layer = Layers.Trigger;
            o.Transform.Position = new Vector3(mid.X, WorldLayout.WaterLevel, mid.Y);
            // The box is long in Z, so the yaw is measured from Z towards X, hence Atan2 with X
            // first. The first stretch runs from (150, 10) to (175, -70): d is (25, -80), the yaw
            // about 163 degrees and the length about 83.8. The yaw also holds the downstream
            // direction, so the order of RiverOut's points matters.
            o.Transform.Rotation = Quat.Euler(0, MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg, 0);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(14f, 6f, d.Length());
            result.Currents.Add(o);
        }

        var springMesh = Meshes.Combine("Spring",
            MeshPart.At(Meshes.Cylinder(0.9f, 0.15f, 10, new Color(0.45f, 0.42f, 0.38f)), new Vector3(0, 0.07f, 0)),
            MeshPart.At(Meshes.Icosphere(0.35f, 1, new Color(0.35f, 0.95f, 0.9f)), new Vector3(0, 0.75f, 0)),
            MeshPart.At(Meshes.Cone(0.18f, 0.6f, 6, new Color(0.4f, 0.9f, 1f), flatSides: true), new Vector3(0.45f, 0.2f, 0.1f)),
            MeshPart.At(Meshes.Cone(0.14f, 0.5f, 6, new Color(0.4f, 0.9f, 1f), flatSides: true), new Vector3(-0.35f, 0.2f, -0.3f)));
        foreach (var spot in SpringSpots)
        {
            // Ground at 6.3 or lower gets no spring, so Springs can be shorter than SpringSpots
            // and their indexes need not match.
            if (layout.Terrain.HeightAt(spot.X, spot.Y) <= WorldLayout.WaterLevel + 0.3f) continue;
            var o = engine.CreateObject("EnergySpring", root.Transform);
            o.Layer = Layers.Item;
            o.Transform.Position = layout.Ground(spot);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = springMesh;
            var m = Material.Colored(Color.White, "Spring");
            m.Emission = new Color(0.1f, 0.35f, 0.35f);
            r.SharedMaterial = m;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 1.4f;
            trigger.Center = new Vector3(0, 0.8f, 0);
            result.Springs.Add(o);
        }
        _ = typeof(ModifierZone);
        return result;
    }
}
