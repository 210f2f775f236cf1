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
    /// <summary>Cells along each side of a water surface's grid (enough vertices for the waves).</summary>
    internal const int WaterDivisions = 64;
    /// <summary>Tiles along each side: the unit the frustum test keeps or drops.</summary>
    internal const int WaterTilesPerSide = 2;
    // Ground this far above the highest wave still counts as hiding the water; the mask is rebuilt only when the
    // surface rises past it or sinks well below, so a slowly moving level does not rebuild every frame.
    const float WaterMaskMargin = 0.5f;

    /// <summary>
    /// A water surface cut to the cells where it can show: a cell whose ground stands above the highest wave
    /// everywhere is hidden by the ground (drawn first), so its triangles are left out; the rest go in a few tiles
    /// the frustum test can drop. Over a valley most of the plane lies under the hills.
    /// </summary>
    sealed class WaterTiles : IDisposable
    {
        public Vector3 Center;
        public Vector2 Size;
        public float Top;
        public int GroundKey;
        public RMesh[] Meshes = [];
        public Bounds[] Bounds = [];

        public void Dispose()
        {
            foreach (var m in Meshes) Raylib.UnloadMesh(m);
            Meshes = []; Bounds = [];
        }
    }

    readonly Dictionary<WaterSurface, WaterTiles> _waterTiles = new(ReferenceEqualityComparer.Instance);
    readonly List<TerrainData> _grounds = new();
    readonly List<WaterSurface> _deadWater = new();

    /// <summary>The highest a surface's waves reach above its level (the sum of the shader's wave amplitudes).</summary>
    internal static float WaveReach(float waveHeight) => MathF.Abs(waveHeight) * 2.5f;

    /// <summary>
    /// Which cells of a water grid (div × div over <paramref name="min"/>..min+size, row-major in Z) may show
    /// above the ground: false where some field covers the whole cell with ground higher than <paramref name="top"/>.
    /// </summary>
    internal static bool[] WetCells(Vector2 min, Vector2 size, int div, float top, IReadOnlyList<TerrainData> grounds)
    {
        var wet = new bool[div * div];
        for (int z = 0; z < div; z++)
            for (int x = 0; x < div; x++)
            {
                float x0 = min.X + size.X * x / div, x1 = min.X + size.X * (x + 1) / div;
                float z0 = min.Y + size.Y * z / div, z1 = min.Y + size.Y * (z + 1) / div;
                bool hidden = false;
                foreach (var g in grounds)
                    if (Covers(g, x0, z0, x1, z1, top)) { hidden = true; break; }
                wet[z * div + x] = !hidden;
            }
        return wet;
    }

    /// <summary>Whether a field spans the rectangle with every sample touching it above <paramref name="top"/>.</summary>
    static bool Covers(TerrainData g, float x0, float z0, float x1, float z1, float top)
    {
        if (!g.Contains(x0, z0) || !g.Contains(x1, z1)) return false;
        if (g.MinSampleHeight > top) return true;
        // The ground between samples is flat triangles, so the samples bounding the rectangle bound it too.
        int last = g.SamplesPerSide - 1;
        int ix0 = Math.Clamp((int)MathF.Floor((x0 - g.Origin.X) / g.CellSize), 0, last), ix1 = Math.Clamp((int)MathF.Ceiling((x1 - g.Origin.X) / g.CellSize), 0, last);
        int iz0 = Math.Clamp((int)MathF.Floor((z0 - g.Origin.Y) / g.CellSize), 0, last), iz1 = Math.Clamp((int)MathF.Ceiling((z1 - g.Origin.Y) / g.CellSize), 0, last);
        var h = g.Heights;
        for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
                if (h[iz * g.SamplesPerSide + ix] <= top) return false;
        return true;
    }

    /// <summary>
    /// The fields that hide water and a key that changes when any of them does; false when this camera leaves one
    /// of them out, so the water there would show.
    /// </summary>
    bool CollectGrounds(Camera cam, out int key)
    {
        _grounds.Clear();
        key = 17;
        bool allDrawn = true;
        foreach (var (tr, _) in _terrains)
        {
            if (tr.IsDestroyed || !tr.IsActiveAndEnabled || tr.Data is not { } d) continue;
            allDrawn &= (cam.CullingMask & (1 << tr.SceneObject.Layer)) != 0;
            _grounds.Add(d);
            key = key * 31 + tr.DataVersion;
        }
        return allDrawn;
    }

    WaterTiles? TilesFor(WaterSurface ws, float level, Camera cam)
    {
        if (!CollectGrounds(cam, out int key)) return null;
        var center = ws.Transform.Position;
        float reach = level + WaveReach(ws.WaveHeight);
        if (_waterTiles.TryGetValue(ws, out var t) && t.GroundKey == key && t.Center == center && t.Size == ws.Size
            && reach <= t.Top && reach > t.Top - 4f * WaterMaskMargin)
            return t;
        if (t == null) _waterTiles[ws] = t = new WaterTiles();
        t.Dispose();
        t.Center = center; t.Size = ws.Size; t.GroundKey = key; t.Top = reach + WaterMaskMargin;
        var min = new Vector2(center.X - ws.Size.X * 0.5f, center.Z - ws.Size.Y * 0.5f);
        var wet = WetCells(min, ws.Size, WaterDivisions, t.Top, _grounds);
        var meshes = new List<RMesh>();
        var bounds = new List<Bounds>();
        int per = WaterDivisions / WaterTilesPerSide;
        for (int tz = 0; tz < WaterTilesPerSide; tz++)
            for (int tx = 0; tx < WaterTilesPerSide; tx++)
            {
                if (BuildWaterTile(wet, tx * per, tz * per, per) is not { } mesh) continue;
                meshes.Add(mesh);
                float fx0 = (float)(tx * per) / WaterDivisions, fx1 = (float)((tx + 1) * per) / WaterDivisions;
                float fz0 = (float)(tz * per) / WaterDivisions, fz1 = (float)((tz + 1) * per) / WaterDivisions;
                float wave = WaveReach(ws.WaveHeight);
                bounds.Add(new Bounds(new Vector3(min.X + ws.Size.X * fx0, level - wave, min.Y + ws.Size.Y * fz0),
                    new Vector3(min.X + ws.Size.X * fx1, level + wave, min.Y + ws.Size.Y * fz1)));
            }
        t.Meshes = meshes.ToArray();
        t.Bounds = bounds.ToArray();
        return t;
    }

    /// <summary>One tile of the unit grid (−0.5..0.5 in XZ, the shader scales and places it) with its wet cells; null when none are.</summary>
    static RMesh? BuildWaterTile(bool[] wet, int cx0, int cz0, int per)
    {
        const int div = WaterDivisions;
        int cells = 0;
        for (int z = cz0; z < cz0 + per; z++)
            for (int x = cx0; x < cx0 + per; x++) if (wet[z * div + x]) cells++;
        if (cells == 0) return null;
        int row = per + 1;
        var m = new RMesh(row * row, cells * 2);
        m.AllocVertices(); m.AllocIndices(); m.AllocTexCoords(); m.AllocNormals();
        var v = m.VerticesAs<Vector3>(); var uv = m.TexCoordsAs<Vector2>(); var n = m.NormalsAs<Vector3>();
        for (int z = 0; z <= per; z++)
            for (int x = 0; x <= per; x++)
            {
                int i = z * row + x;
                float fx = (float)(cx0 + x) / div, fz = (float)(cz0 + z) / div;
                v[i] = new Vector3(fx - 0.5f, 0, fz - 0.5f);
                uv[i] = new Vector2(fx, fz);
                n[i] = Vector3.UnitY;
            }
        var idx = m.IndicesAs<ushort>();
        int k = 0;
        for (int z = 0; z < per; z++)
            for (int x = 0; x < per; x++)
            {
                if (!wet[(cz0 + z) * div + cx0 + x]) continue;
                int a = z * row + x, c = a + row;
                idx[k++] = (ushort)a; idx[k++] = (ushort)c; idx[k++] = (ushort)(c + 1);
                idx[k++] = (ushort)a; idx[k++] = (ushort)(c + 1); idx[k++] = (ushort)(a + 1);
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    void ReleaseDeadWater()
    {
        _deadWater.Clear();
        foreach (var ws in _waterTiles.Keys) if (ws.IsDestroyed) _deadWater.Add(ws);
        foreach (var ws in _deadWater) { _waterTiles[ws].Dispose(); _waterTiles.Remove(ws); }
    }

    void DisposeWater()
    {
        foreach (var t in _waterTiles.Values) t.Dispose();
        _waterTiles.Clear();
    }

    void DrawWater(WaterSurface ws, Frame f, RenderSettings s, Light? sun)
    {
        float level = ws.SurfaceHeight;
        var c = ws.SurfaceColor;
        Set(_waterShader, "waterColor", c.ToVector4());
        Set(_waterShader, "skyColor", ToVec3(Tanvale.Engine.Color.Lerp(s.SkyHorizonColor, s.SkyTopColor, 0.4f)));
        Set(_waterShader, "waveHeight", ws.WaveHeight);
        Set(_waterShader, "waveSpeed", ws.WaveSpeed);
        var center = ws.Transform.Position;
        Set(_waterShader, "offset", new Vector3(center.X, level, center.Z));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // The grid is a unit square; the shader scales and places it.
        Set(_waterShader, "gridScale", new Vector2(ws.Size.X, ws.Size.Y));
        if (TilesFor(ws, level, f.Camera) is not { } tiles)
        {
            Raylib.DrawMesh(_waterGrid, _waterMaterial, Matrix4x4.Identity);
            _drawCalls++; _triangles += _waterGrid.TriangleCount;
        }
        else for (int i = 0; i < tiles.Meshes.Length; i++)
        {
            if (!f.Frustum.Intersects(tiles.Bounds[i])) continue;
            Raylib.DrawMesh(tiles.Meshes[i], _waterMaterial, Matrix4x4.Identity);
            _drawCalls++; _triangles += tiles.Meshes[i].TriangleCount;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
