using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>
/// A clump of thin blades leaning outwards, dark at the root and sunlit at the tip. A side of a blade is lit as if
/// facing up, and where it faces the ground its light mirrors through the blade, which shades the undersides of
/// leaning blades a little darker. <see cref="Clump"/> gives each side its own triangles and that normal, for a
/// material that culls back faces; <see cref="Blades"/> gives each blade once with its face normal, for the
/// renderer's blade lighting.
/// </summary>
public static class GrassMesh
{
    /// <summary>
    /// The material property that marks <see cref="Blades"/> meshes: drawn without culling, each side lit by the
    /// renderer from the face normal the mesh carries.
    /// </summary>
    public const string BladesProperty = "_Blades";

    /// <summary>
    /// The same clump as <see cref="Clump"/> with each blade's triangles once, carrying its face normal, for a
    /// two-sided material with <see cref="BladesProperty"/> set: half the triangles and vertices of a clump with
    /// both sides in the mesh, the same light.
    /// </summary>
    public static Mesh Blades(int blades, float height, Color root, Color tip, int seed) => Build(blades, height, root, tip, seed, bothSides: false);

    public static Mesh Clump(int blades, float height, Color root, Color tip, int seed) => Build(blades, height, root, tip, seed, bothSides: true);

    /// <summary>
    /// The clump <see cref="Blades"/> makes with the same arguments, each blade one straight triangle from its foot
    /// to its tip instead of a bent quad and tip: a third of the triangles, for clumps a few pixels tall.
    /// </summary>
    public static Mesh FarBlades(int blades, float height, Color root, Color tip, int seed) => Build(blades, height, root, tip, seed, bothSides: false, straight: true);

    /// <summary>The clump <see cref="Clump"/> makes with the same arguments, each blade's sides one straight triangle.</summary>
    public static Mesh FarClump(int blades, float height, Color root, Color tip, int seed) => Build(blades, height, root, tip, seed, bothSides: true, straight: true);

    static Mesh Build(int blades, float height, Color root, Color tip, int seed, bool bothSides, bool straight = false)
    {
        var rnd = new GameRandom(seed);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        for (int b = 0; b < blades; b++)
        {
            float a = b * MathF.Tau / blades + rnd.Range(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            float h = height * rnd.Range(0.65f, 1.1f);
            float w = height * 0.075f;
            var foot = dir * rnd.Range(0.02f, 0.12f) * height;
            var lean = dir * h * rnd.Range(0.25f, 0.5f);
            var p0 = foot - side * w;
            var p1 = foot + side * w;
            var p2 = foot + lean * 0.45f + new Vector3(0, h * 0.55f, 0) - side * w * 0.6f;
            var p3 = foot + lean * 0.45f + new Vector3(0, h * 0.55f, 0) + side * w * 0.6f;
            var p4 = foot + lean + new Vector3(0, h, 0);
            var mid = Color.Lerp(root, tip, 0.55f);
            if (straight)
            {
                // A wider foot keeps the blade as broad as the bent one through its lower half, where most of it shows.
                var f0 = foot - side * w * 1.5f;
                var f1 = foot + side * w * 1.5f;
                Triangle(v, n, c, idx, f0, f1, p4, root, tip, back: false, faceNormal: !bothSides);
                if (bothSides) Triangle(v, n, c, idx, f0, f1, p4, root, tip, back: true, faceNormal: false);
                continue;
            }
            // One side, then the other with the opposite winding: the lower quad and the bent tip each lie flat.
            if (!bothSides)
            {
                Quad(v, n, c, idx, p0, p1, p2, p3, root, mid, back: false, faceNormal: true);
                Triangle(v, n, c, idx, p2, p3, p4, mid, tip, back: false, faceNormal: true);
                continue;
            }
            for (int s = 0; s < 2; s++)
            {
                bool back = s == 1;
                Quad(v, n, c, idx, p0, p1, p2, p3, root, mid, back, faceNormal: false);
                Triangle(v, n, c, idx, p2, p3, p4, mid, tip, back, faceNormal: false);
            }
        }
        return Mesh.Create("Grass", v.ToArray(), idx.ToArray(), n.ToArray(), c.ToArray());
    }

    /// <summary>
    /// The normal a blade's side is lit with: straight up, mirrored through the side's plane where the side faces
    /// down (or the side's own face normal). The side's front is where its triangles wind clockwise (the renderer's
    /// front faces).
    /// </summary>
    static Vector3 SideNormal(Vector3 a, Vector3 b, Vector3 c, bool faceNormal)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return Vector3.UnitY;
        face = Vector3.Normalize(face);
        if (faceNormal) return face;
        float d = face.Y;
        return d < 0f ? Vector3.Normalize(Vector3.UnitY - 2f * d * face) : Vector3.UnitY;
    }

    static void Quad(List<Vector3> v, List<Vector3> n, List<Color> c, List<int> idx, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color low, Color high, bool back, bool faceNormal)
    {
        int i0 = v.Count;
        var normal = back ? SideNormal(p0, p1, p2, faceNormal) : SideNormal(p0, p2, p1, faceNormal);
        v.AddRange([p0, p1, p2, p3]);
        c.AddRange([low, low, high, high]);
        n.AddRange([normal, normal, normal, normal]);
        if (back) idx.AddRange([i0, i0 + 1, i0 + 2, i0 + 1, i0 + 3, i0 + 2]);
        else idx.AddRange([i0, i0 + 2, i0 + 1, i0 + 1, i0 + 2, i0 + 3]);
    }

    static void Triangle(List<Vector3> v, List<Vector3> n, List<Color> c, List<int> idx, Vector3 p2, Vector3 p3, Vector3 p4, Color low, Color high, bool back, bool faceNormal)
    {
        int i0 = v.Count;
        var normal = back ? SideNormal(p2, p3, p4, faceNormal) : SideNormal(p2, p4, p3, faceNormal);
        v.AddRange([p2, p3, p4]);
        c.AddRange([low, low, high]);
        n.AddRange([normal, normal, normal]);
        if (back) idx.AddRange([i0, i0 + 1, i0 + 2]);
        else idx.AddRange([i0, i0 + 2, i0 + 1]);
    }
}
