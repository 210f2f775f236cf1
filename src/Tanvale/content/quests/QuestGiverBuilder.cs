/*
 * Places an elder animal at each landmark listed in Spots and wires up the parts its QuestGiver
 * component needs. Build makes the meshes and materials the givers share, finds the ground and
 * facing for each spot, and calls BuildOne. BuildOne hangs everything on a root: the figure with
 * its mantle and portrait camera, which turn together, and the floating mark, glows and trigger,
 * which do not. Sizes and heights come from the animal's proportions, so one routine fits a hare
 * and a bear. PortraitMask is read while building, so it must be set before Build.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Content.Quests;

/// <summary>
/// The quest givers: an elder animal of the valley at each landmark, resting on a mossy stone, a golden mark
/// floating over it, a soft glow about it and a camera that takes its portrait for the proposal window.
/// </summary>
public static class QuestGiverBuilder
{
    /// <summary>Who stands where: the landmark, the figure's place relative to it, and the figure's look.</summary>
    public sealed record GiverSpot(string Landmark, string Name, Vector2 Offset, QuadrupedProportions Look, Color Mantle);

    /// <summary>
    /// The first value must equal a name in WorldLayout.Landmarks, or the lookup in Build finds
    /// nothing. Offsets are world X and Z from the landmark's centre. A with expression copies the
    /// species' proportions, so colours not named keep the species' values.
    /// </summary>
    public static readonly GiverSpot[] Spots =
    [
        new("landmarkOldOak", "Grey Elder", new(3.6f, -3.6f), Species.Wolf() with
        {
            BodyColor = new(0.78f, 0.78f, 0.8f), LegColor = new(0.7f, 0.7f, 0.72f), HeadColor = new(0.84f, 0.84f, 0.86f),
            SnoutColor = new(0.95f, 0.95f, 0.95f), EarColor = new(0.6f, 0.6f, 0.64f), TailColor = new(0.8f, 0.8f, 0.82f),
            SaddleColor = new(0.58f, 0.58f, 0.62f), EyeColor = new(0.35f, 0.62f, 0.9f), Ruff = 0.9f,
        }, new(0.72f, 0.18f, 0.16f)),
        new("landmarkStoneCircle", "Old Antlers", new(0f, -4.2f), Species.Elk() with { AntlerSize = 1.25f }, new(0.25f, 0.45f, 0.75f)),
        new("landmarkLakeside", "Mother Bear", new(4.2f, 0.5f), Species.Bear() with
        {
            BodyColor = new(0.42f, 0.28f, 0.18f), HeadColor = new(0.47f, 0.32f, 0.21f), SnoutColor = new(0.7f, 0.56f, 0.4f),
        }, new(0.85f, 0.65f, 0.2f)),
        new("landmarkPineHollow", "Vixen", new(0f, -5.2f), Species.Fox(), new(0.22f, 0.58f, 0.32f)),
        new("landmarkRiverBend", "Old Hare", new(3.2f, 3.2f), Species.Hare() with
        {
            BodyColor = new(0.66f, 0.6f, 0.52f), HeadColor = new(0.7f, 0.64f, 0.56f),
        }, new(0.6f, 0.3f, 0.7f)),
    ];

    /// <summary>The layer of the figures' portrait view and the camera's mask (everything but the map's markers).</summary>
    public static int PortraitMask { get; set; } = -1;

    static readonly Color Gold = new(1f, 0.82f, 0.25f);

    /// <summary>Builds one giver per spot; <paramref name="solids"/> keeps bodies out of the figures.</summary>
    public static List<QuestGiver> Build(EngineRuntime engine, WorldLayout layout, ObstacleSet? solids, Vector3 lookTowards)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(layout);
        var group = engine.CreateObject("Quest Givers");
        // Made once and shared by the givers. The moss disc is 0.12 thick and centred at 0.3, so
        // its top lies at 0.36, the height at which BuildOne stands the figure.
        var dais = Meshes.Combine("GiverDais",
            MeshPart.At(Meshes.Cylinder(1.5f, 0.35f, 14, new Color(0.52f, 0.52f, 0.5f)), new Vector3(0f, 0.1f, 0f)),
            MeshPart.At(Meshes.Cylinder(1.35f, 0.12f, 14, new Color(0.32f, 0.5f, 0.24f)), new Vector3(0f, 0.3f, 0f)),
            MeshPart.At(Meshes.Rock(0.45f, 17, new Color(0.46f, 0.46f, 0.44f)), new Vector3(1.4f, 0.1f, 0.6f)));
        var mark = Meshes.Combine("GiverMark",
            MeshPart.At(Meshes.Box(new Vector3(0.26f, 0.8f, 0.26f), Gold), new Vector3(0f, 0.55f, 0f)),
            MeshPart.At(Meshes.Icosphere(0.17f, 1, Gold), new Vector3(0f, -0.05f, 0f)));
        var markMaterial = new Material("GiverMark") { Color = Color.White, Emission = new Color(0.75f, 0.55f, 0.12f), ReceiveShadows = false };
        var daisMaterial = Material.Colored(Color.White, "GiverDais");
        var givers = new List<QuestGiver>();
        foreach (var spot in Spots)
        {
            var area = Array.Find(WorldLayout.Landmarks, l => l.Name == spot.Landmark);
            var xz = area.Center + spot.Offset;
            var at = layout.Ground(xz);
            // lookTowards is a point in the world, not a direction, so the elders turn to face the
            // same place from their different spots.
            var to = lookTowards - at;
            // X comes first because a yaw of 0 faces +Z: a target straight along +X gives 90
            // degrees, one along +Z gives 0. The height difference plays no part.
            float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            givers.Add(BuildOne(engine, group.Transform, spot, at, yaw, dais, daisMaterial, mark, markMaterial));
            // Blocks a circle of 1.2 from 1 below the ground to 3 above it. That is well inside
            // the trigger's 3.6, so a visitor can set off the trigger without touching the figure.
            // Without an obstacle set the figures are still built.
            solids?.Add(xz, 1.2f, at.Y - 1f, at.Y + 3f);
        }
        return givers;
    }

    /// <summary>
    /// Takes shared meshes and materials from Build and creates the objects for one elder. The
    /// order matters in places: the figure is turned before the camera is aimed, and the giver is
    /// added once the parts it refers to exist.
    /// </summary>
    static QuestGiver BuildOne(EngineRuntime e, Transform parent, GiverSpot spot, Vector3 at, float yaw, Mesh dais, Material daisMaterial, Mesh mark, Material markMaterial)
    {
        var root = e.CreateObject("QuestGiver " + spot.Name, parent);
        root.Transform.Position = at;
        // The stone it rests on: the renderer that tells the giver when it is in view.
        var stone = root.AddComponent<MeshRenderer>();
        stone.Mesh = dais;
        stone.SharedMaterial = daisMaterial;

        var figure = e.CreateObject("Figure", root.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        // Only the figure is turned, not the root, so its children can be placed with +Z as the
        // way the animal faces.
        figure.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var look = spot.Look;
        var body = e.CreateObject("Body", figure.Transform);
        body.Layer = Layers.Prop;
        AnimalTemplates.AddAnimator(body);
        body.AddComponent<QuadrupedRig>().Proportions = look;

        // A scarf round the neck and a short cape over the shoulders mark the elders apart from the valley's animals.
        float shoulderY = look.LegLength + look.BodyHeight * 0.8f;
        // The body's front end lies at half its length, so 0.42 puts the mantle just behind it.
        // With legs of 0.5 and a body 0.4 high, the shoulder height above comes to 0.82.
        float neckZ = look.BodyLength * 0.42f;
        var mantle = e.CreateObject("Mantle", figure.Transform);
        mantle.Transform.LocalPosition = new Vector3(0f, shoulderY, neckZ);
        var mr = mantle.AddComponent<MeshRenderer>();
        // The mantle is sized from the neck and body. The collar tilts by 90 minus NeckRaise to
        // follow the neck: a level neck lays it along Z, an upright one leaves it standing. The
        // side flaps sit at 0.58 of the body width, at the edge of a cape 1.15 wide. The clasp is
        // never smaller than 0.05, which takes effect for necks thinner than about 0.17.
        float collar = look.NeckThickness * 0.75f;
        mr.Mesh = Meshes.Combine("Mantle",
            MeshPart.At(Meshes.Cylinder(collar, look.NeckThickness * 0.55f, 12, spot.Mantle), new Vector3(0f, look.NeckThickness * 0.2f, look.NeckThickness * 0.25f), Quat.Euler(90f - look.NeckRaise, 0f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(look.BodyWidth * 1.15f, 0.035f, look.BodyLength * 0.34f), spot.Mantle), new Vector3(0f, look.BodyHeight * 0.22f, -look.BodyLength * 0.14f)),
            MeshPart.At(Meshes.Box(new Vector3(0.03f, look.BodyHeight * 0.5f, look.BodyLength * 0.3f), UIColor(spot.Mantle, 0.85f)), new Vector3(look.BodyWidth * 0.58f, -look.BodyHeight * 0.02f, -look.BodyLength * 0.14f)),
            MeshPart.At(Meshes.Box(new Vector3(0.03f, look.BodyHeight * 0.5f, look.BodyLength * 0.3f), UIColor(spot.Mantle, 0.85f)), new Vector3(-look.BodyWidth * 0.58f, -look.BodyHeight * 0.02f, -look.BodyLength * 0.14f)),
            MeshPart.At(Meshes.Icosphere(Math.Max(0.05f, collar * 0.4f), 1, Gold), new Vector3(0f, -look.NeckThickness * 0.2f, look.NeckThickness * 0.9f)));
        mr.SharedMaterial = daisMaterial;

        // Counts the neck at full length as if upright, plus two head sizes, so it errs on the
        // high side and the mark clears the head.
        float headTop = look.LegLength + look.BodyHeight + look.NeckLength + look.HeadSize * 2f;
        var billboard = e.CreateObject("Billboard", root.Transform);
        // Measured from the root, not the figure, so the 0.36 of the stone takes up part of the
        // 1.3 margin and leaves 0.94.
        billboard.Transform.LocalPosition = new Vector3(0f, headTop + 1.3f, 0f);
        // The mark is a child of the billboard, so the spin and bob are applied below the object
        // the giver holds.
        var markHolder = e.CreateObject("Mark", billboard.Transform);
        var markRenderer = markHolder.AddComponent<MeshRenderer>();
        markRenderer.Mesh = mark;
        markRenderer.SharedMaterial = markMaterial;
        markRenderer.CastShadows = false;
        var spin = markHolder.AddComponent<Game.SpinItem>();
        spin.degreesPerSecond = 70f;
        spin.bobHeight = 0.2f;

        // The last five numbers are rate, radius, size, speed and life. The warm glow is dense and
        // quick; the blue one is wider, with larger, slower particles.
        var glow1 = Glow(e, root.Transform, "Glow", new Vector3(0f, 0.4f, 0f), new Color(1f, 0.85f, 0.35f, 0.8f), 10f, 1.3f, 0.12f, 0.8f, 1.6f);
        var glow2 = Glow(e, root.Transform, "Glow Ring", new Vector3(0f, 0.3f, 0f), new Color(0.55f, 0.8f, 1f, 0.55f), 6f, 1.7f, 0.3f, 0.25f, 2.4f);

        // The volume is on a child: it reports to the giver on the root.
        var volume = LevelTemplates.TriggerVolume(root.Transform, "Trigger", 3.6f, 1f);
        volume.SceneObject.AddComponent<QuestGiverVolume>();

        // Portrait: from in front of the face and a little to its side, framing the head and shoulders.
        var camObj = e.CreateObject("Giver Camera", figure.Transform);
        // Only the upright share of the neck adds height and only the level share adds reach. With
        // legs 0.6, body 0.4, neck 0.4 and a raise of 30 degrees, this gives 1 + 0.4 * 0.5 * 0.9 =
        // 1.18.
        float headY = look.LegLength + look.BodyHeight + look.NeckLength * MathF.Sin(look.NeckRaise * Mathf.Deg2Rad) * 0.9f;
        float headZ = look.BodyLength * 0.5f + look.NeckLength * MathF.Cos(look.NeckRaise * Mathf.Deg2Rad) + look.HeadSize * 0.5f;
        // The distance grows with the head so that large and small animals fill the portrait
        // alike: a head of 0.25 gives 1.7, with the camera 0.85 to the side and about 0.31 above
        // headY.
        float back = 0.9f + look.HeadSize * 3.2f;
        camObj.Transform.LocalPosition = new Vector3(back * 0.5f, headY + back * 0.18f, headZ + back);
        // LookAt gets a world point, hence TransformPoint. It must follow the position above and
        // the figure's yaw, as both decide the aim. The target lies below and behind the face,
        // which brings the shoulders into the frame.
        camObj.Transform.LookAt(figure.Transform.TransformPoint(new Vector3(0f, headY - look.HeadSize * 0.6f, headZ - look.HeadSize)));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClip = 0.05f;
        cam.FarClip = 140f;
        // Copied here, so a later change to PortraitMask does not reach this camera. The default
        // of -1 has all bits set and leaves no layer out.
        cam.CullingMask = PortraitMask;
        // Starts switched off so that it does not draw alongside the game's view; the giver
        // receives it as giverCamera.
        cam.Enabled = false;

        var giver = root.AddComponent<QuestGiver>();
        giver.giverCamera = cam;
        giver.questGiverTrigger = volume;
        giver.billBoard = billboard;
        giver.glowFxParticles = glow1;
        giver.glowFxParticles2 = glow2;
        giver.giverGuyTransform = figure.Transform;
        return giver;
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha. At 0.85 a red of 0.72 becomes 0.612, which
    /// sets the flaps off from the cape.
    /// </summary>
    static Color UIColor(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Makes a looping emitter that does not start by itself; the giver is handed both systems.
    /// Size, speed and life are upper limits, and the lower ones are fixed shares of them, so
    /// particles vary without more parameters.
    /// </summary>
    static ParticleSystem Glow(EngineRuntime e, Transform parent, string name, Vector3 at, Color color, float rate, float radius, float size, float speed, float life)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.EmissionRate = rate;
        // Well above what is alive at once: 10 a second living 1.36 seconds on average makes about
        // 14, and the blue glow about 12.
        ps.MaxParticles = 60;
        ps.MinLifetime = life * 0.7f;
        ps.MaxLifetime = life;
        ps.MinSpeed = speed * 0.5f;
        ps.MaxSpeed = speed;
        ps.MinSize = size * 0.6f;
        ps.MaxSize = size;
        ps.EndSizeFactor = 0.4f;
        ps.StartColor = color;
        // Same tint with no alpha, so particles fade out instead of vanishing at the end of their
        // life.
        ps.EndColor = color.WithAlpha(0f);
        ps.ShapeRadius = radius;
        ps.ConeAngle = 15f;
        ps.Additive = true;
        ps.CastShadows = false;
        return ps;
    }
}
