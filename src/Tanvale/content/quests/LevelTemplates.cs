/*
 * Builds the named templates from which levels place coin trails, animal sites and marked points
 * in the valley. Build makes one Parts and hands it, with the world layout, to a lambda per
 * template; CoinTrail, Animals or Point then fills the object the lambda receives. These three
 * start with Root, which stands the object on the ground at its centre, and ask DryGround for
 * spots clear of water and steep slopes. Random choices start from fixed seeds, so that a
 * placement can be repeated. Race, quest object, haul and escort templates join the same
 * dictionary.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.Quests;

/// <summary>
/// The objects levels place in the valley while they run, by the names the level list uses: coin trails, a warren,
/// a herd and a den with their animals, marked places to reach. Each template puts itself where it belongs.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// These strings are keys of Build's dictionary and entries of Names, so a new template needs
    /// its constant in both; otherwise the check of the level list and the built set disagree.
    /// </summary>
    public const string CoinsMeadow = "QuestCoinsMeadow", CoinsForest = "QuestCoinsForest";
    public const string HareWarren = "QuestHareWarren", DeerHerd = "QuestDeerHerd", BoarsDen = "QuestBoarsDen";
    public const string PointPasture = "QuestPointPasture", PointHill = "QuestPointHill";

    /// <summary>Where each template's objects gather.</summary>
    public static readonly Vector2 MeadowCoins = new(-30f, -150f), ForestCoins = new(190f, -35f);
    /// <summary>
    /// A Vector2 here is a place on the ground: X is world X and Y is world Z. Height is left out
    /// because layout.Ground supplies it.
    /// </summary>
    public static readonly Vector2 Warren = new(-70f, -175f), Herd = new(120f, 205f), Den = new(-125f, 55f);
    public static readonly Vector2 PastureGate = new(92f, -92f), HillTop = new(228f, 226f);

    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Earth = new(0.42f, 0.32f, 0.2f);

    /// <summary>The names <see cref="Build"/> answers to, for checking the level list before any world is built.</summary>
    public static readonly IReadOnlyList<string> Names = [CoinsMeadow, CoinsForest, HareWarren, DeerHerd, BoarsDen, PointPasture, PointHill, RaceTemplates.MeadowLoop, RaceTemplates.RiverRun, .. QuestObjectTemplates.Names, .. HaulTemplates.Names, .. EscortTemplates.Names];

    /// <summary>Every template by name.</summary>
    public static IReadOnlyDictionary<string, Template> Build(WorldLayout layout)
    {
        // The lambdas below only capture the layout, so a null is caught here rather than when one
        // of them first uses it.
        ArgumentNullException.ThrowIfNull(layout);
        // One Parts per call: the closures share its coin mesh, materials and animal templates.
        var parts = new Parts();
        // Keys compare ordinally, so a name in the level list must match in case too. The numbers
        // in a coin entry are count, radius and seed; in an animal entry, count and spread.
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal)
        {
            [CoinsMeadow] = new(CoinsMeadow, o => CoinTrail(o, layout, parts, MeadowCoins, 12, 30f, 101)),
            [CoinsForest] = new(CoinsForest, o => CoinTrail(o, layout, parts, ForestCoins, 24, 38f, 202)),
            [HareWarren] = new(HareWarren, o => Animals(o, layout, parts, Warren, AnimalTemplates.Hare, 5, 8f, Burrows)),
            [DeerHerd] = new(DeerHerd, o => Animals(o, layout, parts, Herd, AnimalTemplates.Deer, 6, 10f, SaltLick)),
            [BoarsDen] = new(BoarsDen, o => Animals(o, layout, parts, Den, AnimalTemplates.Boar, 3, 6f, Wallow)),
            [PointPasture] = new(PointPasture, o => Point(o, layout, parts, PastureGate)),
            [PointHill] = new(PointHill, o => Point(o, layout, parts, HillTop)),
        };
        // These calls write into the same dictionary, so it is complete only after the last one.
        RaceTemplates.AddTo(templates, layout);
        QuestObjectTemplates.AddTo(templates, layout);
        HaulTemplates.AddTo(templates, layout);
        EscortTemplates.AddTo(templates, layout);
        return templates;
    }

    /// <summary>Meshes and templates the placed objects share.</summary>
    sealed class Parts
    {
        /// <summary>
        /// Both cylinders are turned 90 degrees so the coin stands on its edge. The pale inner disc
        /// is 0.09 thick against 0.07, so it stands 0.01 proud on either face.
        /// </summary>
        public readonly Mesh Coin = Meshes.Combine("QuestCoin",
            MeshPart.At(Meshes.Cylinder(0.36f, 0.07f, 20, Gold), Vector3.Zero, Quat.Euler(90f, 0f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.24f, 0.09f, 20, new Color(1f, 0.9f, 0.45f)), Vector3.Zero, Quat.Euler(90f, 0f, 0f)));
        public readonly Material Shine = new("QuestCoin") { Color = Color.White, Emission = new Color(0.3f, 0.24f, 0.06f) };
        /// <summary>
        /// The meshes carry their own colours; white leaves them unchanged, so one material serves
        /// sites and poles alike.
        /// </summary>
        public readonly Material Plain = Material.Colored(Color.White, "QuestSite");
        public readonly Material Beacon = new("QuestBeacon") { Color = new Color(1f, 0.85f, 0.3f, 0.55f), Emission = new Color(0.9f, 0.7f, 0.2f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false };
        public readonly Dictionary<string, Template> QuestAnimals = new(StringComparer.Ordinal);

        /// <summary>
        /// Builds the quest version of a kind on first request and keeps it, so placing the herd
        /// again reuses the template. An unknown name throws and leaves nothing in the cache.
        /// </summary>
        public Template Animal(string name)
        {
            if (QuestAnimals.TryGetValue(name, out var t)) return t;
            var kind = AnimalTemplates.Find(name) ?? throw new ArgumentException($"No animal kind '{name}'.", nameof(name));
            return QuestAnimals[name] = AnimalTemplates.Template(kind, quest: true);
        }
    }

    /// <summary>A dry, gentle spot near <paramref name="center"/> (the centre itself when it is fine).</summary>
    /// <summary>A child on the trigger layer holding a sphere volume: the place a level notices the wolf (or what it brings) walking in.</summary>
    public static SphereCollider TriggerVolume(Transform parent, string name, float radius, float centerHeight)
    {
        // The volume gets its own child so that the trigger layer and collider stay off the
        // parent. Callers attach their listener to the returned collider's SceneObject.
        var trigger = parent.SceneObject.Engine.CreateObject(name, parent);
        trigger.Layer = Layers.Trigger;
        var area = trigger.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = radius;
        area.Center = new Vector3(0f, centerHeight, 0f);
        return area;
    }

    /// <summary>
    /// Tries the centre, then up to 39 random points in a circle that widens by 5% of spread per
    /// try: with spread 3 it reaches 3.15 on the second try and 8.85 on the last. A good centre
    /// draws nothing from rnd, so the terrain decides which numbers the caller gets next.
    /// </summary>
    public static Vector3 DryGround(WorldLayout layout, Vector2 center, GameRandom rnd, float spread)
    {
        for (int i = 0; i < 40; i++)
        {
            var p = i == 0 ? center : center + rnd.InsideUnitCircle() * spread * (1f + i * 0.05f);
            if (layout.Terrain.HeightAt(p.X, p.Y) > WorldLayout.WaterLevel + 0.4f && layout.Terrain.SlopeAt(p.X, p.Y) < 28f) return layout.Ground(p);
        }
        // No try passed, so the centre is used even if wet or steep; callers get a position either
        // way.
        return layout.Ground(center);
    }

    /// <summary>
    /// Uses the exact centre, without DryGround's checks. Call it before placing children, since
    /// moving a parent carries its children along.
    /// </summary>
    static SceneObject Root(SceneObject o, WorldLayout layout, Vector2 at)
    {
        o.Transform.Position = layout.Ground(at);
        o.AddComponent<SceneLevelTargets>();
        return o;
    }

    /// <summary>
    /// Walks from the centre in steps of 4.5 to 7, leaving a coin at each stop. The step is taken
    /// before the distance check, so a coin can land a little outside radius before the trail turns
    /// back.
    /// </summary>
    static void CoinTrail(SceneObject o, WorldLayout layout, Parts parts, Vector2 center, int count, float radius, int seed)
    {
        Root(o, layout, center);
        var rnd = new GameRandom(seed);
        var e = o.Engine;
        // A winding trail: each coin a few steps on from the one before, bending gently.
        var p = center;
        float heading = rnd.Range(0f, MathF.Tau);
        for (int i = 0; i < count; i++)
        {
            // Only the coin moves to the dry spot; the walk goes on from p, so a detour round
            // water does not bend the trail.
            var spot = DryGround(layout, p, rnd, 3f);
            var coin = e.CreateObject("Quest Coin " + (i + 1), o.Transform);
            coin.Transform.Position = spot;
            coin.Layer = Layers.Item;
            var area = coin.AddComponent<SphereCollider>();
            area.IsTrigger = true;
            area.Radius = 0.9f;
            area.Center = new Vector3(0f, 0.7f, 0f);
            coin.AddComponent<CoinItem>();
            coin.AddComponent<ActiveArrowTarget>().distanceDrawArrow = 5f;
            // The spin goes on a child, which keeps it off the object that holds the trigger and
            // the arrow target.
            var model = e.CreateObject("Model", coin.Transform);
            model.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
            model.Transform.LocalScale = new Vector3(1.25f);
            var r = model.AddComponent<MeshRenderer>();
            r.Mesh = parts.Coin;
            r.SharedMaterial = parts.Shine;
            model.AddComponent<SpinItem>();

            // A turn is at most 0.9 radians, about 52 degrees. After a bend back, which may miss
            // the centre by 0.5, the next step is at most 1.4 radians off, less than a right
            // angle, so it still leads inwards.
            heading += rnd.Range(-0.9f, 0.9f);
            p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * rnd.Range(4.5f, 7f);
            // Bend back towards the centre so the trail stays in its area.
            if (Vector2.Distance(p, center) > radius) heading = MathF.Atan2(center.Y - p.Y, center.X - p.X) + rnd.Range(-0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Places a landmark mesh with the arrow target, then count animals scattered round the centre,
    /// all as children of the root.
    /// </summary>
    static void Animals(SceneObject o, WorldLayout layout, Parts parts, Vector2 center, string kind, int count, float spread,
        Func<Parts, Mesh> siteMesh)
    {
        var root = Root(o, layout, center);
        // Name length and centre fix the seed, so a site is laid out the same way again. The
        // numbers are used in order: an extra draw here shifts all later ones.
        var rnd = new GameRandom(kind.Length * 977 + (int)center.X);
        var e = o.Engine;
        var site = e.CreateObject("Site", root.Transform);
        site.Transform.Position = DryGround(layout, center, rnd, 4f);
        var r = site.AddComponent<MeshRenderer>();
        r.Mesh = siteMesh(parts);
        r.SharedMaterial = parts.Plain;
        // The arrow leads to the place; near it the animals are in sight.
        site.AddComponent<DefaultArrowTarget>().distanceDrawArrow = 12f;
        var template = parts.Animal(kind);
        for (int i = 0; i < count; i++)
        {
            // Two searches in a row: a point within spread of the centre, then DryGround round
            // that point. A hare starts within 8 of the centre and moves further only if the
            // ground there is bad.
            var at = DryGround(layout, center + rnd.InsideUnitCircle() * spread, rnd, 3f);
            var animal = e.Instantiate(template, at, Quat.Euler(0f, rnd.Range(0f, 360f), 0f), root.Transform);
            animal.Name = kind + " (quest " + (i + 1) + ")";
            // Added to the instance rather than the template, so the cached template stays without
            // it.
            animal.AddComponent<QuestSpawnerSearcher>();
        }
    }

    /// <summary>
    /// Four flattened mounds a quarter turn apart on a circle of 2.2, the first at about (2.03,
    /// 0.86), each with a dark tilted disc for its hole. The unused parameter is there to fit the
    /// siteMesh delegate.
    /// </summary>
    static Mesh Burrows(Parts _)
    {
        var list = new List<MeshPart>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + 0.4f;
            var at = new Vector3(MathF.Cos(a) * 2.2f, 0f, MathF.Sin(a) * 2.2f);
            list.Add(MeshPart.At(Meshes.Icosphere(0.8f, 1, Earth), at, scale: new Vector3(1.3f, 0.45f, 1.1f)));
            list.Add(MeshPart.At(Meshes.Cylinder(0.28f, 0.1f, 10, new Color(0.12f, 0.09f, 0.06f)), at + new Vector3(0.2f, 0.33f, 0.1f), Quat.Euler(-25f, 0f, 0f)));
        }
        return Meshes.Combine("Warren", list);
    }

    /// <summary>
    /// The earth patch is a sphere squashed to 0.216 high and sunk by 0.1, so only about 0.12 shows
    /// above the ground.
    /// </summary>
    static Mesh SaltLick(Parts _) => Meshes.Combine("SaltLick",
        MeshPart.At(Meshes.Rock(1.1f, 31, new Color(0.86f, 0.84f, 0.78f)), new Vector3(0f, 0.3f, 0f)),
        MeshPart.At(Meshes.Icosphere(1.8f, 1, new Color(0.5f, 0.44f, 0.3f)), new Vector3(0f, -0.1f, 0f), scale: new Vector3(1.6f, 0.12f, 1.4f)));

    /// <summary>
    /// A mud patch squashed like the salt lick's, with a cylinder turned on its side as a log; at
    /// radius 0.35 and height 0.3 it sinks 0.05 into the ground.
    /// </summary>
    static Mesh Wallow(Parts _) => Meshes.Combine("Wallow",
        MeshPart.At(Meshes.Icosphere(2.4f, 1, new Color(0.3f, 0.22f, 0.14f)), new Vector3(0f, -0.05f, 0f), scale: new Vector3(1.4f, 0.08f, 1.1f)),
        MeshPart.At(Meshes.Cylinder(0.35f, 3.5f, 8, new Color(0.36f, 0.27f, 0.18f)), new Vector3(2.6f, 0.3f, 1.2f), Quat.Euler(0f, 30f, 90f)),
        MeshPart.At(Meshes.Rock(0.9f, 12, new Color(0.48f, 0.47f, 0.45f)), new Vector3(-2.4f, 0.3f, -1.3f)));

    /// <summary>A marked place: a pole with a pennant, a glowing ring on the ground and a light column seen from afar.</summary>
    static void Point(SceneObject o, WorldLayout layout, Parts parts, Vector2 at)
    {
        var root = Root(o, layout, at);
        var e = o.Engine;
        var marker = e.CreateObject("Marker", root.Transform);
        // The marker may stand off the root when the exact place is wet or steep. Pole, glow and
        // trigger hang on it, so they move together.
        marker.Transform.Position = DryGround(layout, at, new GameRandom((int)at.X), 4f);
        var pole = marker.AddComponent<MeshRenderer>();
        pole.Mesh = Meshes.Combine("QuestPole",
            MeshPart.At(Meshes.Cylinder(0.09f, 4.2f, 8, new Color(0.45f, 0.33f, 0.2f)), new Vector3(0f, 2.1f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.05f, 0.8f, 1.3f), new Color(0.9f, 0.3f, 0.22f)), new Vector3(0f, 3.7f, 0.66f)),
            MeshPart.At(Meshes.Icosphere(0.16f, 1, Gold), new Vector3(0f, 4.3f, 0f)),
            MeshPart.At(Meshes.Rock(0.6f, 5, new Color(0.5f, 0.5f, 0.48f)), new Vector3(0f, 0.1f, 0f)));
        pole.SharedMaterial = parts.Plain;

        var glow = e.CreateObject("Glow", marker.Transform);
        var ring = glow.AddComponent<MeshRenderer>();
        // The disc's radius of 3 matches the trigger below, so the glow shows where the place
        // counts as reached. The column is 22 high and centred at 11, which puts its foot on the
        // ground.
        ring.Mesh = Meshes.Combine("QuestRing",
            MeshPart.At(Meshes.Cylinder(3f, 0.06f, 28, Color.White), new Vector3(0f, 0.08f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.5f, 22f, 10, Color.White), new Vector3(0f, 11f, 0f)));
        ring.SharedMaterial = parts.Beacon;
        ring.CastShadows = false;

        // Raised by 1, a sphere of radius 3 meets level ground in a circle of about 2.83, just
        // inside the ring.
        TriggerVolume(marker.Transform, "Trigger", 3f, 1f).SceneObject.AddComponent<QuestPointReached>();
        marker.AddComponent<DefaultArrowTarget>();
    }
}
