/*
 * Generates triangle meshes in code and reshapes or merges existing ones. The primitive generators
 * fill a Builder with vertices, let Tri settle the winding of each triangle, and turn the result
 * into a Mesh through Build. Rock and Birch start from an icosphere, jitter its shared vertices
 * and only then split it with Flat, while Pine and Birch place their pieces with Combine. No state
 * is kept between calls; randomness comes from a generator created from the seed argument.
 */
using System.Numerics;

namespace Tanvale.Engine;

/// <summary>One mesh placed by a transform (and optionally re-coloured) for <see cref="Meshes.Combine"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    /// <summary>
    /// Passes the identity explicitly, because a default Matrix4x4 is all zeros and would collapse
    /// the mesh to a point.
    /// </summary>
    public MeshPart(Mesh mesh) : this(mesh, Matrix4x4.Identity) { }
    /// <summary>
    /// With row vectors the leftmost matrix acts first, so the mesh is scaled in its own axes, then
    /// rotated, then moved. Another order would scale or rotate the position as well.
    /// </summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, Color? tint = null) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), tint);
}

/// <summary>
/// Primitive meshes built in code. Box, sphere, capsule and cylinder are centred on the origin (the long axis is Y);
/// the cone stands on y = 0 with its tip at y = height; the plane lies in XZ facing +Y.
/// </summary>
public static class Meshes
{
    sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        /// <summary>
        /// Appends to the three vertex lists together to keep them aligned, and returns the index
        /// to pass to Tri.
        /// </summary>
        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); T.Add(uv); return V.Count - 1; }

        /// <summary>Adds a triangle wound so its face normal points along <paramref name="outward"/>.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // The cross product gives the face normal for the order a, b, c. If it points against
            // outward, swapping b and c reverses it, so callers may list corners in either order.
            // Outward needs only the right general direction, not unit length.
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public Mesh Build(string name, Color? color)
        {
            var m = Mesh.Create(name, V.ToArray(), I.ToArray(), N.ToArray(), uv: T.ToArray());
            if (color is { } c) m.SetColor(c);
            return m;
        }
    }

    public static Mesh Box(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>A box with one flat-shaded quad per face (UV 0..1 on every face).</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        // Each face gets four vertices of its own, 24 in total, because a corner shared by three
        // faces could hold only one normal and the edges would shade as rounded.
        var b = new Builder();
        var h = size * 0.5f;
        (Vector3 n, Vector3 a, Vector3 c)[] faces =
        [
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, a, c) in faces)
        {
            // The component-wise product picks the half extent along the face's axis. For size (2,
            // 4, 6), h is (1, 2, 3); the face with n = -Y has its centre at (0, -2, 0), ea = (1,
            // 0, 0) and ec = (0, 0, 3).
            var center = n * h;
            var ea = a * h; var ec = c * h;
            int p0 = b.Add(center - ea - ec, n, new Vector2(0, 1));
            int p1 = b.Add(center + ea - ec, n, new Vector2(1, 1));
            int p2 = b.Add(center + ea + ec, n, new Vector2(1, 0));
            int p3 = b.Add(center - ea + ec, n, new Vector2(0, 0));
            b.Tri(p0, p1, p2, n); b.Tri(p0, p2, p3, n);
        }
        return b.Build("Box", color);
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, Color? color = null) =>
        RoundedColumn("Sphere", radius, 0f, Math.Max(3, segments), Math.Max(2, rings), color);

    /// <summary>A capsule along Y: total height includes both caps (clamped to at least the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8, Color? color = null) =>
        RoundedColumn("Capsule", radius, MathF.Max(0f, height - 2f * radius), Math.Max(3, segments), Math.Max(2, rings / 2 * 2), color);

    // A sphere whose upper half is lifted and lower half dropped by half the straight length.
    static Mesh RoundedColumn(string name, float radius, float straight, int segments, int rings, Color? color)
    {
        // The split between the halves must fall on a ring lying exactly on the equator, which
        // needs an even count. With 5 rings, ring 5 / 2 = 2 would sit at 72 degrees from the pole
        // instead of 90.
        if (straight > 0f && rings % 2 == 1) rings++;
        var b = new Builder();
        // The last column repeats the first one's position but has u = 1 instead of 0, so the
        // texture does not run backwards across the seam.
        int cols = segments + 1;
        var rowStart = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            // With a straight part, the equator ring is doubled so the column gets its own band.
            var lifts = straight > 0f && r == rings / 2 ? new[] { straight * 0.5f, -straight * 0.5f } : new[] { r < rings / 2.0 ? straight * 0.5f : -straight * 0.5f };
            // Phi runs from 0 at the +Y pole to pi at the -Y pole.
            float phi = MathF.PI * r / rings;
            foreach (var lift in lifts)
            {
                // Row starts are recorded rather than computed from r, because the doubled equator
                // adds a row: 8 rings give 9 rows for a sphere but 10 for a capsule.
                rowStart.Add(b.V.Count);
                for (int s = 0; s < cols; s++)
                {
                    float theta = 2f * MathF.PI * s / segments;
                    // This unit direction serves as the normal and, times the radius, as the
                    // position before the lift. The lift leaves the normal alone, so the straight
                    // wall joins the caps without a shading edge.
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    b.Add(n * radius + new Vector3(0, lift, 0), n, new Vector2((float)s / segments, (float)r / rings));
                }
            }
        }
        for (int row = 0; row + 1 < rowStart.Count; row++)
            for (int s = 0; s < segments; s++)
            {
                // The quad has a and a + 1 on the upper row, c and c + 1 directly below. Stopping
                // at segments keeps a + 1 within the row, since the seam column exists.
                int a = rowStart[row] + s, c = rowStart[row + 1] + s;
                // Adding the normals of two opposite corners gives a direction out of the quad.
                // Should they cancel, the corner positions, measured from the centre, stand in.
                var outward = b.N[a] + b.N[c + 1];
                if (outward.LengthSquared() < 1e-8f) outward = b.V[a] + b.V[c + 1];
                // At a pole the whole row falls on one point, so one triangle of each quad has no
                // area and is dropped. The test uses a small threshold because the sine of pi is
                // not exactly zero in floats. The default sphere, 16 segments by 10 rings, ends up
                // with 16 * (2 * 10 - 2) = 288 triangles.
                if (Vector3.Cross(b.V[c] - b.V[a], b.V[a + 1] - b.V[a]).LengthSquared() > 1e-12f) b.Tri(a, c, a + 1, outward);
                if (Vector3.Cross(b.V[c] - b.V[a + 1], b.V[c + 1] - b.V[a + 1]).LengthSquared() > 1e-12f) b.Tri(a + 1, c, c + 1, outward);
            }
        return b.Build(name, color);
    }

    /// <summary>A cylinder along Y with flat caps; smooth sides unless <paramref name="flatSides"/>.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null, bool flatSides = false) =>
        Frustum("Cylinder", radius, radius, -height * 0.5f, height * 0.5f, segments, color, flatSides);

    /// <summary>A cone standing on y = 0 with its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, Color? color = null, bool flatSides = false) =>
        Frustum("Cone", radius, 0f, 0f, height, segments, color, flatSides);

    /// <summary>A truncated cone from (bottom radius, y0) to (top radius, y1); either radius may be 0.</summary>
    public static Mesh Frustum(string name, float bottomRadius, float topRadius, float y0, float y1, int segments, Color? color = null, bool flatSides = false)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        // The side normal leans up by the change in radius per unit of height. A cone of radius
        // 0.5 and height 1 has slope 0.5, so its normal at angle 0 is (1, 0.5, 0) normalised; a
        // cylinder has slope 0. The floor on the divisor avoids dividing by zero when y0 equals
        // y1.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, y1 - y0);
        Vector3 Ring(float ang) => new(MathF.Cos(ang), 0, MathF.Sin(ang));
        Vector3 SideNormal(float ang) => Vector3.Normalize(Ring(ang) + new Vector3(0, slope, 0));
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments, am = (a0 + a1) * 0.5f;
            // Flat sides use the mid-angle normal on both edges, giving one shade per facet.
            // Smooth sides use each edge's own angle, which the neighbouring segment computes too,
            // so shading is continuous although the segments share no vertices.
            Vector3 n0 = flatSides ? SideNormal(am) : SideNormal(a0), n1 = flatSides ? SideNormal(am) : SideNormal(a1);
            int b0 = b.Add(Ring(a0) * bottomRadius + new Vector3(0, y0, 0), n0, new Vector2((float)s / segments, 1));
            int b1 = b.Add(Ring(a1) * bottomRadius + new Vector3(0, y0, 0), n1, new Vector2((float)(s + 1) / segments, 1));
            // The tip of a cone gets the mid-angle normal so shading does not pinch.
            int t0 = b.Add(Ring(a0) * topRadius + new Vector3(0, y1, 0), topRadius == 0 ? SideNormal(am) : n0, new Vector2((float)s / segments, 0));
            int t1 = b.Add(Ring(a1) * topRadius + new Vector3(0, y1, 0), topRadius == 0 ? SideNormal(am) : n1, new Vector2((float)(s + 1) / segments, 0));
            var outward = SideNormal(am);
            b.Tri(b0, t0, b1, outward);
            // With a zero top radius t0 and t1 coincide, so the second triangle would have no
            // area.
            if (topRadius > 0) b.Tri(b1, t0, t1, outward);
        }
        if (bottomRadius > 0) Cap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(b, topRadius, y1, Vector3.UnitY, segments);
        return b.Build(name, color);
    }

    /// <summary>
    /// Builds a disc as a fan around a centre vertex. It adds its own rim vertices instead of
    /// reusing those of the sides, because the cap needs normal n there and the edge must stay
    /// hard.
    /// </summary>
    static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int c = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        // The modulo joins the last rim vertex back to the first: with 12 segments, s = 11
        // connects rim vertices 11 and 0.
        for (int s = 0; s < segments; s++) b.Tri(c, first + s, first + (s + 1) % segments, n);
    }

    /// <summary>A flat grid in XZ facing +Y, centred on the origin, UV 0..1 over the whole plane.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int divisionsX = 1, int divisionsZ = 1, Color? color = null)
    {
        divisionsX = Math.Max(1, divisionsX); divisionsZ = Math.Max(1, divisionsZ);
        var b = new Builder();
        for (int z = 0; z <= divisionsZ; z++)
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX, v = (float)z / divisionsZ;
                // V is flipped against z, so the -Z edge has v = 1 and the +Z edge v = 0.
                b.Add(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
            for (int x = 0; x < divisionsX; x++)
            {
                // Vertices are stored row by row along X. With divisionsX = 2 a row holds 3, so
                // cell x = 0, z = 1 has a = 3 and c = 6, and its corners are 3, 4, 6 and 7.
                int a = z * row + x, c = a + row;
                b.Tri(a, c, c + 1, Vector3.UnitY); b.Tri(a, c + 1, a + 1, Vector3.UnitY);
            }
        return b.Build("Plane", color);
    }

    /// <summary>A sphere from a subdivided icosahedron (subdivisions 0..4), smooth normals.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1, Color? color = null)
    {
        // The golden ratio places the twelve points at the corners of a regular icosahedron;
        // normalising then puts them on the unit sphere.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each pass replaces a triangle by four: 20, 80, 320, 1280, then 5120 at the limit of 4.
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 4); s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Two faces meet at an edge and may name its ends in opposite order. Sorting the
                // pair gives both the same key and so the same midpoint vertex. Without that
                // sharing, jittering vertices in Rock and Birch would tear the surface open.
                var key = a < b ? (a, b) : (b, a);
                if (mid.TryGetValue(key, out var m)) return m;
                // Normalising pushes the midpoint of the chord out to the unit sphere, so
                // subdivision rounds the shape instead of just splitting flat faces.
                verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                return mid[key] = verts.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles, then the middle one; all keep the parent's winding.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var bl = new Builder();
        // The vertices are still unit length here, so v doubles as the normal. UV is longitude and
        // latitude: (1, 0, 0) maps to (0.5, 0.5), and the +Y pole has v = 0.
        foreach (var v in verts) bl.Add(v * radius, v, new Vector2(0.5f + MathF.Atan2(v.Z, v.X) / (2 * MathF.PI), 0.5f - MathF.Asin(v.Y) / MathF.PI));
        foreach (var (a, b, c) in faces) bl.Tri(a, b, c, verts[a] + verts[b] + verts[c]);
        return bl.Build("Icosphere", color);
    }

    /// <summary>A lumpy low-poly rock: a jittered icosphere, flat shaded, squashed a little.</summary>
    public static Mesh Rock(float size, int seed, Color? color = null)
    {
        // Three numbers are drawn per vertex in vertex order, so changing the number or order of
        // draws changes the rock that a given seed produces.
        var rng = new GameRandom(seed);
        var m = Icosphere(0.5f, 1);
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] *= new Vector3(size * rng.Range(0.75f, 1.15f), size * rng.Range(0.5f, 0.8f), size * rng.Range(0.75f, 1.15f));
        // The loop writes through the array taken from Vertices, so the mesh has to be told about
        // the change.
        m.MarkChanged();
        m.RecalculateNormals();
        // Splitting comes after the jitter: while corners are shared, a moved vertex takes all its
        // triangles along. The 80 triangles become 240 separate vertices.
        var flat = Flat(m);
        flat.Name = "Rock";
        return flat.SetColor(color ?? new Color(0.5f, 0.49f, 0.47f));
    }

    /// <summary>A pine: a brown trunk and stacked cones, vertex coloured, flat shaded; the base is at y = 0.</summary>
    public static Mesh Pine(float height = 8f, int tiers = 3, Color? leaves = null, Color? trunk = null)
    {
        var leaf = leaves ?? new Color(0.16f, 0.38f, 0.2f);
        var bark = trunk ?? new Color(0.38f, 0.26f, 0.16f);
        float trunkH = height * 0.3f;
        // The cylinder is centred on the origin, so raising it by half its height puts its foot on
        // y = 0.
        var parts = new List<MeshPart> { MeshPart.At(Cylinder(height * 0.035f, trunkH, 6, bark, flatSides: true), new Vector3(0, trunkH * 0.5f, 0)) };
        tiers = Math.Max(1, tiers);
        // The crown starts at 60 percent of the trunk's height, which hides the trunk's top inside
        // the lowest cone.
        float crownH = height - trunkH * 0.6f;
        for (int t = 0; t < tiers; t++)
        {
            // K goes from 0 up to but not including 1, making higher tiers shorter, narrower and
            // lighter. For height 8 and 3 tiers, crownH is 6.56 and the cones span about 1.44 to
            // 5.05, 3.08 to 6.36 and 4.72 to 7.67, so each overlaps the next.
            float k = (float)t / tiers;
            float tierH = crownH * (0.55f - 0.15f * k);
            float y = trunkH * 0.6f + crownH * k * 0.75f;
            float r = height * 0.24f * (1f - 0.28f * k);
            // Alpha is set to 1 whatever the leaf colour's alpha and the brightening give.
            var shade = Color.Lerp(leaf, leaf * 1.25f, k) with { A = 1f };
            parts.Add(MeshPart.At(Cone(r, tierH, 7, shade, flatSides: true), new Vector3(0, y, 0)));
        }
        var m = Combine("Pine", parts);
        return m;
    }

    /// <summary>A broadleaf tree (birch-like): a pale trunk and a lumpy crown; the base is at y = 0.</summary>
    public static Mesh Birch(float height = 7f, int seed = 1, Color? leaves = null, Color? trunk = null)
    {
        var leaf = leaves ?? new Color(0.36f, 0.55f, 0.22f);
        var bark = trunk ?? new Color(0.88f, 0.86f, 0.8f);
        float trunkH = height * 0.6f;
        var crown = Icosphere(0.5f, 1);
        var rng = new GameRandom(seed);
        var v = crown.Vertices;
        // A single factor per vertex moves it along its own direction from the centre, so the
        // crown gets lumps without being squashed as in Rock.
        for (int i = 0; i < v.Length; i++) v[i] *= rng.Range(0.85f, 1.12f);
        crown.MarkChanged();
        crown = Flat(crown);
        // The crown mesh has radius 0.5, so a scale of 2 * cr makes cr its nominal radius and 2.4
        // * cr a slightly taller one. For height 7 the trunk ends at 4.2 while the crown, before
        // jitter, spans about 2.53 to 7.24 and covers the trunk's top.
        float cr = height * 0.28f;
        return Combine("Birch",
        [
            MeshPart.At(Cylinder(height * 0.03f, trunkH, 6, bark, flatSides: true), new Vector3(0, trunkH * 0.5f, 0)),
            MeshPart.At(crown, new Vector3(0, trunkH + cr * 0.35f, 0), null, new Vector3(cr * 2f, cr * 2.4f, cr * 2f), leaf),
        ]);
    }

    /// <summary>A grass tuft: three crossed blades, two-sided, with normals pointing up so it shades like the ground it grows on.</summary>
    public static Mesh GrassTuft(float height = 0.5f, Color? color = null)
    {
        var c = color ?? new Color(0.35f, 0.58f, 0.22f);
        var b = new Builder();
        for (int k = 0; k < 3; k++)
        {
            // Blades stand at 0, 60 and 120 degrees. Half a turn is enough, since each extends to
            // both sides of the centre.
            float a = k * MathF.PI / 3f;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * height * 0.3f;
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var tip = new Vector3(0, height, 0) + d * 0.2f;
            // Three parts up to one part sideways tilts the normal about 18 degrees from vertical,
            // enough to tell the two sides apart while still shading mostly like flat ground.
            var up = Vector3.Normalize(Vector3.UnitY * 3f + side);
            var down = Vector3.Normalize(Vector3.UnitY * 3f - side);
            int p0 = b.Add(-d, up, new Vector2(0, 1)), p1 = b.Add(d, up, new Vector2(1, 1)), p2 = b.Add(tip, up, new Vector2(0.5f, 0));
            b.Tri(p0, p1, p2, side);
            // The back needs separate vertices because its normal leans the other way. Its winding
            // is opposite to the front's, so the blade remains visible from both sides under
            // back-face culling.
            int q0 = b.Add(-d, down, new Vector2(0, 1)), q1 = b.Add(d, down, new Vector2(1, 1)), q2 = b.Add(tip, down, new Vector2(0.5f, 0));
            b.Tri(q0, q2, q1, -side);
        }
        var m = b.Build("Grass", null);
        // Darker at the root, lighter at the tip.
        var colors = new Color[m.VertexCount];
        // Root vertices lie exactly at y = 0 and tips at y = height, so the test on Y separates
        // them and the colour blends along the blade.
        for (int i = 0; i < colors.Length; i++)
            colors[i] = m.Vertices[i].Y > 0 ? c * new Color(1.12f, 1.1f, 1.05f) with { A = c.A } : c * new Color(0.72f, 0.75f, 0.72f) with { A = c.A };
        m.Colors = colors;
        return m;
    }

    /// <summary>A copy with every triangle owning its vertices and a face normal: the faceted low-poly look.</summary>
    public static Mesh Flat(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var idx = source.Indices; var v = source.Vertices;
        // Colours and UVs are carried over only when there is one per vertex; otherwise indexing
        // them by vertex would not be valid.
        bool hasC = source.Colors.Length == v.Length, hasT = source.UV.Length == v.Length;
        var nv = new Vector3[idx.Length]; var nn = new Vector3[idx.Length];
        var nc = hasC ? new Color[idx.Length] : null; var nt = hasT ? new Vector2[idx.Length] : null;
        var ni = new int[idx.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // The normal follows the source's winding, not its stored normals. A triangle without
            // area has a zero cross product, and UnitY is supplied for that case.
            var n = Vec3.SafeNormalize(Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]), Vector3.UnitY);
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t + k];
                // Every output slot is a new vertex, so the index list is simply 0, 1, 2 and so
                // on, in the source's triangle order.
                nv[t + k] = v[i]; nn[t + k] = n; ni[t + k] = t + k;
                if (nc != null) nc[t + k] = source.Colors[i];
                if (nt != null) nt[t + k] = source.UV[i];
            }
        }
        return Mesh.Create(source.Name, nv, ni, nn, nc, nt);
    }

    /// <summary>
    /// The cast selects the sequence overload; without it this method would call itself without
    /// end.
    /// </summary>
    public static Mesh Combine(string name, params MeshPart[] parts) => Combine(name, (IEnumerable<MeshPart>)parts);

    /// <summary>
    /// Merges meshes into one, each moved by its transform; a tint replaces that part's vertex colours.
    /// Mirroring transforms keep their faces outward. Blend shapes are not carried over.
    /// </summary>
    public static Mesh Combine(string name, IEnumerable<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The parts are walked several times below, so a lazy sequence is evaluated once here.
        var list = parts.ToList();
        // If one part has colours, the merged mesh needs one for every vertex. The count check
        // keeps an empty mesh, where 0 equals 0, from switching colours on.
        bool anyColor = list.Any(p => p.Tint != null || p.Mesh.Colors.Length == p.Mesh.VertexCount && p.Mesh.VertexCount > 0);
        bool anyUv = list.Any(p => p.Mesh.UV.Length == p.Mesh.VertexCount && p.Mesh.VertexCount > 0);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<Color>(); var t = new List<Vector2>(); var idx = new List<int>();
        foreach (var p in list)
        {
            var m = p.Mesh;
            // This updates the part's own mesh, so the caller's object gains normals too.
            if (m.Normals.Length != m.VertexCount) m.RecalculateNormals();
            // A part's indices start at 0 and must be shifted past the vertices already merged:
            // after a 24-vertex box, index 0 of the next part becomes 24.
            int baseIndex = v.Count;
            // Normals need the inverse transpose to stay perpendicular under uneven scale: with
            // scale (2, 1, 1), the normal (1, 1, 0) becomes (0.5, 1, 0) before normalising. A
            // transform that cannot be inverted, such as a zero scale, leaves normals unrotated.
            var normalMatrix = Matrix4x4.Invert(p.Transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            // A negative determinant, as from scale (-1, 1, 1), reverses the winding. Swapping the
            // second and third index below turns the faces outward again.
            bool mirrored = p.Transform.GetDeterminant() < 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                v.Add(Vector3.Transform(m.Vertices[i], p.Transform));
                n.Add(Vec3.SafeNormalize(Vector3.TransformNormal(m.Normals[i], normalMatrix), Vector3.UnitY));
                // Parts without colours become white, and below, parts without UVs get zero, so
                // these lists stay as long as the vertex list.
                if (anyColor) c.Add(p.Tint ?? (m.Colors.Length == m.VertexCount ? m.Colors[i] : Color.White));
                if (anyUv) t.Add(m.UV.Length == m.VertexCount ? m.UV[i] : Vector2.Zero);
            }
            for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                idx.Add(baseIndex + m.Indices[i]);
                idx.Add(baseIndex + m.Indices[mirrored ? i + 2 : i + 1]);
                idx.Add(baseIndex + m.Indices[mirrored ? i + 1 : i + 2]);
            }
        }
        return Mesh.Create(name, v.ToArray(), idx.ToArray(), n.ToArray(), anyColor ? c.ToArray() : null, anyUv ? t.ToArray() : null);
    }
}
