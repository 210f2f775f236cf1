/*
 * Checks icon lookup by name, how a paint turns the caller's tint into final colour bytes, and
 * that a malformed polygon is refused when it is made.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class IconLibraryTests
{
    [Fact]
    public void NamesIgnoreCaseAndAnUnknownNameGivesTheMissingDot()
    {
        var library = new IconLibrary();
        var art = new IconArt().Add(IconShape.Circle(Vector2.Zero, 0.5f, IconPaint.Tint));
        library.Add("Coin", art);
        Assert.True(library.TryGet("coin", out var found));
        Assert.Same(art, found);
        Assert.False(library.TryGet("unicorn", out var missing));
        // The out value is usable even when the lookup fails, so a caller can draw it without a
        // null check.
        Assert.Same(IconArt.Missing, missing);
        Assert.False(library.Contains(null!));
        Assert.Throws<ArgumentException>(() => library.Add("", art));
    }

    [Theory]
    [InlineData(1f, 1f, 200, 100, 50, 255)]
    [InlineData(0.5f, 1f, 100, 50, 25, 255)]
    [InlineData(2f, 1f, 255, 200, 100, 255)]   // lighter shades stop at white
    [InlineData(1f, 0.5f, 200, 100, 50, 127)]
    public void PaintShadesTheTintAndScalesItsAlpha(float shade, float alpha, int r, int g, int b, int a)
    {
        // Shade multiplies the colour channels and alpha only the transparency: 200 * 2 = 400 is
        // held at 255, and 255 * 0.5 = 127.5 is cut down to 127, not rounded up.
        var got = IconPaint.Shaded(shade, alpha).Resolve(200, 100, 50, 255);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), got);
    }

    [Fact]
    public void AnOwnColourKeepsTheTintsTransparency()
    {
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)80), IconPaint.Own(Color.White).Resolve(10, 20, 30, 80));
        // The two alphas multiply: 80 * 0.5 = 40. The tint's colour is ignored.
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)40), IconPaint.Own(Color.White, 0.5f).Resolve(10, 20, 30, 80));
    }

    [Fact]
    public void APolygonNeedsThreeCorners() =>
        Assert.Throws<ArgumentException>(() => IconShape.Polygon([Vector2.Zero, Vector2.One], IconPaint.Tint));
}
