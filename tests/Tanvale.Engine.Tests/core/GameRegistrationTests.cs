/*
 * Checks that a headless host takes over a game's scenes and starts the game before any scene
 * loads. The nested game writes its start and each scene build into one list, whose order is the
 * result.
 */
namespace Tanvale.Engine.Tests;

public class GameRegistrationTests
{
    sealed class TwoSceneGame : IGame
    {
        public readonly List<string> Seen = new();
        public string Title => "Two scenes";
        public IReadOnlyList<ISceneBuilder> Scenes { get; }
        public string FirstScene => "first";

        public TwoSceneGame()
        {
            // The builders leave the scenes empty and only record that they ran.
            Scenes = [new SceneBuilder("first", (_, _) => Seen.Add("built first")), new SceneBuilder("second", (_, _) => Seen.Add("built second"))];
        }

        // What the game sets up must hold before any scene is built, and the scenes must already be known.
        public void Start(EngineRuntime engine) =>
            Seen.Add($"start with {string.Join(",", engine.Scenes.Names.Order(StringComparer.Ordinal))}, current '{engine.Scenes.Current.Name}'");
    }

    [Fact]
    public void TheHeadlessHostRegistersTheGamesScenesAndStartsItOnceBeforeAnySceneLoads()
    {
        var game = new TwoSceneGame();
        // Nothing here starts the game by hand: creating the host registers the scenes and calls
        // Start.
        using var host = new HeadlessHost(game, new EngineOptions { Seed = 1 });
        host.LoadScene(game.FirstScene);
        host.LoadScene("second");

        Assert.Same(game, host.Game);
        Assert.Equal(["start with first,second, current 'empty'", "built first", "built second"], game.Seen);
    }
}
