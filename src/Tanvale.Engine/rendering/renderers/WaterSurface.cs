using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The water surface: a translucent, gently animated plane at <see cref="RenderSettings.WaterLevel"/>
/// (or its own <see cref="Level"/>), covering <see cref="Size"/> around its object.
/// </summary>
public sealed class WaterSurface : Renderer
{
    public float? Level { get; set; }
    public Vector2 Size { get; set; } = new(600f, 600f);
    public Color? Color { get; set; }
    public float WaveHeight { get; set; } = 0.08f;
    public float WaveSpeed { get; set; } = 1f;

    public float SurfaceHeight => Level ?? Engine.RenderSettings.WaterLevel ?? Transform.Position.Y;
    public Color SurfaceColor => Color ?? Engine.RenderSettings.WaterColor;

    public override Bounds LocalBounds => SurfaceBounds;
    protected override bool BoundsInWorldSpace => true;

    public Bounds SurfaceBounds
    {
        get
        {
            var c = Transform.Position; float h = SurfaceHeight;
            return new Bounds(new Vector3(c.X - Size.X * 0.5f, h - 0.5f, c.Z - Size.Y * 0.5f), new Vector3(c.X + Size.X * 0.5f, h + 0.5f, c.Z + Size.Y * 0.5f));
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        CastShadows = false;
    }
}
