/*
 * Runs the demo scene in a headless engine and uses its panel as a player would. One test follows
 * a single run in order: register, load, step, check what was built, then click the button and
 * move the slider. The scripted click lands at the button's screen rectangle, and the steps after
 * it let the listener run.
 */
using System.Numerics;
using Tanvale.Bench;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Tests;

public class DemoSceneTests
{
    [Fact]
    public void DemoSceneBuildsAPlaceAndItsPanelWorksHeadless()
    {
        using var host = new HeadlessHost(3);
        var e = host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        e.UI.ScreenSize = new Vector2(1920, 1080);
        DemoScene.Register(e);
        host.LoadScene(DemoScene.Name);
        host.Step(5);

        Assert.Empty(e.Log.Errors);
        Assert.NotNull(e.MainCamera);
        Assert.NotNull(e.Find<TerrainRenderer>()?.Data);
        Assert.NotNull(e.Find<WaterSurface>());
        Assert.NotNull(e.RenderSettings.ActiveSun);
        Assert.True(e.FindAll<InstancedRenderer>().Sum(r => r.Count) > 100, "a forest was planted");
        var glow = e.Find<ParticleSystem>()!;
        Assert.True(glow.IsPlaying && glow.ParticleCount > 0);
        Assert.True(e.Find<TerrainRenderer>()!.IsVisible, "the camera sees the ground");

        var button = e.FindAll<Button>().Single();
        // Read before the click because the expected value is relative and wraps: with a count of
        // 3, level 2 becomes (2 + 1) % 3 = 0.
        int before = e.Quality.Current;
        input.Click(button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(2);
        Assert.Equal((before + 1) % e.Quality.Count, e.Quality.Current);
        Assert.Empty(e.Log.Errors); // the click's listener ran to the end
        Assert.Equal(e.Quality.Current == 2 ? "Quality: High" : e.Quality.Current == 0 ? "Quality: Low" : "Quality: Medium",
            button.GetComponentInChildren<Text>()!.Value);

        var slider = e.FindAll<Slider>().Single();
        // No step follows, so the slider has to pass its value to the fog at once.
        slider.Value = 120f;
        Assert.Equal(120f, e.RenderSettings.FogEnd);
    }
}
