/*
 * Assembles the companion as one root object with a jaw, three ground probes and a name tag as
 * children. Build picks the spot, creates the jaw and probes, then adds the physics body, stats
 * and behaviour components, and hands back the main pieces in a Result. AddNameTag runs last and
 * hangs the heart and label over the finished root. RobotFoxProportions overrides size and colour
 * on the stock fox, and Build gives the outcome to the rig.
 */
using Tanvale.Content.Animals;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content;

/// <summary>The clockwork fox that runs at the wolf's side and joins its fights.</summary>
public static class CompanionBuilder
{
    public const string ObjectName = "Clockwork Fox";
    public const string AllyTag = "Ally";
    /// <summary>The fox's jaw volume lives on its own layer, which never meets the wolf.</summary>
    public const int WeaponLayer = 9;

    /// <summary>
    /// Handles to one fox, so callers need not search its objects: Jaw sits on a child, while the
    /// other components sit on Root itself.
    /// </summary>
    public sealed class Result
    {
        public required SceneObject Root { get; init; }
        public required Character Character { get; init; }
        public required CharacterStats Stats { get; init; }
        public required CharacterDamager Jaw { get; init; }
        public required CompanionDriver Driver { get; init; }
        public required QuadrupedRig Rig { get; init; }
    }

    /// <summary>Builds the fox beside <paramref name="player"/> (or at <paramref name="position"/> when given).</summary>
    public static Result Build(EngineRuntime engine, Tanvale.Game.Player player, Vector3? position = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(player);
        // This pairs two layers in the engine's physics, not one fox with one wolf, so it covers
        // whatever else sits on them. It comes before the jaw's collider exists.
        engine.Physics.IgnoreLayerCollision(WeaponLayer, Layers.Player);

        var pt = player.Transform;
        // The offsets belong to the default only; a given position is taken as it is. For a wolf
        // at the origin facing +Z with +X on its right, the fox starts at x 1.8, z -0.6.
        // Flattening the directions keeps a wolf tilted on a slope from shifting the fox up or
        // down.
        var at = position ?? pt.Position + Vec3.Flat(pt.Right) * 1.8f - Vec3.Flat(pt.Forward) * 0.6f;
        // Terrain can only raise the spot: with ground at 3.5, a Y of 2 becomes 3.5, while a Y of
        // 5 stays and the fox drops from there.
        if (engine.Physics.Terrain is { } terrain) at.Y = MathF.Max(at.Y, terrain.HeightAt(at.X, at.Z));
        var root = engine.CreateObject(ObjectName);
        root.Tag = AllyTag;
        root.Layer = Layers.Default;
        // The capsule's bottom is level with the root's origin, so this small lift starts it just
        // clear of the ground.
        root.Transform.Position = at + new Vector3(0f, 0.05f, 0f);
        // A wolf facing straight up or down has no flat forward to normalise; +Z then stands in,
        // so the rotation still gets a usable direction.
        root.Transform.Rotation = Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(pt.Forward), Vector3.UnitZ));

        // Children first: the character finds its jaw and probes when it wakes.
        var jawObj = engine.CreateObject("Jaw", root.Transform);
        jawObj.Layer = WeaponLayer;
        jawObj.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.65f);
        var jawArea = jawObj.AddComponent<SphereCollider>();
        jawArea.IsTrigger = true;
        // Centred 0.65 ahead of the root, this radius reaches 1.4 in front and 0.1 behind, so a
        // change to either number moves the bite's range.
        jawArea.Radius = 0.75f;
        var jaw = jawObj.AddComponent<CharacterDamager>();
        jaw.character = root.Transform;
        jaw.weaponMultiplierDamage = 1f;

        var probes = new Transform[3];
        // Front, back and centre, each 0.15 below the capsule's bottom, so a probe dips under the
        // surface while the fox stands on level ground.
        Vector3[] spots = [new(0f, -0.15f, 0.25f), new(0f, -0.15f, -0.25f), new(0f, -0.15f, 0f)];
        for (int i = 0; i < probes.Length; i++)
        {
            probes[i] = engine.CreateObject("Ground Probe", root.Transform).Transform;
            probes[i].LocalPosition = spots[i];
        }

        var rb = root.AddComponent<RigidBody>();
        rb.Mass = 8f;
        // Keeps collisions from tipping the upright capsule over.
        rb.FreezeRotation = true;
        rb.Friction = 0.1f;
        rb.SleepDelay = 30f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 0.75f;
        // Half the height, which puts the capsule's bottom at the root's origin; change both
        // together or the fox floats or sinks.
        capsule.Center = new Vector3(0f, 0.375f, 0f);

        var stats = root.AddComponent<CharacterStats>();
        stats.maxHealth = 60f;
        stats.health = 60f;
        stats.speed = 8f;
        stats.rotationSpeed = 90f;
        stats.damage = 0.5f; // a family member's bite at level 1, half the new wolf's
        stats.jumpForce = 45f;

        root.AddComponent<CharacterRigFeed>();
        root.AddComponent<AnimationController>();
        root.AddComponent<ChracterAnimator>();
        var driver = root.AddComponent<CompanionDriver>();
        driver.player = player;
        var character = root.AddComponent<Character>();
        // The two masks are joined bit by bit, so props count as footing as well as the ground
        // layer.
        character.groundMask = LayerMask.Of(Layers.Ground) | LayerMask.Of(Layers.Prop);
        character.checkGroundPos = probes;
        var rig = root.AddComponent<QuadrupedRig>();
        rig.Proportions = RobotFoxProportions();
        AddNameTag(engine, root, pt);
        return new Result { Root = root, Character = character, Stats = stats, Jaw = jaw, Driver = driver, Rig = rig };
    }

    /// <summary>The friend's heart over the fox, and its name on first sight.</summary>
    static void AddNameTag(EngineRuntime engine, SceneObject fox, Transform player)
    {
        var tag = engine.CreateObject("Name Tag", fox.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var heart = engine.CreateObject("Heart", tag.Transform);
        var parts = new Animals.HealthBarParts();
        heart.AddComponent<FaceCameraMark>();
        var r = heart.AddComponent<MeshRenderer>();
        r.Mesh = parts.Heart;
        r.SharedMaterial = parts.MarkMaterial;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        // The scale goes on the heart alone; the name is its sibling under the tag and keeps its
        // own size.
        heart.Transform.LocalScale = new Vector3(1.3f);
        var text = engine.CreateObject("Name", tag.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var label = text.AddComponent<TextMesh>();
        label.CharacterSize = 0.2f;
        label.Color = Animals.HealthBarParts.FriendColor;
        var nameTag = heart.AddComponent<NameTag>();
        nameTag.label = label;
        nameTag.nameKey = "companionName";
        nameTag.player = player;
        // Heart and name together: a readable size close up and far off.
        var clamp = tag.AddComponent<ScreenSizeClamp>();
        // Read from the label, so the character size must be set before this line, and a new text
        // size carries over by itself.
        clamp.worldHeight = label.CharacterSize;
        Layers.Mark(tag);
    }

    /// <summary>An orange clockwork fox: white chest and tail tip, steel paws, brass collar and joints, glowing eyes.</summary>
    public static QuadrupedProportions RobotFoxProportions() => Species.Fox() with
    {
        BodyLength = 0.72f, BodyHeight = 0.28f, BodyWidth = 0.24f, LegLength = 0.36f, LegThickness = 0.065f,
        EarSize = 0.13f, TailLength = 0.42f, TailThickness = 0.08f, TailDroop = 12f,
        BodyColor = new Color(0.9f, 0.46f, 0.14f),
        SaddleColor = new Color(0.76f, 0.36f, 0.1f),
        BellyColor = new Color(0.95f, 0.93f, 0.9f),
        LegColor = new Color(0.78f, 0.38f, 0.12f),
        PawColor = new Color(0.36f, 0.38f, 0.42f),
        HeadColor = new Color(0.92f, 0.48f, 0.16f),
        SnoutColor = new Color(0.95f, 0.93f, 0.9f),
        EarColor = new Color(0.3f, 0.2f, 0.14f),
        TailColor = new Color(0.88f, 0.44f, 0.14f),
        TailTipColor = new Color(0.97f, 0.96f, 0.94f),
        NoseColor = new Color(0.2f, 0.21f, 0.23f),
        EyeColor = new Color(0.3f, 0.95f, 1f),
        TrimColor = new Color(0.86f, 0.66f, 0.26f),
    };
}
