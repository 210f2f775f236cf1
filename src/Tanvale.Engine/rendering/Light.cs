using System.Numerics;

namespace Tanvale.Engine;

public enum LightType { Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light. A directional light shines along its object's forward (+Z) direction: the sun.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Shadows are drawn only when the quality level also asks for them.</summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    /// <summary>0 (no darkening) .. 1 (shadowed parts get only ambient light).</summary>
    public float ShadowStrength { get; set; } = 0.75f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The direction light travels (unit).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);
}

public enum FogMode { Linear, Exponential }

/// <summary>
/// The look of the current scene: fog, sky gradient, ambient light, the sun, the water surface.
/// Scene builders set it (a new scene is built before the old one unloads, so nothing resets it by itself).
/// </summary>
public sealed class RenderSettings : EngineSystem
{
    public bool FogEnabled { get; set; } = true;
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    /// <summary>For exponential fog: visibility falls to 1/e over 1/density metres.</summary>
    public float FogDensity { get; set; } = 0.01f;
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 280f;
    public Color SkyTopColor { get; set; } = new(0.33f, 0.55f, 0.85f);
    public Color SkyHorizonColor { get; set; } = new(0.75f, 0.84f, 0.92f);
    /// <summary>Below the horizon (seen only from high up or under the world).</summary>
    public Color SkyGroundColor { get; set; } = new(0.45f, 0.47f, 0.44f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.58f);
    public float AmbientIntensity { get; set; } = 1f;
    /// <summary>The sun; when unset the first enabled directional light.</summary>
    public Light? Sun { get; set; }
    /// <summary>Height of the water surface, or null for no water.</summary>
    public float? WaterLevel { get; set; }
    public Color WaterColor { get; set; } = new(0.16f, 0.42f, 0.55f, 0.72f);

    /// <summary>The sun actually used: <see cref="Sun"/> if enabled, else the first enabled directional light.</summary>
    public Light? ActiveSun
    {
        get
        {
            if (Sun is { IsActiveAndEnabled: true }) return Sun;
            foreach (var l in Engine.Rendering.Lights) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>The quality level index (same as <see cref="QualityLevels.Current"/>).</summary>
    public int QualityLevel { get => Engine.Quality.Current; set => Engine.Quality.Current = value; }

    /// <summary>0..1 fog amount at a distance from the camera.</summary>
    public float FogAt(float distance)
    {
        if (!FogEnabled) return 0f;
        return FogMode == FogMode.Linear
            ? Mathf.InverseLerp(FogStart, MathF.Max(FogEnd, FogStart + 1e-3f), distance)
            : 1f - MathF.Exp(-FogDensity * MathF.Max(0f, distance));
    }

    /// <summary>Puts every scene-owned value back to its default.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        FogEnabled = d.FogEnabled; FogMode = d.FogMode; FogColor = d.FogColor; FogDensity = d.FogDensity;
        FogStart = d.FogStart; FogEnd = d.FogEnd; SkyTopColor = d.SkyTopColor; SkyHorizonColor = d.SkyHorizonColor;
        SkyGroundColor = d.SkyGroundColor; AmbientColor = d.AmbientColor; AmbientIntensity = d.AmbientIntensity;
        Sun = null; WaterLevel = null; WaterColor = d.WaterColor;
    }
}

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
