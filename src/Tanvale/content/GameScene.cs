using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>The open valley with the wolf, its hub, the living world and the HUD.</summary>
public sealed class GameScene : ISceneBuilder
{
    public string Name => GameScenes.Game;

    public IEnumerable<float> Build(Scene scene, Tanvale.Engine.Engine engine)
    {
        ScenePieces.Data(engine);
        var sound = ScenePieces.SoundPlayer(engine);
        var layout = GameScenes.Layout;
        yield return 0.1f;
        var world = LandscapeBuilder.Build(engine, layout);
        yield return 0.35f;
        engine.Navigation.Build(layout.Terrain, world.Obstacles);
        yield return 0.55f;
        ZonesBuilder.Build(engine, layout, world.Root.Transform);
        yield return 0.65f;

        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 420f;
        var start = layout.StartPosition;
        camObj.Transform.Position = start + new Vector3(0, 4f, -9f);
        camObj.Transform.LookAt(start + new Vector3(0, 1.2f, 0));
        yield return 0.75f;

        // The hub and the flow around play.
        var hubObj = engine.CreateObject("GameState");
        var hub = hubObj.AddComponent<GameState>();
        var time = hubObj.AddComponent<GameTimeController>();
        PopupTemplates.Build(engine, cam);
        var loader = LoadingOverlayBuilder.Build(engine);
        var canvas = Widgets.Canvas(engine, "HUD Canvas");
        PauseWindowBuilder.Build(canvas.Transform, time, loader);
        GameOverWindowBuilder.Build(canvas.Transform, hub, time, loader);
        _ = sound;
        yield return 1f;
    }
}
