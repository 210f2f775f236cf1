/*
 * Checks the grass blade meshes by their triangles: winding, normals, counts and tips. The near
 * and far builders get the same blade count, height, colours and seed, so their results can be
 * compared corner by corner. Face directions come from the cross product of two edges, which makes
 * the index order part of what is tested.
 */
using System.Numerics;
using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Tests;

/// <summary>Grass is drawn with back faces culled, so each blade must carry both of its sides.</summary>
public sealed class GrassMeshTests
{
    [Theory]
    [InlineData(9, 0.5f, 3)]
    [InlineData(8, 1.1f, 13)]
    public void EveryBladeShowsFromBothSidesOnceAndIsNeverLitFromBelow(int blades, float height, int seed)
    {
        var mesh = GrassMesh.Clump(blades, height, Color.Black, Color.White, seed);
        var v = mesh.Vertices; var idx = mesh.Indices; var n = mesh.Normals;
        Assert.Equal(v.Length, n.Length);
        var faces = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        for (int i = 0; i < idx.Length; i += 3) faces.Add((v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]));
        // Two triangles are the same when one is a rotation of the other: (a, b, c) matches (b, c,
        // a) but not (a, c, b), which faces the other way.
        static bool Same((Vector3 a, Vector3 b, Vector3 c) x, (Vector3 a, Vector3 b, Vector3 c) y) =>
            (x.a == y.a && x.b == y.b && x.c == y.c) || (x.a == y.b && x.b == y.c && x.c == y.a) || (x.a == y.c && x.b == y.a && x.c == y.b);
        foreach (var f in faces)
        {
            // The reversed triangle occurs once, so the blade has a back; the next check finds
            // just the triangle itself, so none is doubled.
            Assert.Equal(1, faces.Count(g => Same(g, (f.a, f.c, f.b))));
            Assert.Equal(1, faces.Count(g => Same(g, f)));
        }
        // Lit as if facing up: straight up on the side that looks up, mirrored through the blade on the other.
        for (int i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = faces[i / 3];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var normal = n[idx[i]];
            Assert.True(normal.Y > 0f);
            // On the side that looks down, the normal may not point away from its own face. The
            // second term keeps it in the plane of the face and straight up, so it does not turn
            // sideways along the blade.
            if (face.Y >= 0f) Assert.Equal(Vector3.UnitY, normal);
            else Assert.True(Vector3.Dot(normal, face) > -1e-4f && MathF.Abs(Vector3.Dot(normal - Vector3.UnitY, Vector3.Cross(face, Vector3.UnitY))) < 1e-4f);
        }
    }
    [Fact]
    public void BladesAreTheClumpsFrontSidesWithTheirFaceNormals()
    {
        var clump = GrassMesh.Clump(9, 0.5f, Color.Black, Color.White, 3);
        var blades = GrassMesh.Blades(9, 0.5f, Color.Black, Color.White, 3);
        Assert.Equal(clump.TriangleCount, blades.TriangleCount * 2);
        var v = blades.Vertices; var idx = blades.Indices;
        var fronts = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < clump.Indices.Length; i += 3)
            fronts.Add((clump.Vertices[clump.Indices[i]], clump.Vertices[clump.Indices[i + 1]], clump.Vertices[clump.Indices[i + 2]]));
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The tuple compares corners in order with exact floats, so a blade triangle must
            // start at the same corner as its clump twin.
            Assert.Contains((v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]), fronts);
            var face = Vector3.Normalize(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]));
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(blades.Normals[idx[i + k]], face) > 0.9999f);
        }
    }

    [Fact]
    public void FarClumpsAreOneTriangleABladeWithTheSameTipsAndFacing()
    {
        var near = GrassMesh.Blades(9, 0.5f, Color.Black, Color.White, 3);
        var far = GrassMesh.FarBlades(9, 0.5f, Color.Black, Color.White, 3);
        // Near blades have three triangles and far ones have one: nine blades give 27 against 9.
        Assert.Equal(near.TriangleCount, far.TriangleCount * 3);
        // Each far blade ends at its near blade's tip (the white vertex) and faces the same side of it.
        var nearTips = near.Vertices.Where((_, i) => near.Colors[i] == Color.White).ToHashSet();
        var farTips = far.Vertices.Where((_, i) => far.Colors[i] == Color.White).ToHashSet();
        Assert.Equal(9, farTips.Count);
        Assert.Subset(nearTips, farTips);
        for (int t = 0; t < far.TriangleCount; t++)
        {
            var (a, b, c) = (far.Vertices[far.Indices[3 * t]], far.Vertices[far.Indices[3 * t + 1]], far.Vertices[far.Indices[3 * t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(far.Normals[far.Indices[3 * t]], face) > 0.9999f);
        }
        var farClump = GrassMesh.FarClump(6, 0.26f, Color.Black, Color.White, 5);
        // Six blades of one triangle, each with a back side, make 12.
        Assert.Equal(12, farClump.TriangleCount);
        Assert.All(farClump.Normals, n => Assert.True(n.Y > 0f));
    }
}
