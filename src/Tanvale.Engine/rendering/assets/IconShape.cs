using System.Numerics;

namespace Tanvale.Engine;

/// <summary>What an <see cref="IconShape"/> is; each maps to one primitive of the painter.</summary>
public enum IconShapeKind
{
    Circle,
    /// <summary>A band between two radii, over an arc of degrees (clockwise on screen from the right).</summary>
    Ring,
    /// <summary>A filled slice of a disc over an arc of degrees.</summary>
    Sector,
    Ellipse,
    /// <summary>A triangle; either winding.</summary>
    Triangle,
    /// <summary>A convex polygon, filled as a fan from its first corner.</summary>
    Polygon,
    Rect,
    RoundedRect,
    /// <summary>A rectangle turned about a pivot inside it.</summary>
    RotatedRect,
    /// <summary>A regular polygon of <see cref="IconShape.Segments"/> sides.</summary>
    RegularPolygon,
    /// <summary>A thick line, with round ends or square ones.</summary>
    Line,
}

/// <summary>
/// One shape of an icon, in the icon's unit box: the centre of the box is (0, 0), its sides are at ±0.5 and y
/// grows downwards; lengths are fractions of the box's side. Angles are degrees. Which fields count depends on
/// <see cref="Kind"/>: <see cref="Points"/> holds the corners, the centre or the two ends; <see cref="A"/> and
/// <see cref="B"/> the radii, sizes or thickness; <see cref="From"/> and <see cref="To"/> the arc or the turn.
/// </summary>
public readonly record struct IconShape(IconShapeKind Kind, Vector2[] Points, float A, float B, float From, float To, int Segments, float Roundness, float MinPixels, IconPaint Paint)
{
    public static IconShape Circle(Vector2 centre, float radius, IconPaint paint) => new(IconShapeKind.Circle, [centre], radius, 0, 0, 0, 0, 0, 0, paint);

    public static IconShape Ring(Vector2 centre, float inner, float outer, float from, float to, int segments, IconPaint paint) =>
        new(IconShapeKind.Ring, [centre], inner, outer, from, to, segments, 0, 0, paint);

    public static IconShape Sector(Vector2 centre, float radius, float from, float to, int segments, IconPaint paint) =>
        new(IconShapeKind.Sector, [centre], radius, 0, from, to, segments, 0, 0, paint);

    public static IconShape Ellipse(Vector2 centre, float radiusX, float radiusY, IconPaint paint) => new(IconShapeKind.Ellipse, [centre], radiusX, radiusY, 0, 0, 0, 0, 0, paint);

    public static IconShape Triangle(Vector2 a, Vector2 b, Vector2 c, IconPaint paint) => new(IconShapeKind.Triangle, [a, b, c], 0, 0, 0, 0, 0, 0, 0, paint);

    public static IconShape Polygon(Vector2[] corners, IconPaint paint)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        return new(IconShapeKind.Polygon, corners, 0, 0, 0, 0, 0, 0, 0, paint);
    }

    /// <summary>An upright rectangle from its top-left corner and size.</summary>
    public static IconShape Rect(float x, float y, float width, float height, IconPaint paint) =>
        new(IconShapeKind.Rect, [new Vector2(x, y)], width, height, 0, 0, 0, 0, 0, paint);

    /// <summary>A rectangle with round corners; roundness 0 to 1 of the shorter side, as many segments a corner.</summary>
    public static IconShape RoundedRect(float x, float y, float width, float height, float roundness, int segments, IconPaint paint) =>
        new(IconShapeKind.RoundedRect, [new Vector2(x, y)], width, height, 0, 0, segments, roundness, 0, paint);

    /// <summary>A rectangle whose <paramref name="pivot"/> (measured from its top-left corner) sits on <paramref name="at"/>, turned about it.</summary>
    public static IconShape RotatedRect(Vector2 at, float width, float height, Vector2 pivot, float degrees, IconPaint paint) =>
        new(IconShapeKind.RotatedRect, [at, pivot], width, height, degrees, 0, 0, 0, 0, paint);

    public static IconShape RegularPolygon(Vector2 centre, int sides, float radius, float degrees, IconPaint paint) =>
        new(IconShapeKind.RegularPolygon, [centre], radius, 0, degrees, 0, sides, 0, 0, paint);

    /// <summary>A line of the given thickness (never thinner than <paramref name="minPixels"/> on screen).</summary>
    public static IconShape Line(Vector2 from, Vector2 to, float thickness, IconPaint paint, bool roundEnds = true, float minPixels = 0f) =>
        new(IconShapeKind.Line, [from, to], thickness, 0, 0, 0, roundEnds ? 1 : 0, 0, minPixels, paint);

    public bool RoundEnds => Kind == IconShapeKind.Line && Segments != 0;
}
