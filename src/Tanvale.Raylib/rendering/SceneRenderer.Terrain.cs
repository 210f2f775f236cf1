using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EColor = Tanvale.Engine.Color;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;
using BlendMode = Raylib_cs.BlendMode;

public sealed unsafe partial class SceneRenderer
{
    sealed class TerrainChunks : IDisposable
    {
        public int Version = int.MinValue;
        public TerrainData? Data;
        public int PerSide;
        public Bounds[] Bounds = [];
        public EMesh?[] Meshes = [];
        public void Dispose() { Meshes = []; }
    }

    static readonly EMaterial TerrainMaterial = new("Terrain");

    void DrawTerrain(TerrainRenderer tr, Frame f, QualityLevel q)
    {
        var data = tr.Data;
        if (data == null) return;
        if (!_terrains.TryGetValue(tr, out var set)) _terrains[tr] = set = new TerrainChunks();
        if (set.Version != tr.DataVersion || !ReferenceEquals(set.Data, data))
        {
            set.Version = tr.DataVersion;
            set.Data = data;
            set.PerSide = tr.ChunksPerSide;
            set.Bounds = new Bounds[set.PerSide * set.PerSide];
            set.Meshes = new EMesh?[set.PerSide * set.PerSide * TerrainRenderer.LodCount];
            for (int cz = 0; cz < set.PerSide; cz++)
                for (int cx = 0; cx < set.PerSide; cx++) set.Bounds[cz * set.PerSide + cx] = tr.ChunkBounds(cx, cz);
        }
        if (!f.Camera.Sees(tr.WorldBounds, tr.SceneObject.Layer)) return;
        var mat = tr.SharedMaterial ?? TerrainMaterial;
        // Two passes over the chunks: those the shadow map reaches with the shadow program, the rest (most of the
        // view beyond the first few tens of metres) with the cheaper one. Near chunks first, which also gives the
        // depth test the occluders early.
        for (int pass = 0; pass < 2; pass++)
        {
            bool shadowPass = pass == 0;
            if (shadowPass && !f.Shadows) continue;
            var sh = shadowPass ? _lit : _litUnshadowed;
            bool applied = false;
            float max = f.DrawDistance;
            for (int cz = 0; cz < set.PerSide; cz++)
                for (int cx = 0; cx < set.PerSide; cx++)
                {
                    int ci = cz * set.PerSide + cx;
                    var b = set.Bounds[ci];
                    if (!f.Frustum.Intersects(b)) continue;
                    if (MayTakeShadows(f.Shadows && tr.ReceiveShadows, f.ShadowReach, b) != shadowPass) continue;
                    float d = Vector3.Distance(b.ClosestPoint(f.Position), f.Position);
                    if (d > max) continue;
                    if (!applied) { ApplyMaterial(sh, mat, tr.ReceiveShadows); applied = true; }
                    int lod = tr.LodFor(d, q.TerrainDetail);
                    int mi = ci * TerrainRenderer.LodCount + lod;
                    var mesh = set.Meshes[mi] ??= tr.BuildChunkMesh(cx, cz, lod);
                    foreach (var p in _cache.Mesh(mesh))
                    {
                        Raylib.DrawMesh(p, sh.Material, Matrix4x4.Identity);
                        _drawCalls++; _triangles += p.TriangleCount;
                    }
                    _chunks++;
                }
        }
    }
}
