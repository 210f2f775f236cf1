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
