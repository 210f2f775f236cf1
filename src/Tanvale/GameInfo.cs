namespace Tanvale;

/// <summary>Facts about the game assembly.</summary>
public static class GameInfo
{
    public const string Title = "Tanvale";
}
