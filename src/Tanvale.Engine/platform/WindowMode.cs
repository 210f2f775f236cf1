namespace Tanvale.Engine;

/// <summary>
/// Window or borderless fullscreen at the desktop's size: the game asks through <see cref="Fullscreen"/>, the
/// window host follows it (and flips it on its own fullscreen key). Headless runs keep the flag and nothing else.
/// </summary>
public sealed class WindowMode : EngineSystem
{
    bool _fullscreen;

    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Raised with the new mode after it changed.</summary>
    public event Action<bool>? Changed;
}
