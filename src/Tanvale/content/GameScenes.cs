using Tanvale.Content.World;
using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Content;

/// <summary>Registers the game's scenes with an engine.</summary>
public static class GameScenes
{
    public const string Menu = "menu";
    public const string Game = "game";

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(new MenuScene());
        engine.Scenes.Register(new GameScene());
        new StoredSettings(engine).Apply();
    }

    static readonly System.Threading.Lock LayoutLock = new();
    static WorldLayout? _layout;

    /// <summary>The valley is the same in every scene and run, so it is generated once.</summary>
    public static WorldLayout Layout
    {
        get
        {
            lock (LayoutLock) return _layout ??= new WorldLayout();
        }
    }
}
