using System.Numerics;

namespace Tanvale.Engine;

public enum ShadowQuality { Off, On, High }

/// <summary>One graphics quality level. <see cref="Name"/> is a localisation key.</summary>
public sealed record QualityLevel(
    string Name,
    float DrawDistance,
    ShadowQuality Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    float VegetationDensity,
    int Msaa,
    float TerrainDetail);

/// <summary>The graphics quality levels and the current one. The backend reads the current level every frame.</summary>
public sealed class QualityLevels : EngineSystem
{
    int _current = DefaultLevel;

    public const int DefaultLevel = 1;

    public IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("qualityLow", DrawDistance: 220f, ShadowQuality.Off, ShadowMapSize: 0, ShadowDistance: 0f, VegetationDensity: 0.4f, Msaa: 0, TerrainDetail: 0.6f),
        new("qualityMedium", DrawDistance: 320f, ShadowQuality.On, ShadowMapSize: 1024, ShadowDistance: 40f, VegetationDensity: 0.7f, Msaa: 0, TerrainDetail: 1f),
        new("qualityHigh", DrawDistance: 450f, ShadowQuality.High, ShadowMapSize: 2048, ShadowDistance: 60f, VegetationDensity: 1f, Msaa: 4, TerrainDetail: 1.4f),
    ];

    /// <summary>The levels' names (localisation keys) in order.</summary>
    public string[] Names => Levels.Select(l => l.Name).ToArray();
    public int Count => Levels.Count;

    /// <summary>Index of the level in force; out-of-range values are clamped.</summary>
    public int Current
    {
        get => _current;
        set
        {
            int v = Math.Clamp(value, 0, Levels.Count - 1);
            if (v != value) Engine?.Log.Warning($"Quality level {value} does not exist; using {v}.");
            if (v == _current) return;
            _current = v;
            Changed?.Invoke(Levels[v]);
        }
    }

    public QualityLevel CurrentLevel => Levels[_current];
    public event Action<QualityLevel>? Changed;
}
