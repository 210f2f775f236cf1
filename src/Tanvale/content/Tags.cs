using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>The tags the game's objects carry and compare against.</summary>
public static class Tags
{
    public const string Untagged = BuiltInTags.Untagged;
    public const string MainCamera = BuiltInTags.MainCamera;
    /// <summary>The player's wolf and what belongs to it (its family's bodies).</summary>
    public const string Player = "Player";
}
