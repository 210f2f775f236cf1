using System.Numerics;

namespace Tanvale.Engine;

/// <summary>A picture in the 3D world, facing the camera unless <see cref="Billboard"/> is off.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>World size of the picture (width, height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; } = true;
    public bool FlipX { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            float r = MathF.Max(Size.X, Size.Y) * 0.75f;
            return new Bounds(new Vector3(-r), new Vector3(r));
        }
    }
}
