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
    /// <summary>The hour (0..24) the valley's day starts at.</summary>
    public float? Hour { get; init; }
    /// <summary>The weather to start with: clear, mist or rain.</summary>
    public string? Weather { get; init; }
    /// <summary>The language to show, kept as the language setting.</summary>
    public string? Lang { get; init; }
}
