using Tanvale.Engine;
using Tanvale.Content;
using Tanvale.Content.Demo;

namespace Tanvale.Desktop;


/// <summary>
/// The one place where the executable tells the engine about the game's scenes and the built-in player.
/// Game code adds its registration calls here.
/// </summary>
public static class ScenesRegistry
{
    /// <summary>The title menu, opened when no --scene is given.</summary>
    public const string MenuScene = "menu";
    /// <summary>Opened instead of the menu while the game registers no menu.</summary>
    public const string FallbackScene = "demo";

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameSounds.Register(engine);
        GameScenes.Register(engine);
        DemoScene.Register(engine);
    }

    /// <summary>The scene a run opens when none is named.</summary>
    public static string DefaultScene(EngineRuntime engine) =>
        engine.Scenes.IsRegistered(MenuScene) || !engine.Scenes.IsRegistered(FallbackScene) ? MenuScene : FallbackScene;

    /// <summary>Hands the player's controls to the built-in player (--autopilot). Answers whether one is available.</summary>
    public static bool AttachAutopilot(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Tanvale.Game.Autopilot.Attach(engine);
        return true;
    }
}
