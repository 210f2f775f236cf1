namespace Tanvale.Engine;

/// <summary>How a host sets up an engine.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 12345;
    /// <summary>Save and preferences folder; null picks the platform default.</summary>
    public string? DataFolder { get; set; }
    public bool IsDevelopmentBuild { get; set; }
    public bool IsHeadless { get; set; }
    /// <summary>Repeatable physics (slower); tests and replays turn it on.</summary>
    public bool Deterministic { get; set; }
    /// <summary>Folder holding the game's data files (levels, catalogues, localisation).</summary>
    public string? AssetsFolder { get; set; }
    /// <summary>The game's store identifier (its store page and share links use it); empty when the host gives none.</summary>
    public string ApplicationIdentifier { get; set; } = "";
    /// <summary>The data folder's name under the user's data home when <see cref="DataFolder"/> is not given.</summary>
    public string DataFolderName { get; set; } = "engine-data";
}
