using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>A clump of thin blades leaning outwards, dark at the root and sunlit at the tip, lit as if facing up so both sides read alike.</summary>
public static class GrassMesh
{
    public static Mesh Clump(int blades, float height, Color root, Color tip, int seed)
    {
        var rnd = new GameRandom(seed);
        var v = new List<Vector3>();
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
            int i0 = v.Count;
            v.Add(foot - side * w); c.Add(root);
            v.Add(foot + side * w); c.Add(root);
            v.Add(foot + lean * 0.45f + new Vector3(0, h * 0.55f, 0) - side * w * 0.6f); c.Add(Color.Lerp(root, tip, 0.55f));
            v.Add(foot + lean * 0.45f + new Vector3(0, h * 0.55f, 0) + side * w * 0.6f); c.Add(Color.Lerp(root, tip, 0.55f));
            v.Add(foot + lean + new Vector3(0, h, 0)); c.Add(tip);
            // Both windings, so the blade shows from either side without two-sided lighting.
            idx.AddRange([i0, i0 + 2, i0 + 1, i0 + 1, i0 + 2, i0 + 3, i0 + 2, i0 + 4, i0 + 3]);
            idx.AddRange([i0, i0 + 1, i0 + 2, i0 + 1, i0 + 3, i0 + 2, i0 + 2, i0 + 3, i0 + 4]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray();
        return Mesh.Create("Grass", v.ToArray(), idx.ToArray(), normals, c.ToArray());
    }
}
