using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// An off-screen picture a camera renders into. After each render its pixels are read back into
/// <see cref="Texture"/> (rows top to bottom), so UI and game code can show or copy them.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 24, string? name = null)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target needs a size between 1 and 8192, got {width}x{height}.");
        Width = width; Height = height; DepthBits = depthBits;
        Texture = new Texture(width, height, name ?? $"target{width}x{height}", withPixels: true) { Repeat = false };
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    /// <summary>The last rendered picture.</summary>
    public Texture Texture { get; }
    /// <summary>Bumped after every render into this target.</summary>
    public int RenderCount { get; internal set; }
    public bool IsReleased { get; private set; }

    /// <summary>Frees the device copy; the target draws nothing afterwards.</summary>
    public void Release() => IsReleased = true;

    /// <summary>
    /// Copies a rectangle of the last picture into a texture at (destX, destY); rectangles are clipped to both pictures.
    /// Call <see cref="Texture.Apply"/> on the destination afterwards.
    /// </summary>
    public void ReadPixels(Texture destination, PixelRect source, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var src = Texture.Pixels;
        for (int y = 0; y < source.Height; y++)
        {
            int sy = source.Y + y, dy = destY + y;
            if ((uint)sy >= (uint)Height || (uint)dy >= (uint)destination.Height) continue;
            for (int x = 0; x < source.Width; x++)
            {
                int sx = source.X + x, dx = destX + x;
                if ((uint)sx >= (uint)Width || (uint)dx >= (uint)destination.Width) continue;
                int i = (sy * Width + sx) * 4;
                destination.SetPixel(dx, dy, src.IsEmpty ? Color.Clear : Color.FromBytes(src[i], src[i + 1], src[i + 2], src[i + 3]));
            }
        }
    }

    /// <summary>Stores a picture read back by a backend (RGBA8, rows top to bottom).</summary>
    public void StorePixels(byte[] rgba) => StorePixels((ReadOnlySpan<byte>)rgba);

    /// <summary>The same from memory the backend owns; the picture's own buffer is reused, so a read back every frame makes no garbage.</summary>
    public void StorePixels(ReadOnlySpan<byte> rgba)
    {
        Texture.SetPixels(rgba);
        RenderCount++;
    }

    internal void FillHeadless(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = new byte[Width * Height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        StorePixels(px);
    }

    public override string ToString() => $"RenderTarget {Width}x{Height}";
}
