using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Timer = Tanvale.Utils.Timer;

namespace Tanvale.Content.Animals;


/// <summary>How an animal treats the wolf.</summary>
public enum AnimalTemper { Aggressive, Peaceful, Coward }

/// <summary>The authored values of one kind of animal.</summary>
public sealed record AnimalKind(
    string Name, AnimalTemper Temper, QuadrupedProportions Look,
    float Speed, float Health, float Damage, int Xp, float AttackRange, float PursueRange,
    string[] HitSounds, string[] DieSounds, float AgentRadius = 0.5f, int StartCount = 2);

/// <summary>
/// The animals of the valley as pool presets named after their kinds (kill goals match these names by substring).
/// The wolf runs at 7 units a second: prey flees at three times its walking speed and stays just below that, the
/// hunters pursue at twice theirs. Health and bites are on the wolf's scale (20 health and a bite of 1 at level 1):
/// a hare takes two bites, a deer four, a boar seven, and a boar needs a dozen bites to kill a new wolf.
/// A bear outlasts a lone wolf's bites but not a family's. An attack range lies
/// between the wolf's body radius plus the animal's agent radius (where it is stopped) and the reach of the wolf's bite.
/// </summary>
public static class AnimalTemplates
{
    public const string Bear = "bear", Boar = "boar", Lynx = "lynx", Wolf = "wolf";
    public const string Deer = "deer", Elk = "elk", Bison = "bison";
    public const string Hare = "hare", Fox = "fox", Pheasant = "pheasant";
    /// <summary>The consort candidate: a she-wolf that wanders until the player founds a family with her (see <see cref="FamilyTemplates"/>).</summary>
    public const string Consort = FamilyTemplates.Consort;

    public static readonly AnimalKind[] Kinds =
    [
        new(Bear, AnimalTemper.Aggressive, Species.Bear(), 2.5f, 22f, 3.2f, 60, 2.3f, 13f, ["growl", "hit"], ["die"], 0.9f, 1),
        new(Boar, AnimalTemper.Aggressive, Species.Boar(), 2.7f, 7f, 1.6f, 18, 1.9f, 12f, ["hit", "get_hit"], ["death"], 0.6f),
        new(Lynx, AnimalTemper.Aggressive, LynxLook(), 3.1f, 4.5f, 1.4f, 16, 1.6f, 14f, ["attack3", "get_hit"], ["die"], 0.45f),
        new(Wolf, AnimalTemper.Aggressive, RivalWolfLook(), 3.2f, 6f, 1.8f, 22, 1.8f, 16f, ["growl", "get_hit"], ["howl"], 0.5f),
        new(Deer, AnimalTemper.Peaceful, Species.Deer(), 1.6f, 4f, 1f, 12, 1.9f, 12f, ["hit"], ["death"], 0.5f, 3),
        new(Elk, AnimalTemper.Peaceful, ElkLook(), 1.5f, 9f, 2.2f, 24, 2.1f, 12f, ["hit", "get_hit"], ["die"], 0.7f),
        new(Bison, AnimalTemper.Peaceful, BisonLook(), 1.3f, 15f, 2.8f, 36, 2.3f, 11f, ["get_hit"], ["death"], 0.9f, 1),
        new(Hare, AnimalTemper.Coward, Species.Hare(), 2.2f, 1.5f, 0f, 6, 8f, 0f, ["hit"], ["chpok"], 0.3f, 3),
        new(Fox, AnimalTemper.Coward, Species.Fox(), 2.1f, 2.5f, 0f, 9, 9f, 0f, ["get_hit"], ["die"], 0.35f),
        new(Pheasant, AnimalTemper.Coward, PheasantLook(), 1.9f, 1f, 0f, 5, 7f, 0f, ["pop"], ["chpok"], 0.25f),
    ];

    /// <summary>Names of the world's animals, for the population spawner.</summary>
    public static string[] WorldNames => Kinds.Select(k => k.Name).ToArray();

    public static AnimalKind? Find(string name) => Array.Find(Kinds, k => k.Name == name);

    /// <summary>Adds every animal and the family's animals to the pool; instances are built up to each start count.</summary>
    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bar = new HealthBarParts();
        foreach (var k in Kinds)
            engine.Pool.AddPreset(k.Name, Template(k, bar), k.StartCount);
        FamilyTemplates.Register(engine, bar);
    }

    /// <summary>The animal's template; <paramref name="quest"/> gives the variant a level places (it waits for the wolf and leaves no carcass).</summary>
    public static Template Template(AnimalKind kind, HealthBarParts? bar = null, bool quest = false)
    {
        ArgumentNullException.ThrowIfNull(kind);
        bar ??= new HealthBarParts();
        return new Template(kind.Name, o => Build(o, kind, bar, quest));
    }

    /// <summary>The animation controller every animal rig reads, with the parameters its state graph uses.</summary>
    public static AnimationController AddAnimator(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var anim = o.AddComponent<AnimationController>();
        anim.AddParameter("Speed", AnimationParameterKind.Float);
        anim.AddParameter("Death", AnimationParameterKind.Trigger);
        anim.AddParameter("Attack", AnimationParameterKind.Trigger);
        anim.AddParameter("RandAttack", AnimationParameterKind.Int);
        anim.AddParameter("Swim", AnimationParameterKind.Bool);
        return anim;
    }

    /// <summary>The solid body bites, runners and rays meet, sized from the proportions (a cub passes smaller factors).</summary>
    public static CapsuleCollider AddBodyCapsule(SceneObject o, QuadrupedProportions look, float widthFactor = 0.6f, float heightFactor = 1f)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(look);
        float height = look.LegLength + look.BodyHeight;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = MathF.Max(0.12f, look.BodyWidth * widthFactor);
        capsule.Height = MathF.Max(2f * capsule.Radius, height * heightFactor);
        capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
        return capsule;
    }

    static void Build(SceneObject o, AnimalKind k, HealthBarParts bar, bool quest = false)
    {
        var look = k.Look;
        o.Layer = Layers.Animal;
        AnimalTemplates.AddAnimator(o);

        var agent = o.AddComponent<NavAgent>();
        agent.Speed = k.Speed;
        agent.Radius = k.AgentRadius;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 320f;
        // Put in deep water, it paddles ashore with its back just out of the water (the rig's swim pose lowers the body).
        agent.SwimDepth = look.LegLength * 0.45f + look.BodyHeight * 0.6f;
        o.AddComponent<Timer>();

        AnimalBotBase bot = (k.Temper, quest) switch
        {
            (AnimalTemper.Aggressive, false) => o.AddComponent<AnimalBot>(),
            (AnimalTemper.Peaceful, false) => o.AddComponent<AnimalBotPeasful>(),
            (_, false) => o.AddComponent<AnimalBotCoward>(),
            (AnimalTemper.Aggressive, true) => o.AddComponent<AnimalBotQuest>(),
            (AnimalTemper.Peaceful, true) => o.AddComponent<AnimalBotPeasfulQuest>(),
            (_, true) => o.AddComponent<AnimalBotCowardQuest>(),
        };
        bot.groundMask = LayerMask.Of(Layers.Ground);
        bot.waterMask = LayerMask.Of(Layers.Water);
        bot.speed = k.Speed;
        bot.health = k.Health;
        bot.damage = k.Damage;
        bot.xp = k.Xp;
        bot.attackRangeDist = k.AttackRange;
        bot.pursueRangeDist = k.PursueRange;
        bot.soundOnGetHit = k.HitSounds;
        bot.soundOnDie = k.DieSounds;
        bot.allyAttackRange = MathF.Max(1.5f, look.BodyLength + 0.8f);

        var rig = o.AddComponent<QuadrupedRig>();
        rig.Proportions = look;
        rig.Prebuild();

        float height = look.LegLength + look.BodyHeight;
        AddBodyCapsule(o, look);

        // The carcass volume: the wolf has to stand at the body to eat it.
        var carcass = o.Engine.CreateObject("Carcass", o.Transform);
        carcass.Layer = Layers.Trigger;
        carcass.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var area = carcass.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = look.BodyLength * 0.5f + 1.3f;
        var eat = carcass.AddComponent<EatableBot>();
        switch (bot)
        {
            case AnimalBot a: eat.anBot = a; break;
            case AnimalBotPeasful p: eat.peBot = p; break;
            case AnimalBotCoward c: eat.cowBot = c; break;
        }

        float headTop = look.LegLength + look.BodyHeight * 0.5f + look.NeckLength * MathF.Sin(look.NeckRaise * Mathf.Deg2Rad) + look.HeadSize;
        var role = k.Temper == AnimalTemper.Aggressive ? HealthBarRole.Hunter : HealthBarRole.Prey;
        bar.Attach(o, MathF.Max(height, headTop) + 0.3f, Math.Clamp(look.BodyLength * 0.7f, 0.5f, 1.1f), role);
    }

    static QuadrupedProportions LynxLook() => Species.Lynx();

    static QuadrupedProportions RivalWolfLook() => Species.Wolf() with
    {
        BodyLength = 1.15f, BodyHeight = 0.45f, BodyWidth = 0.38f,
        BodyColor = new(0.24f, 0.23f, 0.24f), LegColor = new(0.2f, 0.19f, 0.2f), HeadColor = new(0.27f, 0.26f, 0.27f),
        SnoutColor = new(0.55f, 0.52f, 0.5f), EarColor = new(0.16f, 0.15f, 0.16f), TailColor = new(0.22f, 0.21f, 0.22f),
        EyeColor = new(0.85f, 0.6f, 0.1f),
    };

    static QuadrupedProportions ElkLook() => Species.Elk();

    static QuadrupedProportions BisonLook() => Species.Bison();

    /// <summary>A bird on the same rig: a round small body, short legs, a long thin tail and no ears to speak of.</summary>
    static QuadrupedProportions PheasantLook() => new()
    {
        BodyLength = 0.36f, BodyHeight = 0.26f, BodyWidth = 0.22f, LegLength = 0.14f, LegThickness = 0.025f,
        NeckLength = 0.16f, NeckThickness = 0.08f, NeckRaise = 70f, HeadSize = 0.11f, SnoutLength = 0.06f, SnoutThickness = 0.03f,
        EarSize = 0.02f, TailLength = 0.55f, TailThickness = 0.04f, TailDroop = -25f,
        BodyColor = new(0.62f, 0.33f, 0.14f), LegColor = new(0.5f, 0.45f, 0.4f), HeadColor = new(0.1f, 0.38f, 0.22f),
        SnoutColor = new(0.85f, 0.8f, 0.55f), EarColor = new(0.75f, 0.1f, 0.1f), TailColor = new(0.55f, 0.4f, 0.22f),
        // Feathers, not fur: no ruff or bushy tail, a copper breast and a barred back.
        Ruff = 0f, TailBush = 0.2f, ChestDepth = 0.3f, WaistTuck = 0.1f,
        BellyColor = new(0.7f, 0.42f, 0.2f), SaddleColor = new(0.45f, 0.25f, 0.12f), TailTipColor = new(0.4f, 0.3f, 0.18f),
    };
}

/// <summary>
/// The meshes and materials of the floating health bar, shared by every animal: a dark back, a fill coloured by
/// what the animal is to the wolf, and a mark at its left end (a fang for hunters, a heart for the family).
/// </summary>
public sealed class HealthBarParts
{
    public static readonly Color PreyColor = new(0.86f, 0.84f, 0.76f, 1f);
    public static readonly Color HunterColor = new(0.96f, 0.34f, 0.12f, 1f);
    public static readonly Color FriendColor = new(0.38f, 0.86f, 0.42f, 1f);

    /// <summary>The bar's thickness in the world, and how thin and how thick it may look: a share of the view's height.</summary>
    public const float BarHeight = 0.12f, BarMinScreenShare = 0.005f, BarMaxScreenShare = 0.016f;

    readonly Mesh _back = Meshes.Box(new Vector3(1f, BarHeight, 0.02f));
    readonly Mesh _fill = Meshes.Box(new Vector3(1f, 0.08f, 0.02f));
    readonly Mesh _fang = FangMark();
    readonly Mesh _heart = HeartMark();

    public Mesh Heart => _heart;
    public Material MarkMaterial => _mark;
    readonly Material _backMaterial = Flat("HealthBarBack", new Color(0.08f, 0.08f, 0.08f, 1f));
    readonly Material _prey = Flat("HealthBarPrey", PreyColor);
    readonly Material _hunter = Flat("HealthBarHunter", HunterColor);
    readonly Material _friend = Flat("HealthBarFriend", FriendColor);
    readonly Material _mark = Flat("HealthBarMark", Color.White);

    static Material Flat(string name, Color c) => new(name) { Color = c, Unlit = true, ReceiveShadows = false };

    /// <summary>A bar of <paramref name="width"/> at <paramref name="height"/> over the animal; the fill shrinks toward its left end.</summary>
    public HealthBar Attach(SceneObject animal, float height, float width, HealthBarRole role = HealthBarRole.Prey)
    {
        var e = animal.Engine;
        var o = e.CreateObject("HealthBar", animal.Transform);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.Transform.LocalScale = new Vector3(width, 1f, 1f);
        // The back is the bar's own renderer: its visibility is what turns the bar to the camera.
        Renderer(o, _back, _backMaterial);

        // The fill sits on the camera's side of the back (the bar's -Z faces the camera).
        var pivot = e.CreateObject("Pivot", o.Transform);
        pivot.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.015f);
        var fill = e.CreateObject("Fill", pivot.Transform);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var fr = Renderer(fill, _fill, _prey);

        var hb = o.AddComponent<HealthBar>();
        var clamp = o.AddComponent<ScreenSizeClamp>();
        clamp.worldHeight = BarHeight;
        clamp.minScreenShare = BarMinScreenShare;
        clamp.maxScreenShare = BarMaxScreenShare;
        hb.pivotTransform = pivot.Transform;
        hb.fill = fr;
        hb.preyMaterial = _prey;
        hb.hunterMaterial = _hunter;
        hb.friendMaterial = _friend;
        hb.hunterMark = Mark(o, "Fang Mark", _fang, width);
        hb.friendMark = Mark(o, "Heart Mark", _heart, width);
        hb.SetRole(role);
        Layers.Mark(o);
        return hb;
    }

    SceneObject Mark(SceneObject bar, string name, Mesh mesh, float width)
    {
        var m = bar.Engine.CreateObject(name, bar.Transform);
        // The bar is stretched to its width; the mark keeps its own proportions.
        m.Transform.LocalPosition = new Vector3(-0.5f - 0.14f / width, 0f, -0.01f);
        m.Transform.LocalScale = new Vector3(1f / width, 1f, 1f);
        Renderer(m, mesh, _mark);
        return m;
    }

    static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return r;
    }

    // Both marks face -Z (the camera) and sit in a 0.24 × 0.24 square.
    static readonly Quaternion FaceCamera = Quat.Euler(90f, 0f, 0f);

    static Mesh FangMark()
    {
        var disc = Meshes.Cylinder(0.12f, 0.02f, 16);
        var fang = Meshes.Cone(0.03f, 0.11f, 8);
        var down = Quat.Euler(0f, 0f, 180f);
        return Meshes.Combine("Fang Mark",
            MeshPart.At(disc, Vector3.Zero, FaceCamera, tint: new Color(0.5f, 0.08f, 0.06f, 1f)),
            MeshPart.At(fang, new Vector3(-0.045f, 0.045f, -0.02f), down, tint: new Color(0.97f, 0.95f, 0.88f, 1f)),
            MeshPart.At(fang, new Vector3(0.045f, 0.045f, -0.02f), down, tint: new Color(0.97f, 0.95f, 0.88f, 1f)));
    }

    static Mesh HeartMark()
    {
        var lobe = Meshes.Cylinder(0.058f, 0.02f, 14);
        var point = Meshes.Box(new Vector3(0.1f, 0.1f, 0.02f));
        var pink = new Color(1f, 0.36f, 0.52f, 1f);
        return Meshes.Combine("Heart Mark",
            MeshPart.At(lobe, new Vector3(-0.042f, 0.03f, 0f), FaceCamera, tint: pink),
            MeshPart.At(lobe, new Vector3(0.042f, 0.03f, 0f), FaceCamera, tint: pink),
            MeshPart.At(point, new Vector3(0f, -0.012f, 0f), Quat.Euler(0f, 0f, 45f), tint: pink));
    }
}
