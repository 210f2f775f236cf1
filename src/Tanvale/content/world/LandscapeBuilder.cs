using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>
/// Puts the valley into a scene: ground, water, sky and sun, woods and undergrowth drawn as
/// instanced batches per tile, rocks and trunks as static obstacles, and knockable props as
/// objects of their own (the living-world code makes them knockable).
/// </summary>
public static class LandscapeBuilder
{
    const float TileSize = 100f;

    public sealed class Result
    {
        public required SceneObject Root { get; init; }
        public required Terrain Terrain { get; init; }
        public required Light Sun { get; init; }
        public List<(SceneObject Object, PropKind Kind)> Knockables { get; } = new();
        public List<SceneObject> Landmarks { get; } = new();
        /// <summary>Footprints of trunks, boulders and props for the navigation mesh.</summary>
        public List<Bounds> Obstacles { get; } = new();
        /// <summary>Trunks and boulders that bodies slide around and cameras stop short of.</summary>
        public required ObstacleSet Solids { get; init; }
    }

    static readonly Color PineLeaves = new(0.16f, 0.34f, 0.2f);
    static readonly Color BirchLeaves = new(0.45f, 0.62f, 0.26f);
    static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    static readonly Color BirchBark = new(0.9f, 0.88f, 0.82f);
    static readonly Color RockGrey = new(0.5f, 0.5f, 0.48f);
    static readonly Color Wood = new(0.5f, 0.36f, 0.22f);
    static readonly Color OldWood = new(0.42f, 0.33f, 0.25f);

    /// <summary>Builds the landscape of the layout under one root object.</summary>
    public static Result Build(EngineRuntime engine, WorldLayout layout, bool obstacles = true)
    {
        var root = engine.CreateObject("World");

        var settings = engine.RenderSettings;
        settings.WaterLevel = WorldLayout.WaterLevel;
        settings.FogEnabled = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStart = 90f;
        settings.FogEnd = 330f;
        settings.FogColor = new Color(0.74f, 0.82f, 0.88f);
        settings.SkyTopColor = new Color(0.3f, 0.52f, 0.84f);
        settings.SkyHorizonColor = new Color(0.78f, 0.86f, 0.92f);
        settings.AmbientColor = new Color(0.5f, 0.54f, 0.62f);
        settings.WaterColor = new Color(0.17f, 0.42f, 0.52f, 0.72f);

        var sunObj = engine.CreateObject("Sun", root.Transform);
        sunObj.Transform.Rotation = Quat.Euler(48f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.84f);
        sun.Intensity = 1.05f;
        settings.Sun = sun;

        var ground = engine.CreateObject("Ground", root.Transform);
        ground.Layer = Layers.Ground;
        ground.Tag = "Ground";
        var terrain = ground.AddComponent<Terrain>();
        terrain.Data = layout.Terrain;
        var terrainRenderer = ground.AddComponent<TerrainRenderer>();
        terrainRenderer.Data = layout.Terrain;
        terrainRenderer.Palette = ValleyPalette.Meadow;
        terrainRenderer.CastShadows = false;
        var terrainCollider = ground.AddComponent<TerrainCollider>();
        terrainCollider.Data = layout.Terrain;

        ValleyRimBuilder.Build(engine, root.Transform, WorldLayout.WorldSize, layout.Terrain.HeightAt(WorldLayout.WorldSize * 0.5f - 1f, 0f), 4711);

        var water = engine.CreateObject("Water", root.Transform);
        water.Layer = Layers.Water;
        var surface = water.AddComponent<WaterSurface>();
        surface.Level = WorldLayout.WaterLevel;
        surface.Size = new Vector2(WorldLayout.WorldSize, WorldLayout.WorldSize);
        surface.CastShadows = false;

        var result = new Result { Root = root, Terrain = terrain, Sun = sun, Solids = root.AddComponent<ObstacleSet>() };
        BuildVegetation(engine, layout, root.Transform, obstacles ? result : null);
        BuildKnockables(engine, layout, root.Transform, result);
        BuildLandmarks(engine, layout, root.Transform, result);
        BuildBog(engine, layout, root.Transform, terrainRenderer);
        return result;
    }

    static void Bladed(Material material)
    {
        material.DoubleSided = true;
        material.SetFloat(GrassMesh.BladesProperty, 1f);
    }

    /// <summary>Meshes of the batched kinds (one mesh per kind, scaled per instance).</summary>
    static Mesh MeshFor(PropKind kind) => kind switch
    {
        PropKind.Pine => Meshes.Pine(9f, 4, PineLeaves, Bark),
        PropKind.Birch => Meshes.Birch(7.5f, 3, BirchLeaves, BirchBark),
        PropKind.Bush => Meshes.Combine("Bush",
            MeshPart.At(Meshes.Icosphere(0.9f, 1, new Color(0.22f, 0.42f, 0.2f)), new Vector3(0, 0.55f, 0), scale: new Vector3(1.2f, 0.8f, 1.1f)),
            MeshPart.At(Meshes.Icosphere(0.6f, 1, new Color(0.27f, 0.48f, 0.22f)), new Vector3(0.5f, 0.45f, 0.3f))),
        PropKind.GrassClump => GrassMesh.Blades(9, 0.5f, new Color(0.26f, 0.45f, 0.16f), new Color(0.62f, 0.78f, 0.34f), 3),
        PropKind.Flowers => Meshes.Combine("Flowers",
            // Meadow flowers at a wolf's scale: heads the size of a paw, below its knee.
            MeshPart.At(GrassMesh.Clump(6, 0.26f, new Color(0.26f, 0.45f, 0.16f), new Color(0.55f, 0.74f, 0.3f), 5), Vector3.Zero),
            MeshPart.At(Meshes.Icosphere(0.045f, 0, new Color(0.95f, 0.85f, 0.25f)), new Vector3(0.07f, 0.27f, 0.03f)),
            MeshPart.At(Meshes.Icosphere(0.04f, 0, new Color(0.92f, 0.45f, 0.6f)), new Vector3(-0.08f, 0.24f, -0.05f)),
            MeshPart.At(Meshes.Icosphere(0.04f, 0, Color.White), new Vector3(0.01f, 0.22f, 0.1f))),
        PropKind.Rock => Meshes.Rock(1.1f, 3, RockGrey),
        PropKind.Boulder => Meshes.Rock(2.6f, 11, new Color(0.46f, 0.46f, 0.44f)),
        PropKind.Log => Meshes.Combine("Log",
            MeshPart.At(Meshes.Cylinder(0.32f, 4.2f, 9, OldWood), new Vector3(0, 0.3f, 0), Quat.Euler(0, 0, 90))),
        PropKind.Stump => Meshes.Cylinder(0.38f, 0.6f, 9, Bark),
        // A scatter of flat pebbles in river greys and browns.
        PropKind.Pebbles => Meshes.Combine("Pebbles",
            MeshPart.At(Meshes.Rock(0.34f, 21, new Color(0.55f, 0.53f, 0.49f)), new Vector3(0, 0.02f, 0), scale: new Vector3(1f, 0.6f, 1f)),
            MeshPart.At(Meshes.Rock(0.24f, 22, new Color(0.46f, 0.42f, 0.36f)), new Vector3(0.42f, 0.01f, 0.18f), scale: new Vector3(1f, 0.6f, 1f)),
            MeshPart.At(Meshes.Rock(0.2f, 23, new Color(0.62f, 0.6f, 0.56f)), new Vector3(-0.3f, 0.01f, 0.35f), scale: new Vector3(1f, 0.6f, 1f)),
            MeshPart.At(Meshes.Rock(0.28f, 24, new Color(0.4f, 0.38f, 0.34f)), new Vector3(-0.2f, 0.01f, -0.4f), scale: new Vector3(1f, 0.6f, 1f)),
            MeshPart.At(Meshes.Rock(0.16f, 25, new Color(0.58f, 0.52f, 0.44f)), new Vector3(0.3f, 0.01f, -0.32f), scale: new Vector3(1f, 0.6f, 1f))),
        PropKind.Reeds => GrassMesh.Blades(8, 1.1f, new Color(0.28f, 0.34f, 0.16f), new Color(0.6f, 0.62f, 0.34f), 13),
        _ => Meshes.Box(0.5f, Color.White),
    };

    /// <summary>
    /// The cheaper mesh of a batched kind for far instances and the distance it starts at (null where the kind has
    /// none): straight blades, and heads and bushes with fewer faces, where they are a few pixels across.
    /// </summary>
    static (Mesh? mesh, float from) FarMeshFor(PropKind kind) => kind switch
    {
        PropKind.GrassClump => (GrassMesh.FarBlades(9, 0.5f, new Color(0.26f, 0.45f, 0.16f), new Color(0.62f, 0.78f, 0.34f), 3), 25f),
        PropKind.Flowers => (Meshes.Combine("Far flowers",
            MeshPart.At(GrassMesh.FarClump(6, 0.26f, new Color(0.26f, 0.45f, 0.16f), new Color(0.55f, 0.74f, 0.3f), 5), Vector3.Zero),
            MeshPart.At(Octahedron(0.045f, new Color(0.95f, 0.85f, 0.25f)), new Vector3(0.07f, 0.27f, 0.03f)),
            MeshPart.At(Octahedron(0.04f, new Color(0.92f, 0.45f, 0.6f)), new Vector3(-0.08f, 0.24f, -0.05f)),
            MeshPart.At(Octahedron(0.04f, Color.White), new Vector3(0.01f, 0.22f, 0.1f))), 20f),
        PropKind.Bush => (Meshes.Combine("Far bush",
            MeshPart.At(Meshes.Icosphere(0.9f, 0, new Color(0.22f, 0.42f, 0.2f)), new Vector3(0, 0.55f, 0), scale: new Vector3(1.2f, 0.8f, 1.1f)),
            MeshPart.At(Meshes.Icosphere(0.6f, 0, new Color(0.27f, 0.48f, 0.22f)), new Vector3(0.5f, 0.45f, 0.3f))), 80f),
        PropKind.Reeds => (GrassMesh.FarBlades(8, 1.1f, new Color(0.28f, 0.34f, 0.16f), new Color(0.6f, 0.62f, 0.34f), 13), 50f),
        _ => (null, 0f),
    };

    /// <summary>A round head of eight faces lit smooth, for a flower a few pixels across.</summary>
    static Mesh Octahedron(float radius, Color color)
    {
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var idx = new List<int>();
        foreach (int x in new[] { 0, 1 })
            foreach (int y in new[] { 2, 3 })
                foreach (int z in new[] { 4, 5 })
                {
                    // Front faces wind clockwise seen from outside: their cross product points out.
                    var outward = v[x] + v[y] + v[z];
                    if (Vector3.Dot(Vector3.Cross(v[y] - v[x], v[z] - v[x]), outward) > 0f) idx.AddRange([x, y, z]);
                    else idx.AddRange([x, z, y]);
                }
        return Mesh.Create("Octahedron", v.Select(p => p * radius).ToArray(), idx.ToArray(), v, Enumerable.Repeat(color, v.Length).ToArray());
    }

    /// <summary>From this far (m) trees are drawn as camera-facing cards.</summary>
    public const float TreeCardDistance = 150f;

    static void BuildVegetation(EngineRuntime engine, WorldLayout layout, Transform parent, Result? obstacles)
    {
        var batched = new[] { PropKind.Pine, PropKind.Birch, PropKind.Bush, PropKind.GrassClump, PropKind.Flowers, PropKind.Rock, PropKind.Boulder, PropKind.Log, PropKind.Stump, PropKind.Pebbles, PropKind.Reeds };
        var veg = engine.CreateObject("Vegetation", parent);
        int tiles = (int)MathF.Ceiling(WorldLayout.WorldSize / TileSize);
        foreach (var kind in batched)
        {
            var mesh = MeshFor(kind);
            var (farMesh, farFrom) = FarMeshFor(kind);
            // Grass and reeds are blades drawn from both sides; flowers carry both sides of each blade in the mesh
            // (their heads are lit round).
            var material = Material.Colored(Color.White, kind.ToString());
            if (kind is PropKind.GrassClump or PropKind.Reeds) Bladed(material);
            var batches = new Dictionary<int, InstancedRenderer>();
            foreach (var p in layout.Props)
            {
                if (p.Kind != kind) continue;
                int tx = Math.Clamp((int)((p.Position.X + WorldLayout.WorldSize / 2) / TileSize), 0, tiles - 1);
                int tz = Math.Clamp((int)((p.Position.Z + WorldLayout.WorldSize / 2) / TileSize), 0, tiles - 1);
                int key = tz * tiles + tx;
                if (!batches.TryGetValue(key, out var batch))
                {
                    var tile = engine.CreateObject($"{kind} {tx},{tz}", veg.Transform);
                    if (kind is PropKind.Pine or PropKind.Birch) tile.Tag = Game.CameraOccluderFade.TreeTag;
                    batch = tile.AddComponent<InstancedRenderer>();
                    batch.Mesh = mesh;
                    batch.SharedMaterial = material;
                    batch.CastShadows = kind is PropKind.Pine or PropKind.Birch or PropKind.Boulder or PropKind.Bush;
                    // Beyond this the trees are cards: the forest on the horizon stays at a few triangles a tree.
                    if (kind is PropKind.Pine or PropKind.Birch) batch.ImpostorDistance = TreeCardDistance;
                    batch.LowDetailMesh = farMesh;
                    batch.LowDetailDistance = farFrom;
                    batch.Thinnable = kind is PropKind.GrassClump or PropKind.Flowers or PropKind.Bush or PropKind.Stump or PropKind.Pebbles or PropKind.Reeds;
                    batch.DrawDistance = kind switch
                    {
                        PropKind.GrassClump or PropKind.Flowers or PropKind.Pebbles => 75f,
                        PropKind.Reeds => 120f,
                        PropKind.Bush or PropKind.Stump or PropKind.Rock or PropKind.Log => 180f,
                        _ => 0f,
                    };
                    batches[key] = batch;
                }
                var sink = kind is PropKind.Rock or PropKind.Boulder ? 0.25f * p.Scale : 0.05f;
                batch.Add(p.Position - new Vector3(0, sink, 0), Quat.Euler(0, p.Yaw, 0), new Vector3(p.Scale));
                if (obstacles != null) AddObstacle(obstacles, p);
            }
        }
    }

    /// <summary>Ground footprint that walkers route around; trunks are not physics bodies, which keeps the step cheap.</summary>
    static void AddObstacle(Result result, PropPlacement p)
    {
        if (p.Kind is PropKind.Rock or PropKind.Bush or PropKind.Stump or PropKind.Log)
        {
            AddSmallObstacle(result, p);
            return;
        }
        float r = p.Kind switch { PropKind.Pine or PropKind.Birch => 0.3f * p.Scale, PropKind.Boulder => 1.1f * p.Scale, _ => 0f };
        if (r <= 0f) return;
        float top = p.Kind == PropKind.Boulder ? 1.6f * p.Scale : 9f * p.Scale;
        result.Obstacles.Add(new Bounds(p.Position - new Vector3(r, 0, r), p.Position + new Vector3(r, 3f, r)));
        result.Solids.Add(new Vector2(p.Position.X, p.Position.Z), r, p.Position.Y - 1f, p.Position.Y + top);
        // Crowns start above the wolf's back, so they stop the camera without stopping the body.
        var crown = p.Kind switch
        {
            PropKind.Pine => (Radius: 1.5f * p.Scale, From: 2.4f * p.Scale, To: 8.5f * p.Scale),
            PropKind.Birch => (Radius: 1.6f * p.Scale, From: 3.6f * p.Scale, To: 7.2f * p.Scale),
            _ => (Radius: 0f, From: 0f, To: 0f),
        };
        if (crown.Radius > 0f)
            result.Solids.Add(new Vector2(p.Position.X, p.Position.Z), crown.Radius, p.Position.Y + MathF.Max(crown.From, 2.2f), p.Position.Y + crown.To);
    }

    /// <summary>Radius of the solid core of a bush, a stump, a rock or one piece of a log, at scale 1.</summary>
    public static float SolidRadius(PropKind kind) => kind switch
    {
        PropKind.Bush => 0.85f,
        PropKind.Stump => 0.4f,
        PropKind.Rock => 0.5f,
        PropKind.Log => 0.36f,
        _ => 0f,
    };

    /// <summary>Where along a log its pieces sit, in its own length at scale 1 (the mesh is 4.2 long).</summary>
    static readonly float[] LogPieces = [-1.8f, -0.9f, 0f, 0.9f, 1.8f];

    /// <summary>
    /// Bushes, stumps, rocks and logs stop feet but stand lower than a wolf's head: their solids end a little above
    /// the ground, so the camera looks over them while nothing walks through them.
    /// </summary>
    static void AddSmallObstacle(Result result, PropPlacement p)
    {
        float r = SolidRadius(p.Kind) * p.Scale;
        float bottom = p.Position.Y - 1f, top = p.Position.Y + 0.6f;
        void Piece(Vector3 at)
        {
            result.Solids.Add(new Vector2(at.X, at.Z), r, bottom, top);
            result.Obstacles.Add(new Bounds(new Vector3(at.X - r, p.Position.Y - 0.5f, at.Z - r), new Vector3(at.X + r, p.Position.Y + 1f, at.Z + r)));
        }
        if (p.Kind != PropKind.Log) { Piece(p.Position); return; }
        var along = Vector3.Transform(Vector3.UnitX, Quat.Euler(0, p.Yaw, 0));
        foreach (float k in LogPieces) Piece(p.Position + along * (k * p.Scale));
    }

    /// <summary>A knockable prop's collider (size and centre before its scale) and how far it stands above the ground.</summary>
    public static (Vector3 Size, Vector3 Center, float Lift) KnockableBox(PropKind kind) => kind switch
    {
        PropKind.FencePost => (new Vector3(0.18f, 1.3f, 0.18f), Vector3.Zero, 0.65f),
        PropKind.FenceRail => (new Vector3(0.1f, 0.7f, 1f), new Vector3(0, 0.7f, 0), 0f),
        PropKind.Crate => (new Vector3(0.9f), new Vector3(0, 0.45f, 0), 0f),
        PropKind.Sapling => (new Vector3(0.5f, 1.7f, 0.5f), new Vector3(0, 0.85f, 0), 0f),
        PropKind.Stone => (new Vector3(0.6f), Vector3.Zero, 0.1f),
        _ => (Vector3.One, Vector3.Zero, 0f),
    };

    static void BuildKnockables(EngineRuntime engine, WorldLayout layout, Transform parent, Result result)
    {
        var group = engine.CreateObject("Props", parent);
        var postMesh = Meshes.Box(new Vector3(0.18f, 1.3f, 0.18f), Wood);
        var railMesh = Meshes.Combine("Rail",
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.12f, 1f), Wood), new Vector3(0, 0.45f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.12f, 1f), Wood), new Vector3(0, 0.95f, 0)));
        var crateMesh = Meshes.Combine("Crate",
            MeshPart.At(Meshes.Box(0.9f, new Color(0.62f, 0.45f, 0.26f)), new Vector3(0, 0.45f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(0.95f, 0.12f, 0.95f), new Color(0.45f, 0.32f, 0.18f)), new Vector3(0, 0.85f, 0)),
            MeshPart.At(Meshes.Box(new Vector3(0.95f, 0.12f, 0.95f), new Color(0.45f, 0.32f, 0.18f)), new Vector3(0, 0.05f, 0)));
        var saplingMesh = Meshes.Combine("Sapling",
            MeshPart.At(Meshes.Cylinder(0.05f, 1.2f, 6, Bark), new Vector3(0, 0.6f, 0)),
            MeshPart.At(Meshes.Icosphere(0.45f, 1, new Color(0.35f, 0.6f, 0.25f)), new Vector3(0, 1.35f, 0)));
        var stoneMesh = Meshes.Rock(0.6f, 5, new Color(0.56f, 0.55f, 0.52f));

        foreach (var p in layout.Props)
        {
            Mesh? mesh = p.Kind switch
            {
                PropKind.FencePost => postMesh,
                PropKind.FenceRail => railMesh,
                PropKind.Crate => crateMesh,
                PropKind.Sapling => saplingMesh,
                PropKind.Stone => stoneMesh,
                _ => null,
            };
            if (mesh == null) continue;
            var (size, center, lift) = KnockableBox(p.Kind);
            var o = engine.CreateObject(p.Kind.ToString(), group.Transform);
            o.Layer = Layers.Prop;
            o.Transform.Position = p.Position + new Vector3(0, lift, 0);
            o.Transform.Rotation = Quat.Euler(0, p.Yaw, 0);
            var scale = p.Kind == PropKind.FenceRail ? new Vector3(1f, 1f, p.Scale) : new Vector3(p.Scale);
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = Material.Colored(Color.White);
            var box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = center;
            result.Knockables.Add((o, p.Kind));
            result.Obstacles.Add(box.Bounds);
        }
    }

    static void BuildLandmarks(EngineRuntime engine, WorldLayout layout, Transform parent, Result result)
    {
        var group = engine.CreateObject("Landmarks", parent);
        foreach (var area in WorldLayout.Landmarks)
        {
            var o = engine.CreateObject(area.Name, group.Transform);
            o.Transform.Position = layout.Ground(area.Center);
            result.Landmarks.Add(o);
            var parts = new List<MeshPart>();
            var rnd = new GameRandom(area.Name.Length * 31 + (int)area.Center.X);
            switch (area.Name)
            {
                case "landmarkOldOak":
                    result.Solids.Add(area.Center, 1f, o.Transform.Position.Y - 1f, o.Transform.Position.Y + 12f);
                    parts.Add(MeshPart.At(Meshes.Cylinder(0.9f, 6f, 10, new Color(0.32f, 0.24f, 0.16f)), new Vector3(0, 3f, 0)));
                    parts.Add(MeshPart.At(Meshes.Icosphere(4.5f, 1, new Color(0.24f, 0.42f, 0.18f)), new Vector3(0, 8.5f, 0), scale: new Vector3(1.2f, 0.8f, 1.2f)));
                    parts.Add(MeshPart.At(Meshes.Icosphere(3f, 1, new Color(0.28f, 0.46f, 0.2f)), new Vector3(3f, 7f, 1f)));
                    parts.Add(MeshPart.At(Meshes.Icosphere(3f, 1, new Color(0.22f, 0.4f, 0.17f)), new Vector3(-2.5f, 7.5f, -2f)));
                    break;
                case "landmarkStoneCircle":
                    for (int i = 0; i < 9; i++)
                    {
                        float a = i * MathF.Tau / 9;
                        result.Solids.Add(area.Center + new Vector2(MathF.Cos(a) * 8f, MathF.Sin(a) * 8f), 0.6f, o.Transform.Position.Y - 1f, o.Transform.Position.Y + 3.5f);
                        parts.Add(MeshPart.At(Meshes.Box(new Vector3(0.9f, 3.2f + rnd.Range(-0.6f, 0.6f), 0.6f), new Color(0.55f, 0.55f, 0.53f)),
                            new Vector3(MathF.Cos(a) * 8f, 1.4f, MathF.Sin(a) * 8f), Quat.Euler(rnd.Range(-5f, 5f), -a * Mathf.Rad2Deg + 90f, rnd.Range(-6f, 6f))));
                    }
                    parts.Add(MeshPart.At(Meshes.Box(new Vector3(2.4f, 0.6f, 1.4f), new Color(0.5f, 0.5f, 0.48f)), new Vector3(0, 0.3f, 0)));
                    break;
                case "landmarkLakeside":
                    for (int i = 0; i < 7; i++)
                        parts.Add(MeshPart.At(Meshes.Box(new Vector3(2.6f, 0.12f, 0.5f), Wood), new Vector3(0, 0.5f, -4f - i * 0.55f)));
                    parts.Add(MeshPart.At(Meshes.Cylinder(0.12f, 1.6f, 6, OldWood), new Vector3(1.2f, 0.3f, -7.6f)));
                    parts.Add(MeshPart.At(Meshes.Cylinder(0.12f, 1.6f, 6, OldWood), new Vector3(-1.2f, 0.3f, -7.6f)));
                    break;
                case "landmarkPineHollow":
                    parts.Add(MeshPart.At(Meshes.Cylinder(0.9f, 11f, 10, OldWood), new Vector3(0, 0.8f, 3f), Quat.Euler(0, 25f, 90f)));
                    parts.Add(MeshPart.At(Meshes.Rock(2f, 4, RockGrey), new Vector3(-4f, 0.5f, -2f)));
                    parts.Add(MeshPart.At(Meshes.Rock(1.5f, 9, RockGrey), new Vector3(4f, 0.3f, -3f)));
                    break;
                default:
                    for (int i = 0; i < 6; i++)
                        parts.Add(MeshPart.At(Meshes.Rock(1.2f - i * 0.15f, 20 + i, new Color(0.58f, 0.57f, 0.54f)), new Vector3(0, 0.4f + i * 0.7f, 0), Quat.Euler(0, i * 47f, 0)));
                    break;
            }
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Combine(area.Name, parts);
            r.SharedMaterial = Material.Colored(Color.White);
        }
    }

    /// <summary>A ground-hugging patch: a fan of triangles whose rim wobbles, following the terrain a hand's width above it.</summary>
    /// <summary>
    /// A flat-lying patch over the ground. A wide patch gets enough rings to follow the ground (long flat triangles
    /// cut into it in straight lines), a smooth outline, and with <paramref name="ground"/> an outer ring in the
    /// ground's own colour tucked just under it, so the patch fades into the grass instead of ending at an edge.
    /// </summary>
    static Mesh Patch(WorldLayout layout, Vector2 center, float radius, Color inner, Color outer, int seed, float lift, TerrainRenderer? ground = null)
    {
        var rnd = new GameRandom(seed);
        int rim = radius > 10f ? 64 : 28, rings = Math.Clamp((int)(radius / 3f), 4, 14);
        var v = new List<Vector3>(); var c = new List<Color>(); var idx = new List<int>();
        // A few low waves round the rim: a blob, not a jagged star.
        float p1 = rnd.Range(0f, MathF.Tau), p2 = rnd.Range(0f, MathF.Tau), p3 = rnd.Range(0f, MathF.Tau);
        float Wobble(float a) => 0.98f + 0.05f * MathF.Sin(2f * a + p1) + 0.035f * MathF.Sin(3f * a + p2) + 0.02f * MathF.Sin(5f * a + p3);
        var data = layout.Terrain;
        float baseH = data.HeightAt(center.X, center.Y);
        v.Add(new Vector3(0, lift, 0)); c.Add(inner);
        var wet = new List<bool> { false };
        for (int r = 1; r <= rings; r++)
            for (int i = 0; i < rim; i++)
            {
                float a = i * MathF.Tau / rim, k = r / (float)rings;
                var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * k * Wobble(a);
                float h = data.HeightAt(p.X, p.Y);
                // Where the patch reaches into the lake its edge would show through the water as a line: it dives
                // under the bed there instead.
                bool drowned = h < WorldLayout.WaterLevel + 0.1f;
                wet.Add(drowned);
                bool edge = ground != null && r == rings;
                float y = drowned ? -1f : edge ? -0.04f : lift;
                v.Add(new Vector3(p.X - center.X, h + y - baseH, p.Y - center.Y));
                c.Add(edge ? ground!.ColorAt(data, new Vector3(p.X, h, p.Y), data.NormalAt(p.X, p.Y))
                    : Color.Lerp(inner, outer, ground != null ? MathF.Pow(k * rings / (rings - 1f), 2f) : k * k));
            }
        void Triangle(int a, int b, int d) { if (!(wet[a] && wet[b] && wet[d])) idx.AddRange([a, b, d]); }
        for (int i = 0; i < rim; i++) Triangle(0, 1 + (i + 1) % rim, 1 + i);
        for (int r = 1; r < rings; r++)
            for (int i = 0; i < rim; i++)
            {
                int a0 = 1 + (r - 1) * rim + i, a1 = 1 + (r - 1) * rim + (i + 1) % rim;
                int b0 = a0 + rim, b1 = a1 + rim;
                Triangle(a0, a1, b1);
                Triangle(a0, b1, b0);
            }
        return Mesh.Create("Patch", v.ToArray(), idx.ToArray(), Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(), c.ToArray());
    }

    static void BuildBog(EngineRuntime engine, WorldLayout layout, Transform parent, TerrainRenderer ground)
    {
        // Dark mud with brown pools, so it reads as a bog and not as open water.
        var mud = engine.CreateObject("BogMud", parent);
        mud.Transform.Position = layout.Ground(WorldLayout.Bog.Center);
        var mudRenderer = mud.AddComponent<MeshRenderer>();
        mudRenderer.Mesh = Patch(layout, WorldLayout.Bog.Center, WorldLayout.Bog.Radius * 1.7f, new Color(0.22f, 0.19f, 0.11f), new Color(0.4f, 0.55f, 0.24f), 71, 0.06f, ground);
        mudRenderer.SharedMaterial = Material.Colored(Color.White, "Mud");
        mudRenderer.CastShadows = false;
        var poolRnd = new GameRandom(layout.Seed + 77);
        for (int i = 0; i < 6; i++)
        {
            var at = WorldLayout.Bog.Center + poolRnd.InsideUnitCircle() * WorldLayout.Bog.Radius * 0.7f;
            var pool = engine.CreateObject("BogPool", parent);
            pool.Transform.Position = layout.Ground(at);
            var r = pool.AddComponent<MeshRenderer>();
            r.Mesh = Patch(layout, at, poolRnd.Range(2f, 4.5f), new Color(0.16f, 0.2f, 0.16f), new Color(0.22f, 0.22f, 0.14f), 90 + i, 0.09f);
            var m = Material.Colored(Color.White, "BogWater");
            m.Emission = new Color(0.02f, 0.03f, 0.03f);
            r.SharedMaterial = m;
            r.CastShadows = false;
        }

        // Reeds and dark pools mark the bog so the slowdown never comes as a surprise.
        var o = engine.CreateObject("BogReeds", parent);
        var reeds = o.AddComponent<InstancedRenderer>();
        reeds.Mesh = GrassMesh.Blades(7, 1.2f, new Color(0.3f, 0.32f, 0.16f), new Color(0.62f, 0.6f, 0.34f), 9);
        var mat = Material.Colored(Color.White, "Reeds");
        Bladed(mat);
        reeds.SharedMaterial = mat;
        reeds.DrawDistance = 140f;
        var rnd = new GameRandom(layout.Seed + 404);
        for (int i = 0; i < 160; i++)
        {
            var p = WorldLayout.Bog.Center + rnd.InsideUnitCircle() * WorldLayout.Bog.Radius;
            reeds.Add(layout.Ground(p), Quat.Euler(0, rnd.Range(0, 360f), 0), new Vector3(rnd.Range(0.7f, 1.4f)));
        }
    }
}
