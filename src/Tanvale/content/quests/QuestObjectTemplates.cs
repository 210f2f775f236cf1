/*
 * Registers two quest levels, a berry-picking one and a hive-butting one, as templates that build
 * their objects from code. AddTo makes one Parts, the shared meshes and materials, and stores two
 * delegates that hold it together with the layout; nothing is placed until a template's delegate
 * runs. Both builders then follow the same path: Root sets the level's centre, Scatter proposes
 * points round it, Walkable moves a point to usable ground, and the objects are made there under
 * the root. Each builder starts its own generator from a constant seed and shares it with Scatter
 * and Walkable, so the order of the draws decides the layout.
 */
using System.Numerics;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Content.Quests;

/// <summary>
/// Levels with things to handle: berry bushes to pick in the clearing by the old oak, and straw hives to butt
/// off the stone circle's meadow.
/// </summary>
public static class QuestObjectTemplates
{
    /// <summary>
    /// The dictionary keys AddTo writes to, and also the names given to the templates themselves.
    /// </summary>
    public const string Berries = "QuestBerries", Hives = "QuestHives";
    public const string BerryItem = "berry", HiveItem = "hive";
    /// <summary>
    /// The count is also the number of slices Scatter cuts the circle into, so changing it moves
    /// the existing spots as well as adding or removing some.
    /// </summary>
    public const int BerryCount = 10, HiveCount = 6;

    /// <summary>
    /// Ground-plane points: the second number is the world's z, not a height. Height comes later
    /// from the layout.
    /// </summary>
    public static readonly Vector2 BerryClearing = new(-92f, -28f), HiveMeadow = new(92f, -178f);
    /// <summary>
    /// Kept by hand beside AddTo: a template registered there does not appear here by itself.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [Berries, Hives];

    static readonly Color Leaf = new(0.22f, 0.45f, 0.2f), LeafLight = new(0.32f, 0.56f, 0.24f);
    /// <summary>
    /// The quest's berries are a glowing violet-blue, unlike the red berries of the valley's own herbs and bushes, so a
    /// player can tell at a glance which bushes count.
    /// </summary>
    public static readonly Color Berry = new(0.42f, 0.3f, 0.95f), BerryGlow = new(0.62f, 0.45f, 1f);
    static readonly Color Straw = new(0.85f, 0.66f, 0.3f), StrawDark = new(0.64f, 0.47f, 0.2f);

    /// <summary>
    /// Writes through the indexer, so an entry already stored under one of these keys is replaced
    /// rather than causing an error.
    /// </summary>
    public static void AddTo(IDictionary<string, Template> templates, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(layout);
        // Built once per call and captured by both delegates, so repeated builds of a level reuse
        // the same meshes and materials instead of combining them again.
        var parts = new Parts();
        templates[Berries] = new Template(Berries, o => BerryBushes(o, layout, parts));
        templates[Hives] = new Template(Hives, o => HiveYard(o, layout, parts));
    }

    /// <summary>
    /// Holds what the built objects share. A change made to one of these at run time would show on
    /// all the objects using it.
    /// </summary>
    sealed class Parts
    {
        /// <summary>
        /// White, because the colours are given to the mesh parts; one material can then serve
        /// bush, stand and hive.
        /// </summary>
        public readonly Material Plain = Material.Colored(Color.White, "QuestObject");

        public readonly Mesh Bush = Meshes.Combine("BerryBush", BushParts());
        /// <summary>
        /// Kept apart from the bush mesh because a renderer here takes one material, and the
        /// berries use the shining one while the leaves use the plain one.
        /// </summary>
        public readonly Mesh Berries = Meshes.Combine("QuestBerries", BerryParts());
        /// <summary>The berries shine a little of their own colour, so they read in shade and at dusk.</summary>
        public readonly Material Shining = new("QuestBerryShine") { Color = Color.White, Emission = new Color(0.26f, 0.16f, 0.5f) };
        /// <summary>A soft ring of light round the bush's foot.</summary>
        public readonly Material Glow = new("QuestBerryGlow") { Color = new Color(0.42f, 0.24f, 0.9f, 0.4f), Emission = new Color(0.2f, 0.1f, 0.42f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false, Fog = false };
        /// <summary>
        /// Two flat discs, the smaller and greyer one 0.01 higher so their faces do not coincide.
        /// </summary>
        public readonly Mesh Ring = Meshes.Combine("QuestBerryRing",
            MeshPart.At(Meshes.Cylinder(1.55f, 0.03f, 28, Color.White), new Vector3(0f, 0.05f, 0f)),
            MeshPart.At(Meshes.Cylinder(1.2f, 0.03f, 28, new Color(0.6f, 0.6f, 0.6f)), new Vector3(0f, 0.06f, 0f)));
        /// <summary>A little cluster of the same berries floating over the bush, the way a quest giver's mark floats over it.</summary>
        public readonly Mesh Mark = Meshes.Combine("QuestBerryMark",
            MeshPart.At(Meshes.Icosphere(0.13f, 1, Berry), new Vector3(0.09f, 0f, 0f)),
            MeshPart.At(Meshes.Icosphere(0.13f, 1, Berry), new Vector3(-0.09f, 0f, 0.02f)),
            MeshPart.At(Meshes.Icosphere(0.12f, 1, BerryGlow), new Vector3(0f, 0.14f, -0.02f)),
            MeshPart.At(Meshes.Cylinder(0.015f, 0.16f, 5, new Color(0.3f, 0.5f, 0.2f)), new Vector3(0f, 0.27f, 0f)));

        /// <summary>
        /// The straw sections are stacked by hand: 0 + 0.32 = 0.32, 0.32 + 0.28 = 0.6, 0.6 + 0.26 =
        /// 0.86, where the cap sits. Changing one height means moving the parts above it, or a gap
        /// or overlap appears.
        /// </summary>
        public readonly Mesh Hive = Meshes.Combine("StrawHive",
            MeshPart.At(Meshes.Frustum("HiveBody", 0.62f, 0.5f, 0f, 0.32f, 12, Straw), Vector3.Zero),
            MeshPart.At(Meshes.Frustum("HiveBand", 0.52f, 0.42f, 0f, 0.28f, 12, StrawDark), new Vector3(0f, 0.32f, 0f)),
            MeshPart.At(Meshes.Frustum("HiveTop", 0.44f, 0.26f, 0f, 0.26f, 12, Straw), new Vector3(0f, 0.6f, 0f)),
            MeshPart.At(Meshes.Icosphere(0.27f, 1, StrawDark), new Vector3(0f, 0.86f, 0f), scale: new Vector3(1f, 0.55f, 1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.2f, 0.12f, 0.06f), new Color(0.15f, 0.1f, 0.05f)), new Vector3(0f, 0.07f, 0.6f)));

        public readonly Mesh Stand = Meshes.Combine("HiveStand",
            MeshPart.At(Meshes.Cylinder(0.55f, 0.22f, 10, new Color(0.42f, 0.31f, 0.19f)), new Vector3(0f, 0.11f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.5f, 0.02f, 10, new Color(0.62f, 0.5f, 0.32f)), new Vector3(0f, 0.225f, 0f)));

        static IEnumerable<MeshPart> BushParts()
        {
            var rnd = new GameRandom(77);
            yield return MeshPart.At(Meshes.Icosphere(0.8f, 1, Leaf), new Vector3(0f, 0.55f, 0f), scale: new Vector3(1.2f, 0.85f, 1.1f));
            yield return MeshPart.At(Meshes.Icosphere(0.55f, 1, LeafLight), new Vector3(0.5f, 0.45f, 0.3f));
            yield return MeshPart.At(Meshes.Icosphere(0.5f, 1, LeafLight), new Vector3(-0.45f, 0.4f, -0.35f));
        }

        static IEnumerable<MeshPart> BerryParts()
        {
            // The constant seed gives the same berry pattern whenever the mesh is built.
            var rnd = new GameRandom(77);
            for (int i = 0; i < 18; i++)
            {
                float a = rnd.Range(0f, MathF.Tau), h = rnd.Range(0.35f, 1.05f);
                // Pulls berries inward as they leave height 0.55, following the rounded bush: at h
                // = 0.55 the radius is 0.97, at h = 1.05 it is 0.97 × √0.375, about 0.59. The
                // floor of 0.2 keeps the root real if the height range is widened; the present
                // range does not reach it.
                float r = 0.97f * MathF.Sqrt(MathF.Max(0.2f, 1f - (h - 0.55f) * (h - 0.55f) * 2.5f));
                yield return MeshPart.At(Meshes.Icosphere(i % 3 == 0 ? 0.12f : 0.1f, 1, i % 4 == 0 ? BerryGlow : Berry), new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r));
            }
        }
    }

    /// <summary>A spot on walkable ground near <paramref name="at"/>, so nothing sits in the water or inside a trunk.</summary>
    static Vector3 Walkable(SceneObject o, WorldLayout layout, Vector2 at, GameRandom rnd)
    {
        // Takes the caller's generator, so this call belongs to the sequence of draws that fixes
        // the layout.
        var p = LevelTemplates.DryGround(layout, at, rnd, 3f);
        var nav = o.Engine.Navigation;
        // Snaps to the navigation mesh if it is built and has a point within 6 units; otherwise
        // the dry-ground point stands as it is.
        if (nav.IsBuilt && nav.SamplePosition(p, 6f, NavAreas.AllAreas, out var hit) && hit.Hit) p = hit.Position;
        return p;
    }

    /// <summary>
    /// A lazy iterator: a point's two draws happen when the loop asks for it, in between the draws
    /// the loop body makes from the same generator.
    /// </summary>
    static IEnumerable<Vector2> Scatter(Vector2 center, int count, float radius, GameRandom rnd)
    {
        // Spread round the centre, a few steps apart, so each one is a short walk from the last.
        for (int i = 0; i < count; i++)
        {
            // Ten spots lie 0.628 radians apart and the jitter can bring two neighbours 0.6
            // closer, so they keep their order round the circle. From eleven spots on, neighbours
            // could swap.
            float a = i * MathF.Tau / count + rnd.Range(-0.3f, 0.3f);
            // Keeps the middle empty: with a radius of 20, spots fall between 9 and 20 from the
            // centre.
            float r = radius * rnd.Range(0.45f, 1f);
            yield return center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    /// <summary>
    /// Moves the template's own object and returns that same object. Call it before placing
    /// children, since moving a parent later would carry them along.
    /// </summary>
    static SceneObject Root(SceneObject o, WorldLayout layout, Vector2 at)
    {
        o.Transform.Position = layout.Ground(at);
        o.AddComponent<SceneLevelTargets>();
        return o;
    }

    static void BerryBushes(SceneObject o, WorldLayout layout, Parts parts)
    {
        var root = Root(o, layout, BerryClearing);
        // An extra draw, or a reordered one, in the loop below shifts the bushes that come after
        // it.
        var rnd = new GameRandom(313);
        int n = 0;
        foreach (var at in Scatter(BerryClearing, BerryCount, 20f, rnd))
        {
            var bush = o.Engine.CreateObject("Berry Bush " + ++n, root.Transform);
            bush.Transform.Position = Walkable(o, layout, at, rnd);
            bush.Transform.Rotation = Quat.Euler(0f, rnd.Range(0f, 360f), 0f);
            bush.Layer = Layers.Item;
            // The only collider put on the bush is a trigger, so it detects without blocking. Its
            // radius of 1.4 reaches past the main leaf ball, whose half-width is 0.8 × 1.2 = 0.96.
            var area = bush.AddComponent<SphereCollider>();
            area.IsTrigger = true;
            area.Radius = 1.4f;
            area.Center = new Vector3(0f, 0.7f, 0f);
            var item = bush.AddComponent<QuestCollectItem>();
            item.itemName = BerryItem;
            item.soundOnCollect = "collect";
            item.popupColor = BerryGlow;
            bush.AddComponent<DefaultArrowTarget>().distanceDrawArrow = 4f;
            var r = bush.AddComponent<MeshRenderer>();
            r.Mesh = parts.Bush;
            r.SharedMaterial = parts.Plain;
            var e = o.Engine;
            var berries = e.CreateObject("Berries", bush.Transform).AddComponent<MeshRenderer>();
            berries.Mesh = parts.Berries;
            berries.SharedMaterial = parts.Shining;
            var ring = e.CreateObject("Glow", bush.Transform).AddComponent<MeshRenderer>();
            ring.Mesh = parts.Ring;
            ring.SharedMaterial = parts.Glow;
            ring.CastShadows = false;
            // A separate object, so the spin turns the mark alone and leaves the bush still.
            var mark = e.CreateObject("Mark", bush.Transform);
            mark.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            var mr = mark.AddComponent<MeshRenderer>();
            mr.Mesh = parts.Mark;
            mr.SharedMaterial = parts.Shining;
            mr.CastShadows = false;
            var spin = mark.AddComponent<Game.SpinItem>();
            spin.degreesPerSecond = 60f;
            spin.bobHeight = 0.15f;
        }
    }

    static void HiveYard(SceneObject o, WorldLayout layout, Parts parts)
    {
        var root = Root(o, layout, HiveMeadow);
        var rnd = new GameRandom(929);
        var e = o.Engine;
        // The volume that rides ahead of the wolf while this level runs.
        var destroyer = e.CreateObject("Hive Butter", root.Transform);
        destroyer.Tag = QuestDestroyer.TAG;
        destroyer.Layer = Layers.Trigger;
        // The butter's reach, a trigger like the one on the hives; it has no solid collider of its
        // own.
        var reach = destroyer.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.7f;
        reach.Center = new Vector3(0f, 0.6f, 0f);
        destroyer.AddComponent<QuestDestroyer>();

        int n = 0;
        foreach (var at in Scatter(HiveMeadow, HiveCount, 13f, rnd))
        {
            // Found once and used for both stand and hive: a second call would draw again and
            // could give another point, parting the two.
            var spot = Walkable(o, layout, at, rnd);
            var stand = e.CreateObject("Hive Stand " + ++n, root.Transform);
            stand.Transform.Position = spot;
            var sr = stand.AddComponent<MeshRenderer>();
            sr.Mesh = parts.Stand;
            sr.SharedMaterial = parts.Plain;

            // Reuses n without raising it, so a hive and its stand carry the same number. The hive
            // hangs under the root, not the stand, so neither depends on the other.
            var hive = e.CreateObject("Straw Hive " + n, root.Transform);
            // Just clears the stand, whose top disc is placed at 0.225 and is 0.02 thick.
            hive.Transform.Position = spot + new Vector3(0f, 0.24f, 0f);
            hive.Transform.Rotation = Quat.Euler(0f, rnd.Range(0f, 360f), 0f);
            hive.Layer = Layers.Item;
            // Two colliders with different jobs: the box is solid and stops bodies 0.45 from the
            // centre, while the trigger sphere below reaches 1, so contact is noticed before the
            // box blocks it.
            var body = hive.AddComponent<BoxCollider>();
            body.Size = new Vector3(0.9f, 0.9f, 0.9f);
            body.Center = new Vector3(0f, 0.45f, 0f);
            var area = hive.AddComponent<SphereCollider>();
            area.IsTrigger = true;
            area.Radius = 1f;
            area.Center = new Vector3(0f, 0.45f, 0f);
            var item = hive.AddComponent<QuestDestroyItem>();
            item.itemName = HiveItem;
            item.soundOnCollect = "wood";
            item.popupColor = new Color(1f, 0.82f, 0.3f);
            hive.AddComponent<DefaultArrowTarget>().distanceDrawArrow = 4f;
            var r = hive.AddComponent<MeshRenderer>();
            r.Mesh = parts.Hive;
            r.SharedMaterial = parts.Plain;
        }
    }
}
