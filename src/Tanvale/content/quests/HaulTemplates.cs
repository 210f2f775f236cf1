/*
 * Builds the levels for hauling a cart, carrying a balloon and planting saplings, entirely from
 * code-made meshes, bodies and widgets. AddTo registers a builder per level plus the sapling's own
 * template, and the builders share one Parts, which holds the meshes and materials. A builder runs
 * on the template's scene object: Root places it, then the builder adds the cart, balloon or patch
 * and wires up its quest component. The two hauling levels end with Destination, which needs the
 * towed object's transform and so comes last. Cart measurements are kept relative to the bed's
 * centre, so CartCentre is subtracted wherever a point was measured from the wolf's feet.
 */
using System.Numerics;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Content.UI;
using Tanvale.Engine.UI;

namespace Tanvale.Content.Quests;

/// <summary>
/// Levels of hauling and planting: a firewood cart hitched to the wolf and pulled to the woodshed, a balloon tied to
/// its mouth and carried to the cairn on the rise, and a tilled patch by the start meadow with a plant button.
/// </summary>
public static class HaulTemplates
{
    /// <summary>
    /// These serve both as dictionary keys in AddTo and as the templates' own names, so a changed
    /// value changes both together.
    /// </summary>
    public const string Cart = "QuestCart", Balloon = "QuestBalloon", Planting = "QuestPlanting";
    public const string SaplingItem = "sapling";
    /// <summary>The planted sapling: a template of its own, so the garden can plant it again in a later game scene.</summary>
    public const string SaplingTemplate = "Sapling";
    /// <summary>
    /// Text keys, not texts: PlantingLevel makes its two labels empty and hands these keys to the
    /// plant component along with the labels.
    /// </summary>
    public const string PlantCaptionKey = "plantSapling", TooCloseKey = "plantTooClose";
    /// <summary>The nearest two saplings may stand: their crowns just clear of each other.</summary>
    public const float SaplingSpacing = 1.2f;
    /// <summary>
    /// Sizes the soil, the ring of stakes, the trigger volume and the arrow's distance together, so
    /// the patch that is seen and the patch that reacts stay the same.
    /// </summary>
    public const float PatchRadius = 5f;
    /// <summary>
    /// The cart's body sits at its bed's centre, measured from the wolf's feet when hitched: physics turns a body about its
    /// origin, so the weight has to be there for the cart to rest on its wheels behind the wolf.
    /// </summary>
    public static readonly Vector3 CartCentre = new(0f, 0.65f, -2f);
    /// <summary>The middle of the cart's axle, from its centre.</summary>
    public static readonly Vector3 CartAxle = new Vector3(0f, WheelRadius, -2.1f) - CartCentre;
    /// <summary>
    /// Also the axle's height over the wolf's feet, so the wheels just reach the ground. CartAxle
    /// thus comes to (0, 0.36 - 0.65, -2.1 + 2) = (0, -0.29, -0.1). As a constant this may stand
    /// below its use, but CartCentre, CartAxle and CartFootprint must keep their order, because
    /// static fields are initialised from top to bottom.
    /// </summary>
    public const float WheelRadius = 0.36f;
    /// <summary>
    /// Where the cart meets what is in its way, from its centre, with the radius of each probe: the wheels and the bed's
    /// corners and ends.
    /// </summary>
    public static readonly Vector4[] CartFootprint =
    [
        new(0.78f, 0f, CartAxle.Z, 0.3f), new(-0.78f, 0f, CartAxle.Z, 0.3f),
        new(0.5f, 0f, 0.62f, 0.22f), new(-0.5f, 0f, 0.62f, 0.22f), new(0.5f, 0f, -0.62f, 0.22f), new(-0.5f, 0f, -0.62f, 0.22f),
        new(0f, 0f, 0.7f, 0.22f), new(0f, 0f, -0.68f, 0.22f),
    ];
    /// <summary>The balloon's string, from its knot to the wolf's mouth.</summary>
    public const float BalloonString = 1.7f;

    /// <summary>
    /// Map positions as X and Z; the height comes from the layout when a level is built.
    /// </summary>
    public static readonly Vector2 Woodshed = new(40f, -150f), Cairn = new(-75f, -20f), Patch = new(-58f, -92f);
    /// <summary>
    /// Must list the same names that AddTo registers, the sapling included although it is no level.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [Cart, Balloon, Planting, SaplingTemplate];

    static readonly Color Wood = new(0.55f, 0.38f, 0.22f), WoodDark = new(0.36f, 0.24f, 0.14f), Iron = new(0.25f, 0.25f, 0.27f);
    static readonly Color Soil = new(0.35f, 0.24f, 0.15f), SoilDark = new(0.24f, 0.16f, 0.1f);
    static readonly Color Leaf = new(0.3f, 0.58f, 0.22f), LeafDark = new(0.2f, 0.44f, 0.16f);

    /// <summary>
    /// Adds the four templates, replacing entries already under those names. The layout is captured
    /// by the builders and read when a level is built, not here.
    /// </summary>
    public static void AddTo(IDictionary<string, Template> templates, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(layout);
        // One set for the three builders and the sapling: its meshes are made once, here, and
        // shared by what the templates build, so a builder must not alter them for its own level.
        var parts = new Parts();
        templates[Cart] = new Template(Cart, o => CartLevel(o, layout, parts));
        templates[Balloon] = new Template(Balloon, o => BalloonLevel(o, layout, parts));
        templates[Planting] = new Template(Planting, o => PlantingLevel(o, layout, parts));
        templates[SaplingTemplate] = parts.Sapling;
    }

    sealed class Parts
    {
        /// <summary>
        /// White, because one material serves the cart, shed, cairn, patch and sapling; their
        /// colours come from the mesh parts.
        /// </summary>
        public readonly Material Plain = Material.Colored(Color.White, "QuestHaul");
        public readonly Material Beacon = new("QuestHaulBeacon") { Color = new Color(1f, 0.85f, 0.3f, 0.55f), Emission = new Color(0.9f, 0.7f, 0.2f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false };
        /// <summary>
        /// Within Parts this name hides the outer constant Balloon, which is the template's name,
        /// just as the Cairn mesh below hides the map position.
        /// </summary>
        public readonly Material Balloon = new("QuestBalloon") { Color = Color.White, Emission = new Color(0.12f, 0.02f, 0.02f) };

        /// <summary>
        /// The parts are modelled from the wolf's feet, then moved as a whole by -CartCentre so
        /// that the mesh's origin is the body's. The bed's floor, for example, goes from (0, 0.62,
        /// -2) to (0, -0.03, 0).
        /// </summary>
        public readonly Mesh CartBody = Meshes.Combine("CartBody", MeshPart.At(Meshes.Combine("CartParts", CartParts()), -CartCentre));
        public readonly Mesh Wheel = Meshes.Combine("CartWheel", WheelParts());
        public readonly Mesh Shed = Meshes.Combine("Woodshed",
            MeshPart.At(Meshes.Box(new Vector3(3.2f, 0.1f, 2.4f), WoodDark), new Vector3(0f, 0.05f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.14f, 2.2f, 0.14f), WoodDark), new Vector3(-1.5f, 1.1f, -1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.14f, 2.2f, 0.14f), WoodDark), new Vector3(1.5f, 1.1f, -1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.14f, 1.8f, 0.14f), WoodDark), new Vector3(-1.5f, 0.9f, 1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.14f, 1.8f, 0.14f), WoodDark), new Vector3(1.5f, 0.9f, 1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(3.6f, 0.1f, 2.9f), new Color(0.45f, 0.3f, 0.2f)), new Vector3(0f, 2.05f, 0f), Quat.Euler(-10f, 0f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(3f, 1f, 0.08f), Wood), new Vector3(0f, 0.6f, -1.12f)),
            MeshPart.At(Meshes.Cylinder(0.14f, 2.6f, 8, Wood), new Vector3(0f, 0.25f, -0.8f), Quat.Euler(0f, 0f, 90f)),
            MeshPart.At(Meshes.Cylinder(0.14f, 2.6f, 8, new Color(0.6f, 0.44f, 0.27f)), new Vector3(0f, 0.25f, -0.52f), Quat.Euler(0f, 0f, 90f)),
            MeshPart.At(Meshes.Cylinder(0.14f, 2.6f, 8, Wood), new Vector3(0f, 0.5f, -0.66f), Quat.Euler(0f, 0f, 90f)));
        public readonly Mesh Cairn = Meshes.Combine("Cairn",
            MeshPart.At(Meshes.Rock(1f, 41, new Color(0.5f, 0.5f, 0.48f)), new Vector3(0f, 0.35f, 0f)),
            MeshPart.At(Meshes.Rock(0.7f, 42, new Color(0.56f, 0.55f, 0.52f)), new Vector3(0.1f, 1.05f, 0f)),
            MeshPart.At(Meshes.Rock(0.45f, 43, new Color(0.47f, 0.47f, 0.45f)), new Vector3(-0.05f, 1.55f, 0.05f)),
            MeshPart.At(Meshes.Cylinder(0.06f, 1.4f, 6, WoodDark), new Vector3(0f, 2.3f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.04f, 0.45f, 0.75f), new Color(0.25f, 0.5f, 0.85f)), new Vector3(0f, 2.75f, 0.38f)));
        /// <summary>
        /// The column is 22 high and centred at 11, so it stands on the ground. The disc's radius
        /// of 3.5 lies just inside the delivery volume's 4, so what reaches the ring is already
        /// within the volume.
        /// </summary>
        public readonly Mesh Ring = Meshes.Combine("HaulRing",
            MeshPart.At(Meshes.Cylinder(3.5f, 0.06f, 28, Color.White), new Vector3(0f, 0.08f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.5f, 22f, 10, Color.White), new Vector3(0f, 11f, 0f)));
        public readonly Mesh BalloonMesh = Meshes.Combine("Balloon",
            MeshPart.At(Meshes.Icosphere(0.5f, 2, new Color(0.9f, 0.16f, 0.14f)), new Vector3(0f, 0.72f, 0f), scale: new Vector3(1f, 1.15f, 1f)),
            MeshPart.At(Meshes.Frustum("BalloonKnot", 0.03f, 0.09f, 0f, 0.14f, 8, new Color(0.75f, 0.1f, 0.1f)), new Vector3(0f, 0.04f, 0f)));
        /// <summary>
        /// Set in the constructor because its builder uses Plain, and a field initialiser may not
        /// refer to another instance field.
        /// </summary>
        public readonly Template Sapling;

        public Parts()
        {
            // Built once outside the builder below and captured by it, so planting another sapling
            // adds an object but no new mesh.
            var sapling = Meshes.Combine("Sapling",
                MeshPart.At(Meshes.Cylinder(0.04f, 0.9f, 6, WoodDark), new Vector3(0f, 0.45f, 0f)),
                MeshPart.At(Meshes.Icosphere(0.32f, 1, Leaf), new Vector3(0f, 1f, 0f), scale: new Vector3(1f, 1.2f, 1f)),
                MeshPart.At(Meshes.Icosphere(0.22f, 1, LeafDark), new Vector3(0.14f, 0.78f, 0.1f)),
                MeshPart.At(Meshes.Icosphere(0.2f, 1, Leaf), new Vector3(-0.12f, 0.72f, -0.1f)),
                MeshPart.At(Meshes.Icosphere(0.22f, 0, SoilDark), new Vector3(0f, 0.02f, 0f), scale: new Vector3(1.4f, 0.3f, 1.4f)));
            Sapling = new Template(SaplingTemplate, o =>
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = sapling;
                r.SharedMaterial = Plain;
                o.AddComponent<GrowIn>();
            });
        }

        /// <summary>
        /// Static, as WheelParts is, because the field initialisers above call it before there is
        /// an instance to call it on.
        /// </summary>
        static IEnumerable<MeshPart> CartParts()
        {
            // Origin at the wolf's feet; the bed behind it, the shafts along its flanks to the yoke over its back.
            yield return MeshPart.At(Meshes.Box(new Vector3(1.15f, 0.1f, 1.45f), Wood), new Vector3(0f, 0.62f, -2f));
            yield return MeshPart.At(Meshes.Box(new Vector3(0.07f, 0.24f, 1.45f), WoodDark), new Vector3(0.57f, 0.78f, -2f));
            yield return MeshPart.At(Meshes.Box(new Vector3(0.07f, 0.24f, 1.45f), WoodDark), new Vector3(-0.57f, 0.78f, -2f));
            yield return MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.24f, 0.07f), WoodDark), new Vector3(0f, 0.78f, -1.28f));
            yield return MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.24f, 0.07f), WoodDark), new Vector3(0f, 0.78f, -2.72f));
            // Turned a quarter about Z to lie along X. Its ends reach 0.81 to either side, just
            // past the wheel centres at 0.78, so no gap shows at the hubs.
            yield return MeshPart.At(Meshes.Cylinder(0.05f, 1.62f, 6, Iron), new Vector3(0f, WheelRadius, -2.1f), Quat.Euler(0f, 0f, 90f));
            yield return MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.24f, 0.12f), WoodDark), new Vector3(0.45f, 0.48f, -2.1f));
            yield return MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.24f, 0.12f), WoodDark), new Vector3(-0.45f, 0.48f, -2.1f));
            foreach (float side in new[] { 1f, -1f })
            {
                // The shaft runs from about z = -1.37, inside the bed's front board at -1.28, to
                // -0.07, just past the yoke at -0.13.
                yield return MeshPart.At(Meshes.Box(new Vector3(0.06f, 0.06f, 1.3f), Wood), new Vector3(side * 0.42f, 0.57f, -0.72f), Quat.Euler(-4f, 0f, 0f));
                yield return MeshPart.At(Meshes.Box(new Vector3(0.05f, 0.34f, 0.05f), WoodDark), new Vector3(side * 0.42f, 0.7f, -0.13f));
            }
            yield return MeshPart.At(Meshes.Box(new Vector3(0.9f, 0.06f, 0.08f), WoodDark), new Vector3(0f, 0.87f, -0.13f));
            // The load: split logs.
            var rnd = new GameRandom(57);
            // The fixed seed gives the same load each time. Each pass draws the shift along Z
            // first and the yaw second, so an added or reordered draw changes the logs that
            // follow.
            for (int i = 0; i < 7; i++)
            {
                // Four logs lie below and three on top, moved by half a gap to rest between them:
                // i = 0 to 3 gives x = -0.38, -0.13, 0.12, 0.37 at height 0.76, and i = 4 to 6
                // gives -0.26, -0.01, 0.24 at 0.88.
                float x = -0.38f + (i % 4) * 0.25f + (i >= 4 ? 0.12f : 0f), y = i >= 4 ? 0.88f : 0.76f;
                yield return MeshPart.At(Meshes.Cylinder(0.11f, 1.3f, 7, i % 2 == 0 ? Wood : new Color(0.62f, 0.46f, 0.28f)),
                    new Vector3(x, y, -2f + rnd.Range(-0.05f, 0.05f)), Quat.Euler(90f, rnd.Range(-6f, 6f), 0f));
            }
        }

        static IEnumerable<MeshPart> WheelParts()
        {
            // About the local X axis, so the wheel turns by rotating about X.
            yield return MeshPart.At(Meshes.Cylinder(WheelRadius, 0.09f, 14, WoodDark, flatSides: true), Vector3.Zero, Quat.Euler(0f, 0f, 90f));
            yield return MeshPart.At(Meshes.Cylinder(0.1f, 0.16f, 8, Iron), Vector3.Zero, Quat.Euler(0f, 0f, 90f));
            // Three bars through the hub at 0, 60 and 120 degrees look like six spokes. Each is
            // 1.82 radii long, a little short of the rim, and reaches x = 0.075, so it stands out
            // from the disc's face at 0.045.
            for (int i = 0; i < 3; i++)
                yield return MeshPart.At(Meshes.Box(new Vector3(0.05f, WheelRadius * 1.82f, 0.07f), Wood), new Vector3(0.05f, 0f, 0f), Quat.Euler(i * 60f, 0f, 0f));
        }
    }

    /// <summary>
    /// Tilled soil in furrows over the ground round <paramref name="center"/> (following its rise and fall, so no edge
    /// floats on a slope), with a ring of stakes.
    /// </summary>
    static Mesh PatchMesh(WorldLayout layout, Vector3 center)
    {
        const float cell = 0.25f, lift = 0.06f;
        // Cells from the middle to the edge: 5 / 0.25 = 20, so the grid has 41 points a side with
        // the centre point at index 20.
        int n = (int)MathF.Ceiling(PatchRadius / cell);
        int side = 2 * n + 1;
        var vertices = new List<Vector3>(side * side);
        var colors = new List<Color>(side * side);
        // Maps a grid point to its vertex number, or -1 where the point was dropped; the triangle
        // pass below relies on it.
        var index = new int[side * side];
        for (int iz = 0; iz < side; iz++)
            for (int ix = 0; ix < side; ix++)
            {
                float x = (ix - n) * cell, z = (iz - n) * cell;
                float r = MathF.Sqrt(x * x + z * z);
                // Points up to one cell outside the circle are kept and pulled in below; those
                // farther out get no vertex. So (5, 1), at 5.10 from the centre, moves to about
                // (4.90, 0.98), while (5, 2), at 5.39, is dropped.
                if (r > PatchRadius + cell) { index[iz * side + ix] = -1; continue; }
                // Pull the outer ring onto the circle, so the edge is round rather than stepped.
                if (r > PatchRadius) { x *= PatchRadius / r; z *= PatchRadius / r; }
                // Distance across X from the middle of a 1.1 wide furrow, from 0 to 0.55. Adding
                // 100 whole furrows keeps the remainder positive, as % keeps the sign of a
                // negative x. Above 0.38 lies a ridge 0.34 wide, raised and darker: x = 0 gives
                // 0.55, a ridge, and x = 0.5 gives 0.05, the trough.
                float furrow = MathF.Abs(((x + 100f * 1.1f) % 1.1f) - 0.55f);
                // Height relative to the centre, since the mesh is drawn by an object standing
                // there, unrotated. The lift keeps the soil from lying level with the terrain and
                // flickering through it.
                float y = layout.Terrain.HeightAt(center.X + x, center.Z + z) - center.Y + lift + (furrow > 0.38f ? 0.08f : 0f);
                // Taken before the vertex is added, when the count equals the number it is about
                // to get.
                index[iz * side + ix] = vertices.Count;
                vertices.Add(new Vector3(x, y, z));
                colors.Add(furrow > 0.38f ? SoilDark : Soil);
            }
        var tris = new List<int>();
        for (int iz = 0; iz + 1 < side; iz++)
            for (int ix = 0; ix + 1 < side; ix++)
            {
                int a = index[iz * side + ix], b = index[iz * side + ix + 1], c = index[(iz + 1) * side + ix], d = index[(iz + 1) * side + ix + 1];
                // A cell with a dropped corner is left out whole; using its -1 would be an invalid
                // vertex number.
                if (a < 0 || b < 0 || c < 0 || d < 0) continue;
                // Both triangles wind the same way round, with their normals upwards; swapping two
                // corners would turn a face to the ground.
                tris.AddRange([a, c, b, b, c, d]);
            }
        var soil = Mesh.Create("PlantingPatchSoil", vertices.ToArray(), tris.ToArray(), colors: colors.ToArray());
        var parts = new List<MeshPart> { MeshPart.At(soil, Vector3.Zero) };
        var rnd = new GameRandom(19);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen stakes at even angles, 0.2 outside the soil's edge.
            float a = i * MathF.Tau / 14f;
            float x = MathF.Cos(a) * (PatchRadius + 0.2f), z = MathF.Sin(a) * (PatchRadius + 0.2f);
            // Each stake reads the terrain at its own foot, so the ring follows a slope as the
            // soil does. At 0.7 long and centred 0.3 up, a stake goes 0.05 into the ground.
            float y = layout.Terrain.HeightAt(center.X + x, center.Z + z) - center.Y;
            parts.Add(MeshPart.At(Meshes.Cylinder(0.05f, 0.7f, 5, Wood), new Vector3(x, y + 0.3f, z), Quat.Euler(rnd.Range(-6f, 6f), 0f, rnd.Range(-6f, 6f))));
        }
        return Meshes.Combine("PlantingPatch", parts);
    }

    /// <summary>
    /// The start shared by the three levels: puts the template's own object on the ground at the
    /// map position and returns it as the parent for what the level adds.
    /// </summary>
    static SceneObject Root(SceneObject o, WorldLayout layout, Vector2 at)
    {
        o.Transform.Position = layout.Ground(at);
        o.AddComponent<SceneLevelTargets>();
        return o;
    }

    /// <summary>The place to bring something: its look, a glowing ring and light column, the arrow's target and the volume that takes the delivery.</summary>
    static void Destination(SceneObject root, WorldLayout layout, Parts parts, Vector2 at, Mesh look, float lookBack, Transform delivery)
    {
        var e = root.Engine;
        var marker = e.CreateObject("Destination", root.Transform);
        // Seeded from the position, so the same destination draws the same random numbers whenever
        // the level is built.
        marker.Transform.Position = LevelTemplates.DryGround(layout, at, new GameRandom((int)at.Y), 4f);
        // The shed or cairn stands at the back of the ring, so what is brought stops in front of it.
        var sight = e.CreateObject("Look", marker.Transform);
        // Moves just the model. The ring, trigger and arrow target stay centred on the marker, so
        // a larger model needs a larger lookBack to stay clear of the middle.
        sight.Transform.LocalPosition = new Vector3(0f, 0f, lookBack);
        var r = sight.AddComponent<MeshRenderer>();
        r.Mesh = look;
        r.SharedMaterial = parts.Plain;
        var glow = e.CreateObject("Glow", marker.Transform);
        var ring = glow.AddComponent<MeshRenderer>();
        ring.Mesh = parts.Ring;
        ring.SharedMaterial = parts.Beacon;
        ring.CastShadows = false;
        // The volume is told which transform it waits for, the cart's or the balloon's.
        LevelTemplates.TriggerVolume(marker.Transform, "Trigger", 4f, 1.5f).SceneObject.AddComponent<QuestDeliveryPoint>().delivery = delivery;
        marker.AddComponent<DefaultArrowTarget>();
    }

    static void KeepOffTheWolf(EngineRuntime e)
    {
        // Set for pairs of layers in the engine's physics, not for one body, so it holds for
        // anything put on the Towed layer. A load hangs close behind or above the wolf on a joint,
        // and contact between them would push against that joint.
        e.Physics.IgnoreLayerCollision(Layers.Towed, Layers.Player);
        e.Physics.IgnoreLayerCollision(Layers.Towed, Layers.Animal);
        e.Physics.IgnoreLayerCollision(Layers.Towed, Layers.Towed);
    }

    static void CartLevel(SceneObject o, WorldLayout layout, Parts parts)
    {
        var root = Root(o, layout, Woodshed);
        var e = o.Engine;
        KeepOffTheWolf(e);
        var cart = e.CreateObject("Firewood Cart", root.Transform);
        cart.Layer = Layers.Towed;
        // The cart starts at the level's root by the woodshed, not at the wolf; the joint and
        // measurements that tie it to the wolf go to QuestCart below.
        cart.Transform.Position = root.Transform.Position;
        var r = cart.AddComponent<MeshRenderer>();
        r.Mesh = parts.CartBody;
        r.SharedMaterial = parts.Plain;
        foreach (float side in new[] { 1f, -1f })
        {
            var wheel = e.CreateObject("Wheel", cart.Transform);
            // The wheel's model, its collider below and the first two probes of CartFootprint
            // share the offset of 0.78; move them together.
            wheel.Transform.LocalPosition = CartAxle + new Vector3(side * 0.78f, 0f, 0f);
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.Mesh = parts.Wheel;
            wr.SharedMaterial = parts.Plain;
            wheel.AddComponent<RollingWheel>().radius = WheelRadius;
            // The collider sits on the cart rather than on the turning wheel, so it belongs to the
            // cart's one rigid body and does not spin with the model.
            var rim = cart.AddComponent<SphereCollider>();
            rim.Radius = WheelRadius;
            rim.Center = CartAxle + new Vector3(side * 0.78f, 0f, 0f);
        }
        var bed = cart.AddComponent<BoxCollider>();
        bed.Size = new Vector3(1.2f, 0.35f, 1.5f);
        // Subtracting CartCentre leaves (0, 0.15, 0). The box covers heights from 0.625 to 0.975
        // over the wolf's feet, well above the ground, so the wheel spheres carry the cart.
        bed.Center = new Vector3(0f, 0.8f, -2f) - CartCentre;
        var body = cart.AddComponent<RigidBody>();
        body.Mass = 30f;
        body.Drag = 0.4f;
        body.AngularDrag = 3f;
        // Low, because the wheel spheres are fixed to the body and slide over the ground instead
        // of rolling; more friction would make the cart drag.
        body.Friction = 0.08f;
        body.SleepDelay = 600f;
        var joint = cart.AddComponent<BallSocketJoint>();
        // The hitch point is measured from the wolf's feet, while a joint's anchor is in the
        // cart's own space, hence the subtraction. With the cart at CartCentre behind the wolf,
        // both ends of the joint meet.
        joint.Anchor = QuestCart.CONNECTED_ANCHOR - CartCentre;
        var quest = cart.AddComponent<QuestCart>();
        quest.joint = joint;
        quest.axle = CartAxle;
        quest.footprint = CartFootprint;
        // Just props count as obstacles for the footprint's probes; the ground is left to the
        // colliders.
        quest.blockers = LayerMask.Of(Layers.Prop);
        Destination(root, layout, parts, Woodshed, parts.Shed, 4.2f, cart.Transform);
    }

    static void BalloonLevel(SceneObject o, WorldLayout layout, Parts parts)
    {
        var root = Root(o, layout, Cairn);
        var e = o.Engine;
        KeepOffTheWolf(e);
        var balloon = e.CreateObject("Balloon", root.Transform);
        balloon.Layer = Layers.Towed;
        balloon.Transform.Position = root.Transform.Position + new Vector3(0f, 2f, 0f);
        var model = e.CreateObject("Model", balloon.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = parts.BalloonMesh;
        r.SharedMaterial = parts.Balloon;
        var start = e.CreateObject("String Start", balloon.Transform);
        // The height of the knot in the balloon's mesh, so the string's end meets it.
        start.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var stringObj = e.CreateObject("String", balloon.Transform);
        var line = stringObj.AddComponent<LineRenderer>();
        line.Width = 0.025f;
        line.Color = new Color(0.95f, 0.93f, 0.88f);
        line.CastShadows = false;
        var shape = balloon.AddComponent<SphereCollider>();
        shape.Radius = 0.5f;
        // The same centre as the balloon's skin in the mesh, leaving the body's origin down at the
        // knot, where the string pulls.
        shape.Center = new Vector3(0f, 0.72f, 0f);
        var body = balloon.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        // With gravity on, the balloon would sink and hang from the wolf's mouth.
        body.UseGravity = false;
        body.Drag = 0.6f;
        body.AngularDrag = 4f;
        body.SleepDelay = 600f;
        var joint = balloon.AddComponent<DistanceJoint>();
        // No least distance, so the string can go slack and limits the balloon just when it is
        // stretched to its full length.
        joint.MinDistance = 0f;
        // Tied one unit over the mouth, it rises on the rest of its string to float well clear of the head.
        joint.MaxDistance = BalloonString;
        var b = balloon.AddComponent<QuestBaloon>();
        b.joint = joint;
        b.line = line;
        b.lineStart = start.Transform;
        Destination(root, layout, parts, Cairn, parts.Cairn, 3.2f, balloon.Transform);
    }

    static void PlantingLevel(SceneObject o, WorldLayout layout, Parts parts)
    {
        var root = Root(o, layout, Patch);
        var e = o.Engine;
        var patch = e.CreateObject("Planting Patch", root.Transform);
        patch.Transform.Position = LevelTemplates.DryGround(layout, Patch, new GameRandom(71), 5f);
        var r = patch.AddComponent<MeshRenderer>();
        // Needs the patch's final position, set above, as the soil is shaped to the terrain there.
        // That is also why this mesh is made for each level and not kept in Parts.
        r.Mesh = PatchMesh(layout, patch.Transform.Position);
        r.SharedMaterial = parts.Plain;
        r.CastShadows = false;
        patch.AddComponent<DefaultArrowTarget>().distanceDrawArrow = PatchRadius + 1f;

        var canvas = Widgets.Canvas(e, "Plant Button", sortOrder: 5);
        const float size = 150f;
        var group = Widgets.Rect(canvas.Transform, "Plant", Vector2.Zero, new Vector2(size, size));
        // Anchored to the screen's lower right corner, so the button keeps its distance from that
        // corner at other screen sizes.
        UIStyle.Anchor(group, new Vector2(1f, 0f), new Vector2(-size - 90f, 250f));
        var button = UIStyle.IconButton(group.Transform, "PlantSapling", "leaf", Vector2.Zero, size, new Color(0.3f, 0.62f, 0.25f));
        var cap = Widgets.Image(button.Transform, "Key", new Vector2(size * 0.36f, size * 0.36f), new Vector2(52, 52), new Color(0.1f, 0.12f, 0.16f, 0.92f), 12);
        // The key's badge overlaps the button's corner; without this it would catch clicks meant
        // for the button.
        cap.RaycastTarget = false;
        // Fixed text, so a change of the key behind GameInput.Plant has to be made here too.
        UIStyle.Label(cap.Transform, "Letter", "F", Vector2.Zero, new Vector2(52, 52), 32, Color.White, bold: true);
        var caption = UIStyle.Label(button.Transform, "Caption", "", new Vector2(0, -size * 0.5f - 26f), new Vector2(size + 80f, 40), 28, Color.White, bold: true);
        caption.Outline = true;
        // Beside the button rather than on it, so it is not greyed with the button and stays clear of the window buttons.
        var hint = UIStyle.Label(group.Transform, "Too Close", "", new Vector2(-size * 0.5f - 330f, 0f), new Vector2(620, 44), 28, new Color(1f, 0.82f, 0.45f), Alignment.MiddleRight, bold: true);
        hint.Outline = true;
        // Registered before the shortcut below is tied to it, so the input already knows the
        // button by then.
        e.Input.RegisterButton(GameInput.Plant);
        UIStyle.Shortcut(button, GameInput.Plant);
        var plant = canvas.SceneObject.AddComponent<QuestCanvasInstantiate>();
        plant.soundOnInstantiate = "plant";
        plant.mask = LayerMask.Of(Layers.Ground);
        plant.itemName = SaplingItem;
        plant.localizationText = PlantCaptionKey;
        plant.instantiateObj = parts.Sapling;
        // Planted saplings go under the level's root and so belong to the level's object, not to
        // the patch or the canvas.
        plant.plantedParent = root.Transform;
        plant.button = button;
        plant.buttonText = caption;
        plant.minSpacing = SaplingSpacing;
        plant.hintText = hint;
        plant.tooCloseText = TooCloseKey;

        // Joins the patch to the button: the volume, as wide as the soil, holds the plant
        // component as its canvas. It comes last because that component must exist first.
        LevelTemplates.TriggerVolume(patch.Transform, "Patch Volume", PatchRadius, 0.5f).SceneObject.AddComponent<QuestOnTriggerActivateObject>().canvas = plant;
    }
}
