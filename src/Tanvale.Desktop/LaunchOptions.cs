namespace Tanvale.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Save and preferences folder; null picks the platform default.</summary>
    public string? DataDir { get; init; }
    public bool Dev { get; init; }
    /// <summary>The scene to open; null opens the default one.</summary>
    public string? Scene { get; init; }
    /// <summary>World seed; null keeps the engine's default so every run shows the same world.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the player quits.</summary>
    public int? Frames { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>Picture to write after the last frame (window runs only).</summary>
    public string? Screenshot { get; init; }
    /// <summary>The level (its index in the level list, from 0) the first quest proposal offers; game scene only.</summary>
    public int? Quest { get; init; }
    /// <summary>A window of the game scene to open at the start (see the window table).</summary>
    public string? Open { get; init; }
}
