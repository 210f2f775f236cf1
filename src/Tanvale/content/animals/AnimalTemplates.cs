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
    /// <summary>The consort candidate: a wolf that wanders until the family work makes it the player's consort.</summary>
    public const string Consort = "consort";

    public static readonly AnimalKind[] Kinds =
    [
        new(Bear, AnimalTemper.Aggressive, QuadrupedProportions.Bear(), 2.5f, 22f, 3.2f, 60, 2.3f, 13f, ["growl", "hit"], ["die"], 0.9f, 1),
        new(Boar, AnimalTemper.Aggressive, QuadrupedProportions.Boar(), 2.7f, 7f, 1.6f, 18, 1.9f, 12f, ["hit", "get_hit"], ["death"], 0.6f),
        new(Lynx, AnimalTemper.Aggressive, LynxLook(), 3.1f, 4.5f, 1.4f, 16, 1.6f, 14f, ["attack3", "get_hit"], ["die"], 0.45f),
        new(Wolf, AnimalTemper.Aggressive, RivalWolfLook(), 3.2f, 6f, 1.8f, 22, 1.8f, 16f, ["growl", "get_hit"], ["howl"], 0.5f),
        new(Deer, AnimalTemper.Peaceful, QuadrupedProportions.Deer(), 1.6f, 4f, 1f, 12, 1.9f, 12f, ["hit"], ["death"], 0.5f, 3),
        new(Elk, AnimalTemper.Peaceful, ElkLook(), 1.5f, 9f, 2.2f, 24, 2.1f, 12f, ["hit", "get_hit"], ["die"], 0.7f),
        new(Bison, AnimalTemper.Peaceful, BisonLook(), 1.3f, 15f, 2.8f, 36, 2.3f, 11f, ["get_hit"], ["death"], 0.9f, 1),
        new(Hare, AnimalTemper.Coward, QuadrupedProportions.Hare(), 2.2f, 1.5f, 0f, 6, 8f, 0f, ["hit"], ["chpok"], 0.3f, 3),
        new(Fox, AnimalTemper.Coward, QuadrupedProportions.Fox(), 2.1f, 2.5f, 0f, 9, 9f, 0f, ["get_hit"], ["die"], 0.35f),
        new(Pheasant, AnimalTemper.Coward, PheasantLook(), 1.9f, 1f, 0f, 5, 7f, 0f, ["pop"], ["chpok"], 0.25f),
    ];

    /// <summary>The consort candidate: a she-wolf of the player's kind that wanders and fights back only when hurt.</summary>
    public static readonly AnimalKind ConsortKind =
        new(Consort, AnimalTemper.Peaceful, ConsortLook(), 1.8f, 8f, 1.6f, 0, 1.8f, 10f, ["get_hit"], ["howl"], 0.5f, 1);

    /// <summary>Names of the world's animals, for the population spawner.</summary>
    public static string[] WorldNames => Kinds.Select(k => k.Name).ToArray();

    public static AnimalKind? Find(string name) => name == Consort ? ConsortKind : Array.Find(Kinds, k => k.Name == name);

    /// <summary>Adds every animal (and the consort candidate) to the pool; instances are built up to each start count.</summary>
    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bar = new HealthBarParts();
        foreach (var k in Kinds.Append(ConsortKind))
            engine.Pool.AddPreset(k.Name, Template(k, bar), k.StartCount);
    }

    /// <summary>The animal's template; <paramref name="quest"/> gives the variant a level places (it waits for the wolf and leaves no carcass).</summary>
    public static Template Template(AnimalKind kind, HealthBarParts? bar = null, bool quest = false)
    {
        ArgumentNullException.ThrowIfNull(kind);
        bar ??= new HealthBarParts();
        return new Template(kind.Name, o => Build(o, kind, bar, quest));
    }

    static void Build(SceneObject o, AnimalKind k, HealthBarParts bar, bool quest = false)
    {
        var look = k.Look;
        o.Layer = LayerMask.Animal;
        var anim = o.AddComponent<AnimationController>();
        anim.AddParameter("Speed", AnimationParameterKind.Float);
        anim.AddParameter("Death", AnimationParameterKind.Trigger);
        anim.AddParameter("Attack", AnimationParameterKind.Trigger);
        anim.AddParameter("RandAttack", AnimationParameterKind.Int);

        var agent = o.AddComponent<NavAgent>();
        agent.Speed = k.Speed;
        agent.Radius = k.AgentRadius;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 320f;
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
        bot.groundMask = LayerMask.Of(LayerMask.Ground);
        bot.waterMask = LayerMask.Of(LayerMask.Water);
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

        // The body: what bites, runners and rays meet.
        float height = look.LegLength + look.BodyHeight;
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = MathF.Max(0.12f, look.BodyWidth * 0.6f);
        body.Height = MathF.Max(2f * body.Radius, height);
        body.Center = new Vector3(0f, body.Height * 0.5f, 0f);

        // The carcass volume: the wolf has to stand at the body to eat it.
        var carcass = o.Engine.CreateObject("Carcass", o.Transform);
        carcass.Layer = LayerMask.Trigger;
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
        bar.Attach(o, MathF.Max(height, headTop) + 0.3f, Math.Clamp(look.BodyLength * 0.7f, 0.5f, 1.1f));
    }

    static QuadrupedProportions LynxLook() => QuadrupedProportions.Lynx();

    static QuadrupedProportions RivalWolfLook() => QuadrupedProportions.Wolf() with
    {
        BodyLength = 1.15f, BodyHeight = 0.45f, BodyWidth = 0.38f,
        BodyColor = new(0.24f, 0.23f, 0.24f), LegColor = new(0.2f, 0.19f, 0.2f), HeadColor = new(0.27f, 0.26f, 0.27f),
        SnoutColor = new(0.55f, 0.52f, 0.5f), EarColor = new(0.16f, 0.15f, 0.16f), TailColor = new(0.22f, 0.21f, 0.22f),
        EyeColor = new(0.85f, 0.6f, 0.1f),
    };

    static QuadrupedProportions ConsortLook() => QuadrupedProportions.Wolf() with
    {
        BodyLength = 1.0f, BodyHeight = 0.38f, BodyWidth = 0.32f, LegLength = 0.57f,
        BodyColor = new(0.78f, 0.74f, 0.68f), LegColor = new(0.7f, 0.66f, 0.6f), HeadColor = new(0.82f, 0.78f, 0.72f),
        SnoutColor = new(0.95f, 0.93f, 0.9f), EarColor = new(0.6f, 0.56f, 0.5f), TailColor = new(0.8f, 0.76f, 0.7f),
    };

    static QuadrupedProportions ElkLook() => QuadrupedProportions.Elk();

    static QuadrupedProportions BisonLook() => QuadrupedProportions.Bison();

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

/// <summary>The meshes and materials of the floating health bar, shared by every animal.</summary>
public sealed class HealthBarParts
{
    readonly Mesh _back = Meshes.Box(new Vector3(1f, 0.12f, 0.02f));
    readonly Mesh _fill = Meshes.Box(new Vector3(1f, 0.08f, 0.02f));
    readonly Material _backMaterial = new("HealthBarBack") { Color = new Color(0.08f, 0.08f, 0.08f, 1f), Unlit = true, ReceiveShadows = false };
    readonly Material _fillMaterial = new("HealthBarFill") { Color = new Color(0.9f, 0.2f, 0.18f, 1f), Unlit = true, ReceiveShadows = false };

    /// <summary>A bar of <paramref name="width"/> at <paramref name="height"/> over the animal; the fill shrinks toward its left end.</summary>
    public HealthBar Attach(SceneObject animal, float height, float width)
    {
        var e = animal.Engine;
        var o = e.CreateObject("HealthBar", animal.Transform);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        o.Transform.LocalScale = new Vector3(width, 1f, 1f);
        var back = o.AddComponent<MeshRenderer>();
        back.Mesh = _back;
        back.SharedMaterial = _backMaterial;
        back.CastShadows = false;
        back.ReceiveShadows = false;

        // The fill sits on the camera's side of the back (the bar's -Z faces the camera).
        var pivot = e.CreateObject("Pivot", o.Transform);
        pivot.Transform.LocalPosition = new Vector3(-0.5f, 0f, -0.015f);
        var fill = e.CreateObject("Fill", pivot.Transform);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var fr = fill.AddComponent<MeshRenderer>();
        fr.Mesh = _fill;
        fr.SharedMaterial = _fillMaterial;
        fr.CastShadows = false;
        fr.ReceiveShadows = false;

        var hb = o.AddComponent<HealthBar>();
        hb.pivotTransform = pivot.Transform;
        return hb;
    }
}
