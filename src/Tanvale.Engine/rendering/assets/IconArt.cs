using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// A picture for an icon sprite as a list of shapes drawn in order, in a unit box; the painter fits the box to the
/// square in the middle of the image's rectangle and colours each shape from the image's tint.
/// </summary>
public sealed class IconArt
{
    readonly List<IconShape> _shapes = new();

    public IReadOnlyList<IconShape> Shapes => _shapes;

    public IconArt Add(IconShape shape) { _shapes.Add(shape); return this; }

    public IconArt Add(IEnumerable<IconShape> shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        _shapes.AddRange(shapes);
        return this;
    }

    /// <summary>What the painter draws for a name it does not know: a plain dot.</summary>
    public static IconArt Missing { get; } = new IconArt().Add(IconShape.Circle(Vector2.Zero, 0.3f, IconPaint.Tint));
}
