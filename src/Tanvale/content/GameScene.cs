using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content;

/// <summary>The open valley with the wolf, its hub, the living world and the HUD.</summary>
public sealed class GameScene : ISceneBuilder
{
    public string Name => GameScenes.Game;

    /// <summary>The wolf first looks north-east, across the meadow towards the lake.</summary>
    public const float StartYaw = 35f;

    public IEnumerable<float> Build(Scene scene, EngineRuntime engine)
    {
        ScenePieces.Data(engine);
        ScenePieces.Ads(engine);
        var layout = GameScenes.Layout;
        yield return 0.1f;
        var world = LandscapeBuilder.Build(engine, layout);
        yield return 0.35f;
        engine.Navigation.Build(layout.Terrain, world.Obstacles);
        yield return 0.5f;
        var zones = ZonesBuilder.Build(engine, layout, world.Root.Transform);
        yield return 0.6f;

        var hub = engine.CreateObject("GameState").AddComponent<GameState>();
        hub.SceneObject.AddComponent<RunCounters>();
        hub.SceneObject.AddComponent<Autosave>();
        var wolf = PlayerBuilder.Build(engine, layout.StartPosition, StartYaw);
        wolf.AttachTo(hub);
        var companion = CompanionBuilder.Build(engine, wolf.Player, layout.StartPosition + Quat.Rotate(Quat.Euler(0, StartYaw, 0), new Vector3(2f, 0, -1.5f)));
        yield return 0.75f;

        var camera = wolf.Camera!.GetComponent<Camera>()!;
        var sky = SkyBuilder.Build(engine, world.Root.Transform, world.Sun, camera.Transform);
        var ui = GameSceneUI.Build(engine, hub, wolf.Player, camera);
        ControlsHintBuilder.Build(ui.Canvas.Transform, wolf.Body);
        DayDialBuilder.Build(ui.Hud.Transform, sky.Day);
        NavigationBuilder.Game(engine, ui.Canvas.Transform, ui.Pause);
        yield return 0.85f;

        WireZones(zones, ui.Popups);
        var meta = MetaWindowsBuilder.Build(engine, ui.Canvas.Transform, ui.Time, wolf);
        // The window buttons belong with the HUD: under every window, dim and break, so none is clickable through them.
        Quests.QuestsBuilder.DrawAbove(meta.Buttons.Transform, ui.Hud.Transform, ui.Canvas.Transform);
        var quests = Quests.QuestsBuilder.Build(engine, layout, hub, wolf.Player, ui, world.Solids);
        MapWindowBuilder.Build(engine, ui, camera, meta.Buttons, wolf.Player.Transform, quests.Givers);

        // The living world: animals, the consort candidate, pick-ups around the fox, carcass buttons, knockable props.
        LivingWorldBuilder.Build(engine, wolf.Root.Transform, companion.Character, ui.Popups, hub, ui.Canvas.Transform, world.Knockables, notice: ui.Notice);
        var family = FamilyWindowBuilder.Build(engine, ui.Canvas.Transform, ui.Time, ui.Notice, meta.Buttons);
        // The make-family button belongs to play: it stays under every window, the death window's buttons included.
        Quests.QuestsBuilder.DrawUnder(family.MakeFamily.Transform, ui.Pause.Transform, ui.Canvas.Transform);
        MetaWindowsBuilder.RaiseWindows(meta);
        var tutorial = TutorialBuilder.Build(engine, new TutorialBuilder.Parts(ui.Message, ui.Hud.Transform, meta.Buttons, ui.Pause.openPauseMenuButton, meta.SexAndName)
        {
            FamilyButton = family.Open,
            FamilyCloseButton = family.Close,
        });
        PhotoModeBuilder.Build(engine, wolf, ui.Time, ui.Pause.openPauseMenuButton, tutorial);
        yield return 1f;
    }

    /// <summary>The bog slows every gait, the river's outflow carries swimmers, the springs refill energy.</summary>
    static void WireZones(ZonesBuilder.Result zones, PopupController popups)
    {
        // A gait's movement value adds to its base speed, so the bog takes speed away.
        var bogModifier = zones.Bog.AddComponent<WalkModifier>();
        bogModifier.modificationRate = -1.2f;
        zones.Bog.AddComponent<ModifierZone>().modifier = bogModifier;
        foreach (var current in zones.Currents)
            current.AddComponent<ModifierZone>().modifier = current.AddComponent<SwimModifier>();
        foreach (var spring in zones.Springs)
            spring.AddComponent<RestoreEnergy>().popup = popups;
    }
}
