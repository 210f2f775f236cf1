using Tanvale.Content.Animals;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Content;

/// <summary>The player's wolf: the animal kit's body and stats with the game's <c>Player</c>, its two bite volumes, its rig and the follow camera.</summary>
public static class PlayerBuilder
{
    public const string ObjectName = "Wolf";
    /// <summary>A new wolf's numbers before any skill point or upgrade; <see cref="PlayerUpgrades"/> recomputes them on its first frame.</summary>
    public const float StartHealth = 20f, StartStamina = PlayerUpgrades.START_ENERGY, StartAttack = 1f;

    public sealed class Result
    {
        public required SceneObject Root { get; init; }
        public required Tanvale.Game.Player Player { get; init; }
        public required AnimalBody Body { get; init; }
        public required AnimalStats Stats { get; init; }
        public required QuadrupedRig Rig { get; init; }
        public required PlayerAttackTrigger Bite { get; init; }
        public required PlayerAttackTrigger Swipe { get; init; }
        public ThirdPersonCamera? Camera { get; init; }

        /// <summary>Hands the hub its references to the player and its attack volumes.</summary>
        public void AttachTo(GameState hub)
        {
            ArgumentNullException.ThrowIfNull(hub);
            hub.player = Player;
            hub.playerAttackTrigger1 = Bite;
            hub.playerAttackTrigger2 = Swipe;
        }
    }

    /// <summary>Builds the wolf at a place facing <paramref name="yaw"/> degrees, shaped by <paramref name="phenotype"/> when given, with a camera unless told not to.</summary>
    public static Result Build(EngineRuntime engine, Vector3 position, float yaw = 0f, CustomizationData.Phenotype? phenotype = null, bool withCamera = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject(ObjectName);
        root.Tag = Tags.Player;
        root.Layer = Layers.Player;
        root.Transform.Position = position;
        root.Transform.Rotation = Quat.Euler(0, yaw, 0);

        var stats = root.AddComponent<AnimalStats>();
        SetStat(stats, AnimalStats.HealthId, StartHealth);
        SetStat(stats, AnimalStats.StaminaId, StartStamina);
        stats.GetStat(AnimalStats.AttackDamageId)!.SetValue(StartAttack);

        root.AddComponent<AnimationController>();
        var body = root.AddComponent<AnimalBody>();
        body.IsPlayer = true;
        root.GetComponent<AnimalInput>()!.Names = GameInput.Steering;
        body.LegLength = 0.6f;
        body.BodyRadius = 0.6f; // half the wolf's length: animals stand at its muzzle, not in its chest
        body.GroundLayers = LayerMask.Of(Layers.Prop); // logs and low props can be stood on
        body.BlockingLayers = LayerMask.Of(Layers.Prop); // fence rails and crates are walked round (or knocked at a run)
        body.BlockingSpan = new Vector2(0.5f, 0.85f); // haunches to head
        body.BlockingRadius = 0.25f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0f, 0.5f, 0f);

        var player = root.AddComponent<Tanvale.Game.Player>();
        root.AddComponent<PlayerUpgrades>();
        var bite = AddAttackVolume(engine, root.Transform, "Bite", 0, new Vector3(0f, 0.65f, 1.15f), 0.8f);
        var swipe = AddAttackVolume(engine, root.Transform, "Swipe", 1, new Vector3(0f, 0.45f, 0.6f), 0.6f);
        // One volume per attack, so an animal inside both is bitten once, not twice.
        var attack = body.Modes[0];
        attack.AbilityDamagers[1] = [bite.Index];
        attack.AbilityDamagers[2] = [swipe.Index];
        attack.AbilityDamagers[3] = [bite.Index];
        var rig = root.AddComponent<QuadrupedRig>();
        rig.Proportions = WolfProportions();
        if (phenotype != null) ApplyPhenotype(rig, phenotype);

        ThirdPersonCamera? camera = withCamera ? BuildCamera(engine, root.Transform, body) : null;
        return new Result { Root = root, Player = player, Body = body, Stats = stats, Rig = rig, Bite = bite, Swipe = swipe, Camera = camera };
    }

    static void SetStat(AnimalStats stats, int id, float value)
    {
        var s = stats.GetStat(id)!;
        s.MaxValue = value;
        s.SetValue(value);
    }

    static PlayerAttackTrigger AddAttackVolume(EngineRuntime engine, Transform parent, string name, int index, Vector3 at, float radius)
    {
        var o = engine.CreateObject(name, parent);
        o.Layer = Layers.Player;
        o.Transform.LocalPosition = at;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = radius;
        var trigger = o.AddComponent<PlayerAttackTrigger>();
        trigger.Index = index;
        return trigger;
    }

    /// <summary>The main camera behind the wolf.</summary>
    public static ThirdPersonCamera BuildCamera(EngineRuntime engine, Transform target, AnimalBody? body)
    {
        var o = engine.CreateObject("Main Camera");
        o.Tag = Tags.MainCamera;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.2f;
        cam.FarClip = 420f;
        o.AddComponent<AudioListener>();
        var follow = o.AddComponent<ThirdPersonCamera>();
        follow.target = target;
        follow.body = body;
        follow.yaw = Quat.Yaw(target.Forward);
        var fade = o.AddComponent<CameraOccluderFade>();
        fade.target = target;
        fade.lookHeight = follow.lookHeight;
        o.Transform.Position = target.Position + Quat.Rotate(Quat.Euler(follow.pitch, follow.yaw, 0), new Vector3(0, 0, -follow.distance)) + new Vector3(0, follow.lookHeight, 0);
        o.Transform.LookAt(target.Position + new Vector3(0, follow.lookHeight, 0));
        return follow;
    }

    /// <summary>A grey wolf with a dark saddle, cream belly, muzzle and throat, a ruff and a low-carried brush.</summary>
    public static QuadrupedProportions WolfProportions() => Species.Wolf() with
    {
        BodyLength = 1.15f, BodyHeight = 0.46f, BodyWidth = 0.4f,
        LegLength = 0.56f, LegThickness = 0.115f,
        NeckLength = 0.32f, NeckThickness = 0.2f, NeckRaise = 30f,
        HeadSize = 0.3f, SnoutLength = 0.24f, SnoutThickness = 0.13f,
        EarSize = 0.14f, TailLength = 0.58f, TailThickness = 0.1f, TailDroop = 45f,
        ChestDepth = 1.1f, WaistTuck = 0.7f, Ruff = 0.8f,
        BodyColor = new Color(0.42f, 0.41f, 0.4f),
        SaddleColor = new Color(0.2f, 0.19f, 0.19f),
        BellyColor = new Color(1f, 0.95f, 0.85f),
        LegColor = new Color(0.42f, 0.4f, 0.38f),
        PawColor = new Color(0.36f, 0.34f, 0.32f),
        HeadColor = new Color(0.44f, 0.43f, 0.42f),
        SnoutColor = new Color(1f, 0.95f, 0.86f),
        EarColor = new Color(0.34f, 0.32f, 0.31f),
        TailColor = new Color(0.42f, 0.4f, 0.38f),
        TailTipColor = new Color(0.17f, 0.16f, 0.16f),
        EyeColor = new Color(0.75f, 0.55f, 0.12f),
    };

    /// <summary>
    /// Turns the nine body-shape values (0..100 each; 0 is the wolf's own build) into the rig's shape weights
    /// (0.5 is the own build): fat against thin for the body, then legs, back, the two face shapes, the mane and the tail.
    /// </summary>
    public static void ApplyPhenotype(QuadrupedRig rig, CustomizationData.Phenotype p) => WolfShape.Apply(rig, p);

}
