using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>The title: a wolf roaming the valley, followed by its camera, with the menu over it.</summary>
public sealed class MenuScene : ISceneBuilder
{
    public string Name => GameScenes.Menu;

    public IEnumerable<float> Build(Scene scene, EngineRuntime engine)
    {
        ScenePieces.Data(engine);
        ScenePieces.Ads(engine);
        ScenePieces.SoundPlayer(engine);
        var layout = GameScenes.Layout;
        yield return 0.2f;
        // Trunks and boulders stand in the wolf's way as in play (no navigation mesh: it is not needed to roam).
        var world = LandscapeBuilder.Build(engine, layout);
        // Nothing on the title is moved by physics, so the ground's collision mesh waits until something is.
        world.Terrain.GetComponent<TerrainCollider>()!.BuildOnDemand = true;
        yield return 0.7f;
        TitleWolfBuilder.Build(engine, layout.StartPosition, GameScene.StartYaw);
        yield return 0.85f;
        var ui = MenuSceneUI.Build(engine);
        NavigationBuilder.Menu(engine, ui, ui.Canvas.Transform.Find("Main")!.SceneObject);
        yield return 1f;
    }
}
