/*
 * Paints a fixed set of interface icons with code. Draw reduces the rectangle to a centre c and a
 * side s, finds the painter for the name in a case-insensitive table and calls it; the painter
 * issues raylib calls with positions and sizes as fractions of s, so an icon scales with its box.
 * Offsets are measured from c with y down, so -0.5 to 0.5 spans the square. Later calls cover
 * earlier ones, so the order inside a painter is part of the picture.
 */
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using RL = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Tanvale.Raylib.UI;

/// <summary>
/// Interface icons drawn from shapes, fitted to the square in the middle of their rectangle and tinted by
/// the image colour (details in darker and lighter shades of it).
/// </summary>
public static class Icons
{
    /// <summary>
    /// c is the centre of the square, s its side in pixels and col the tint; a painter can count on
    /// s being above 1 because Draw has checked it.
    /// </summary>
    delegate void Painter(Vector2 c, float s, Color col);

    /// <summary>
    /// Several names may share one painter. Lookups ignore case, and since entries are set by
    /// index, a repeated key would silently replace the earlier one, even if it differed only in
    /// case.
    /// </summary>
    static readonly Dictionary<string, Painter> Painters = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = Coin,
        ["star"] = (c, s, col) => Star(c, s * 0.5f, s * 0.22f, col),
        ["heart"] = Heart,
        ["health"] = Heart,
        ["energy"] = Bolt,
        ["bolt"] = Bolt,
        ["lightning"] = Bolt,
        ["xp"] = Xp,
        ["check"] = Check,
        ["cross"] = Cross,
        ["close"] = Cross,
        ["plus"] = Plus,
        ["minus"] = Minus,
        ["play"] = Play,
        ["pause"] = Pause,
        ["arrow"] = (c, s, col) => Arrow(c, s, col, 0f),
        ["arrowRight"] = (c, s, col) => Arrow(c, s, col, 0f),
        ["arrowDown"] = (c, s, col) => Arrow(c, s, col, 90f),
        ["arrowLeft"] = (c, s, col) => Arrow(c, s, col, 180f),
        ["arrowUp"] = (c, s, col) => Arrow(c, s, col, 270f),
        ["gear"] = Gear,
        ["settings"] = Gear,
        ["home"] = Home,
        ["sound"] = (c, s, col) => Speaker(c, s, col, on: true),
        ["soundOn"] = (c, s, col) => Speaker(c, s, col, on: true),
        ["soundOff"] = (c, s, col) => Speaker(c, s, col, on: false),
        ["mute"] = (c, s, col) => Speaker(c, s, col, on: false),
        ["lock"] = Lock,
        ["male"] = Male,
        ["female"] = Female,
        ["dice"] = Dice,
        ["brush"] = Brush,
        ["paw"] = Paw,
        ["meat"] = Meat,
        ["food"] = Meat,
        ["trophy"] = Trophy,
        ["pin"] = Pin,
        ["skull"] = Skull,
        ["gift"] = Gift,
        ["cart"] = Cart,
        ["shop"] = Cart,
        ["info"] = Info,
        ["circle"] = (c, s, col) => RL.DrawCircleV(c, s * 0.5f, col),
        ["dot"] = (c, s, col) => RL.DrawCircleV(c, s * 0.2f, col),
        ["ring"] = (c, s, col) => RL.DrawRing(c, s * 0.36f, s * 0.5f, 0, 360, 48, col),
        ["joystick"] = (c, s, col) => { RL.DrawCircleV(c, s * 0.5f, col); RL.DrawRing(c, s * 0.42f, s * 0.5f, 0, 360, 48, Shade(col, 1.3f)); },
        ["knob"] = (c, s, col) => { RL.DrawCircleV(c, s * 0.5f, col); RL.DrawCircleV(c - new Vector2(s * 0.12f, s * 0.12f), s * 0.18f, Shade(col, 1.25f)); },
        ["family"] = Family,
        ["map"] = Map,
        ["video"] = Video,
        ["quest"] = Quest,
        ["fang"] = Fang,
        ["tooth"] = Fang,
        ["bone"] = Bone,
        ["clock"] = Clock,
        ["timer"] = Clock,
        ["leaf"] = Leaf,
        ["flag"] = Flag,
        ["eye"] = Eye,
        ["gamepad"] = Gamepad,
        ["reset"] = Reset,
    };

    /// <summary>Icon names the painter draws.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    public static bool Has(string id) => Painters.ContainsKey(id);

    /// <summary>Draws the icon; an unknown name draws a plain dot and logs once.</summary>
    public static void Draw(string id, Rectangle rect, Color color, Log? log = null)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        // Checked before the lookup, so an unknown name in a box this small is not logged either.
        if (s <= 1f) return;
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        if (!Painters.TryGetValue(id, out var paint))
        {
            log?.WarningOnce("icon-" + id, $"No icon named '{id}'; drawing a dot.");
            paint = (cc, ss, col) => RL.DrawCircleV(cc, ss * 0.3f, col);
        }
        paint(c, s, color);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. A factor below 1 darkens, one above 1 lightens
    /// until a channel stops at 255: 200 at 1.5 would be 300 and becomes 255. A channel at 0 stays
    /// there whatever the factor.
    /// </summary>
    static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    /// <summary>
    /// Multiplies the alpha already there, so details fade with the tint: 200 at 0.5 gives 100.
    /// Nothing is clamped, so a must lie between 0 and 1.
    /// </summary>
    static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)(c.A * a));

    /// <summary>A triangle in any winding (raylib keeps only one on screen).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 d, Color col)
    {
        // The sign gives the winding with y pointing down: negative is counter-clockwise on
        // screen, which raylib keeps, and otherwise b and d are swapped. Painters can thus list
        // corners in any order, even after a rotation.
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (cross < 0) RL.DrawTriangle(a, b, d, col); else RL.DrawTriangle(a, d, b, col);
    }

    /// <summary>
    /// Corners go around the outline, in either direction, and the shape is split along the
    /// diagonal from a to d. Listed out of order, the two triangles would overlap and leave part of
    /// the shape empty.
    /// </summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 d, Vector2 e, Color col) { Tri(a, b, d, col); Tri(a, d, e, col); }

    /// <summary>
    /// Zero degrees points right and angles grow clockwise, because y points down: -90 is straight
    /// up.
    /// </summary>
    static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r;
    }

    /// <summary>
    /// Discs of half the thickness round the ends, so strokes sharing a point join without a notch,
    /// and the line reaches thick / 2 past each end.
    /// </summary>
    static void Line(Vector2 a, Vector2 b, float thick, Color col)
    {
        RL.DrawLineEx(a, b, thick, col);
        RL.DrawCircleV(a, thick / 2, col);
        RL.DrawCircleV(b, thick / 2, col);
    }

    // ---------- icons ----------

    static void Coin(Vector2 c, float s, Color col)
    {
        // A thick rim and an embossed star: a coin, not a power button.
        RL.DrawCircleV(c, s * 0.5f, Shade(col, 0.72f));
        // The face sits 0.03 s above the rim's centre, leaving 0.07 s of rim below it but only
        // 0.01 s above, which gives the coin its thickness.
        RL.DrawCircleV(c - new Vector2(0, s * 0.03f), s * 0.46f, col);
        RL.DrawRing(c - new Vector2(0, s * 0.03f), s * 0.34f, s * 0.39f, 0, 360, 40, Shade(col, 0.8f));
        Star(c - new Vector2(0, s * 0.03f), s * 0.22f, s * 0.09f, Shade(col, 0.8f));
        // The glint is white rather than a shade of the tint; scaling by col.A / 255 makes its
        // alpha 0.7 of the tint's.
        RL.DrawCircleV(c + new Vector2(-s * 0.2f, -s * 0.22f), s * 0.06f, WithAlpha(new Color(255, 255, 255, 255), 0.7f * col.A / 255f));
    }

    static void Star(Vector2 c, float outer, float inner, Color col)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart, starting straight up. The inner corners lie 36 degrees to
            // either side, so neighbours share them: the first tip at -90 and the next at -18 both
            // use -54.
            float a = -90f + i * 72f;
            var tip = Polar(c, outer, a);
            var left = Polar(c, inner, a - 36f);
            var right = Polar(c, inner, a + 36f);
            Tri(c, left, tip, col);
            Tri(c, tip, right, col);
        }
    }

    static void Heart(Vector2 c, float s, Color col)
    {
        // Lobe centres are 1.84 r apart, less than two radii, so the lobes overlap. The triangle's
        // top edge at -0.35 r crosses that overlap, which leaves no hole between the three shapes.
        float r = s * 0.25f;
        var l = c + new Vector2(-r * 0.92f, -r * 0.55f);
        var rr = c + new Vector2(r * 0.92f, -r * 0.55f);
        RL.DrawCircleV(l, r, col);
        RL.DrawCircleV(rr, r, col);
        Tri(new Vector2(c.X - r * 1.88f, c.Y - r * 0.35f), new Vector2(c.X + r * 1.88f, c.Y - r * 0.35f), new Vector2(c.X, c.Y + s * 0.45f), col);
        RL.DrawCircleV(l + new Vector2(-r * 0.3f, -r * 0.3f), r * 0.25f, WithAlpha(Shade(col, 1.6f), 0.8f));
    }

    static void Bolt(Vector2 c, float s, Color col)
    {
        var p = new[]
        {
            c + new Vector2(0.08f, -0.5f) * s, c + new Vector2(-0.28f, 0.08f) * s, c + new Vector2(-0.02f, 0.08f) * s,
            c + new Vector2(-0.1f, 0.5f) * s, c + new Vector2(0.28f, -0.1f) * s, c + new Vector2(0.02f, -0.1f) * s,
        };
        // The points go around a concave outline, where a fan from p[0] would fill the notch
        // beside p[5]. It is cut from p[2] to p[5] instead, with two triangles for each half.
        Tri(p[0], p[1], p[2], col);
        Tri(p[0], p[2], p[5], col);
        Tri(p[3], p[4], p[5], col);
        Tri(p[3], p[5], p[2], col);
    }

    static void Xp(Vector2 c, float s, Color col)
    {
        RL.DrawPoly(c, 6, s * 0.5f, 30f, Shade(col, 0.7f));
        RL.DrawPoly(c, 6, s * 0.42f, 30f, col);
        Star(c, s * 0.26f, s * 0.11f, Shade(col, 1.5f));
    }

    static void Check(Vector2 c, float s, Color col)
    {
        float t = s * 0.14f;
        // Both strokes use (-0.1, 0.26), and their round ends make the corner solid.
        Line(c + new Vector2(-0.32f, 0.02f) * s, c + new Vector2(-0.1f, 0.26f) * s, t, col);
        Line(c + new Vector2(-0.1f, 0.26f) * s, c + new Vector2(0.34f, -0.26f) * s, t, col);
    }

    static void Cross(Vector2 c, float s, Color col)
    {
        float t = s * 0.14f, d = s * 0.3f;
        Line(c + new Vector2(-d, -d), c + new Vector2(d, d), t, col);
        Line(c + new Vector2(-d, d), c + new Vector2(d, -d), t, col);
    }

    static void Plus(Vector2 c, float s, Color col)
    {
        float t = s * 0.16f, d = s * 0.36f;
        RL.DrawRectangleRec(new Rectangle(c.X - d, c.Y - t / 2, 2 * d, t), col);
        RL.DrawRectangleRec(new Rectangle(c.X - t / 2, c.Y - d, t, 2 * d), col);
    }

    static void Minus(Vector2 c, float s, Color col)
    {
        float t = s * 0.16f, d = s * 0.36f;
        // The same bar as the horizontal one in Plus, so swapping the two icons moves nothing;
        // change both together.
        RL.DrawRectangleRec(new Rectangle(c.X - d, c.Y - t / 2, 2 * d, t), col);
    }

    /// <summary>
    /// Runs from -0.26 to 0.38 s across, a little right of centre, which balances the weight of its
    /// flat side.
    /// </summary>
    static void Play(Vector2 c, float s, Color col) =>
        Tri(c + new Vector2(-0.26f, -0.36f) * s, c + new Vector2(-0.26f, 0.36f) * s, c + new Vector2(0.38f, 0f) * s, col);

    static void Pause(Vector2 c, float s, Color col)
    {
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.3f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), 0.4f, 4, col);
        RL.DrawRectangleRounded(new Rectangle(c.X + s * 0.1f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), 0.4f, 4, col);
    }

    static void Arrow(Vector2 c, float s, Color col, float degrees)
    {
        // Turns a point of the right-pointing arrow about the centre, clockwise on screen. At 90
        // degrees the tip (0.4, 0) becomes (0, 0.4), which is down.
        Vector2 R(float x, float y)
        {
            float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            return c + new Vector2(x * cos - y * sin, x * sin + y * cos) * s;
        }
        Quad(R(-0.38f, -0.1f), R(0.05f, -0.1f), R(0.05f, 0.1f), R(-0.38f, 0.1f), col);
        Tri(R(0.02f, -0.34f), R(0.4f, 0f), R(0.02f, 0.34f), col);
    }

    static void Gear(Vector2 c, float s, Color col)
    {
        // Four bars through the middle make eight teeth; more of them merge into a plain disc at icon sizes.
        for (int i = 0; i < 4; i++)
            RL.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.19f, s * 0.98f), new Vector2(s * 0.095f, s * 0.49f), i * 45f, col);
        // The disc covers the crossing of the bars, whose ends at 0.49 s stand out 0.15 s beyond
        // it as teeth.
        RL.DrawCircleV(c, s * 0.34f, col);
        RL.DrawCircleV(c, s * 0.14f, Shade(col, 0.35f));
    }

    static void Home(Vector2 c, float s, Color col)
    {
        Tri(c + new Vector2(-0.48f, -0.02f) * s, c + new Vector2(0f, -0.46f) * s, c + new Vector2(0.48f, -0.02f) * s, col);
        // The walls start 0.02 s above the eaves so no gap shows, and end at 0.42 s, where the
        // door's foot also lies.
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.04f, s * 0.64f, s * 0.46f), col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.08f, c.Y + s * 0.14f, s * 0.16f, s * 0.28f), Shade(col, 0.5f));
    }

    static void Speaker(Vector2 c, float s, Color col, bool on)
    {
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.42f, c.Y - s * 0.14f, s * 0.18f, s * 0.28f), col);
        Quad(c + new Vector2(-0.26f, -0.14f) * s, c + new Vector2(0.02f, -0.38f) * s, c + new Vector2(0.02f, 0.38f) * s, c + new Vector2(-0.26f, 0.14f) * s, col);
        if (on)
        {
            var o = c + new Vector2(0.02f, 0) * s;
            // Both waves are centred on the cone's mouth and are 0.07 s wide; -50 to 50 degrees is
            // the side facing right.
            RL.DrawRing(o, s * 0.16f, s * 0.23f, -50, 50, 16, col);
            RL.DrawRing(o, s * 0.32f, s * 0.39f, -50, 50, 20, col);
        }
        else
        {
            float t = s * 0.09f;
            Line(c + new Vector2(0.14f, -0.14f) * s, c + new Vector2(0.42f, 0.14f) * s, t, col);
            Line(c + new Vector2(0.14f, 0.14f) * s, c + new Vector2(0.42f, -0.14f) * s, t, col);
        }
    }

    static void Male(Vector2 c, float s, Color col)
    {
        var ring = c + new Vector2(-0.1f, 0.1f) * s;
        RL.DrawRing(ring, s * 0.19f, s * 0.28f, 0, 360, 32, col);
        // The arrow leaves the ring towards the upper right.
        var d = Vector2.Normalize(new Vector2(1, -1));
        // d runs along the arrow and n is square to it. The arrow's points are built from these
        // two, so changing d alone turns the whole arrow.
        var n = new Vector2(-d.Y, d.X);
        // 0.24 s lies within the ring's band of 0.19 to 0.28 s, so the shaft joins it without
        // entering the hole.
        var from = ring + d * s * 0.24f;
        var tip = ring + d * s * 0.62f;
        Quad(from - n * s * 0.045f, tip - n * s * 0.045f, tip + n * s * 0.045f, from + n * s * 0.045f, col);
        Tri(tip + d * s * 0.04f, tip - d * s * 0.16f - n * s * 0.16f, tip - d * s * 0.16f + n * s * 0.16f, col);
    }

    static void Female(Vector2 c, float s, Color col)
    {
        var ring = c + new Vector2(0, -0.14f) * s;
        RL.DrawRing(ring, s * 0.19f, s * 0.28f, 0, 360, 32, col);
        // Measured from the ring's centre, the stem starts at 0.26 s, inside the band that ends at
        // 0.28 s, so the two join.
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.045f, ring.Y + s * 0.26f, s * 0.09f, s * 0.34f), col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.17f, ring.Y + s * 0.39f, s * 0.34f, s * 0.09f), col);
    }

    static void Dice(Vector2 c, float s, Color col)
    {
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.36f, s * 0.72f, s * 0.72f), 0.3f, 8, col);
        var pip = Shade(col, 0.35f);
        foreach (var (x, y) in new[] { (-0.18f, -0.18f), (0.18f, -0.18f), (0f, 0f), (-0.18f, 0.18f), (0.18f, 0.18f) })
            RL.DrawCircleV(c + new Vector2(x, y) * s, s * 0.07f, pip);
    }

    static void Brush(Vector2 c, float s, Color col)
    {
        // A paint brush leaning to the right: handle, ferrule and a rounded tip.
        var d = Vector2.Normalize(new Vector2(1, -1.3f));
        // n is square to d: d places the parts along the brush and n gives them width. The handle
        // runs from -0.42 to 0.05 s, the ferrule on to 0.15 s and the tip's point to 0.51 s.
        var n = new Vector2(-d.Y, d.X);
        var a = c - d * s * 0.42f;
        var b = c + d * s * 0.05f;
        Quad(a - n * s * 0.05f, b - n * s * 0.06f, b + n * s * 0.06f, a + n * s * 0.05f, col);
        var f = b + d * s * 0.1f;
        Quad(b - n * s * 0.09f, f - n * s * 0.09f, f + n * s * 0.09f, b + n * s * 0.09f, Shade(col, 0.6f));
        RL.DrawCircleV(f + d * s * 0.12f, s * 0.12f, col);
        Tri(f - n * s * 0.12f, f + d * s * 0.36f, f + n * s * 0.12f, col);
    }

    static void Lock(Vector2 c, float s, Color col)
    {
        // 180 to 360 degrees is the upper half, since y points down. The two short legs below
        // carry its band, 0.17 to 0.27 s, down into the body, which starts 0.02 s above their
        // ends.
        RL.DrawRing(c + new Vector2(0, -s * 0.1f), s * 0.17f, s * 0.27f, 180, 360, 24, col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.27f, c.Y - s * 0.1f, s * 0.1f, s * 0.1f), col);
        RL.DrawRectangleRec(new Rectangle(c.X + s * 0.17f, c.Y - s * 0.1f, s * 0.1f, s * 0.1f), col);
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.02f, s * 0.72f, s * 0.5f), 0.25f, 6, col);
        RL.DrawCircleV(c + new Vector2(0, s * 0.2f), s * 0.07f, Shade(col, 0.45f));
    }

    static void Paw(Vector2 c, float s, Color col)
    {
        // raylib takes an ellipse's centre in whole pixels, so the fraction is dropped here, while
        // the toes keep theirs.
        RL.DrawEllipse((int)c.X, (int)(c.Y + s * 0.16f), s * 0.24f, s * 0.2f, col);
        RL.DrawCircleV(c + new Vector2(-0.3f, -0.06f) * s, s * 0.1f, col);
        RL.DrawCircleV(c + new Vector2(-0.12f, -0.28f) * s, s * 0.11f, col);
        RL.DrawCircleV(c + new Vector2(0.12f, -0.28f) * s, s * 0.11f, col);
        RL.DrawCircleV(c + new Vector2(0.3f, -0.06f) * s, s * 0.1f, col);
    }

    static void Meat(Vector2 c, float s, Color col)
    {
        // A drumstick: a long rounded joint of meat ending in a knuckled bone.
        var bone = new Color((byte)240, (byte)232, (byte)215, col.A);
        // The bone goes first so the meat covers its lower end. Its colour is fixed and takes only
        // its opacity from the tint.
        Line(c + new Vector2(0.02f, -0.02f) * s, c + new Vector2(0.3f, -0.3f) * s, s * 0.12f, bone);
        RL.DrawCircleV(c + new Vector2(0.37f, -0.27f) * s, s * 0.09f, bone);
        RL.DrawCircleV(c + new Vector2(0.27f, -0.37f) * s, s * 0.09f, bone);
        var dark = Shade(col, 0.75f);
        // Both dark discs go down before both light ones, or the second's dark edge would cut
        // across the first. The light ones are smaller and shifted up and left, so the dark shows
        // most at the lower right.
        RL.DrawCircleV(c + new Vector2(-0.14f, 0.14f) * s, s * 0.3f, dark);
        RL.DrawCircleV(c + new Vector2(0.02f, -0.01f) * s, s * 0.2f, dark);
        RL.DrawCircleV(c + new Vector2(-0.15f, 0.12f) * s, s * 0.26f, col);
        RL.DrawCircleV(c + new Vector2(0.01f, -0.02f) * s, s * 0.17f, col);
        RL.DrawCircleV(c + new Vector2(-0.24f, 0.02f) * s, s * 0.07f, WithAlpha(Shade(col, 1.5f), 0.8f));
    }

    static void Trophy(Vector2 c, float s, Color col)
    {
        // 90 to 270 degrees is the left half of a ring and -90 to 90 the right half, so the
        // handles open towards the cup.
        RL.DrawRing(c + new Vector2(-0.28f, -0.16f) * s, s * 0.08f, s * 0.14f, 90, 270, 16, col);
        RL.DrawRing(c + new Vector2(0.28f, -0.16f) * s, s * 0.08f, s * 0.14f, -90, 90, 16, col);
        // The lower half of a disc makes the bowl; the rectangle above reaches 0.01 s past its
        // flat edge to close the join.
        RL.DrawCircleSector(c + new Vector2(0, -0.24f) * s, s * 0.3f, 0, 180, 24, col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.3f, c.Y - s * 0.4f, s * 0.6f, s * 0.17f), col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y + s * 0.04f, s * 0.12f, s * 0.22f), col);
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.24f, c.Y + s * 0.26f, s * 0.48f, s * 0.14f), 0.3f, 4, Shade(col, 0.8f));
        Star(c + new Vector2(0, -0.2f) * s, s * 0.12f, s * 0.05f, Shade(col, 1.4f));
    }

    static void Pin(Vector2 c, float s, Color col)
    {
        var head = c + new Vector2(0, -0.14f) * s;
        RL.DrawCircleV(head, s * 0.3f, col);
        // The base corners lie about 0.295 s from the head's centre, just inside its radius of 0.3
        // s, so the sides leave the circle smoothly. Moving the tip or changing the radius calls
        // for new corners.
        Tri(head + new Vector2(-0.26f, 0.14f) * s, head + new Vector2(0.26f, 0.14f) * s, c + new Vector2(0, 0.5f) * s, col);
        RL.DrawCircleV(head, s * 0.12f, Shade(col, 0.45f));
    }

    static void Skull(Vector2 c, float s, Color col)
    {
        RL.DrawCircleV(c + new Vector2(0, -0.08f) * s, s * 0.36f, col);
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.2f, c.Y + s * 0.12f, s * 0.4f, s * 0.3f), 0.3f, 4, col);
        var dark = Shade(col, 0.25f);
        RL.DrawCircleV(c + new Vector2(-0.14f, -0.06f) * s, s * 0.09f, dark);
        RL.DrawCircleV(c + new Vector2(0.14f, -0.06f) * s, s * 0.09f, dark);
        Tri(c + new Vector2(0, 0.06f) * s, c + new Vector2(-0.05f, 0.15f) * s, c + new Vector2(0.05f, 0.15f) * s, dark);
    }

    static void Gift(Vector2 c, float s, Color col)
    {
        var ribbon = Shade(col, 0.6f);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.38f, c.Y - s * 0.12f, s * 0.76f, s * 0.18f), col);
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.32f, c.Y + s * 0.06f, s * 0.64f, s * 0.38f), col);
        // Runs from the lid's top at -0.12 s to the box's foot at 0.44 s, and is drawn after both
        // so it crosses them.
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.12f, s * 0.12f, s * 0.56f), ribbon);
        RL.DrawRing(c + new Vector2(-0.12f, -0.22f) * s, s * 0.05f, s * 0.11f, 0, 360, 16, ribbon);
        RL.DrawRing(c + new Vector2(0.12f, -0.22f) * s, s * 0.05f, s * 0.11f, 0, 360, 16, ribbon);
    }

    static void Cart(Vector2 c, float s, Color col)
    {
        float t = s * 0.08f;
        Line(c + new Vector2(-0.46f, -0.34f) * s, c + new Vector2(-0.32f, -0.34f) * s, t, col);
        Line(c + new Vector2(-0.32f, -0.34f) * s, c + new Vector2(-0.2f, 0.18f) * s, t, col);
        // The basket's slanted back edge lies within the width of the stroke above it, so the two
        // join without a gap.
        Quad(c + new Vector2(-0.28f, -0.2f) * s, c + new Vector2(0.44f, -0.2f) * s, c + new Vector2(0.36f, 0.12f) * s, c + new Vector2(-0.2f, 0.12f) * s, col);
        Line(c + new Vector2(-0.2f, 0.18f) * s, c + new Vector2(0.34f, 0.18f) * s, t, col);
        RL.DrawCircleV(c + new Vector2(-0.14f, 0.34f) * s, s * 0.08f, col);
        RL.DrawCircleV(c + new Vector2(0.28f, 0.34f) * s, s * 0.08f, col);
    }

    static void Info(Vector2 c, float s, Color col)
    {
        RL.DrawCircleV(c, s * 0.48f, col);
        // A factor of 0.3 makes the letter darker than the disc it stands on.
        var light = Shade(col, 0.3f);
        RL.DrawCircleV(c + new Vector2(0, -0.24f) * s, s * 0.07f, light);
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.06f, c.Y - s * 0.1f, s * 0.12f, s * 0.36f), 0.5f, 4, light);
    }

    static void Family(Vector2 c, float s, Color col)
    {
        RL.DrawCircleV(c + new Vector2(-0.18f, -0.22f) * s, s * 0.13f, col);
        // 180 to 360 degrees is the upper half of a disc, used as shoulders. Both figures have
        // their flat edge at 0.3 s, so they stand on one line despite their sizes.
        RL.DrawCircleSector(c + new Vector2(-0.18f, 0.3f) * s, s * 0.24f, 180, 360, 20, col);
        RL.DrawCircleV(c + new Vector2(0.22f, -0.06f) * s, s * 0.1f, col);
        RL.DrawCircleSector(c + new Vector2(0.22f, 0.3f) * s, s * 0.18f, 180, 360, 20, col);
    }

    static void Map(Vector2 c, float s, Color col)
    {
        var dark = Shade(col, 0.75f);
        // Neighbouring panels share both corners of the fold between them, at -0.15 and 0.15 s;
        // move these in pairs or a gap opens. The alternating heights and the darker middle panel
        // suggest the folds.
        Quad(c + new Vector2(-0.44f, -0.3f) * s, c + new Vector2(-0.15f, -0.4f) * s, c + new Vector2(-0.15f, 0.3f) * s, c + new Vector2(-0.44f, 0.4f) * s, col);
        Quad(c + new Vector2(-0.15f, -0.4f) * s, c + new Vector2(0.15f, -0.3f) * s, c + new Vector2(0.15f, 0.4f) * s, c + new Vector2(-0.15f, 0.3f) * s, dark);
        Quad(c + new Vector2(0.15f, -0.3f) * s, c + new Vector2(0.44f, -0.4f) * s, c + new Vector2(0.44f, 0.3f) * s, c + new Vector2(0.15f, 0.4f) * s, col);
    }

    static void Video(Vector2 c, float s, Color col)
    {
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.44f, c.Y - s * 0.28f, s * 0.62f, s * 0.56f), 0.25f, 6, col);
        Tri(c + new Vector2(0.2f, 0f) * s, c + new Vector2(0.46f, -0.24f) * s, c + new Vector2(0.46f, 0.24f) * s, col);
        Tri(c + new Vector2(-0.22f, -0.14f) * s, c + new Vector2(-0.22f, 0.14f) * s, c + new Vector2(0.02f, 0f) * s, Shade(col, 0.4f));
    }

    static void Fang(Vector2 c, float s, Color col)
    {
        // A curved canine: a wide root tapering to a point that hooks back.
        var outline = Shade(col, 0.7f);
        // The centre line from root to tip, with half[i] the half width at spine[i], so both
        // arrays need the same length. The x offsets moving left to -0.16 make the hook.
        Vector2[] spine = [new(0f, -0.42f), new(0.02f, -0.2f), new(0.0f, 0.02f), new(-0.06f, 0.22f), new(-0.16f, 0.4f)];
        float[] half = [0.22f, 0.2f, 0.16f, 0.1f, 0.015f];
        for (int i = 0; i < spine.Length - 1; i++)
        {
            Vector2 a = c + spine[i] * s, b = c + spine[i + 1] * s;
            float ha = half[i] * s, hb = half[i + 1] * s;
            Quad(a + new Vector2(-ha, 0), a + new Vector2(ha, 0), b + new Vector2(hb, 0), b + new Vector2(-hb, 0), col);
        }
        RL.DrawCircleV(c + new Vector2(0, -0.42f) * s, s * 0.22f, col);
        RL.DrawLineEx(c + new Vector2(0.08f, -0.3f) * s, c + new Vector2(0.06f, 0.05f) * s, MathF.Max(1f, s * 0.04f), WithAlpha(Shade(col, 1.6f), 0.7f));
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.24f, c.Y - s * 0.5f, s * 0.48f, s * 0.07f), outline);
    }

    static void Bone(Vector2 c, float s, Color col)
    {
        Line(c + new Vector2(-0.26f, 0.26f) * s, c + new Vector2(0.26f, -0.26f) * s, s * 0.14f, col);
        // Two knobs for each end of the shaft; the last two offsets are the first two mirrored
        // through the centre.
        foreach (var (x, y) in new[] { (-0.3f, 0.18f), (-0.18f, 0.32f), (0.3f, -0.18f), (0.18f, -0.32f) })
            RL.DrawCircleV(c + new Vector2(x, y) * s, s * 0.1f, col);
    }

    static void Clock(Vector2 c, float s, Color col)
    {
        RL.DrawRing(c, s * 0.38f, s * 0.48f, 0, 360, 48, col);
        // A minimum of 1.5 pixels keeps the hands readable: at 16 px, 0.08 s would be only 1.28.
        float t = MathF.Max(1.5f, s * 0.08f);
        Line(c, c + new Vector2(0, -0.28f) * s, t, col);
        Line(c, c + new Vector2(0.2f, 0.06f) * s, t, col);
    }

    static void Gamepad(Vector2 c, float s, Color col)
    {
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.46f, c.Y - s * 0.2f, s * 0.92f, s * 0.42f), 0.6f, 12, col);
        // These discs reach 0.37 s down, past the body's edge at 0.22 s, and form the grips.
        RL.DrawCircleV(c + new Vector2(-0.3f, 0.2f) * s, s * 0.17f, col);
        RL.DrawCircleV(c + new Vector2(0.3f, 0.2f) * s, s * 0.17f, col);
        var dark = Shade(col, 0.45f);
        float t = MathF.Max(1.5f, s * 0.07f);
        Line(c + new Vector2(-0.36f, 0f) * s, c + new Vector2(-0.16f, 0f) * s, t, dark);
        Line(c + new Vector2(-0.26f, -0.1f) * s, c + new Vector2(-0.26f, 0.1f) * s, t, dark);
        RL.DrawCircleV(c + new Vector2(0.2f, 0.03f) * s, s * 0.055f, dark);
        RL.DrawCircleV(c + new Vector2(0.32f, -0.07f) * s, s * 0.055f, dark);
    }

    /// <summary>A circling arrow: back to how it was.</summary>
    static void Reset(Vector2 c, float s, Color col)
    {
        // Sweeps 270 degrees, from -200 (the same direction as 160) over the top to 70, leaving a
        // quarter open at the lower left.
        RL.DrawRing(c, s * 0.28f, s * 0.4f, -200, 70, 36, col);
        // The middle of the band, 0.28 to 0.4 s, at the ring's left end. The arrowhead's base is
        // centred here and it points down into the gap, so the turn reads as counter-clockwise.
        var tip = Polar(c, s * 0.34f, -200);
        Tri(tip + new Vector2(-0.2f, 0) * s, tip + new Vector2(0.2f, 0) * s, tip + new Vector2(0, 0.2f) * s, col);
    }

    static void Leaf(Vector2 c, float s, Color col)
    {
        RL.DrawEllipse((int)c.X, (int)c.Y, s * 0.24f, s * 0.44f, col);
        // The vein runs to 0.5 s, past the leaf's end at 0.44 s, and so makes a stalk. The one
        // pixel minimum takes over below 20 px.
        RL.DrawLineEx(c + new Vector2(0, -0.4f) * s, c + new Vector2(0, 0.5f) * s, MathF.Max(1f, s * 0.05f), Shade(col, 0.6f));
    }

    static void Flag(Vector2 c, float s, Color col)
    {
        RL.DrawRectangleRec(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.46f, s * 0.08f, s * 0.92f), Shade(col, 0.7f));
        // Begins at -0.26 s, the pole's right edge; the outer side hangs lower, which gives the
        // slant.
        Quad(c + new Vector2(-0.26f, -0.44f) * s, c + new Vector2(0.38f, -0.3f) * s, c + new Vector2(0.38f, 0.02f) * s, c + new Vector2(-0.26f, -0.08f) * s, col);
    }

    static void Eye(Vector2 c, float s, Color col)
    {
        RL.DrawEllipse((int)c.X, (int)c.Y, s * 0.48f, s * 0.28f, col);
        RL.DrawCircleV(c, s * 0.18f, Shade(col, 0.35f));
        // White whatever the tint, but with the tint's alpha, so it fades together with the eye.
        RL.DrawCircleV(c + new Vector2(-0.06f, -0.06f) * s, s * 0.05f, new Color((byte)255, (byte)255, (byte)255, col.A));
    }

    static void Quest(Vector2 c, float s, Color col)
    {
        // The bar ends at 0.14 s and the dot begins at 0.25 s; that gap makes the pair read as an
        // exclamation mark.
        RL.DrawRectangleRounded(new Rectangle(c.X - s * 0.1f, c.Y - s * 0.46f, s * 0.2f, s * 0.6f), 0.5f, 6, col);
        RL.DrawCircleV(c + new Vector2(0, 0.36f) * s, s * 0.11f, col);
    }
}
