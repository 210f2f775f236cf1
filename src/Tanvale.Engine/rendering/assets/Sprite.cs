namespace Tanvale.Engine;

/// <summary>A pixel rectangle inside a texture (x, y from the top-left corner).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture for images and sprite renderers: a region of a texture, or a procedural icon that the
/// painter draws from shapes (the art named by <see cref="IconId"/> in <see cref="RenderingSystem.Icons"/>).
/// </summary>
public sealed class Sprite
{
    Sprite(string name, Texture? texture, PixelRect rect, string? iconId)
    {
        Name = name; Texture = texture; Rect = rect; IconId = iconId;
    }

    public string Name { get; }
    public Texture? Texture { get; }
    public PixelRect Rect { get; }
    public string? IconId { get; }
    public bool IsIcon => IconId != null;

    /// <summary>The whole texture.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new(name ?? texture.Name, texture, new PixelRect(0, 0, texture.Width, texture.Height), null);
    }

    public static Sprite FromTexture(Texture texture, PixelRect rect, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new(name ?? texture.Name, texture, rect, null);
    }

    public static Sprite Icon(string iconId, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(iconId);
        return new(name ?? iconId, null, default, iconId);
    }

    public override string ToString() => IsIcon ? $"icon:{IconId}" : $"{Name} [{Texture}]";
}
