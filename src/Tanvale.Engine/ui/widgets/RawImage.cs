namespace Tanvale.Engine.UI;

/// <summary>Shows a texture as it is, such as a camera's render target.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
