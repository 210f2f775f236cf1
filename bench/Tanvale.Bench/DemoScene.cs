/*
 * Builds a fixed outdoor scene from code for the rendering benchmarks. Register hands Build to the
 * engine's scene registry under Name. Build sets the render settings and generates the terrain
 * data first, because the camera and the helpers that place trees, rocks, fence and camp read
 * ground heights from it. One seeded random generator passes through PlantForest and then
 * PlaceRocks, so their order and their number of draws decide the layout. The panel built last
 * changes the fog distance and the quality level while the scene runs.
 */
using System.Globalization;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Bench;

/// <summary>
/// A small rendering scene for the benchmarks (not part of the game): rolling ground with a lake, water, pines and birches, rocks, a fence, a camp glow,
/// the sun and a camera, and an interface panel with a button and a slider.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    /// <summary>
    /// Shared by the water setting, the terrain generator and the planting limits, so that shore
    /// and plants stay in step when it changes.
    /// </summary>
    const float WaterLevel = 7.5f;

    public static void Register(Engine.EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, Build);
    }

    static void Build(Scene scene, Engine.EngineRuntime engine)
    {
        var rs = engine.RenderSettings;
        // Reset comes before the assignments, so values left by an earlier scene do not carry over
        // and the ones below are not overwritten.
        rs.Reset();
        rs.FogColor = new Color(0.74f, 0.82f, 0.9f);
        rs.FogStart = 50f;
        // The slider's start value and the status text in BuildPanel repeat this 210; change all
        // three together.
        rs.FogEnd = 210f;
        rs.SkyTopColor = new Color(0.3f, 0.52f, 0.86f);
        rs.SkyHorizonColor = new Color(0.76f, 0.85f, 0.93f);
        rs.AmbientColor = new Color(0.42f, 0.47f, 0.56f);
        rs.WaterLevel = WaterLevel;

        // Ground: hills around a lake in front of the camera.
        var settings = new TerrainSettings
        {
            Seed = 7, Size = 320f, CellSize = 1.5f, BaseHeight = 10f, HillAmplitude = 8f, HillWavelength = 150f,
            EdgeRise = 14f, EdgeWidth = 60f, WaterLevel = WaterLevel,
        };
        // Features have to be in the settings before Generate reads them. PlaceRocks repeats the
        // point (10, 55) as the centre of its ring.
        settings.Features.Add(new LakeFeature(new Vector2(10f, 55f), 46f, 3f, 34f));
        settings.Features.Add(new FlattenFeature(new Vector2(0f, -8f), 14f, 10f, 12f));
        settings.Features.Add(new HillFeature(new Vector2(-70f, 90f), 45f, 16f));
        var data = TerrainData.Generate(settings);

        var ground = engine.CreateObject("Terrain");
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainRenderer>().Palette = Content.World.ValleyPalette.Meadow;

        engine.CreateObject("Water").AddComponent<WaterSurface>().Size = new Vector2(settings.Size, settings.Size);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = Quat.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.05f;
        rs.Sun = light;

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = BuiltInTags.MainCamera;
        // The height is taken from the ground under the camera, so it stays 7 m above the terrain
        // when the hills change: ground at 10 puts it at 17.
        float camY = data.HeightAt(0f, -10f) + 7f;
        cam.Transform.Position = new Vector3(0f, camY, -10f);
        cam.Transform.Rotation = Quat.Euler(12f, 8f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 500f;

        // The fixed seed repeats the same layout on each build. An extra draw in PlantForest would
        // shift the plants after it and all the rocks.
        var rng = new GameRandom(11);
        PlantForest(engine, data, rng);
        PlaceRocks(engine, data, rng);
        BuildFence(engine, data);
        AddCamp(engine, data);
        BuildPanel(engine);
    }

    /// <summary>
    /// Scatters trees and grass as instances of three shared meshes, one renderer per mesh, instead
    /// of an object per plant. The loop counts are tries, not results: a spot that fails a test is
    /// skipped and not replaced.
    /// </summary>
    static void PlantForest(Engine.EngineRuntime engine, TerrainData data, GameRandom rng)
    {
        var pine = Meshes.Pine(9f, 3);
        var birch = Meshes.Birch(8f, 5);
        var pines = engine.CreateObject("Pines").AddComponent<InstancedRenderer>();
        pines.Mesh = pine;
        var birches = engine.CreateObject("Birches").AddComponent<InstancedRenderer>();
        birches.Mesh = birch;
        var grass = engine.CreateObject("Grass").AddComponent<InstancedRenderer>();
        grass.Mesh = Meshes.GrassTuft(0.6f);
        grass.CastShadows = false;
        grass.DrawDistance = 45f;
        grass.Material.SetFloat("_Sway", 1f);
        // Leaves a 10 m margin at the edge: 320 * 0.5 - 10 = 150, so trees are tried from -150 to
        // 150 on both axes.
        float half = data.Size * 0.5f - 10f;
        for (int i = 0; i < 900; i++)
        {
            float x = rng.Range(-half, half), z = rng.Range(-half, half);
            // A spot rejected here or below has used up its two position draws but none for
            // rotation, size or kind, so changing a limit also changes the trees that follow.
            if (MathF.Abs(x) < 14f && z < 20f && z > -30f) continue; // keep the view from the camera open
            float h = data.HeightAt(x, z);
            // Trees need ground at 9 m or higher (7.5 + 1.5) and a slope of at most 28 degrees.
            if (h < WaterLevel + 1.5f || data.SlopeAt(x, z) > 28f) continue;
            // Sunk 0.2 m so that the foot of the trunk does not show a gap on sloping ground.
            var pos = new Vector3(x, h - 0.2f, z);
            var rot = Quat.Euler(0f, rng.Range(0f, 360f), 0f);
            float s = rng.Range(0.7f, 1.3f);
            if (rng.Chance(0.6f)) pines.Add(pos, rot, new Vector3(s));
            else birches.Add(pos, rot, new Vector3(s));
        }
        for (int i = 0; i < 2500; i++)
        {
            // Grass is tried just in a patch around the camera, as tufts beyond the 45 m draw
            // distance would not be seen. The cleared view corridor is not tested here, so grass
            // grows in it.
            float x = rng.Range(-60f, 60f), z = rng.Range(-40f, 60f);
            float h = data.HeightAt(x, z);
            // Grass may stand closer to the water than trees, from 8.3 m up, but on gentler
            // slopes.
            if (h < WaterLevel + 0.8f || data.SlopeAt(x, z) > 25f) continue;
            grass.Add(new Vector3(x, h, z), Quat.Euler(0f, rng.Range(0f, 360f), 0f), new Vector3(rng.Range(0.7f, 1.4f)));
        }
    }

    /// <summary>
    /// Strews rocks on a ring around the lake's centre, 38 to 60 m out. All share one material, but
    /// each has a mesh of its own.
    /// </summary>
    static void PlaceRocks(Engine.EngineRuntime engine, TerrainData data, GameRandom rng)
    {
        var stone = Material.Colored(new Color(0.56f, 0.55f, 0.53f), "Stone");
        for (int i = 0; i < 14; i++)
        {
            float angle = rng.Range(0f, MathF.Tau), dist = rng.Range(38f, 60f);
            float x = 10f + MathF.Cos(angle) * dist, z = 55f + MathF.Sin(angle) * dist;
            // Drops rocks that would land on the camera's side: straight towards it, a distance of
            // 60 gives z = 55 - 60 = -5 and is skipped, while 50 gives z = 5 and stays. So there
            // can be fewer than 14 rocks, with gaps in their numbers.
            if (z < 0f) continue;
            var rock = engine.CreateObject($"Rock {i}");
            rock.Transform.Position = new Vector3(x, data.HeightAt(x, z) - 0.3f, z);
            rock.Transform.Rotation = Quat.Euler(0f, rng.Range(0f, 360f), 0f);
            var r = rock.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Rock(rng.Range(1.2f, 3.2f), 100 + i);
            r.SharedMaterial = stone;
        }
    }

    /// <summary>
    /// Sets seven posts in a slanting line that follows the ground, and joins each to the one
    /// before with two rails, twelve in all.
    /// </summary>
    static void BuildFence(Engine.EngineRuntime engine, TerrainData data)
    {
        var wood = Material.Colored(new Color(0.55f, 0.4f, 0.26f), "Wood");
        var post = Meshes.Box(new Vector3(0.18f, 1.3f, 0.18f));
        // Posts stand about 2.03 m apart on the flat (0.35 across, 2 along), so a 2.1 m rail
        // overlaps slightly and still reaches when neighbouring posts differ by up to about 0.5 m
        // in height.
        var rail = Meshes.Box(new Vector3(0.08f, 0.12f, 2.1f));
        var fence = engine.CreateObject("Fence");
        // AddCamp repeats this start and the post spacing to find the last post for its rope.
        var start = new Vector3(-9f, 0f, 2f);
        for (int i = 0; i < 7; i++)
        {
            var p = start + new Vector3(i * 0.35f, 0f, i * 2f);
            p.Y = data.HeightAt(p.X, p.Z);
            var postObj = engine.CreateObject($"Post {i}", fence.Transform);
            postObj.Transform.Position = p + new Vector3(0, 0.55f, 0);
            var pr = postObj.AddComponent<MeshRenderer>();
            pr.Mesh = post; pr.SharedMaterial = wood;
            // The first post has no neighbour behind it to join.
            if (i == 0) continue;
            // Recomputes the previous post's foot with the same formula as p; the two must change
            // together or the rails miss the posts.
            var prev = start + new Vector3((i - 1) * 0.35f, 0f, (i - 1) * 2f);
            prev.Y = data.HeightAt(prev.X, prev.Z);
            foreach (var y in new[] { 0.5f, 0.95f })
            {
                var railObj = engine.CreateObject($"Rail {i} {y.ToString(CultureInfo.InvariantCulture)}", fence.Transform);
                var mid = (p + prev) * 0.5f + new Vector3(0, y, 0);
                railObj.Transform.Position = mid;
                // The rail's long side is its z axis, which LookRotation turns along the line
                // between the two feet, so the rail also tilts with the slope.
                railObj.Transform.Rotation = Quat.LookRotation(p - prev);
                var rr = railObj.AddComponent<MeshRenderer>();
                rr.Mesh = rail; rr.SharedMaterial = wood;
            }
        }
    }

    /// <summary>
    /// Places the camp's objects as offsets from one point on the ground, so moving that point
    /// moves them together, along with the camp end of the rope.
    /// </summary>
    static void AddCamp(Engine.EngineRuntime engine, TerrainData data)
    {
        var at = new Vector3(6f, 0f, 8f);
        at.Y = data.HeightAt(at.X, at.Z);
        var log = engine.CreateObject("Log");
        log.Transform.Position = at + new Vector3(-1.6f, 0.25f, 0.5f);
        log.Transform.Rotation = Quat.Euler(0f, 70f, 90f);
        var lr = log.AddComponent<MeshRenderer>();
        lr.Mesh = Meshes.Cylinder(0.28f, 2.4f, 9, new Color(0.45f, 0.31f, 0.2f), flatSides: true);

        var glow = engine.CreateObject("Camp Glow");
        glow.Transform.Position = at + new Vector3(0, 0.3f, 0);
        var ps = glow.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30f; ps.MinLifetime = 0.8f; ps.MaxLifetime = 1.4f;
        ps.MinSpeed = 0.6f; ps.MaxSpeed = 1.4f; ps.MinSize = 0.25f; ps.MaxSize = 0.5f; ps.EndSizeFactor = 0.3f;
        // The end colour's alpha is 0, so particles fade out instead of vanishing at full
        // strength.
        ps.StartColor = new Color(1f, 0.7f, 0.25f, 0.9f); ps.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        ps.ConeAngle = 18f; ps.ShapeRadius = 0.25f;

        var stones = engine.CreateObject("Camp Stones");
        stones.Transform.Position = at;
        // Eight stones, 45 degrees apart on a circle of 0.7 m, are merged into one mesh so that a
        // single renderer draws them. Their positions are relative to the object, which stands at
        // the camp.
        var ring = new List<MeshPart>();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            ring.Add(MeshPart.At(Meshes.Rock(0.45f, 40 + i), new Vector3(MathF.Cos(a) * 0.7f, 0.05f, MathF.Sin(a) * 0.7f)));
        }
        var sr = stones.AddComponent<MeshRenderer>();
        sr.Mesh = Meshes.Combine("Camp Stones", ring);

        // A rope from the last fence post to the camp.
        var rope = engine.CreateObject("Rope").AddComponent<LineRenderer>();
        // The foot of post 6 from BuildFence: x = -9 + 2.1 = -6.9 and z = 2 + 12 = 14. A change to
        // the fence's start, spacing or number of posts has to be repeated here.
        var from = new Vector3(-9f + 6 * 0.35f, 0f, 2f + 6 * 2f);
        from.Y = data.HeightAt(from.X, from.Z) + 1.1f;
        var to = at + new Vector3(-2.6f, 0.4f, 0.2f);
        var points = new Vector3[9];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by one less than the number of points makes t run from exactly 0 to 1, so
            // the rope reaches both ends.
            float t = i / (points.Length - 1f);
            // The sine makes the rope sag: nothing at the ends and 0.5 m at the middle point,
            // where i is 4 and t is 0.5.
            points[i] = Vector3.Lerp(from, to, t) - new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.5f, 0f);
        }
        rope.SetPositions(points);
        rope.Width = 0.05f;
        rope.Color = new Color(0.85f, 0.78f, 0.6f);

        // A coin floating by the camp: a camera-facing sprite.
        var coin = engine.CreateObject("Coin");
        coin.Transform.Position = at + new Vector3(2.2f, 1.2f, -0.5f);
        var sprite = coin.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Icon("coin");
        sprite.Size = new Vector2(0.8f, 0.8f);
        sprite.Color = new Color(1f, 0.8f, 0.2f);

        var sign = engine.CreateObject("Sign");
        sign.Transform.Position = at + new Vector3(0f, 2.6f, 0f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "Tanvale";
        text.CharacterSize = 0.7f;
        text.Color = new Color(1f, 0.95f, 0.75f);
    }

    /// <summary>
    /// Builds the interface panel and wires its two controls. The listeners keep hold of the engine
    /// and the text they update, so the labels follow the settings without a per-frame hook.
    /// </summary>
    static void BuildPanel(Engine.EngineRuntime engine)
    {
        var canvas = Widgets.Canvas(engine, "Demo Canvas");
        var panel = Widgets.Panel(canvas.Transform, "Panel", Vector2.Zero, new Vector2(560, 300));
        // Equal anchors and a pivot at the same corner pin the panel's top left to the screen's,
        // so it keeps its size and its 40 unit margin at any resolution.
        panel.RectTransform.AnchorMin = panel.RectTransform.AnchorMax = new Vector2(0f, 1f);
        panel.RectTransform.Pivot = new Vector2(0f, 1f);
        panel.RectTransform.AnchoredPosition = new Vector2(40, -40);
        Widgets.Text(panel.Transform, "Title", "Tanvale test scene", new Vector2(0, 100), new Vector2(500, 60), 40);
        var status = Widgets.Text(panel.Transform, "Status", "Fog distance: 210 m", new Vector2(0, 40), new Vector2(500, 50), 30, new Color(0.85f, 0.9f, 1f));
        // The lowest value, 80, stays above the FogStart of 50 set in Build, so the slider cannot
        // turn the fog range round.
        var slider = Widgets.Slider(panel.Transform, "Fog Slider", new Vector2(0, -20), new Vector2(460, 28), 80f, 400f, 210f);
        slider.OnValueChanged.AddListener(v =>
        {
            engine.RenderSettings.FogEnd = v;
            status.Value = $"Fog distance: {v.ToString("0", CultureInfo.InvariantCulture)} m";
        });
        var button = Widgets.Button(panel.Transform, "Quality Button", QualityLabel(engine), new Vector2(0, -95), new Vector2(320, 70));
        // Nothing is active while the scene is still being built, so look among inactive children too.
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        button.OnClick.AddListener(() =>
        {
            var q = engine.Quality;
            // The remainder wraps from the last level to the first: with three levels the clicks
            // go 0, 1, 2, 0.
            q.Current = (q.Current + 1) % q.Count;
            label.Value = QualityLabel(engine);
        });
    }

    /// <summary>
    /// Any level from 2 up reads as High, so a fourth quality level would need a case of its own.
    /// </summary>
    static string QualityLabel(Engine.EngineRuntime engine) => engine.Quality.Current switch
    {
        0 => "Quality: Low",
        1 => "Quality: Medium",
        _ => "Quality: High",
    };
}
