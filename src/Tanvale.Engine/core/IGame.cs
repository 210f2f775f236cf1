namespace Tanvale.Engine;

/// <summary>
/// A game as a host sees it: its scenes, the one a run opens when none is named, and what it sets up in a new
/// engine before the first scene loads (sounds, stored settings). Hosts register it with <see cref="GameRegistration"/>.
/// </summary>
public interface IGame
{
    /// <summary>The name a window shows.</summary>
    string Title { get; }

    IReadOnlyList<ISceneBuilder> Scenes { get; }

    /// <summary>The scene a run opens when none is named.</summary>
    string FirstScene { get; }

    /// <summary>Called once per engine, after the scenes are registered and before any of them loads.</summary>
    void Start(EngineRuntime engine);
}

public static class GameRegistration
{
    /// <summary>Registers a game's scenes with a new engine, then lets the game set up the rest.</summary>
    public static void Register(EngineRuntime engine, IGame game)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(game);
        foreach (var scene in game.Scenes) engine.Scenes.Register(scene);
        game.Start(engine);
    }
}
