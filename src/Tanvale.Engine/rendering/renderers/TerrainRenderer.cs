using System.Numerics;

namespace Tanvale.Engine;

/// <summary>The ground's colours by height and slope; a game brings its own look.</summary>
public sealed record TerrainPalette(Color Grass, Color DryGrass, Color Dirt, Color Rock, Color Sand, Color Underwater)
{
    /// <summary>Muted colours for ground no game has coloured.</summary>
    public static TerrainPalette Plain { get; } = new(
        Grass: new Color(0.4f, 0.5f, 0.35f),
        DryGrass: new Color(0.5f, 0.52f, 0.4f),
        Dirt: new Color(0.45f, 0.4f, 0.33f),
        Rock: new Color(0.5f, 0.5f, 0.5f),
        Sand: new Color(0.7f, 0.68f, 0.6f),
        Underwater: new Color(0.4f, 0.4f, 0.36f));
}

/// <summary>Sides of a terrain chunk: west is its lowest X, south its lowest Z.</summary>
[Flags]
public enum TerrainEdges { None = 0, West = 1, East = 2, South = 4, North = 8, All = West | East | South | North }

/// <summary>A run of a terrain chunk mesh's index list (a block of cells, or the skirts) and the box of its vertices.</summary>
public readonly record struct TerrainBlock(int FirstIndex, int IndexCount, Bounds Bounds);

/// <summary>
/// Draws a height field in square chunks with distance LOD: near chunks use every sample, far chunks every
/// 2nd, 4th or 8th. Each chunk is an indexed mesh (well under 65,535 vertices) with smooth normals, vertex
/// colours by height and slope (sand by the water, grass, dirt, rock) and a skirt that hides cracks between
/// levels. The height field is <see cref="Data"/>, or the <see cref="Terrain"/> component's on the same object.
/// </summary>
public sealed class TerrainRenderer : Renderer
{
    TerrainData? _data;
    int _version;

    /// <summary>Cells along a chunk's side (a power of two keeps the LOD steps exact).</summary>
    public const int ChunkCells = 32;
    public const int LodCount = 4;
    /// <summary>
    /// Cells (of the chunk's own level) along a block's side. A chunk's triangles come block by block, each block's a
    /// run of its index list (<see cref="TerrainBlock"/>), so a renderer can leave out the blocks outside the view.
    /// </summary>
    public const int BlockCells = 8;

    public TerrainData? Data
    {
        get => _data ?? GetComponent<Terrain>()?.Data;
        set { _data = value; _version++; }
    }

    public TerrainPalette Palette { get; set; } = TerrainPalette.Plain;
    /// <summary>Distances (m) from the camera to a chunk's nearest point at which each coarser level starts.</summary>
    public float[] LodDistances { get; set; } = [70f, 140f, 240f];
    /// <summary>Depth of the crack-hiding skirt in metres.</summary>
    public float SkirtDepth { get; set; } = 3f;

    /// <summary>Bumped when the data or the palette changes; a backend rebuilds its chunks then.</summary>
    public int DataVersion => _version + (Data?.GetHashCode() ?? 0);

    public void Refresh() => _version++;

    public int ChunksPerSide => Data is { } d ? (d.SamplesPerSide - 1 + ChunkCells - 1) / ChunkCells : 0;

    /// <summary>World box of a chunk.</summary>
    public Bounds ChunkBounds(int cx, int cz)
    {
        var d = Data ?? throw new InvalidOperationException("The terrain renderer has no height field.");
        var (x0, z0, x1, z1) = ChunkRange(d, cx, cz);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) { float h = d.SampleHeight(x, z); lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        return new Bounds(new Vector3(d.Origin.X + x0 * d.CellSize, lo - SkirtDepth, d.Origin.Y + z0 * d.CellSize),
            new Vector3(d.Origin.X + x1 * d.CellSize, hi, d.Origin.Y + z1 * d.CellSize));
    }

    static (int x0, int z0, int x1, int z1) ChunkRange(TerrainData d, int cx, int cz)
    {
        int last = d.SamplesPerSide - 1;
        return (cx * ChunkCells, cz * ChunkCells, Math.Min(last, (cx + 1) * ChunkCells), Math.Min(last, (cz + 1) * ChunkCells));
    }

    /// <summary>The level of detail (0 finest) for a chunk whose nearest point is this far from the camera.</summary>
    public int LodFor(float distance, float detail = 1f)
    {
        detail = detail > 0 && float.IsFinite(detail) ? detail : 1f;
        for (int i = 0; i < LodDistances.Length && i < LodCount - 1; i++)
            if (distance < LodDistances[i] * detail) return i;
        return Math.Min(LodDistances.Length, LodCount - 1);
    }

    /// <summary>
    /// Builds one chunk's mesh at a level of detail (step 2^lod samples), with its skirt along
    /// <paramref name="skirts"/>: a side that meets a neighbour of the same level shares its vertices exactly and needs none.
    /// </summary>
    public Mesh BuildChunkMesh(int cx, int cz, int lod, TerrainEdges skirts = TerrainEdges.All) => BuildChunkMesh(cx, cz, lod, skirts, out _);

    /// <summary>The chunk mesh, with the runs of its index list block by block (the skirts, where there are any, last).</summary>
    public Mesh BuildChunkMesh(int cx, int cz, int lod, TerrainEdges skirts, out TerrainBlock[] blocks)
    {
        var d = Data ?? throw new InvalidOperationException("The terrain renderer has no height field.");
        var (x0, z0, x1, z1) = ChunkRange(d, cx, cz);
        int step = 1 << Math.Clamp(lod, 0, LodCount - 1);
        var xs = Steps(x0, x1, step); var zs = Steps(z0, z1, step);
        int nx = xs.Count, nz = zs.Count;
        int border = 2 * (nx + nz) - 4;
        var v = new Vector3[nx * nz + border];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        var uv = new Vector2[v.Length];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                var p = d.SamplePosition(xs[i], zs[j]);
                v[k] = p;
                n[k] = SampleNormal(d, xs[i], zs[j]);
                c[k] = ColorAt(d, p, n[k]);
                uv[k] = new Vector2(p.X / 8f, p.Z / 8f);
            }
        var idx = new List<int>((nx - 1) * (nz - 1) * 6 + border * 6);
        var runs = new List<TerrainBlock>();
        for (int bz = 0; bz + 1 < nz; bz += BlockCells)
            for (int bx = 0; bx + 1 < nx; bx += BlockCells)
            {
                int first = idx.Count, jEnd = Math.Min(bz + BlockCells, nz - 1), iEnd = Math.Min(bx + BlockCells, nx - 1);
                var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
                for (int j = bz; j <= jEnd; j++)
                    for (int i = bx; i <= iEnd; i++) { lo = Vector3.Min(lo, v[j * nx + i]); hi = Vector3.Max(hi, v[j * nx + i]); }
                for (int j = bz; j < jEnd; j++)
                    for (int i = bx; i < iEnd; i++)
                    {
                        int a = j * nx + i, b = a + 1, e = a + nx, f = e + 1;
                        // Clockwise seen from above: a → e → f, a → f → b.
                        idx.Add(a); idx.Add(e); idx.Add(f);
                        idx.Add(a); idx.Add(f); idx.Add(b);
                    }
                runs.Add(new TerrainBlock(first, idx.Count - first, new Bounds(lo, hi)));
            }
        int skirtFirst = idx.Count;
        // Skirt: the border ring copied straight down, joined to the ring and facing outward.
        var ring = new List<int>();
        for (int i = 0; i < nx; i++) ring.Add(i);
        for (int j = 1; j < nz; j++) ring.Add(j * nx + nx - 1);
        for (int i = nx - 2; i >= 0; i--) ring.Add((nz - 1) * nx + i);
        for (int j = nz - 2; j >= 1; j--) ring.Add(j * nx);
        int baseK = nx * nz;
        for (int r = 0; r < ring.Count; r++)
        {
            int src = ring[r];
            v[baseK + r] = v[src] - new Vector3(0, SkirtDepth, 0);
            n[baseK + r] = n[src]; c[baseK + r] = c[src]; uv[baseK + r] = uv[src];
        }
        var center = new Vector3((v[0].X + v[nx * nz - 1].X) * 0.5f, 0, (v[0].Z + v[nx * nz - 1].Z) * 0.5f);
        for (int r = 0; r < ring.Count; r++)
        {
            int r2 = (r + 1) % ring.Count;
            int top0 = ring[r], top1 = ring[r2], bot0 = baseK + r, bot1 = baseK + r2;
            if ((skirts & EdgeOf(top0, top1, nx, nz)) == 0) continue;
            var outward = Vec3.Flat((v[top0] + v[top1]) * 0.5f - center);
            AddOriented(idx, v, top0, top1, bot1, outward);
            AddOriented(idx, v, top0, bot1, bot0, outward);
        }
        if (idx.Count > skirtFirst)
        {
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var p in v) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            runs.Add(new TerrainBlock(skirtFirst, idx.Count - skirtFirst, new Bounds(lo, hi)));
        }
        blocks = runs.ToArray();
        var mesh = Mesh.Create(skirts == TerrainEdges.All ? $"terrain{cx}_{cz}_lod{lod}" : $"terrain{cx}_{cz}_lod{lod}_skirts{(int)skirts}", v, idx.ToArray(), n, c, uv);
        return mesh;
    }

    /// <summary>The side of the grid (nx × nz, row-major) that the ring segment between two border vertices runs along.</summary>
    static TerrainEdges EdgeOf(int a, int b, int nx, int nz)
    {
        int ia = a % nx, ja = a / nx, ib = b % nx, jb = b / nx;
        if (ja == 0 && jb == 0) return TerrainEdges.South;
        if (ja == nz - 1 && jb == nz - 1) return TerrainEdges.North;
        if (ia == 0 && ib == 0) return TerrainEdges.West;
        return TerrainEdges.East;
    }

    static void AddOriented(List<int> idx, Vector3[] v, int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    static List<int> Steps(int from, int to, int step)
    {
        var list = new List<int>();
        for (int i = from; i < to; i += step) list.Add(i);
        list.Add(to);
        return list;
    }

    static Vector3 SampleNormal(TerrainData d, int ix, int iz)
    {
        float l = d.SampleHeight(ix - 1, iz), r = d.SampleHeight(ix + 1, iz), dn = d.SampleHeight(ix, iz - 1), up = d.SampleHeight(ix, iz + 1);
        return Vector3.Normalize(new Vector3(l - r, 2f * d.CellSize, dn - up));
    }

    /// <summary>Ground colour at a point with the given normal: sand by the water, grass on gentle slopes, dirt, then rock.</summary>
    public Color ColorAt(TerrainData d, Vector3 p, Vector3 normal)
    {
        var pal = Palette;
        float slope = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * Mathf.Rad2Deg;
        // Cheap hash noise breaks up flat colour areas.
        float noise = Hash(p.X * 0.37f, p.Z * 0.37f);
        float water = float.IsFinite(d.WaterLevel) ? d.WaterLevel : float.NegativeInfinity;
        // Broad meadow patches (tens of metres) so open ground is not one flat green.
        float patch = Hash(p.X * 0.045f + 31.7f, p.Z * 0.045f - 12.3f);
        Color ground = Color.Lerp(pal.Grass, pal.DryGrass, Mathf.SmoothStep(0f, 1f, (p.Y - water - 6f) / 14f + (noise - 0.5f) * 0.6f + (patch - 0.5f) * 0.9f));
        float lush = Hash(p.X * 0.02f - 71.3f, p.Z * 0.02f + 44.1f);
        ground = Color.Lerp(ground, pal.Grass * new Color(0.72f, 0.82f, 0.7f), Mathf.SmoothStep(0f, 1f, (lush - 0.45f) * 2.2f));
        ground *= 0.9f + 0.14f * Hash(p.X * 0.11f - 5.1f, p.Z * 0.11f + 8.9f);
        ground = Color.Lerp(ground, pal.Dirt, Mathf.InverseLerp(24f, 34f, slope + (noise - 0.5f) * 6f));
        ground = Color.Lerp(ground, pal.Rock, Mathf.InverseLerp(33f, 42f, slope + (noise - 0.5f) * 6f));
        float aboveWater = p.Y - water;
        if (aboveWater < 1.6f) ground = Color.Lerp(pal.Sand, ground, Mathf.InverseLerp(0.8f, 1.6f, aboveWater));
        if (aboveWater < -0.3f) ground = Color.Lerp(pal.Sand, pal.Underwater, Mathf.InverseLerp(-0.3f, -2.5f, aboveWater));
        float shade = 0.94f + noise * 0.12f;
        return new Color(ground.R * shade, ground.G * shade, ground.B * shade, 1f);
    }

    static float Hash(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float H(int a, int b) { uint h = (uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u; h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15; return (h & 0xFFFF) / 65535f; }
        float a = H(ix, iz), b = H(ix + 1, iz), c = H(ix, iz + 1), e = H(ix + 1, iz + 1);
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + e) * fx * fz;
    }

    public override Bounds LocalBounds => Data?.Bounds ?? default;
    protected override bool BoundsInWorldSpace => true;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        CastShadows = false;
    }
}
