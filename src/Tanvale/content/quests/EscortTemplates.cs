using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.Quests;

/// <summary>
/// The escort level: a lost pup of another pack waits beside the wolf at the quest giver and must be led home to
/// its den across the valley; two lynxes lie in wait halfway along the way and go for the pup when it is the
/// nearer of the two.
/// </summary>
public static class EscortTemplates
{
    public const string LostPup = "QuestLostPup";
    public const string PupName = "Lost Pup", HunterKind = AnimalTemplates.Lynx;
    public const int HunterCount = 2;
    /// <summary>How long a way home the pup's den is chosen for, in units walked.</summary>
    public const float WayHome = 160f;
    public const float PupHealth = 24f, PupBite = 1f;

    public static readonly IReadOnlyList<string> Names = [LostPup];

    /// <summary>
    /// Where dens lie: on both sides of the river (the pup cannot swim it), each a good walk from some giver.
    /// The den nearest in walking to <see cref="WayHome"/> from where the level starts is the pup's.
    /// </summary>
    public static readonly Vector2[] Dens = [new(-220f, -180f), new(-100f, -220f), new(-220f, 60f), new(60f, 180f), new(-20f, 220f)];

    static readonly Color Earth = new(0.38f, 0.3f, 0.2f), Stone = new(0.5f, 0.49f, 0.46f);

    public static void AddTo(IDictionary<string, Template> templates, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(layout);
        var parts = new Parts();
        templates[LostPup] = new Template(LostPup, o => Escort(o, layout, parts));
    }

    sealed class Parts
    {
        public readonly HealthBarParts Bar = new();
        public readonly Material Plain = Material.Colored(Color.White, "QuestDen");
        public readonly Material Beacon = new("QuestDenBeacon") { Color = new Color(0.5f, 0.95f, 0.55f, 0.5f), Emission = new Color(0.3f, 0.8f, 0.35f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false };
        public Template? Hunter;

        public readonly Mesh Den = Meshes.Combine("PupDen",
            MeshPart.At(Meshes.Icosphere(2.6f, 1, Earth), new Vector3(0f, 0.2f, 0f), scale: new Vector3(1.3f, 0.7f, 1.1f)),
            MeshPart.At(Meshes.Cylinder(0.85f, 0.2f, 12, new Color(0.08f, 0.06f, 0.05f)), new Vector3(0f, 0.75f, 2.45f), Quat.Euler(-70f, 0f, 0f)),
            MeshPart.At(Meshes.Rock(1.1f, 41, Stone), new Vector3(-2.6f, 0.4f, 1.2f)),
            MeshPart.At(Meshes.Rock(0.8f, 42, Stone), new Vector3(2.5f, 0.3f, 1.4f)),
            MeshPart.At(Meshes.Cylinder(0.12f, 2.6f, 6, new Color(0.36f, 0.27f, 0.18f)), new Vector3(1.8f, 2.1f, -0.6f), Quat.Euler(0f, 0f, 25f)));

        public readonly Mesh Ring = Meshes.Combine("PupDenRing",
            MeshPart.At(Meshes.Cylinder(3.5f, 0.06f, 28, Color.White), new Vector3(0f, 0.08f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.5f, 22f, 10, Color.White), new Vector3(0f, 11f, 0f)));
    }

    /// <summary>
    /// The pup's coat: a dark pup of another pack with tan legs and face, so it reads as a wolf cub and stands apart
    /// from the grey wolf, a cream consort and the orange fox at a glance.
    /// </summary>
    public static QuadrupedProportions PupLook() => FamilyLook.CubLook(PlayerBuilder.WolfProportions() with
    {
        BodyColor = new(0.3f, 0.26f, 0.23f), SaddleColor = new(0.14f, 0.12f, 0.11f), BellyColor = new(0.8f, 0.68f, 0.52f),
        LegColor = new(0.6f, 0.46f, 0.32f), PawColor = new(0.42f, 0.32f, 0.22f), HeadColor = new(0.36f, 0.3f, 0.26f),
        SnoutColor = new(0.82f, 0.7f, 0.54f), EarColor = new(0.16f, 0.13f, 0.12f), TailColor = new(0.26f, 0.22f, 0.2f),
        TailTipColor = new(0.1f, 0.09f, 0.08f), EyeColor = new(0.45f, 0.65f, 0.9f), TailBush = 1.3f,
    }, 3);

    static void Escort(SceneObject o, WorldLayout layout, Parts parts)
    {
        var e = o.Engine;
        var player = GameState.instance?.player?.Transform;
        var start = player?.Position ?? layout.Ground(WorldLayout.StartMeadow.Center);
        var (den, way) = ChooseDen(e, layout, start);
        o.Transform.Position = den;
        o.AddComponent<SceneLevelTargets>();

        var pup = Pup(o, parts, start, player);
        var home = DenSite(o, parts, den, start);
        home.GetComponent<QuestEscortPoint>()!.follower = pup;

        // The lynxes wait a little past halfway, either side of the way, where the pup is bound to pass.
        var rnd = new GameRandom(4243);
        var ambush = Along(way, 0.6f);
        var across = Vec3.SafeNormalize(Vector3.Cross(Vector3.UnitY, Vec3.Flat(Along(way, 0.65f) - Along(way, 0.55f))), Vector3.UnitX);
        parts.Hunter ??= AnimalTemplates.Template(AnimalTemplates.Find(HunterKind)!, parts.Bar, quest: true);
        for (int i = 0; i < HunterCount; i++)
        {
            var side = ambush + across * (i % 2 == 0 ? 7f : -7f);
            var at = OnFoot(e, layout, new Vector2(side.X, side.Z), rnd);
            var lynx = e.Instantiate(parts.Hunter, at, Quat.Euler(0f, rnd.Range(0f, 360f), 0f), o.Transform);
            lynx.Name = HunterKind + " (escort " + (i + 1) + ")";
            lynx.AddComponent<QuestSpawnerSearcher>();
            lynx.AddComponent<QuestEscortHunter>().follower = pup;
        }
    }

    /// <summary>The den whose walk from <paramref name="start"/> is nearest <see cref="WayHome"/>, and the way there.</summary>
    static (Vector3 Den, List<Vector3> Way) ChooseDen(EngineRuntime e, WorldLayout layout, Vector3 start)
    {
        var nav = e.Navigation;
        var path = new List<Vector3>();
        Vector3 best = layout.Ground(Dens[0]);
        List<Vector3> bestWay = [start, best];
        float bestScore = float.MaxValue;
        foreach (var d in Dens)
        {
            var at = LevelTemplates.DryGround(layout, d, new GameRandom((int)d.X * 7 + (int)d.Y), 5f);
            float length;
            path.Clear();
            if (nav.IsBuilt)
            {
                if (nav.SamplePosition(at, 8f, NavAreas.AllAreas, out var hit) && hit.Hit) at = hit.Position;
                // Only a den on the wolf's side of the water: the path has to end at it.
                if (!nav.CalculatePath(start, at, NavAreas.AllAreas, path) || path.Count == 0 || Vec3.FlatDistance(path[^1], at) > 2f) continue;
                length = 0f;
                for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
            }
            else
            {
                path.Add(start);
                path.Add(at);
                length = Vec3.FlatDistance(start, at);
            }
            float score = MathF.Abs(length - WayHome);
            if (score < bestScore) { bestScore = score; best = at; bestWay = [.. path]; }
        }
        return (best, bestWay);
    }

    /// <summary>The point a share of the way along the path.</summary>
    static Vector3 Along(List<Vector3> way, float share)
    {
        if (way.Count == 1) return way[0];
        float total = 0f;
        for (int i = 1; i < way.Count; i++) total += Vector3.Distance(way[i - 1], way[i]);
        float left = total * Math.Clamp(share, 0f, 1f);
        for (int i = 1; i < way.Count; i++)
        {
            float step = Vector3.Distance(way[i - 1], way[i]);
            if (left <= step && step > 1e-4f) return Vector3.Lerp(way[i - 1], way[i], left / step);
            left -= step;
        }
        return way[^1];
    }

    static Vector3 OnFoot(EngineRuntime e, WorldLayout layout, Vector2 at, GameRandom rnd)
    {
        var p = LevelTemplates.DryGround(layout, at, rnd, 3f);
        if (e.Navigation.IsBuilt && e.Navigation.SamplePosition(p, 8f, NavAreas.AllAreas, out var hit) && hit.Hit) p = hit.Position;
        return p;
    }

    /// <summary>A pup under <paramref name="root"/> beside <paramref name="start"/>, as the level places it.</summary>
    public static QuestBotFollower BuildPup(SceneObject root, Vector3 start, Transform? player)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Pup(root, new Parts(), start, player);
    }

    /// <summary>The pup, beside the wolf where the level was taken: the kit's body and AI, a friend's bar, the follower.</summary>
    static QuestBotFollower Pup(SceneObject root, Parts parts, Vector3 start, Transform? player)
    {
        var e = root.Engine;
        var look = PupLook();
        var o = e.CreateObject(PupName, root.Transform);
        var right = player != null ? Vec3.SafeNormalize(Vec3.Flat(player.Right), Vector3.UnitX) : Vector3.UnitX;
        var back = player != null ? Vec3.SafeNormalize(Vec3.Flat(player.Forward), Vector3.UnitZ) : Vector3.UnitZ;
        var at = start + right * 2f - back * 1.5f;
        if (e.Navigation.IsBuilt && e.Navigation.SamplePosition(at, 4f, NavAreas.AllAreas, out var hit) && hit.Hit) at = hit.Position;
        o.Transform.Position = at;
        o.Transform.Rotation = Quat.LookRotation(back);
        // Tagged as the family is, so the wolf's bites pass it by.
        o.Tag = PlayerAttackTrigger.ALLY_TAG;
        o.Layer = Layers.Animal;
        AnimalTemplates.AddAnimator(o);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 7f;
        agent.Radius = 0.3f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 320f;
        agent.StoppingDistance = 2.4f;
        AnimalTemplates.AddBodyCapsule(o, look, 0.45f, 0.6f);
        var body = o.AddComponent<AnimalBody>();
        body.LegLength = look.LegLength;
        body.BodyRadius = 0.3f;
        var ai = o.AddComponent<AiControl>();
        ai.RunDistance = 6f;
        var rig = o.AddComponent<QuadrupedRig>();
        rig.Proportions = look;
        float height = look.LegLength + look.BodyHeight + look.HeadSize + 0.35f;
        var bar = parts.Bar.Attach(o, height, 0.7f, HealthBarRole.Friend);
        var follower = o.AddComponent<QuestBotFollower>();
        follower.maxHealth = PupHealth;
        follower.health = PupHealth;
        follower.damage = PupBite;
        follower.attackRangeDist = 3f;
        follower.healthBar = bar;
        return follower;
    }

    /// <summary>The den: an earth mound with its dark mouth facing the way the pup comes, a green ring and light column, and the arrow's target.</summary>
    static SceneObject DenSite(SceneObject root, Parts parts, Vector3 den, Vector3 from)
    {
        var e = root.Engine;
        var site = e.CreateObject("Pup Den", root.Transform);
        site.Transform.Position = den;
        site.Transform.Rotation = Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(from - den), Vector3.UnitZ));
        var r = site.AddComponent<MeshRenderer>();
        r.Mesh = parts.Den;
        r.SharedMaterial = parts.Plain;
        var glow = e.CreateObject("Glow", site.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 4.5f);
        var ring = glow.AddComponent<MeshRenderer>();
        ring.Mesh = parts.Ring;
        ring.SharedMaterial = parts.Beacon;
        ring.CastShadows = false;
        var point = glow.AddComponent<QuestEscortPoint>();
        point.playerRadius = 3.5f;
        point.followerRadius = 9f;
        glow.AddComponent<DefaultArrowTarget>();
        return glow;
    }
}
