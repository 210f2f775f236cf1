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
    /// <summary>The store identifier (store page, share links).</summary>
    public const string ApplicationIdentifier = "com.tanvale.wolf";
    /// <summary>The save and preferences folder's name under the user's data home.</summary>
    public const string DataFolderName = "tanvale";

    public string Title => Name;

    public IReadOnlyList<ISceneBuilder> Scenes { get; } = [new MenuScene(), new GameScene()];

    public string FirstScene => GameScenes.Menu;

    public void Start(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameInput.Install(engine);
        SoundLibrary.Register(engine);
        Content.UI.GameIcons.Register(engine);
        new StoredSettings(engine).Apply();
    }

    /// <summary>Hands the player's controls to the built-in player (--autopilot).</summary>
    public static void StartAutopilot(EngineRuntime engine) => Game.Autopilot.Attach(engine);
}
