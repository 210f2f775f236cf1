using System.Numerics;

namespace Tanvale.Engine;

/// <summary>Tags the engine itself compares against; a game adds its own.</summary>
public static class BuiltInTags
{
    public const string Untagged = "Untagged";
    /// <summary>The camera the game is seen through.</summary>
    public const string MainCamera = "MainCamera";
}
