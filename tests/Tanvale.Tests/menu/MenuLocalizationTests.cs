/*
 * Loads the title and the game windows in a headless engine, collects the keys of their localized
 * labels and requires an English text for them, so a label added without a text fails here.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class MenuLocalizationTests
{
    [Fact]
    public void EveryLabelOfTheTitleAndTheGameWindowsHasAnEnglishText()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.Scenes.Register("menu", (_, eng) => MenuSceneUI.Build(eng));
        e.Scenes.Register("windows", (_, eng) =>
        {
            var hub = eng.CreateObject("Hub").AddComponent<GameState>();
            var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
            var loader = LoadingOverlayBuilder.Build(eng);
            var canvas = Widgets.Canvas(eng, "HUD");
            PauseWindowBuilder.Build(canvas.Transform, time, loader);
            GameOverWindowBuilder.Build(canvas.Transform, hub, time, loader);
            LevelFinishedWindowBuilder.Build(canvas.Transform, time);
        });
        foreach (var scene in new[] { "menu", "windows" })
        {
            host.LoadScene(scene);
            // Windows that start closed count as well, hence the inactive objects; several labels
            // may share one key.
            var keys = e.FindAll<LocalizedText>(includeInactive: true).Select(l => l.Key).Distinct().ToArray();
            // Assert.All passes on an empty list, so a scene without labels has to fail here.
            Assert.NotEmpty(keys);
            Assert.All(keys, k => Assert.True(e.Localization.Has(k), $"no English text for '{k}'"));
        }
        // Quality names and On/Off are checked directly, apart from the labels found in the
        // scenes.
        Assert.All(e.Quality.Names, k => Assert.True(e.Localization.Has(k), k));
        Assert.True(e.Localization.Has("On") && e.Localization.Has("Off"));
    }
}
