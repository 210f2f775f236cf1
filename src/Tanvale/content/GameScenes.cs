using Tanvale.Content.World;

namespace Tanvale.Content;

/// <summary>The game's scene names and the valley every scene shows; <see cref="TanvaleGame"/> registers the scenes.</summary>
public static class GameScenes
{
    public const string Menu = "menu";
    public const string Game = "game";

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

    /// <summary>Starts generating the valley on a worker thread, so it is ready (or nearly) when the first scene asks.</summary>
    public static void PrepareLayout()
    {
        lock (LayoutLock) if (_layout != null) return;
        _ = Task.Run(() => Layout);
    }
}
