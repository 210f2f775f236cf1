using System.Numerics;
using Tanvale.Engine;
using Tanvale.Family;
using Tanvale.Game;
using Tanvale.Skills;
using Timer = Tanvale.Utils.Timer;

namespace Tanvale.Content.Animals;

/// <summary>
/// The family's animals as pool presets: "Consort", the candidate that wanders near the wolf until the family is founded
/// and is then the family consort, and "Baby", a cub. Both are tagged "Ally", so the wolf's bites pass them by, and carry
/// the animal kit's body with its AI (off while the candidate wanders as a plain animal) and the family's own parts.
/// </summary>
public static class FamilyTemplates
{
    public const string Consort = FamilySpawner.CONSORT;
    public const string Baby = FamilySpawner.BABY;
    public const string AllyTag = PlayerAttackTrigger.ALLY_TAG;

    /// <summary>Walking pace of the candidate while it wanders.</summary>
    public const float WanderSpeed = 1.8f;
    /// <summary>Radius of the volume in which the wolf meets the candidate.</summary>
    public const float MeetRadius = 3.2f;

    public static void Register(EngineRuntime engine, HealthBarParts? bar = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        bar ??= new HealthBarParts();
        engine.Pool.AddPreset(Consort, new Template(Consort, o => BuildConsort(o, bar)), 1);
        engine.Pool.AddPreset(Baby, new Template(Baby, o => BuildBaby(o, bar)), 2);
    }

    /// <summary>The she-wolf a male player meets: a slighter, cream-coated wolf with a pale muzzle.</summary>
    public static QuadrupedProportions SheWolfLook() => PlayerBuilder.WolfProportions() with
    {
        BodyLength = 1.02f, BodyHeight = 0.4f, BodyWidth = 0.34f, LegLength = 0.54f, LegThickness = 0.1f,
        HeadSize = 0.27f, SnoutLength = 0.22f, Ruff = 0.5f,
        BodyColor = new(0.78f, 0.72f, 0.64f), SaddleColor = new(0.6f, 0.54f, 0.47f), BellyColor = new(0.97f, 0.95f, 0.9f),
        LegColor = new(0.74f, 0.68f, 0.6f), PawColor = new(0.66f, 0.6f, 0.53f), HeadColor = new(0.82f, 0.76f, 0.68f),
        SnoutColor = new(0.97f, 0.95f, 0.9f), EarColor = new(0.58f, 0.52f, 0.45f), TailColor = new(0.76f, 0.7f, 0.62f),
        TailTipColor = new(0.5f, 0.44f, 0.38f), EyeColor = new(0.55f, 0.72f, 0.35f),
    };

    /// <summary>The he-wolf a female player meets: a big dark timber wolf with a heavy ruff.</summary>
    public static QuadrupedProportions HeWolfLook() => PlayerBuilder.WolfProportions() with
    {
        BodyLength = 1.22f, BodyHeight = 0.49f, BodyWidth = 0.43f, LegLength = 0.58f, LegThickness = 0.125f,
        HeadSize = 0.32f, Ruff = 1f,
        BodyColor = new(0.3f, 0.27f, 0.24f), SaddleColor = new(0.12f, 0.11f, 0.1f), BellyColor = new(0.72f, 0.66f, 0.56f),
        LegColor = new(0.32f, 0.28f, 0.24f), PawColor = new(0.25f, 0.22f, 0.2f), HeadColor = new(0.34f, 0.3f, 0.27f),
        SnoutColor = new(0.7f, 0.64f, 0.55f), EarColor = new(0.2f, 0.18f, 0.16f), TailColor = new(0.28f, 0.25f, 0.22f),
        TailTipColor = new(0.1f, 0.09f, 0.08f), EyeColor = new(0.85f, 0.6f, 0.15f),
    };

    /// <summary>A cub's coat: halfway between the player's grey and the she-wolf's cream, fluffier.</summary>
    public static QuadrupedProportions CubCoat()
    {
        var a = PlayerBuilder.WolfProportions();
        var b = SheWolfLook();
        static Color Mix(Color x, Color y) => Color.Lerp(x, y, 0.5f);
        return a with
        {
            BodyColor = Mix(a.BodyColor, b.BodyColor), SaddleColor = Mix(a.SaddleColor!.Value, b.SaddleColor!.Value),
            BellyColor = b.BellyColor, LegColor = Mix(a.LegColor, b.LegColor), PawColor = Mix(a.PawColor ?? a.LegColor, b.PawColor ?? b.LegColor),
            HeadColor = Mix(a.HeadColor, b.HeadColor), SnoutColor = b.SnoutColor, EarColor = Mix(a.EarColor, b.EarColor),
            TailColor = Mix(a.TailColor, b.TailColor), TailTipColor = a.TailTipColor, EyeColor = new(0.35f, 0.55f, 0.8f),
            TailBush = 1.3f,
        };
    }

    static void BuildConsort(SceneObject o, HealthBarParts bar)
    {
        var look = SheWolfLook();
        Member(o, look, bar, stoppingDistance: 2.6f, cub: false, out var body, out var ai);
        // The candidate wanders as a plain peaceful animal; the kit's body and AI wait for the founding of the family.
        body.Enabled = false;
        ai.Enabled = false;
        // Nor does she follow the wolf yet: left on, the member's behaviour walked every new candidate up to the
        // wolf at the start, with the make-family button over it, and showed her on the map as family.
        o.GetComponent<ConsortFamily>()!.Enabled = false;
        o.AddComponent<Timer>();
        var wander = o.AddComponent<AnimalBotPeasful>();
        wander.groundMask = LayerMask.Of(Layers.Ground);
        wander.waterMask = LayerMask.Of(Layers.Water);
        wander.speed = WanderSpeed;
        wander.health = 8f;
        wander.damage = 0f;
        wander.xp = 0;
        wander.attackRangeDist = 1.8f;
        wander.pursueRangeDist = 0f;
        wander.soundOnGetHit = ["get_hit"];
        wander.soundOnDie = ["howl"];

        // The meeting volume sits on the root, so the candidate itself hears the wolf come and go.
        var meet = o.AddComponent<SphereCollider>();
        meet.IsTrigger = true;
        meet.Radius = MeetRadius;
        meet.Center = new Vector3(0f, 0.6f, 0f);
        var fx = Glow(o);
        var consort = o.AddComponent<Consort>();
        consort.fx = fx;
        fx.SetActive(false);
    }

    static void BuildBaby(SceneObject o, HealthBarParts bar)
    {
        Member(o, CubCoat(), bar, stoppingDistance: 2.1f, cub: true, out _, out _);
        o.AddComponent<Bot>();
    }

    static void Member(SceneObject o, QuadrupedProportions look, HealthBarParts bar, float stoppingDistance, bool cub,
        out AnimalBody body, out AiControl ai)
    {
        o.Tag = AllyTag;
        o.Layer = Layers.Animal;
        AnimalTemplates.AddAnimator(o);

        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 7f;
        agent.Radius = cub ? 0.3f : 0.5f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 320f;
        agent.StoppingDistance = stoppingDistance;

        float height = look.LegLength + look.BodyHeight;
        AnimalTemplates.AddBodyCapsule(o, look, cub ? 0.45f : 0.6f, cub ? 0.6f : 1f);

        body = o.AddComponent<AnimalBody>();
        body.LegLength = look.LegLength;
        body.BodyRadius = cub ? 0.3f : 0.5f;
        ai = o.AddComponent<AiControl>();
        ai.RunDistance = 8f;
        o.AddComponent<AiTarget>().StoppingDistance = stoppingDistance;

        var rig = o.AddComponent<QuadrupedRig>();
        rig.Proportions = look;
        var family = o.AddComponent<ConsortFamily>();
        family.attackRangeDist = 4f;
        // Bound when the member's record is known (SkillUpgrade.Setup).
        o.AddComponent<SkillUpgrade>();
        o.AddComponent<Tanvale.Menu.Customization.CustomizationMate>();
        var dress = o.AddComponent<FamilyLook>();
        dress.adultLook = look;
        if (!cub) dress.maleLook = HeWolfLook();
        dress.grows = cub;
        dress.barHeight = height + look.HeadSize + 0.2f;
        dress.bar = bar.Attach(o, dress.barHeight + 0.15f, cub ? 0.6f : 0.9f, HealthBarRole.Friend);
    }

    /// <summary>Soft rising sparkles of pink and gold over the candidate, so the wolf can spot her from afar.</summary>
    static SceneObject Glow(SceneObject parent)
    {
        var o = parent.Engine.CreateObject("Glow", parent.Transform);
        o.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        o.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnEnable = true;
        ps.Duration = 2f;
        ps.EmissionRate = 9f;
        ps.MaxParticles = 40;
        ps.MinLifetime = 1.4f;
        ps.MaxLifetime = 2.4f;
        ps.MinSpeed = 0.5f;
        ps.MaxSpeed = 1.1f;
        ps.MinSize = 0.08f;
        ps.MaxSize = 0.16f;
        ps.EndSizeFactor = 0.4f;
        ps.StartColor = new Color(1f, 0.55f, 0.75f, 0.95f);
        ps.EndColor = new Color(1f, 0.85f, 0.4f, 0f);
        ps.GravityModifier = -0.05f;
        ps.ShapeRadius = 0.7f;
        ps.ConeAngle = 20f;
        ps.Additive = true;
        ps.CastShadows = false;
        return o;
    }
}
