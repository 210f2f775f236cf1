using System.Numerics;

namespace Tanvale.Engine;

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
    /// <summary>0 (none) .. 1: how brightly the stars show in the sky.</summary>
    public float StarBrightness { get; set; }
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
        StarBrightness = d.StarBrightness;
        Sun = null; WaterLevel = null; WaterColor = d.WaterColor;
    }
}
