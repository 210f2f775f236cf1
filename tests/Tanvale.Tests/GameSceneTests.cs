/*
 * Smoke-tests the registered menu and game scenes in a headless host: each must run for five
 * seconds with a main camera and an empty error log, and asynchronous loading must report its
 * progress.
 */
using Tanvale.Content;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class GameSceneTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost(3);
        GameScenes.Register(host.Engine);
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
    }

    [Fact]
    public void LoadingReportsProgressOverSeveralFrames()
    {
        using var host = Host();
        var load = host.Engine.Scenes.LoadAsync(GameScenes.Game);
        var seen = new List<float>();
        while (!load.IsDone) { host.Step(); seen.Add(load.Progress); }
        Assert.True(seen.Count > 3);
        // Comparing with the sorted copy proves that progress never goes backwards; equal
        // neighbouring values still pass.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
    }
}
