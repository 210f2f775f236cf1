/*
 * Draws icons that are described as data rather than code. A name is looked up in the library, the
 * art is fitted to the largest centred square of the target rectangle, and its shapes become
 * raylib calls, each with its paint resolved against the tint. Shapes are drawn in list order, so
 * later ones cover earlier ones, and nothing is kept between calls.
 */
using System.Numerics;
using Tanvale.Engine;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Tanvale.Raylib.UI;

/// <summary>
/// Draws icon art: its unit box fitted to the square in the middle of a rectangle, each shape coloured from the
/// tint. The pictures themselves come from the engine's <see cref="IconLibrary"/>.
/// </summary>
public static class IconPainter
{
    /// <summary>Draws the named icon; an unknown name draws a plain dot and logs once.</summary>
    public static void Draw(IconLibrary library, string id, Rectangle rect, Color tint, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        // The result only decides whether to log: art is drawn either way, so a miss relies on the
        // library handing back its dot.
        if (!library.TryGet(id, out var art)) log?.WarningOnce("icon-" + id, $"No icon named '{id}'; drawing a dot.");
        Draw(art, rect, tint);
    }

    public static void Draw(IconArt art, Rectangle rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(art);
        float s = MathF.Min(rect.Width, rect.Height);
        if (s <= 1f) return;
        // Shape points are offsets from this centre in units of s. A 100 by 40 rectangle at the
        // origin gives s = 40 and c = (50, 20), so the point (-0.5, -0.5) lands on (30, 0).
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var shapes = art.Shapes;
        for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], c, s, tint);
    }

    static Color Resolve(IconPaint paint, Color tint)
    {
        var (r, g, b, a) = paint.Resolve(tint.R, tint.G, tint.B, tint.A);
        return new Color(r, g, b, a);
    }

    static void DrawShape(in IconShape shape, Vector2 c, float s, Color tint)
    {
        var col = Resolve(shape.Paint, tint);
        var p = shape.Points;
        switch (shape.Kind)
        {
            case IconShapeKind.Circle:
                RL.DrawCircleV(c + p[0] * s, s * shape.A, col);
                break;
            case IconShapeKind.Ring:
                RL.DrawRing(c + p[0] * s, s * shape.A, s * shape.B, shape.From, shape.To, shape.Segments, col);
                break;
            case IconShapeKind.Sector:
                RL.DrawCircleSector(c + p[0] * s, s * shape.A, shape.From, shape.To, shape.Segments, col);
                break;
            case IconShapeKind.Ellipse:
            {
                var e = c + p[0] * s;
                RL.DrawEllipse((int)e.X, (int)e.Y, s * shape.A, s * shape.B, col);
                break;
            }
            case IconShapeKind.Triangle:
                Tri(c + p[0] * s, c + p[1] * s, c + p[2] * s, col);
                break;
            case IconShapeKind.Polygon:
            {
                var first = c + p[0] * s;
                // A fan from the first point, so the whole outline must be visible from that
                // point, as in a convex one; five points give three triangles.
                for (int i = 1; i + 1 < p.Length; i++) Tri(first, c + p[i] * s, c + p[i + 1] * s, col);
                break;
            }
            case IconShapeKind.Rect:
                RL.DrawRectangleRec(new Rectangle(c.X + p[0].X * s, c.Y + p[0].Y * s, s * shape.A, s * shape.B), col);
                break;
            case IconShapeKind.RoundedRect:
                RL.DrawRectangleRounded(new Rectangle(c.X + p[0].X * s, c.Y + p[0].Y * s, s * shape.A, s * shape.B), shape.Roundness, shape.Segments, col);
                break;
            case IconShapeKind.RotatedRect:
            {
                var at = c + p[0] * s;
                // p[0] is where the pivot lands and p[1] the pivot's offset from the rectangle's
                // own top-left corner; From is the turn in degrees.
                RL.DrawRectanglePro(new Rectangle(at.X, at.Y, s * shape.A, s * shape.B), p[1] * s, shape.From, col);
                break;
            }
            case IconShapeKind.RegularPolygon:
                RL.DrawPoly(c + p[0] * s, shape.Segments, s * shape.A, shape.From, col);
                break;
            case IconShapeKind.Line:
            {
                Vector2 a = c + p[0] * s, b = c + p[1] * s;
                // MinPixels takes over on small icons, where s * A would fall below it.
                float thick = MathF.Max(shape.MinPixels, s * shape.A);
                RL.DrawLineEx(a, b, thick, col);
                if (shape.RoundEnds)
                {
                    RL.DrawCircleV(a, thick / 2, col);
                    RL.DrawCircleV(b, thick / 2, col);
                }
                break;
            }
        }
    }

    /// <summary>A triangle in any winding (raylib keeps only one on screen).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 d, Color col)
    {
        // With y pointing down, a negative cross product means counter-clockwise on screen, the
        // order raylib keeps: (0, 0), (0, 10), (10, 0) gives -100 and passes unchanged.
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross < 0) RL.DrawTriangle(a, b, d, col); else RL.DrawTriangle(a, d, b, col);
    }
}
