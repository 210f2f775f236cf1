using Tanvale.Content;
using Tanvale.Content.Sound;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale;

/// <summary>
/// The game as the hosts see it: the title screen and the valley, the sound library and the stored settings.
/// Handed to the headless host or the desktop host, which register it with their engine before the first scene.
/// </summary>
public sealed class TanvaleGame : IGame
{
    public const string Name = "Tanvale";

    public string Title => Name;

    public IReadOnlyList<ISceneBuilder> Scenes { get; } = [new MenuScene(), new GameScene()];

    public string FirstScene => GameScenes.Menu;

    public void Start(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SoundLibrary.Register(engine);
        new StoredSettings(engine).Apply();
    }

    /// <summary>Hands the player's controls to the built-in player (--autopilot).</summary>
    public static void StartAutopilot(EngineRuntime engine) => Game.Autopilot.Attach(engine);
}
