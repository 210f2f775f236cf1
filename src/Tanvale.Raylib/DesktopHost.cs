namespace Tanvale.Raylib;

/// <summary>Runs the engine in a desktop window.</summary>
public sealed class DesktopHost
{
}
