/*
 * Loads the real game scenes in a headless engine and checks that they run without errors, load
 * gradually and stack their interface in the right order. A second class checks that stored
 * quality and sound preferences take effect during registration. Both rely on
 * GameRegistration.Register having run before anything is loaded or read.
 */
using Tanvale.Content;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class GameSceneTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(3);
        GameRegistration.Register(host.Engine, new TanvaleGame());
        return host;
    }

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Game)]
    public void SceneBuildsAndRunsWithoutErrors(string scene)
    {
        using var host = Host();
        host.LoadScene(scene);
        host.RunFor(5f);
        Assert.Equal(scene, host.Engine.Scenes.Current.Name);
        Assert.Empty(host.Engine.Log.Errors);
        Assert.NotNull(host.Engine.MainCamera);
        // The valley's trunks, bushes, stumps, rocks and logs all count as solids once the scene is up.
        if (scene == GameScenes.Game) Assert.True(host.Engine.Obstacles.Count > 2500, $"{host.Engine.Obstacles.Count} solids");
    }

    /// <summary>The make-family button belongs to play: a window (death, pause) covers it, never the other way round.</summary>
    [Fact]
    public void TheMakeFamilyButtonDrawsUnderTheWindows()
    {
        using var host = Host();
        host.LoadScene(GameScenes.Game);
        host.Step(3);
        var make = host.Engine.Find<Tanvale.Family.FamilyController>()!.makeFamily!.Transform;
        // Climbs to the ancestor directly below the root and returns its sibling index. In a chain
        // root, window, panel, button it gives the window's index, so the comparison holds only
        // for objects under one root.
        int Order(Engine.Transform t)
        {
            while (t.Parent != null && t.Parent.Parent != null) t = t.Parent;
            return t.SiblingIndex;
        }
        Assert.True(Order(make) < Order(host.Engine.Find<Tanvale.Game.GameOverState>()!.Transform));
        Assert.True(Order(make) < Order(host.Engine.Find<Tanvale.Game.PauseState>()!.Transform));
    }

    [Fact]
    public void LoadingReportsProgressOverSeveralFrames()
    {
        using var host = Host();
        var load = host.Engine.Scenes.LoadAsync(GameScenes.Game);
        var seen = new List<float>();
        // Progress is recorded after each step, so the last entry is taken once the load is done
        // and has to be exactly 1.
        while (!load.IsDone) { host.Step(); seen.Add(load.Progress); }
        Assert.True(seen.Count > 3);
        // Equal to its own sorted copy means progress never falls; repeated values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void TheWindowButtonsDrawUnderEveryWindowSoNoneIsClickableThroughOne()
    {
        using var host = Host();
        host.LoadScene(GameScenes.Game);
        host.Step(3);
        var e = host.Engine;
        var canvas = e.Find<Tanvale.Game.HUDController>()!.Transform;
        while (canvas.Parent != null) canvas = canvas.Parent;
        // Stops at the direct child of the canvas found above. A transform outside that canvas
        // would climb past the top and fail on a null parent.
        int Order(Transform t)
        {
            while (t.Parent != canvas) t = t.Parent!;
            return t.SiblingIndex;
        }
        int buttons = Order(e.Find<Tanvale.Game.GameScreenButtons>()!.Transform);
        Assert.All(new[]
        {
            e.Find<Tanvale.Game.PauseState>()!.gamePauseScreen.Transform,
            e.Find<Tanvale.Game.GameOverState>()!.gameOverScreen.Transform,
            e.Find<Tanvale.Game.MapController>()!.mapGameobject.Transform,
        }, w => Assert.True(Order(w) > buttons, $"{w.SceneObject.Name} draws under the window buttons"));
    }
}

public class StoredQualityTests
{
    /// <summary>
    /// An expected value of -1 means the stored one is rejected: 99 leaves the default level and
    /// logs a warning, while 2 is applied silently.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(99, -1)]
    [InlineData(-3, -1)]
    public void StoredQualityAppliesAtStartAndBadValuesKeepTheDefault(int stored, int expected)
    {
        using var host = new HeadlessHost(1);
        // The default has to be read before registration, which may replace it with the stored
        // level.
        int fallback = host.Engine.Quality.Current;
        host.Engine.Preferences.SetInt(Tanvale.Menu.Settings.GraphicSettingsController.PREF_KEY, stored);
        GameRegistration.Register(host.Engine, new TanvaleGame());
        Assert.Equal(expected < 0 ? fallback : expected, host.Engine.Quality.Current);
        Assert.Equal(expected < 0, host.Engine.Log.Warnings.Any());
    }

    [Theory]
    [InlineData("Off", 0f)]
    [InlineData("On", 1f)]
    [InlineData("garbage", 1f)]
    public void StoredSoundAppliesAtStart(string stored, float volume)
    {
        using var host = new HeadlessHost(1);
        // Stored before registration, because that is when the volume is set. An unreadable value
        // counts as sound on.
        host.Engine.Preferences.SetString(Tanvale.Menu.Settings.SoundSettings.PREF_KEY, stored);
        GameRegistration.Register(host.Engine, new TanvaleGame());
        Assert.Equal(volume, host.Engine.Audio.MasterVolume);
    }
}
