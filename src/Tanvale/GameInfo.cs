namespace Tanvale;

/// <summary>Facts about the game assembly.</summary>
public static class GameInfo
{
    public const string Title = "Tanvale";
    /// <summary>The save and preferences folder's name under the user's data home.</summary>
    public const string DataFolderName = "tanvale";
}
