using System.Threading;

namespace Tanvale.Engine;

/// <summary>
/// A picture the backend can draw: a size and, for textures made in code or read back from a render
/// target, RGBA8 pixels on the CPU (rows top to bottom). A backend uploads the pixels and re-uploads
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    static int _nextId;
    byte[]? _pixels;

    public Texture(int width, int height, string? name = null, bool withPixels = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        Id = Interlocked.Increment(ref _nextId);
        Width = width;
        Height = height;
        Name = name ?? $"texture{Id}";
        if (withPixels) _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture with the given RGBA8 pixels (width × height × 4 bytes).</summary>
    public Texture(int width, int height, byte[] rgba, string? name = null) : this(width, height, name) => SetPixels(rgba);

    /// <summary>Unique for the life of the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bilinear filtering when true, nearest-pixel when false.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Tiles beyond 0..1 texture coordinates when true (terrain, skins), clamps otherwise.</summary>
    public bool Repeat { get; set; }
    /// <summary>Bumped by every pixel change.</summary>
    public int Version { get; private set; }
    public bool HasPixels => _pixels != null;
    /// <summary>RGBA8 pixels, or null when the picture lives only on the device (a render target never read back).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        SetPixels((ReadOnlySpan<byte>)rgba);
    }

    /// <summary>Copies the pixels in (into the buffer it already has when there is one).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Name}' is {Width}x{Height} and needs {Width * Height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        _pixels ??= new byte[rgba.Length];
        rgba.CopyTo(_pixels);
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        _pixels ??= new byte[Width * Height * 4];
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
    }

    /// <summary>Call after a batch of <see cref="SetPixel"/> so the backend uploads once.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        if (_pixels == null) return Color.Clear;
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
