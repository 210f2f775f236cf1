using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>The title: the valley seen from a slowly circling camera, with the menu over it.</summary>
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
        LandscapeBuilder.Build(engine, layout, obstacles: false);
        // The title looks across the whole valley from far out: the haze starts as far from its camera as the
        // game's does from the wolf's, so the sky reads as clear.
        engine.RenderSettings.FogStart = 180f;
        engine.RenderSettings.FogEnd = 440f;
        yield return 0.7f;
        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 450f;
        var orbit = camObj.AddComponent<TitleCameraOrbit>();
        orbit.center = layout.Ground(WorldLayout.LakeCenter + new Vector2(-40f, -40f));
        yield return 0.85f;
        var ui = MenuSceneUi.Build(engine);
        NavigationBuilder.Menu(engine, ui, ui.Canvas.Transform.Find("Main")!.SceneObject);
        yield return 1f;
    }
}

/// <summary>Circles the title camera around the valley on real time, so it moves even while the game clock is frozen.</summary>
public sealed class TitleCameraOrbit : Component
{
    public Vector3 center;
    public float radius = 150f;
    public float height = 55f;
    /// <summary>Degrees per second.</summary>
    public float speed = 2.5f;
    public float angle = 200f;

    protected override void FirstFrame() => Place();

    protected override void LateFrame()
    {
        angle += speed * Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float a = angle * Mathf.Deg2Rad;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(center + new Vector3(0, 8f, 0));
    }
}
