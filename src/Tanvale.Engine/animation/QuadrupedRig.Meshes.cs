/*
 * Builds the triangle meshes for a four-legged model from a QuadrupedProportions look. PieceMesh
 * and HeadMesh are the ways in: each looks in its cache under MaterialLock and, on a miss, runs
 * the builder for the wanted piece and stores the result. The builders describe a shape as a row
 * of Ring cross-sections, which Loft skins into a closed tube and colours per vertex through a
 * callback. Smaller details such as ears, horns, bristles and the paw pad are scaled copies of
 * simple shapes, merged with the tube by Meshes.Combine. Cached meshes are shared between equal
 * looks, so changing one after it is returned changes it for its other users too.
 */
using System.Numerics;

namespace Tanvale.Engine;

// The rig's meshes: lofted tubes with vertex colours (saddle, belly, muzzle, paws), built once per look and shared.
public partial class QuadrupedRig
{
    /// <summary>One cross-section of a loft: centre height, half width, and half heights above and below the centre.</summary>
    readonly record struct Ring(float Z, float Y, float Rx, float Top, float Bottom);

    /// <summary>
    /// Eight sides put a vertex exactly at the top, at the bottom and on each flank. Sides turns 8
    /// into 4 for the far version: (8 + 2) / 4 * 2 in whole numbers.
    /// </summary>
    const int LoftSegments = 8;

    /// <summary>A closed tube along +Z through the rings. The colour callback gets the ring index and the cosine of the angle from the top (1 top, -1 bottom).</summary>
    static Mesh Loft(string name, ReadOnlySpan<Ring> rings, Func<int, float, Color> colour, int segments = LoftSegments, float normalLift = 0f)
    {
        // One vertex per ring and side, plus a centre vertex for each of the two end caps.
        var v = new List<Vector3>(rings.Length * segments + 2);
        var c = new List<Color>(v.Capacity);
        // Skin coordinates: u from the back (0) to the belly (1), the same on both flanks so no seam shows; v along the piece.
        var uv = new List<Vector2>(v.Capacity);
        // This is the exact count, caps included: 5 rings of 8 sides give 4 * 8 * 6 = 192 indices
        // for the walls and 2 * 8 * 3 = 48 for the caps, which is 5 * 8 * 6 = 240.
        var idx = new List<int>(rings.Length * segments * 6);
        for (int r = 0; r < rings.Length; r++)
        {
            var ring = rings[r];
            for (int s = 0; s < segments; s++)
            {
                // The angle starts at the top and turns toward +X, so the cosine tells the colour
                // callback how far up or down the vertex lies.
                float a = MathF.Tau * s / segments, cos = MathF.Cos(a);
                // Top scales the upper half and Bottom the lower half. At the flanks the cosine is
                // 0, so both give the centre height and the halves meet without a step.
                v.Add(new Vector3(ring.Rx * MathF.Sin(a), ring.Y + (cos >= 0f ? ring.Top : ring.Bottom) * cos, ring.Z));
                c.Add(colour(r, cos));
                // Math.Max keeps a loft of a single ring from dividing by zero.
                uv.Add(new Vector2((1f - cos) * 0.5f, (float)r / Math.Max(1, rings.Length - 1)));
            }
        }
        void Tri(int a, int b, int d, Vector3 outward)
        {
            // Swaps two corners when the face normal points against the outward hint, so callers
            // may pass corners in either order and still get a consistent winding.
            if (Vector3.Dot(Vector3.Cross(v[b] - v[a], v[d] - v[a]), outward) < 0f) (b, d) = (d, b);
            idx.Add(a); idx.Add(b); idx.Add(d);
        }
        for (int r = 0; r + 1 < rings.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                // The modulo joins the last side back to the first, so the tube closes without
                // duplicate vertices.
                int a = r * segments + s, b = r * segments + (s + 1) % segments, a2 = a + segments, b2 = b + segments;
                var axis = new Vector3(0, (rings[r].Y + rings[r + 1].Y) * 0.5f, (rings[r].Z + rings[r + 1].Z) * 0.5f);
                var outward = (v[a] + v[b] + v[a2] + v[b2]) * 0.25f - axis;
                // The corners lie in the two ring planes, so Z is already zero but for rounding.
                // Clearing it leaves a purely radial hint, even on steeply tapering parts.
                outward.Z = 0f;
                Tri(a, b, a2, outward);
                Tri(b, b2, a2, outward);
            }
        for (int end = 0; end < 2; end++)
        {
            int r = end == 0 ? 0 : rings.Length - 1;
            // The cap adds only a centre vertex and reuses the ring's own vertices for its rim.
            // The callback gets cosine 0 for it, so the centre takes the flank colour of that
            // ring.
            int centre = v.Count;
            v.Add(new Vector3(0, rings[r].Y, rings[r].Z));
            c.Add(colour(r, 0f));
            uv.Add(new Vector2(0.5f, (float)r / Math.Max(1, rings.Length - 1)));
            var outward = new Vector3(0, 0, end == 0 ? -1f : 1f);
            for (int s = 0; s < segments; s++) Tri(centre, r * segments + s, r * segments + (s + 1) % segments, outward);
        }
        return Lift(Mesh.Create(name, v.ToArray(), idx.ToArray(), colors: c.ToArray(), uv: uv.ToArray()), normalLift);
    }

    /// <summary>Bends normals toward the sky: undersides catch some light, so a pale belly still reads as pale.</summary>
    static Mesh Lift(Mesh mesh, float amount)
    {
        if (amount <= 0f) return mesh;
        var n = mesh.Normals;
        // With an amount of 0.7 a sideways normal (1, 0, 0) becomes about (0.82, 0.57, 0), while
        // one pointing straight down stays down. Keep the amount below 1: at exactly 1 a downward
        // normal cancels to zero and normalising it gives NaN.
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(n[i] + new Vector3(0, amount, 0));
        mesh.Normals = n;
        return mesh;
    }

    /// <summary>
    /// A smooth ramp from 0 at "from" to 1 at "to", so the two must differ. Callers pass -cos to
    /// measure from the underside, subtract from 1 for a falling edge, and multiply bands where
    /// several limits must hold together.
    /// </summary>
    static float Band(float x, float from, float to) => Mathf.SmoothStep(0f, 1f, (x - from) / (to - from));

    /// <summary>
    /// These shapes are built on first use and then reused at any size, since each part brings its
    /// own scale and colour. The 45 degree turn is baked into the pyramid, so a later scale in X
    /// and Z acts on the turned shape.
    /// </summary>
    static readonly Lazy<Mesh> Pyramid = new(() => Meshes.Combine("Pyramid", MeshPart.At(Meshes.Cone(0.5f, 1f, 4, null, true), Vector3.Zero, Quat.Euler(0, 45, 0))));
    static readonly Lazy<Mesh> Stick = new(() => Meshes.Frustum("Stick", 0.5f, 0.3f, 0f, 1f, 5, null, true));
    static readonly Lazy<Mesh> Ball = new(() => Meshes.Sphere(0.5f, 6, 4));
    static readonly Lazy<Mesh> Leaf = new(() => Meshes.Sphere(0.5f, 8, 5));
    static readonly Lazy<Mesh> CoarseBall = new(() => Meshes.Sphere(0.5f, 4, 3));

    /// <summary>Around a loft: the full count near; for the far stand-ins about half, even so a vertex stays on top and one below.</summary>
    static int Sides(int full, bool low) => low ? Math.Max(4, (full + 2) / 4 * 2) : full;

    /// <summary>A stick (tapered, 5-sided) from a point to a point.</summary>
    static MeshPart StickPart(Vector3 from, Vector3 to, float radius, Color colour)
    {
        var d = to - from;
        float len = d.Length();
        // Two equal points would divide by zero, so the stick then points up and gets a length of
        // about zero.
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        // When the stick is parallel to Y the cross product vanishes and gives no axis to turn
        // about. Pointing up then needs no turn, and pointing down takes a half turn about X.
        var rot = axis.LengthSquared() < 1e-10f ? (dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        // The unit stick has a radius of 0.5 at its start and 0.3 at its end, so scaling by twice
        // the radius makes it exactly "radius" thick at "from" and 0.6 of that at "to".
        return MeshPart.At(Stick.Value, from, rot, new Vector3(radius * 2f, len, radius * 2f), colour);
    }

    /// <summary>
    /// Lower serves front and hind legs alike. Tail is the fallback arm of the switch in PieceMesh,
    /// so a value added here without its own arm would get a tail.
    /// </summary>
    enum Piece { Body, Neck, FrontUpper, HindUpper, Lower, Tail }

    /// <summary>
    /// The look is a record and compares by value, so two separately created but equal looks find
    /// the same mesh. The bool is the low-detail flag.
    /// </summary>
    static readonly Dictionary<(QuadrupedProportions, Piece, bool), Mesh> PieceCache = new();

    /// <summary>A piece of the model for a look; <paramref name="low"/> gives the coarser stand-in drawn far away.</summary>
    static Mesh PieceMesh(QuadrupedProportions p, Piece piece, bool low = false)
    {
        // Building happens inside the lock too, so two threads asking for the same piece cannot
        // both build it.
        lock (MaterialLock)
        {
            if (PieceCache.TryGetValue((p, piece, low), out var m)) return m;
            m = piece switch
            {
                Piece.Body => BodyMesh(p, low),
                Piece.Neck => NeckMesh(p, low),
                Piece.FrontUpper => UpperLegMesh(p, false, low),
                Piece.HindUpper => UpperLegMesh(p, true, low),
                Piece.Lower => LowerLegMesh(p, low),
                _ => TailMesh(p, low),
            };
            // Bounds the cache when many different looks appear. Clearing only drops the
            // dictionary's references: meshes already handed out stay valid, but a later request
            // for an equal look builds a new instance.
            if (PieceCache.Count > 1024) PieceCache.Clear();
            PieceCache[(p, piece, low)] = m;
            return m;
        }
    }

    // Unit body: about 1 x 1 x 1 around the centre, +Z forward. Deep chest, tucked waist, a hump over the shoulders.
    static Mesh BodyMesh(QuadrupedProportions p, bool low)
    {
        // The look's build details only shift ring heights and widths. With the default chest 1
        // and waist 0.6, the underside sits at 0.08 - 0.308 = -0.228 at the waist ring (z -0.02)
        // and at 0.05 - 0.54 = -0.49 at the chest ring (z 0.28).
        float chest = p.ChestDepth, waist = p.WaistTuck, hump = p.Hump, ruff = p.Ruff;
        ReadOnlySpan<Ring> rings =
        [
            new(-0.53f, 0.06f, 0.12f, 0.1f, 0.1f),
            new(-0.47f, 0.06f, 0.34f, 0.33f, 0.3f),
            new(-0.35f, 0.06f, 0.44f - 0.04f * hump, 0.4f - 0.07f * hump, 0.37f),
            new(-0.18f, 0.07f, 0.42f - 0.02f * hump, 0.38f - 0.04f * hump, 0.37f - 0.1f * waist),
            new(-0.02f, 0.08f, 0.4f, 0.37f + 0.05f * hump, 0.37f - 0.17f * waist + 0.04f * chest),
            new(0.14f, 0.06f, 0.44f, 0.4f + 0.15f * hump, 0.4f + 0.08f * chest),
            new(0.28f, 0.05f, 0.46f + 0.02f * ruff, 0.42f + 0.3f * hump + 0.03f * ruff, 0.42f + 0.12f * chest),
            new(0.4f, 0.05f, 0.45f + 0.05f * ruff, 0.41f + 0.25f * hump + 0.06f * ruff, 0.42f + 0.1f * chest + 0.04f * ruff),
            new(0.49f, 0.05f, 0.35f + 0.07f * ruff, 0.34f + 0.12f * hump + 0.07f * ruff, 0.34f + 0.06f * chest + 0.05f * ruff),
            new(0.54f, 0.05f, 0.12f, 0.12f, 0.12f),
        ];
        // The lambda below cannot capture a ReadOnlySpan, so the ring positions are copied to an
        // array it can hold.
        var zs = new float[rings.Length];
        for (int i = 0; i < rings.Length; i++) zs[i] = rings[i].Z;
        Color body = p.BodyColor, saddle = p.Saddle, belly = p.Belly;
        var tube = Loft("Body", rings, (r, cos) =>
        {
            float z = zs[r];
            // The product limits the saddle to the upper side and fades it out toward the rump and
            // the neck.
            float saddleK = Band(cos, 0.15f, 0.7f) * Band(z, -0.52f, -0.38f) * (1f - Band(z, 0.42f, 0.52f));
            // The belly colour covers the underside, and on the front of the chest it climbs
            // further up the sides. At z 0.49 a flank vertex (cosine 0) gets 0 from the first band
            // but about 0.8 from the second, and the larger one wins.
            float bellyK = MathF.Max(Band(-cos, 0.15f, 0.65f), Band(-cos, -0.5f, 0.2f) * Band(z, 0.28f, 0.46f));
            var c = Color.Lerp(Color.Lerp(body, saddle, saddleK), belly, bellyK);
            return p.ManeColor is { } mane ? Color.Lerp(c, mane, Band(z, 0.0f, 0.22f)) : c;
        }, Sides(10, low), 0.7f);
        if (p.Bristles <= 0f) return tube;
        var parts = new List<MeshPart> { new(tube) };
        var dark = Color.Lerp(saddle, Color.Black, 0.3f);
        for (int i = 0; i < 9; i++)
        {
            // Nine spikes run from z -0.36 to 0.44. Those past 0.1 use the height of the shoulder
            // ring, so they rise with the hump instead of vanishing inside it; each is then sunk
            // 0.06 into the back so its tilted base does not show.
            float z = -0.36f + i * 0.1f, top = z > 0.1f ? 0.42f + 0.3f * hump : 0.4f;
            parts.Add(MeshPart.At(Pyramid.Value, new Vector3(0, 0.06f + top - 0.06f, z), Quat.Euler(-25, 0, 0), new Vector3(0.1f, 0.16f * p.Bristles, 0.12f), dark));
        }
        return Meshes.Combine("Body", parts);
    }

    // Unit neck along +Z (scaled by thickness and length): thick ruff at the base, pale throat below.
    static Mesh NeckMesh(QuadrupedProportions p, bool low)
    {
        float ruff = p.Ruff;
        ReadOnlySpan<Ring> rings =
        [
            new(-0.3f, -0.05f, 0.5f, 0.46f, 0.55f),
            new(0.02f, 0f, 0.55f + 0.2f * ruff, 0.5f + 0.12f * ruff, 0.62f + 0.3f * ruff),
            new(0.45f, 0.02f, 0.47f + 0.1f * ruff, 0.44f + 0.05f * ruff, 0.5f + 0.18f * ruff),
            new(0.8f, 0.03f, 0.42f, 0.4f, 0.42f),
            new(1.08f, 0.04f, 0.34f, 0.32f, 0.34f),
        ];
        Color body = p.BodyColor, saddle = p.Saddle, belly = p.Belly;
        var trim = p.TrimColor;
        return Loft("Neck", rings, (r, cos) =>
        {
            // The collar is tied to ring index 2 and blends into the rings on either side. Adding
            // or removing a ring before it would move the collar, and the r <= 1 test below would
            // shift as well.
            if (trim is { } collar && r == 2) return collar;
            if (p.ManeColor is { } mane) return mane;
            var top = Color.Lerp(body, saddle, Band(cos, 0.4f, 0.9f) * (r <= 1 ? 1f : 0.5f));
            return Color.Lerp(top, belly, Band(-cos, 0.2f, 0.75f));
        }, Sides(LoftSegments, low), 0.7f);
    }

    // Unit upper leg hanging down -Y from the hip: a thick shoulder or thigh tapering to the knee. The rings' Y is forward.
    static Mesh UpperLegMesh(QuadrupedProportions p, bool hind, bool low)
    {
        // The tube is lofted along +Z and turned 90 degrees at the end, so in both tables Z is the
        // distance down the leg, Top the half depth toward the front and Bottom the one toward the
        // back.
        ReadOnlySpan<Ring> front =
        [
            new(-0.4f, 0f, 0.6f, 0.6f, 0.6f),
            new(-0.1f, 0.05f, 0.9f, 0.8f, 0.95f),
            new(0.3f, 0f, 0.76f, 0.7f, 0.8f),
            new(0.65f, -0.03f, 0.55f, 0.5f, 0.55f),
            new(1f, 0f, 0.42f, 0.42f, 0.44f),
            new(1.06f, 0f, 0.3f, 0.3f, 0.3f),
        ];
        ReadOnlySpan<Ring> back =
        [
            new(-0.4f, 0f, 0.65f, 0.65f, 0.65f),
            new(-0.1f, 0.1f, 1f, 1.15f, 0.95f),
            new(0.3f, 0.12f, 0.88f, 1f, 0.72f),
            new(0.65f, 0f, 0.6f, 0.55f, 0.6f),
            new(1f, -0.04f, 0.42f, 0.42f, 0.46f),
            new(1.06f, -0.04f, 0.3f, 0.3f, 0.3f),
        ];
        // The mane reaches the front legs only; thighs keep the body colour.
        Color body = !hind && p.ManeColor is { } mane ? mane : p.BodyColor, leg = p.LegColor, belly = p.Belly;
        float pale = hind ? 0.35f : 0.15f;
        // The cosine here runs from the front of the leg to its back, so the pale tint lands on
        // the rear side. The body colour gives way to the leg colour by about 0.1 at ring 2, 0.65
        // at ring 3 and fully at ring 4.
        var tube = Loft(hind ? "Thigh" : "Shoulder", hind ? back : front, (r, cos) =>
            Color.Lerp(Color.Lerp(body, leg, Band(r, 1.5f, 4f)), belly, pale * Band(-cos, 0.3f, 0.9f) * Band(r, 0.5f, 2.5f)), Sides(7, low));
        // The lift comes after the turn, because lifting inside Loft would bend the normals along
        // the leg's forward axis instead of upward.
        return Lift(Meshes.Combine(tube.Name, MeshPart.At(tube, Vector3.Zero, Quat.Euler(90, 0, 0))), 0.6f);
    }

    // Unit lower leg from the knee down to the ground at y = -1, with a paw (or hoof) at the bottom.
    static Mesh LowerLegMesh(QuadrupedProportions p, bool low)
    {
        Color leg = p.LegColor, paw = p.Paw;
        // Only ring 0 uses this local; the rings below read p.LegColor again, so the trim fades
        // out by the next ring.
        if (p.TrimColor is { } trim) leg = trim; // a brass knee cap fading into the shin
        if (p.Hooves)
        {
            var hoof = Color.Lerp(paw, Color.Black, 0.6f);
            ReadOnlySpan<Ring> rings =
            [
                new(-0.05f, 0f, 0.5f, 0.5f, 0.5f),
                new(0.45f, 0f, 0.36f, 0.36f, 0.38f),
                new(0.83f, 0.02f, 0.3f, 0.3f, 0.32f),
                new(0.87f, 0.05f, 0.42f, 0.44f, 0.38f),
                new(1f, 0.1f, 0.46f, 0.52f, 0.4f),
            ];
            // Rings 2 and 3 lie only 0.04 apart, which gives the hoof a crisp upper edge although
            // colours blend between rings. Above it, the paw colour has a share of about 0.26 at
            // ring 1 and is full at ring 2.
            var tube = Loft("Hoof", rings, (r, _) => r >= 3 ? hoof : Color.Lerp(r == 0 ? leg : p.LegColor, paw, Band(r, 0.5f, 2f)), Sides(7, low));
            return Lift(Meshes.Combine("Hoof", MeshPart.At(tube, Vector3.Zero, Quat.Euler(90, 0, 0))), 0.5f);
        }
        ReadOnlySpan<Ring> leg2 =
        [
            new(-0.05f, 0f, 0.52f, 0.52f, 0.52f),
            new(0.45f, 0f, 0.4f, 0.38f, 0.42f),
            new(0.85f, 0.03f, 0.38f, 0.38f, 0.38f),
            new(0.95f, 0.1f, 0.3f, 0.3f, 0.3f),
        ];
        var shin = Loft("Shin", leg2, (r, _) => r == 0 ? leg : Color.Lerp(p.LegColor, paw, Band(r, 0.5f, 2.5f)), Sides(7, low));
        // The pad is a ball of height 0.16 centred at -0.92, so it spans -1 to -0.84 and its sole
        // touches the ground level of the unit leg. Its forward offset makes the toes.
        return Lift(Meshes.Combine("Paw",
            MeshPart.At(shin, Vector3.Zero, Quat.Euler(90, 0, 0)),
            MeshPart.At((low ? CoarseBall : Ball).Value, new Vector3(0, -0.92f, 0.28f), null, new Vector3(0.85f, 0.16f, 1.2f), paw)), 0.5f);
    }

    // Unit tail along -Z from the root: thin at the root, bushy in the middle, a coloured tip.
    static Mesh TailMesh(QuadrupedProportions p, bool low)
    {
        // The bush acts most on ring 3, whose half width goes from 0.36 at 0 to 0.96 at 1. At 0
        // the tail narrows steadily from ring 1 to the tip.
        float b = p.TailBush;
        ReadOnlySpan<Ring> rings =
        [
            new(0.08f, 0f, 0.35f, 0.35f, 0.35f),
            new(-0.1f, 0f, 0.45f + 0.05f * b, 0.45f + 0.05f * b, 0.45f + 0.05f * b),
            new(-0.32f, 0f, 0.42f + 0.45f * b, 0.42f + 0.45f * b, 0.42f + 0.45f * b),
            new(-0.56f, 0f, 0.36f + 0.6f * b, 0.36f + 0.62f * b, 0.36f + 0.58f * b),
            new(-0.78f, 0f, 0.28f + 0.45f * b, 0.28f + 0.45f * b, 0.28f + 0.45f * b),
            new(-0.93f, 0f, 0.18f + 0.22f * b, 0.18f + 0.22f * b, 0.18f + 0.22f * b),
            new(-1f, 0f, 0.06f, 0.06f, 0.06f),
        ];
        Color tail = p.TailColor, tip = p.TailTip, saddle = p.Saddle;
        var trim = p.TrimColor;
        // The first matching case wins: trim on the root ring, the tip colour from ring 5, an even
        // mix at ring 4, and otherwise the tail colour with up to half saddle on top of rings 0 to
        // 2. Ring 3 stays plain.
        return Loft("Tail", rings, (r, cos) => trim is { } band && r == 0 ? band : r >= 5 ? tip : r == 4 ? Color.Lerp(tail, tip, 0.5f) : Color.Lerp(tail, saddle, 0.5f * Band(cos, 0.3f, 0.9f) * (r <= 2 ? 1f : 0f)), Sides(LoftSegments, low), 0.6f);
    }

    // Head and jaw in metres, shared by equal looks and sizes.
    static readonly Dictionary<(QuadrupedProportions, float, float, float, float, bool, bool), Mesh> HeadCache = new();

    /// <summary>Where the lower jaw hinges in the head's space.</summary>
    static Vector3 JawHinge(float head, float snoutThickness) => new(0, -head * 0.09f - snoutThickness * 0.32f, head * 0.02f);

    static Mesh HeadMesh(QuadrupedProportions p, float head, float snout, float thick, float ear, bool jaw, bool low = false)
    {
        // The head is built at its real size rather than scaled from a unit shape, so the sizes
        // belong in the key beside the look. The jaw flag keeps the two halves apart.
        var key = (p, head, snout, thick, ear, jaw, low);
        lock (MaterialLock)
        {
            if (HeadCache.TryGetValue(key, out var cached)) return cached;
            var mesh = jaw ? BuildJaw(p, head, snout, thick, low) : BuildHead(p, head, snout, thick, ear, low);
            if (HeadCache.Count > 512) HeadCache.Clear();
            HeadCache[key] = mesh;
            return mesh;
        }
    }

    // Far away the eyes and the inner ears are below a pixel: the stand-in leaves them out.
    static Mesh BuildHead(QuadrupedProportions p, float h, float s, float t, float ear, bool low)
    {
        // The snout starts here: rings behind it scale with the head, those ahead take their
        // length from the snout and their girth from its thickness. With a head of 0.28 and a
        // snout of 0.22 it starts at 0.084 and the nose is at 0.304.
        float zs = 0.3f * h;
        ReadOnlySpan<Ring> rings =
        [
            new(-0.44f * h, 0.05f * h, 0.12f * h, 0.1f * h, 0.1f * h),
            new(-0.36f * h, 0.05f * h, 0.32f * h, 0.3f * h, 0.28f * h),
            new(-0.14f * h, 0.05f * h, 0.4f * h, 0.36f * h, 0.33f * h),
            new(0.08f * h, 0.03f * h, 0.36f * h, 0.3f * h, 0.31f * h),
            new(zs - 0.02f * h, -0.02f * h, 0.25f * h, 0.2f * h, 0.25f * h),
            new(zs + 0.4f * s, -0.06f * h, t * 0.6f, t * 0.52f, t * 0.5f),
            new(zs + 0.8f * s, -0.08f * h, t * 0.5f, t * 0.44f, t * 0.42f),
            new(zs + s, -0.09f * h, t * 0.4f, t * 0.36f, t * 0.34f),
            new(zs + s + 0.012f, -0.09f * h, t * 0.18f, t * 0.15f, t * 0.15f),
        ];
        Color hc = p.HeadColor, muzzle = p.SnoutColor;
        var skull = Loft("Skull", rings, (r, cos) =>
        {
            // The muzzle colour covers the underside from about ring 2 forward, and the next band
            // carries it up the sides near the nose. Both depend on ring indices, so they must
            // follow any change to the table.
            float lower = Band(-cos, -0.15f, 0.6f) * Band(r, 1.5f, 3f);
            float snoutSide = Band(-cos, -0.6f, 0.1f) * Band(r, 4.5f, 6f);
            return Color.Lerp(hc, muzzle, MathF.Max(lower, snoutSide));
        }, Sides(10, low), 0.5f);
        var parts = new List<MeshPart>
        {
            new(skull),
            MeshPart.At((low ? CoarseBall : Ball).Value, new Vector3(0, -0.09f * h + t * 0.16f, zs + s), null, new Vector3(t * 0.52f, t * 0.42f, t * 0.4f), p.NoseColor),
        };
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? 1f : -1f;
            // ears: flat triangular pyramids with a pale inside
            float w = 1.3f * ear / MathF.Max(0.5f, p.EarAspect), earH = ear + 0.06f * h;
            var earAt = new Vector3(side * 0.21f * h, 0.22f * h, -0.16f * h);
            // The roll takes the opposite sign of the side, so both ear tips lean outward.
            var earRot = Quat.Euler(-p.EarTilt, 0, -side * 14f);
            var inner = p.TrimColor ?? p.Belly;
            // The leaf is a sphere placed by its centre, so it is moved half the ear's height
            // along the tilted axis; the pyramid is placed straight at the root.
            if (p.EarAspect >= 2.5f)
            {
                // long ears are rounded leaves, not spikes
                var mid = earAt + Quat.Rotate(earRot, new Vector3(0, earH * 0.5f, 0));
                parts.Add(MeshPart.At((low ? CoarseBall : Leaf).Value, mid, earRot, new Vector3(w * 1.3f, earH, w * 0.5f), p.EarColor));
                // The inner leaf is thinner but shifted forward: its front reaches 0.12 + 0.175 =
                // 0.295 of the width against 0.25 for the outer one, so the pale side shows only
                // in front.
                if (!low) parts.Add(MeshPart.At(Leaf.Value, mid + Quat.Rotate(earRot, new Vector3(0, 0, w * 0.12f)), earRot, new Vector3(w * 0.8f, earH * 0.85f, w * 0.35f), inner));
            }
            else
            {
                parts.Add(MeshPart.At(Pyramid.Value, earAt, earRot, new Vector3(w, earH, w * 0.45f), p.EarColor));
                if (!low) parts.Add(MeshPart.At(Pyramid.Value, earAt + Quat.Rotate(earRot, new Vector3(0, 0.02f * h, w * 0.1f)), earRot, new Vector3(w * 0.62f, earH * 0.8f, w * 0.3f), inner));
            }
            if (p.EarTuft > 0f)
                parts.Add(MeshPart.At(Pyramid.Value, earAt + Quat.Rotate(earRot, new Vector3(0, earH * 0.9f, 0)), earRot, new Vector3(w * 0.25f, p.EarTuft, w * 0.2f), new Color(0.06f, 0.05f, 0.05f)));
            // eyes set forward above the muzzle, with a dark brow line
            var eye = new Vector3(side * 0.24f * h, 0.11f * h, 0.2f * h);
            if (!low) parts.Add(MeshPart.At(Ball.Value, eye, null, new Vector3(0.13f * h, 0.12f * h, 0.11f * h), p.EyeColor));
            // The pupil has to stick out of the eyeball to be seen: it reaches 0.04 + 0.03 = 0.07
            // head sizes forward of the eye's centre, the eyeball only 0.055.
            if (!low) parts.Add(MeshPart.At(Ball.Value, eye + new Vector3(side * 0.012f * h, 0, 0.04f * h), null, new Vector3(0.06f * h), new Color(0.03f, 0.03f, 0.03f)));
            if (p.AntlerSize > 0f) Antler(parts, side, h, p.AntlerSize, p.HornColor);
            if (p.HornSize > 0f)
            {
                var root = new Vector3(side * 0.3f * h, 0.2f * h, -0.06f * h);
                var bend = root + new Vector3(side * p.HornSize * 0.55f, p.HornSize * 0.05f, 0);
                // The stick starts a little inside the skull so no gap shows at the root, and the
                // cone that follows continues from its outer end.
                parts.Add(StickPart(root - new Vector3(side * 0.05f * h, 0, 0), bend, p.HornSize * 0.16f, p.HornColor));
                parts.Add(MeshPart.At(Meshes.Cone(0.5f, 1f, 5, null, true), bend, Quat.Euler(20, 0, -side * 20f), new Vector3(p.HornSize * 0.26f, p.HornSize * 0.5f, p.HornSize * 0.26f), p.HornColor));
            }
        }
        return Meshes.Combine("Head", parts);
    }

    // A branching antler: a beam rising out and back, tines pointing forward and up.
    static void Antler(List<MeshPart> parts, float side, float h, float size, Color colour)
    {
        // Each beam top ends half the size out from its root, so the tops stand one size plus 0.28
        // head sizes apart.
        var root = new Vector3(side * 0.14f * h, 0.28f * h, -0.08f * h);
        var mid = root + new Vector3(side * size * 0.35f, size * 0.45f, -size * 0.15f);
        var top = mid + new Vector3(side * size * 0.15f, size * 0.45f, -size * 0.1f);
        // The floor keeps small antlers from becoming hair-thin; it applies below a size of 0.24.
        float r = MathF.Max(0.012f, size * 0.05f);
        parts.Add(StickPart(root, mid, r, colour));
        parts.Add(StickPart(mid, top, r * 0.75f, colour));
        // The tines start at points computed on the beam itself, here a quarter of the way up, so
        // they stay attached at any size.
        parts.Add(StickPart(root + (mid - root) * 0.25f, root + (mid - root) * 0.25f + new Vector3(side * size * 0.05f, size * 0.18f, size * 0.3f), r * 0.6f, colour));
        parts.Add(StickPart(mid, mid + new Vector3(side * size * 0.04f, size * 0.28f, size * 0.22f), r * 0.55f, colour));
        parts.Add(StickPart(mid + (top - mid) * 0.6f, mid + (top - mid) * 0.6f + new Vector3(side * size * 0.12f, size * 0.22f, size * 0.1f), r * 0.5f, colour));
    }

    static Mesh BuildJaw(QuadrupedProportions p, float h, float s, float t, bool low)
    {
        // Positions are taken relative to the hinge, so the mesh's origin is the pivot and turning
        // the jaw opens the mouth.
        var hinge = JawHinge(h, t);
        // The jaw stops at 0.96 of the snout, leaving the nose slightly ahead of the chin.
        float tip = 0.3f * h + s * 0.96f - hinge.Z;
        float yTip = -0.09f * h - t * 0.22f - hinge.Y;
        ReadOnlySpan<Ring> rings =
        [
            new(-0.05f * h, 0.02f * h, 0.2f * h, 0.05f * h, 0.1f * h),
            new(0.2f * h, 0.01f * h, 0.23f * h, 0.05f * h, 0.1f * h),
            new(tip * 0.55f, yTip * 0.55f, t * 0.46f, t * 0.1f, t * 0.24f),
            new(tip, yTip, t * 0.34f, t * 0.08f, t * 0.18f),
            new(tip + 0.008f, yTip, t * 0.15f, t * 0.05f, t * 0.1f),
        ];
        Color chin = Color.Lerp(p.SnoutColor, p.HeadColor, 0.25f), mouth = new(0.34f, 0.12f, 0.13f);
        // With 8 sides the top vertex and its two neighbours (cosine 0.71) take the mouth colour;
        // the 4-sided far version colours only the top one.
        var jaw = Loft("Jaw", rings, (r, cos) => cos > 0.6f ? mouth : chin, Sides(8, low), 0.8f);
        if (p.TuskSize <= 0f && p.Beard <= 0f) return jaw;
        var parts = new List<MeshPart> { new(jaw) };
        if (p.Beard > 0f)
            parts.Add(MeshPart.At(Pyramid.Value, new Vector3(0, 0.02f * h, tip * 0.3f), Quat.Euler(160, 0, 0), new Vector3(0.3f * h, p.Beard, 0.22f * h), Color.Lerp(p.HeadColor, Color.Black, 0.25f)));
        // The tusk test sits in the loop condition because this point is also reached for a look
        // that has only a beard.
        for (int k = 0; k < 2 && p.TuskSize > 0f; k++)
        {
            float side = k == 0 ? 1f : -1f;
            var root = new Vector3(side * t * 0.4f, yTip + t * 0.05f, tip - s * 0.22f);
            parts.Add(MeshPart.At(Meshes.Cone(0.5f, 1f, 5, null, true), root, Quat.Euler(-25, 0, -side * 30f), new Vector3(p.TuskSize * 0.22f, p.TuskSize, p.TuskSize * 0.22f), p.HornColor));
        }
        return Meshes.Combine("Jaw", parts);
    }
}
