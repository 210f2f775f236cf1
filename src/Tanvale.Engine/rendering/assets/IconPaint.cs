namespace Tanvale.Engine;

/// <summary>
/// A shape's colour, worked out from the tint the image gives the icon: the tint's red, green and blue scaled by
/// <see cref="Shade"/> (or a fixed colour), and the tint's alpha scaled by <see cref="Alpha"/>.
/// </summary>
public readonly record struct IconPaint(float Shade, float Alpha, Color? Fixed)
{
    public static readonly IconPaint Tint = new(1f, 1f, null);

    /// <summary>The tint made darker (below 1) or lighter (above 1).</summary>
    public static IconPaint Shaded(float shade, float alpha = 1f) => new(shade, alpha, null);

    /// <summary>A colour of its own that keeps the tint's transparency.</summary>
    public static IconPaint Own(Color color, float alpha = 1f) => new(1f, alpha, color);

    /// <summary>The colour as bytes for a tint given as bytes (what a painter draws with).</summary>
    public (byte R, byte G, byte B, byte A) Resolve(byte r, byte g, byte b, byte a)
    {
        byte alpha = Alpha == 1f ? a : (byte)(a * Alpha);
        if (Fixed is { } own)
        {
            var (fr, fg, fb, _) = own.ToBytes();
            return (fr, fg, fb, alpha);
        }
        if (Shade == 1f) return (r, g, b, alpha);
        return (ShadeByte(r), ShadeByte(g), ShadeByte(b), alpha);
    }

    byte ShadeByte(byte v) => (byte)Math.Clamp(v * Shade, 0, 255);
}
