using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Customization;

namespace Tanvale.Content;

/// <summary>The title's wolf: the player's build and look on a bare body, its follow camera, and the autopilot roaming it.</summary>
public static class TitleWolfBuilder
{
    /// <summary>Seed of the title wolf's own wandering (it draws nothing from the run's randomness).</summary>
    public const int Seed = 1723;

    public sealed record Result(SceneObject Root, TitleWolf Wolf, ThirdPersonCamera Camera);

    public static Result Build(EngineRuntime engine, Vector3 position, float yaw)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Title Wolf");
        root.Layer = Layers.Player;
        root.Transform.Position = position;
        root.Transform.Rotation = Quat.Euler(0, yaw, 0);
        var stats = root.AddComponent<AnimalStats>();
        foreach (var (id, value) in new[] { (AnimalStats.HealthId, PlayerBuilder.StartHealth), (AnimalStats.StaminaId, PlayerBuilder.StartStamina) })
        {
            var stat = stats.GetStat(id)!;
            stat.MaxValue = value;
            stat.SetValue(value);
        }
        root.AddComponent<AnimationController>();
        var body = root.AddComponent<AnimalBody>();
        body.IsPlayer = true;
        body.LegLength = 0.6f;
        body.BodyRadius = 0.6f;
        body.GroundLayers = LayerMask.Of(Layers.Prop);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        var rig = root.AddComponent<QuadrupedRig>();
        rig.Proportions = PlayerBuilder.WolfProportions();

        // The player's own coat, worn item and shape, read from the loaded catalogue; nothing is written back.
        engine.CreateObject("Catalogue Looks").AddComponent<CatalogueLooks>().dress = catalogue =>
        {
            WolfLooks.Dress(catalogue, engine.Log);
            WolfItems.Dress(catalogue, engine.Log);
        };
        var worn = engine.CreateObject("Worn Item", rig.Transform);
        var wornRenderer = worn.AddComponent<MeshRenderer>();
        worn.SetActive(false);
        var look = root.AddComponent<PlayerCustomization>();
        look.rig = rig;
        look.magicPlayer = wornRenderer;

        var pilot = Autopilot.Roaming(engine, body, Seed);
        root.GetComponent<AnimalInput>()!.Reader = pilot.Steering;
        var wolf = root.AddComponent<TitleWolf>();
        wolf.body = body;
        wolf.pilot = pilot;

        var camera = PlayerBuilder.BuildCamera(engine, root.Transform, body);
        camera.manualControls = false;
        camera.distance = 7.5f;
        camera.pitch = 12f;
        // The wolf walks in the left part of the picture, clear of the title's buttons in the middle.
        camera.sideOffset = 3.4f;
        return new Result(root, wolf, camera);
    }
}
