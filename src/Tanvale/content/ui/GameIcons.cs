/*
 * Draws the game's interface icons as layered vector shapes and registers them with the engine
 * under their names. Art is built once when the type is first used: Build calls one method per
 * drawing and gives some drawings several names. Register then passes that same art to an engine,
 * so engines and alias names share it. Shapes are listed back to front, so a detail must come
 * after the shape it sits on. Small helpers supply points, shades, four-cornered shapes and stars
 * to the drawings.
 */
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.UI;

/// <summary>
/// The game's interface icons as shapes in a unit box (centre at 0, sides at ±0.5, y down), tinted by the image
/// colour with details in darker and lighter shades of it. Registered with the engine before the first scene.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Must stay above Art: static fields initialise in textual order, and Build reads T while Art
    /// is being initialised. Moved below, it would still hold its default value there.
    /// </summary>
    static readonly IconPaint T = IconPaint.Tint;
    /// <summary>
    /// A factor below 1 darkens the tint and one above 1 lightens it: 0.35 is used for holes and
    /// pips, 1.5 for highlights.
    /// </summary>
    static IconPaint Sh(float k) => IconPaint.Shaded(k);
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Depends on T being set already. Names are matched without regard to case, so Coin and coin
    /// find the same art.
    /// </summary>
    static readonly Dictionary<string, IconArt> Art = Build();

    /// <summary>Icon names the game can show.</summary>
    public static IReadOnlyCollection<string> Names => Art.Keys;

    /// <summary>
    /// The null test comes first because ContainsKey throws on null; a missing id simply answers
    /// false.
    /// </summary>
    public static bool Has(string id) => id != null && Art.ContainsKey(id);

    public static void Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Aliases such as heart and health pass the same IconArt object, so changing one after
        // registration would change the other.
        foreach (var (name, art) in Art) engine.Rendering.Icons.Add(name, art);
    }

    static Dictionary<string, IconArt> Build()
    {
        // Drawings with several names are made once here and reused below, so aliases cannot drift
        // apart.
        var heart = Heart();
        var bolt = Bolt();
        var cross = Cross();
        var gear = Gear();
        var soundOn = Speaker(on: true);
        var soundOff = Speaker(on: false);
        var meat = Meat();
        var cart = Cart();
        var fang = Fang();
        var clock = Clock();
        var arrowRight = Arrow(0f);
        // Entries are set through the indexer, so a repeated name, even one differing only in
        // case, silently replaces the earlier drawing instead of throwing.
        return new(StringComparer.OrdinalIgnoreCase)
        {
            ["coin"] = Coin(),
            ["star"] = new IconArt().Add(Star(V(0, 0), 0.5f, 0.22f, T)),
            ["heart"] = heart,
            ["health"] = heart,
            ["energy"] = bolt,
            ["bolt"] = bolt,
            ["lightning"] = bolt,
            ["xp"] = Xp(),
            ["check"] = Check(),
            ["cross"] = cross,
            ["close"] = cross,
            ["plus"] = Plus(),
            ["minus"] = Minus(),
            ["play"] = new IconArt().Add(IconShape.Triangle(V(-0.26f, -0.36f), V(-0.26f, 0.36f), V(0.38f, 0f), T)),
            ["pause"] = Pause(),
            ["arrow"] = arrowRight,
            ["arrowRight"] = arrowRight,
            ["arrowDown"] = Arrow(90f),
            ["arrowLeft"] = Arrow(180f),
            ["arrowUp"] = Arrow(270f),
            ["gear"] = gear,
            ["settings"] = gear,
            ["home"] = Home(),
            ["sound"] = soundOn,
            ["soundOn"] = soundOn,
            ["soundOff"] = soundOff,
            ["mute"] = soundOff,
            ["lock"] = Lock(),
            ["male"] = Male(),
            ["female"] = Female(),
            ["dice"] = Dice(),
            ["brush"] = Brush(),
            ["paw"] = Paw(),
            ["meat"] = meat,
            ["food"] = meat,
            ["trophy"] = Trophy(),
            ["pin"] = Pin(),
            ["skull"] = Skull(),
            ["gift"] = Gift(),
            ["cart"] = cart,
            ["shop"] = cart,
            ["info"] = Info(),
            ["circle"] = new IconArt().Add(IconShape.Circle(V(0, 0), 0.5f, T)),
            ["dot"] = new IconArt().Add(IconShape.Circle(V(0, 0), 0.2f, T)),
            ["ring"] = new IconArt().Add(IconShape.Ring(V(0, 0), 0.36f, 0.5f, 0, 360, 48, T)),
            ["joystick"] = new IconArt().Add(IconShape.Circle(V(0, 0), 0.5f, T)).Add(IconShape.Ring(V(0, 0), 0.42f, 0.5f, 0, 360, 48, Sh(1.3f))),
            ["knob"] = new IconArt().Add(IconShape.Circle(V(0, 0), 0.5f, T)).Add(IconShape.Circle(V(-0.12f, -0.12f), 0.18f, Sh(1.25f))),
            ["family"] = Family(),
            ["map"] = Map(),
            ["video"] = Video(),
            ["quest"] = Quest(),
            ["fang"] = fang,
            ["tooth"] = fang,
            ["bone"] = Bone(),
            ["clock"] = clock,
            ["timer"] = clock,
            ["leaf"] = Leaf(),
            ["flag"] = Flag(),
            ["eye"] = Eye(),
            ["gamepad"] = Gamepad(),
            ["reset"] = Reset(),
        };
    }

    static IconArt Gamepad()
    {
        var dark = Sh(0.45f);
        // The body ends at y 0.22 and the two circles reach 0.37, forming the grips. Two crossed
        // strokes make the direction pad on the left, balanced by two buttons on the right.
        return new IconArt()
            .Add(IconShape.RoundedRect(-0.46f, -0.2f, 0.92f, 0.42f, 0.6f, 12, T))
            .Add(IconShape.Circle(V(-0.3f, 0.2f), 0.17f, T))
            .Add(IconShape.Circle(V(0.3f, 0.2f), 0.17f, T))
            .Add(IconShape.Line(V(-0.36f, 0f), V(-0.16f, 0f), 0.07f, dark, minPixels: 1.5f))
            .Add(IconShape.Line(V(-0.26f, -0.1f), V(-0.26f, 0.1f), 0.07f, dark, minPixels: 1.5f))
            .Add(IconShape.Circle(V(0.2f, 0.03f), 0.055f, dark))
            .Add(IconShape.Circle(V(0.32f, -0.07f), 0.055f, dark));
    }

    /// <summary>A circling arrow: back to how it was.</summary>
    static IconArt Reset()
    {
        // The point at the ring's start angle, on radius 0.34, the middle of the band from 0.28 to
        // 0.4, so the arrowhead sits centred on the stroke. It comes to about (-0.32, 0.12).
        var tip = Polar(V(0, 0), 0.34f, -200f);
        // The ring covers 270 degrees, from -200 to 70, and leaves a quarter open. The head points
        // straight down from the tip.
        return new IconArt()
            .Add(IconShape.Ring(V(0, 0), 0.28f, 0.4f, -200f, 70f, 36, T))
            .Add(IconShape.Triangle(tip + V(-0.2f, 0), tip + V(0.2f, 0), tip + V(0, 0.2f), T));
    }

    /// <summary>
    /// Because y points down, angles grow clockwise on screen: 0 is right, 90 is down and -90 is
    /// up.
    /// </summary>
    static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * r;
    }

    /// <summary>
    /// Corners must be given in order round the outline; swapping two neighbours makes the shape
    /// cross itself.
    /// </summary>
    static IconShape Quad(Vector2 a, Vector2 b, Vector2 d, Vector2 e, IconPaint paint) => IconShape.Polygon([a, b, d, e], paint);

    /// <summary>
    /// Five points of two triangles each, all meeting at the centre c. Being an iterator, it
    /// produces them as the caller adds them.
    /// </summary>
    static IEnumerable<IconShape> Star(Vector2 c, float outer, float inner, IconPaint paint)
    {
        for (int i = 0; i < 5; i++)
        {
            // The first tip is at -90 degrees, straight up, and the others follow every 72
            // degrees.
            float a = -90f + i * 72f;
            var tip = Polar(c, outer, a);
            var left = Polar(c, inner, a - 36f);
            // Half a step to each side, so this point's right corner is the next one's left: -90 +
            // 36 and -18 - 36 are both -54. The points therefore meet without gaps.
            var right = Polar(c, inner, a + 36f);
            yield return IconShape.Triangle(c, left, tip, paint);
            yield return IconShape.Triangle(c, tip, right, paint);
        }
    }

    static IconArt Coin()
    {
        // A thick rim and an embossed star: a coin, not a power button.
        var face = V(0, -0.03f);
        // The face is smaller than the rim and raised by 0.03, so the dark rim shows 0.01 at the
        // top and 0.07 at the bottom, which reads as thickness. The white glint has its own colour
        // and ignores the tint.
        return new IconArt()
            .Add(IconShape.Circle(V(0, 0), 0.5f, Sh(0.72f)))
            .Add(IconShape.Circle(face, 0.46f, T))
            .Add(IconShape.Ring(face, 0.34f, 0.39f, 0, 360, 40, Sh(0.8f)))
            .Add(Star(face, 0.22f, 0.09f, Sh(0.8f)))
            .Add(IconShape.Circle(V(-0.2f, -0.22f), 0.06f, IconPaint.Own(Color.White, 0.7f)));
    }

    static IconArt Heart()
    {
        const float r = 0.25f;
        // Centre of the left lobe, about (-0.23, -0.14); the right lobe mirrors it, and the
        // highlight is placed relative to it.
        var l = V(-r * 0.92f, -r * 0.55f);
        // The triangle's upper corners at x ±0.47 lie just inside the lobes' outer edges at ±0.48,
        // so the sides run on from the curves.
        return new IconArt()
            .Add(IconShape.Circle(l, r, T))
            .Add(IconShape.Circle(V(r * 0.92f, -r * 0.55f), r, T))
            .Add(IconShape.Triangle(V(-r * 1.88f, -r * 0.35f), V(r * 1.88f, -r * 0.35f), V(0, 0.45f), T))
            .Add(IconShape.Circle(l + V(-r * 0.3f, -r * 0.3f), r * 0.25f, IconPaint.Shaded(1.6f, 0.8f)));
    }

    static IconArt Bolt()
    {
        // Outline points in order round the bolt. The outline bends inwards at the third and
        // sixth, p[2] and p[5].
        Vector2[] p = [V(0.08f, -0.5f), V(-0.28f, 0.08f), V(-0.02f, 0.08f), V(-0.1f, 0.5f), V(0.28f, -0.1f), V(0.02f, -0.1f)];
        // Cut into four triangles because the outline is not convex. The middle two share the edge
        // from p[2] to p[5], which joins the upper and lower halves.
        return new IconArt()
            .Add(IconShape.Triangle(p[0], p[1], p[2], T))
            .Add(IconShape.Triangle(p[0], p[2], p[5], T))
            .Add(IconShape.Triangle(p[3], p[4], p[5], T))
            .Add(IconShape.Triangle(p[3], p[5], p[2], T));
    }

    /// <summary>
    /// The smaller hexagon over the darker one leaves a rim 0.08 wide at the corners.
    /// </summary>
    static IconArt Xp() => new IconArt()
        .Add(IconShape.RegularPolygon(V(0, 0), 6, 0.5f, 30f, Sh(0.7f)))
        .Add(IconShape.RegularPolygon(V(0, 0), 6, 0.42f, 30f, T))
        .Add(Star(V(0, 0), 0.26f, 0.11f, Sh(1.5f)));

    /// <summary>
    /// Both strokes use the point (-0.1, 0.26), which closes the elbow.
    /// </summary>
    static IconArt Check() => new IconArt()
        .Add(IconShape.Line(V(-0.32f, 0.02f), V(-0.1f, 0.26f), 0.14f, T))
        .Add(IconShape.Line(V(-0.1f, 0.26f), V(0.34f, -0.26f), 0.14f, T));

    static IconArt Cross()
    {
        const float d = 0.3f;
        return new IconArt()
            .Add(IconShape.Line(V(-d, -d), V(d, d), 0.14f, T))
            .Add(IconShape.Line(V(-d, d), V(d, -d), 0.14f, T));
    }

    static IconArt Plus()
    {
        const float t = 0.16f, d = 0.36f;
        return new IconArt()
            .Add(IconShape.Rect(-d, -t / 2, 2 * d, t, T))
            .Add(IconShape.Rect(-t / 2, -d, t, 2 * d, T));
    }

    static IconArt Minus()
    {
        // Same thickness and reach as the bar in Plus, so the two match when shown side by side;
        // change them together.
        const float t = 0.16f, d = 0.36f;
        return new IconArt().Add(IconShape.Rect(-d, -t / 2, 2 * d, t, T));
    }

    static IconArt Pause() => new IconArt()
        .Add(IconShape.RoundedRect(-0.3f, -0.36f, 0.2f, 0.72f, 0.4f, 4, T))
        .Add(IconShape.RoundedRect(0.1f, -0.36f, 0.2f, 0.72f, 0.4f, 4, T));

    static IconArt Arrow(float degrees)
    {
        // Rotates a point of the right-pointing arrow about the centre. With y down a positive
        // angle turns clockwise: at 90 degrees the tip (0.4, 0) becomes (0, 0.4), pointing down.
        Vector2 R(float x, float y)
        {
            float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            return new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        // The shaft runs to 0.05 and the head begins at 0.02; the overlap hides any seam at all
        // four angles.
        return new IconArt()
            .Add(Quad(R(-0.38f, -0.1f), R(0.05f, -0.1f), R(0.05f, 0.1f), R(-0.38f, 0.1f), T))
            .Add(IconShape.Triangle(R(0.02f, -0.34f), R(0.4f, 0f), R(0.02f, 0.34f), T));
    }

    static IconArt Gear()
    {
        // Four bars through the middle make eight teeth; more of them merge into a plain disc at icon sizes.
        var art = new IconArt();
        // A bar looks the same after half a turn, so steps of 45 degrees need only four bars to
        // cover eight directions. The pivot is half the bar's size, which keeps it centred.
        for (int i = 0; i < 4; i++) art.Add(IconShape.RotatedRect(V(0, 0), 0.19f, 0.98f, V(0.095f, 0.49f), i * 45f, T));
        // The disc covers the bars' crossing and leaves the ends out as teeth. The hub is dark
        // paint rather than a hole, so the background does not show through.
        return art
            .Add(IconShape.Circle(V(0, 0), 0.34f, T))
            .Add(IconShape.Circle(V(0, 0), 0.14f, Sh(0.35f)));
    }

    /// <summary>
    /// The walls start at -0.04, just above the roof's base at -0.02, so no gap shows. The door
    /// ends at 0.42, level with the walls.
    /// </summary>
    static IconArt Home() => new IconArt()
        .Add(IconShape.Triangle(V(-0.48f, -0.02f), V(0f, -0.46f), V(0.48f, -0.02f), T))
        .Add(IconShape.Rect(-0.32f, -0.04f, 0.64f, 0.46f, T))
        .Add(IconShape.Rect(-0.08f, 0.14f, 0.16f, 0.28f, Sh(0.5f)));

    static IconArt Speaker(bool on)
    {
        // The box and the cone overlap between x -0.26 and -0.24, so they read as one body in both
        // states.
        var art = new IconArt()
            .Add(IconShape.Rect(-0.42f, -0.14f, 0.18f, 0.28f, T))
            .Add(Quad(V(-0.26f, -0.14f), V(0.02f, -0.38f), V(0.02f, 0.38f), V(-0.26f, 0.14f), T));
        if (on)
        {
            // Centre of both sound waves, at the cone's mouth; arcs from -50 to 50 degrees open to
            // the right.
            var o = V(0.02f, 0);
            return art
                .Add(IconShape.Ring(o, 0.16f, 0.23f, -50, 50, 16, T))
                .Add(IconShape.Ring(o, 0.32f, 0.39f, -50, 50, 20, T));
        }
        // Muted: a small cross takes the place of the waves.
        return art
            .Add(IconShape.Line(V(0.14f, -0.14f), V(0.42f, 0.14f), 0.09f, T))
            .Add(IconShape.Line(V(0.14f, 0.14f), V(0.42f, -0.14f), 0.09f, T));
    }

    static IconArt Male()
    {
        var ring = V(-0.1f, 0.1f);
        // The arrow leaves the ring towards the upper right.
        var d = Vector2.Normalize(new Vector2(1, -1));
        // Perpendicular to the arrow's direction; offsets along it give the shaft and the head
        // their width.
        var n = new Vector2(-d.Y, d.X);
        // Starts at 0.24 from the ring's centre, inside the band from 0.19 to 0.28, so the shaft
        // joins the ring without poking into its hole.
        var from = ring + d * 0.24f;
        var tip = ring + d * 0.62f;
        return new IconArt()
            .Add(IconShape.Ring(ring, 0.19f, 0.28f, 0, 360, 32, T))
            .Add(Quad(from - n * 0.045f, tip - n * 0.045f, tip + n * 0.045f, from + n * 0.045f, T))
            .Add(IconShape.Triangle(tip + d * 0.04f, tip - d * 0.16f - n * 0.16f, tip - d * 0.16f + n * 0.16f, T));
    }

    static IconArt Female()
    {
        var ring = V(0, -0.14f);
        // The stem begins 0.26 below the ring's centre, inside the band that ends at 0.28, so the
        // two join; the crossbar is centred on the stem.
        return new IconArt()
            .Add(IconShape.Ring(ring, 0.19f, 0.28f, 0, 360, 32, T))
            .Add(IconShape.Rect(-0.045f, ring.Y + 0.26f, 0.09f, 0.34f, T))
            .Add(IconShape.Rect(-0.17f, ring.Y + 0.39f, 0.34f, 0.09f, T));
    }

    static IconArt Dice()
    {
        var art = new IconArt().Add(IconShape.RoundedRect(-0.36f, -0.36f, 0.72f, 0.72f, 0.3f, 8, T));
        // Five pips: four corners and the middle.
        foreach (var (x, y) in new[] { (-0.18f, -0.18f), (0.18f, -0.18f), (0f, 0f), (-0.18f, 0.18f), (0.18f, 0.18f) })
            art.Add(IconShape.Circle(V(x, y), 0.07f, Sh(0.35f)));
        return art;
    }

    static IconArt Brush()
    {
        // A paint brush leaning to the right: handle, ferrule and a rounded tip.
        var d = Vector2.Normalize(new Vector2(1, -1.3f));
        var n = new Vector2(-d.Y, d.X);
        // a, b and f lie on one line through the centre, at -0.42, 0.05 and 0.15: the handle's
        // end, where the ferrule starts and where the bristles start.
        var a = -d * 0.42f;
        var b = d * 0.05f;
        var f = b + d * 0.1f;
        // The ferrule is wider than the handle, 0.09 against 0.06 on each side. A circle rounds
        // the bristles' base, and the triangle draws them out to a point.
        return new IconArt()
            .Add(Quad(a - n * 0.05f, b - n * 0.06f, b + n * 0.06f, a + n * 0.05f, T))
            .Add(Quad(b - n * 0.09f, f - n * 0.09f, f + n * 0.09f, b + n * 0.09f, Sh(0.6f)))
            .Add(IconShape.Circle(f + d * 0.12f, 0.12f, T))
            .Add(IconShape.Triangle(f - n * 0.12f, f + d * 0.36f, f + n * 0.12f, T));
    }

    /// <summary>
    /// Angles 180 to 360 are the upper half because y points down, giving the shackle's arch. Two
    /// short bars as wide as the ring's band bring its legs down into the body, which starts at
    /// -0.02.
    /// </summary>
    static IconArt Lock() => new IconArt()
        .Add(IconShape.Ring(V(0, -0.1f), 0.17f, 0.27f, 180, 360, 24, T))
        .Add(IconShape.Rect(-0.27f, -0.1f, 0.1f, 0.1f, T))
        .Add(IconShape.Rect(0.17f, -0.1f, 0.1f, 0.1f, T))
        .Add(IconShape.RoundedRect(-0.36f, -0.02f, 0.72f, 0.5f, 0.25f, 6, T))
        .Add(IconShape.Circle(V(0, 0.2f), 0.07f, Sh(0.45f)));

    static IconArt Paw() => new IconArt()
        .Add(IconShape.Ellipse(V(0, 0.16f), 0.24f, 0.2f, T))
        .Add(IconShape.Circle(V(-0.3f, -0.06f), 0.1f, T))
        .Add(IconShape.Circle(V(-0.12f, -0.28f), 0.11f, T))
        .Add(IconShape.Circle(V(0.12f, -0.28f), 0.11f, T))
        .Add(IconShape.Circle(V(0.3f, -0.06f), 0.1f, T));

    static IconArt Meat()
    {
        // A drumstick: a long rounded joint of meat ending in a knuckled bone.
        var bone = IconPaint.Own(Color.FromBytes(240, 232, 215));
        // The bone comes first so the meat covers its inner end. Two darker circles lie under
        // slightly smaller tinted ones, leaving a shaded edge. The bone keeps its own colour
        // whatever the tint.
        return new IconArt()
            .Add(IconShape.Line(V(0.02f, -0.02f), V(0.3f, -0.3f), 0.12f, bone))
            .Add(IconShape.Circle(V(0.37f, -0.27f), 0.09f, bone))
            .Add(IconShape.Circle(V(0.27f, -0.37f), 0.09f, bone))
            .Add(IconShape.Circle(V(-0.14f, 0.14f), 0.3f, Sh(0.75f)))
            .Add(IconShape.Circle(V(0.02f, -0.01f), 0.2f, Sh(0.75f)))
            .Add(IconShape.Circle(V(-0.15f, 0.12f), 0.26f, T))
            .Add(IconShape.Circle(V(0.01f, -0.02f), 0.17f, T))
            .Add(IconShape.Circle(V(-0.24f, 0.02f), 0.07f, IconPaint.Shaded(1.5f, 0.8f)));
    }

    /// <summary>
    /// The handles are half rings opening inwards, the left from 90 to 270 degrees and the right
    /// from -90 to 90. The sector from 0 to 180 is the lower half of a disc, the cup's bowl.
    /// </summary>
    static IconArt Trophy() => new IconArt()
        .Add(IconShape.Ring(V(-0.28f, -0.16f), 0.08f, 0.14f, 90, 270, 16, T))
        .Add(IconShape.Ring(V(0.28f, -0.16f), 0.08f, 0.14f, -90, 90, 16, T))
        .Add(IconShape.Sector(V(0, -0.24f), 0.3f, 0, 180, 24, T))
        .Add(IconShape.Rect(-0.3f, -0.4f, 0.6f, 0.17f, T))
        .Add(IconShape.Rect(-0.06f, 0.04f, 0.12f, 0.22f, T))
        .Add(IconShape.RoundedRect(-0.24f, 0.26f, 0.48f, 0.14f, 0.3f, 4, Sh(0.8f)))
        .Add(Star(V(0, -0.2f), 0.12f, 0.05f, Sh(1.4f)));

    static IconArt Pin()
    {
        var head = V(0, -0.14f);
        // The triangle's upper corners are about 0.295 from the head's centre, just inside its
        // radius of 0.3, so the sides leave the circle without a step.
        return new IconArt()
            .Add(IconShape.Circle(head, 0.3f, T))
            .Add(IconShape.Triangle(head + V(-0.26f, 0.14f), head + V(0.26f, 0.14f), V(0, 0.5f), T))
            .Add(IconShape.Circle(head, 0.12f, Sh(0.45f)));
    }

    static IconArt Skull() => new IconArt()
        .Add(IconShape.Circle(V(0, -0.08f), 0.36f, T))
        .Add(IconShape.RoundedRect(-0.2f, 0.12f, 0.4f, 0.3f, 0.3f, 4, T))
        .Add(IconShape.Circle(V(-0.14f, -0.06f), 0.09f, Sh(0.25f)))
        .Add(IconShape.Circle(V(0.14f, -0.06f), 0.09f, Sh(0.25f)))
        .Add(IconShape.Triangle(V(0, 0.06f), V(-0.05f, 0.15f), V(0.05f, 0.15f), Sh(0.25f)));

    /// <summary>
    /// The lid ends at 0.06, where the box begins, and overhangs it on both sides. The ribbon runs
    /// from the lid's top to the box's bottom at 0.44.
    /// </summary>
    static IconArt Gift() => new IconArt()
        .Add(IconShape.Rect(-0.38f, -0.12f, 0.76f, 0.18f, T))
        .Add(IconShape.Rect(-0.32f, 0.06f, 0.64f, 0.38f, T))
        .Add(IconShape.Rect(-0.06f, -0.12f, 0.12f, 0.56f, Sh(0.6f)))
        .Add(IconShape.Ring(V(-0.12f, -0.22f), 0.05f, 0.11f, 0, 360, 16, Sh(0.6f)))
        .Add(IconShape.Ring(V(0.12f, -0.22f), 0.05f, 0.11f, 0, 360, 16, Sh(0.6f)));

    static IconArt Cart()
    {
        const float t = 0.08f;
        // The post and the lower rail meet at (-0.2, 0.18), so moving one end means moving the
        // other.
        return new IconArt()
            .Add(IconShape.Line(V(-0.46f, -0.34f), V(-0.32f, -0.34f), t, T))
            .Add(IconShape.Line(V(-0.32f, -0.34f), V(-0.2f, 0.18f), t, T))
            .Add(Quad(V(-0.28f, -0.2f), V(0.44f, -0.2f), V(0.36f, 0.12f), V(-0.2f, 0.12f), T))
            .Add(IconShape.Line(V(-0.2f, 0.18f), V(0.34f, 0.18f), t, T))
            .Add(IconShape.Circle(V(-0.14f, 0.34f), 0.08f, T))
            .Add(IconShape.Circle(V(0.28f, 0.34f), 0.08f, T));
    }

    static IconArt Info() => new IconArt()
        .Add(IconShape.Circle(V(0, 0), 0.48f, T))
        .Add(IconShape.Circle(V(0, -0.24f), 0.07f, Sh(0.3f)))
        .Add(IconShape.RoundedRect(-0.06f, -0.1f, 0.12f, 0.36f, 0.5f, 4, Sh(0.3f)));

    /// <summary>
    /// Sectors from 180 to 360 degrees are upper halves, used as shoulders; both stand on y 0.3, so
    /// the smaller figure looks shorter rather than further away.
    /// </summary>
    static IconArt Family() => new IconArt()
        .Add(IconShape.Circle(V(-0.18f, -0.22f), 0.13f, T))
        .Add(IconShape.Sector(V(-0.18f, 0.3f), 0.24f, 180, 360, 20, T))
        .Add(IconShape.Circle(V(0.22f, -0.06f), 0.1f, T))
        .Add(IconShape.Sector(V(0.22f, 0.3f), 0.18f, 180, 360, 20, T));

    /// <summary>
    /// Neighbouring panels share their corners at x -0.15 and 0.15. The zigzag edges and the darker
    /// middle panel make it look folded.
    /// </summary>
    static IconArt Map() => new IconArt()
        .Add(Quad(V(-0.44f, -0.3f), V(-0.15f, -0.4f), V(-0.15f, 0.3f), V(-0.44f, 0.4f), T))
        .Add(Quad(V(-0.15f, -0.4f), V(0.15f, -0.3f), V(0.15f, 0.4f), V(-0.15f, 0.3f), Sh(0.75f)))
        .Add(Quad(V(0.15f, -0.3f), V(0.44f, -0.4f), V(0.44f, 0.3f), V(0.15f, 0.4f), T));

    /// <summary>
    /// The lens is a triangle pointing back at the body, 0.02 clear of its right edge at 0.18.
    /// </summary>
    static IconArt Video() => new IconArt()
        .Add(IconShape.RoundedRect(-0.44f, -0.28f, 0.62f, 0.56f, 0.25f, 6, T))
        .Add(IconShape.Triangle(V(0.2f, 0f), V(0.46f, -0.24f), V(0.46f, 0.24f), T))
        .Add(IconShape.Triangle(V(-0.22f, -0.14f), V(-0.22f, 0.14f), V(0.02f, 0f), Sh(0.4f)));

    static IconArt Fang()
    {
        // A curved canine: a wide root tapering to a point that hooks back.
        Vector2[] spine = [V(0f, -0.42f), V(0.02f, -0.2f), V(0.0f, 0.02f), V(-0.06f, 0.22f), V(-0.16f, 0.4f)];
        // Half the tooth's width at the matching spine point; both arrays need the same length.
        float[] half = [0.22f, 0.2f, 0.16f, 0.1f, 0.015f];
        var art = new IconArt();
        // One shape per pair of neighbouring points, so five points give four pieces. Each piece
        // ends on the edge where the next begins, leaving no gaps along the curve.
        for (int i = 0; i < spine.Length - 1; i++)
        {
            Vector2 a = spine[i], b = spine[i + 1];
            float ha = half[i], hb = half[i + 1];
            art.Add(Quad(a + V(-ha, 0), a + V(ha, 0), b + V(hb, 0), b + V(-hb, 0), T));
        }
        // The circle has the first half width as its radius, rounding off the root. The highlight
        // and the darker gum band come last so that they lie on top.
        return art
            .Add(IconShape.Circle(V(0, -0.42f), 0.22f, T))
            .Add(IconShape.Line(V(0.08f, -0.3f), V(0.06f, 0.05f), 0.04f, IconPaint.Shaded(1.6f, 0.7f), roundEnds: false, minPixels: 1f))
            .Add(IconShape.Rect(-0.24f, -0.5f, 0.48f, 0.07f, Sh(0.7f)));
    }

    static IconArt Bone()
    {
        var art = new IconArt().Add(IconShape.Line(V(-0.26f, 0.26f), V(0.26f, -0.26f), 0.14f, T));
        // Two knobs at each end, set to either side of the shaft; the pairs mirror each other
        // through the centre.
        foreach (var (x, y) in new[] { (-0.3f, 0.18f), (-0.18f, 0.32f), (0.3f, -0.18f), (0.18f, -0.32f) })
            art.Add(IconShape.Circle(V(x, y), 0.1f, T));
        return art;
    }

    /// <summary>
    /// One hand points straight up; the shorter one points right and slightly down, between three
    /// and four.
    /// </summary>
    static IconArt Clock() => new IconArt()
        .Add(IconShape.Ring(V(0, 0), 0.38f, 0.48f, 0, 360, 48, T))
        .Add(IconShape.Line(V(0, 0), V(0, -0.28f), 0.08f, T, minPixels: 1.5f))
        .Add(IconShape.Line(V(0, 0), V(0.2f, 0.06f), 0.08f, T, minPixels: 1.5f));

    /// <summary>
    /// The vein runs on to 0.5, past the leaf's end at 0.44, and so forms the stalk.
    /// </summary>
    static IconArt Leaf() => new IconArt()
        .Add(IconShape.Ellipse(V(0, 0), 0.24f, 0.44f, T))
        .Add(IconShape.Line(V(0, -0.4f), V(0, 0.5f), 0.05f, Sh(0.6f), roundEnds: false, minPixels: 1f));

    /// <summary>
    /// The cloth begins at x -0.26, the pole's right edge, and slopes down towards the free end.
    /// </summary>
    static IconArt Flag() => new IconArt()
        .Add(IconShape.Rect(-0.34f, -0.46f, 0.08f, 0.92f, Sh(0.7f)))
        .Add(Quad(V(-0.26f, -0.44f), V(0.38f, -0.3f), V(0.38f, 0.02f), V(-0.26f, -0.08f), T));

    /// <summary>
    /// The glint is plain white in its own colour, so it stays white under any tint.
    /// </summary>
    static IconArt Eye() => new IconArt()
        .Add(IconShape.Ellipse(V(0, 0), 0.48f, 0.28f, T))
        .Add(IconShape.Circle(V(0, 0), 0.18f, Sh(0.35f)))
        .Add(IconShape.Circle(V(-0.06f, -0.06f), 0.05f, IconPaint.Own(Color.White)));

    /// <summary>
    /// An exclamation mark: the bar ends at 0.14 and the dot begins at 0.25, leaving a clear gap.
    /// </summary>
    static IconArt Quest() => new IconArt()
        .Add(IconShape.RoundedRect(-0.1f, -0.46f, 0.2f, 0.6f, 0.5f, 6, T))
        .Add(IconShape.Circle(V(0, 0.36f), 0.11f, T));
}
