using System.Numerics;

namespace Tanvale.Engine;

/// <summary>What the ground generator makes: a square field centred on the origin, noise plus authored features.</summary>
public sealed class TerrainSettings
{
    public int Seed { get; set; } = 1;
    /// <summary>Side of the square world in metres.</summary>
    public float Size { get; set; } = 600f;
    /// <summary>Metres between height samples.</summary>
    public float CellSize { get; set; } = 1.5f;
    public float MinHeight { get; set; } = 0f;
    public float MaxHeight { get; set; } = 40f;
    /// <summary>Mean height of the rolling ground before features.</summary>
    public float BaseHeight { get; set; } = 12f;
    /// <summary>How far the noise swings around the base height.</summary>
    public float HillAmplitude { get; set; } = 12f;
    /// <summary>Wavelength of the broadest hills in metres.</summary>
    public float HillWavelength { get; set; } = 220f;
    public int Octaves { get; set; } = 5;
    /// <summary>Extra height at the world's edge, rising over <see cref="EdgeWidth"/>, so the world ends in hills.</summary>
    public float EdgeRise { get; set; } = 10f;
    public float EdgeWidth { get; set; } = 50f;
    public float WaterLevel { get; set; } = 6f;
    /// <summary>Applied in order after the noise.</summary>
    public IList<TerrainFeature> Features { get; } = new List<TerrainFeature>();
}

/// <summary>
/// The ground as a height field: samples on a square grid (row-major, rows along +Z), bilinear between them,
/// with one flat water level for lake and river.
/// </summary>
public sealed class TerrainData
{
    readonly float[] _heights;

    TerrainData(float[] heights, int samples, float cellSize, Vector2 origin, float waterLevel)
    {
        _heights = heights;
        SamplesPerSide = samples;
        CellSize = cellSize;
        Origin = origin;
        WaterLevel = waterLevel;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        MinSampleHeight = lo;
        MaxSampleHeight = hi;
    }

    /// <summary>Samples along each side (the grid is SamplesPerSide × SamplesPerSide).</summary>
    public int SamplesPerSide { get; }
    /// <summary>Metres between neighbouring samples.</summary>
    public float CellSize { get; }
    /// <summary>World X/Z of sample (0, 0): the field's minimum corner.</summary>
    public Vector2 Origin { get; }
    /// <summary>Side length in metres.</summary>
    public float Size => (SamplesPerSide - 1) * CellSize;
    public float WaterLevel { get; }
    public float MinSampleHeight { get; }
    public float MaxSampleHeight { get; }
    /// <summary>The box holding the ground and the water surface.</summary>
    public Bounds Bounds => new(new Vector3(Origin.X, MinSampleHeight, Origin.Y),
        new Vector3(Origin.X + Size, MathF.Max(MaxSampleHeight, WaterLevel), Origin.Y + Size));

    /// <summary>Raw samples, index = z * SamplesPerSide + x (for the renderer and the navigation builder).</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Height of sample (ix, iz); indices are clamped to the grid.</summary>
    public float SampleHeight(int ix, int iz)
    {
        int n = SamplesPerSide - 1;
        return _heights[Math.Clamp(iz, 0, n) * SamplesPerSide + Math.Clamp(ix, 0, n)];
    }

    /// <summary>World position of sample (ix, iz).</summary>
    public Vector3 SamplePosition(int ix, int iz) =>
        new(Origin.X + ix * CellSize, SampleHeight(ix, iz), Origin.Y + iz * CellSize);

    /// <summary>True when (x, z) lies over the field.</summary>
    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Ground height, bilinear between samples; outside the field the edge continues; non-finite input answers 0.</summary>
    public float HeightAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return 0f;
        int last = SamplesPerSide - 1;
        float fx = Math.Clamp((x - Origin.X) / CellSize, 0f, last);
        float fz = Math.Clamp((z - Origin.Y) / CellSize, 0f, last);
        int ix = Math.Min((int)fx, last - 1), iz = Math.Min((int)fz, last - 1);
        float tx = fx - ix, tz = fz - iz;
        int i = iz * SamplesPerSide + ix;
        float a = _heights[i], b = _heights[i + 1], c = _heights[i + SamplesPerSide], d = _heights[i + SamplesPerSide + 1];
        return (a + (b - a) * tx) + ((c + (d - c) * tx) - (a + (b - a) * tx)) * tz;
    }

    /// <summary>Unit ground normal from the height slope around (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z)) return Vector3.UnitY;
        float e = CellSize;
        float l = HeightAt(x - e, z), r = HeightAt(x + e, z), d = HeightAt(x, z - e), u = HeightAt(x, z + e);
        return Vector3.Normalize(new Vector3(l - r, 2f * e, d - u));
    }

    /// <summary>Ground slope at (x, z) in degrees (0 flat, 90 a wall).</summary>
    public float SlopeAt(float x, float z) => MathF.Acos(Math.Clamp(NormalAt(x, z).Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Depth of water over the ground at (x, z); 0 on dry land.</summary>
    public float WaterDepthAt(float x, float z) => MathF.Max(0f, WaterLevel - HeightAt(x, z));

    /// <summary>True when the point is below the water surface over flooded ground.</summary>
    public bool IsUnderWater(Vector3 position) =>
        Mathf.IsFinite(position) && position.Y < WaterLevel && HeightAt(position.X, position.Z) < WaterLevel;

    /// <summary>
    /// Nearest crossing of a ray with the ground (marched in half cells, then refined);
    /// the direction need not be normalised, distance is along its unit length.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal, out float distance)
    {
        point = default; normal = Vector3.UnitY; distance = 0f;
        float len = direction.Length();
        if (!Mathf.IsFinite(origin) || !float.IsFinite(len) || len < 1e-9f || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        maxDistance = MathF.Min(maxDistance, 1e6f);

        // Clip to the field's box so long rays over empty sky cost nothing.
        var box = Bounds;
        float t0 = 0f, t1 = maxDistance;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float v = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float lo = a == 0 ? box.Min.X : a == 1 ? box.Min.Y : box.Min.Z;
            float hi = a == 0 ? box.Max.X : a == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-12f) { if (o < lo || o > hi) return false; continue; }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }

        float Above(float t) { var p = origin + dir * t; return p.Y - HeightAt(p.X, p.Z); }
        float step = CellSize * 0.5f;
        float prevT = t0;
        if (Above(t0) < 0f) return false; // starting inside the ground: rays only hit the surface from above
        for (float t = MathF.Min(t0 + step, t1); ; t = MathF.Min(t + step, t1))
        {
            if (Above(t) <= 0f)
            {
                float lo = prevT, hi = t;
                for (int k = 0; k < 20; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Above(mid) > 0f) lo = mid; else hi = mid;
                }
                distance = hi;
                point = origin + dir * hi;
                point.Y = HeightAt(point.X, point.Z);
                normal = NormalAt(point.X, point.Z);
                return true;
            }
            if (t >= t1) return false;
            prevT = t;
        }
    }

    /// <summary>Generates the field: fractal noise, the edge rise, then the features in order, clamped to the height range.</summary>
    public static TerrainData Generate(TerrainSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float cell = settings.CellSize > 0.05f && float.IsFinite(settings.CellSize) ? settings.CellSize : 1.5f;
        float size = settings.Size > cell && float.IsFinite(settings.Size) ? settings.Size : 600f;
        int samples = Math.Clamp((int)MathF.Round(size / cell) + 1, 2, 4097);
        var origin = new Vector2(-size * 0.5f);
        var features = settings.Features.ToArray();
        var noise = new FractalNoise(settings.Seed);
        float freq = 1f / MathF.Max(1f, settings.HillWavelength);
        int octaves = Math.Clamp(settings.Octaves, 1, 10);
        float half = size * 0.5f;

        float Natural(float x, float z)
        {
            float n = noise.Sample(x * freq, z * freq, octaves);
            float h = settings.BaseHeight + n * settings.HillAmplitude;
            if (settings.EdgeRise != 0f && settings.EdgeWidth > 0f)
            {
                float toEdge = half - MathF.Max(MathF.Abs(x), MathF.Abs(z));
                float t = Math.Clamp(1f - toEdge / settings.EdgeWidth, 0f, 1f);
                h += settings.EdgeRise * t * t;
            }
            return h;
        }

        float Through(float x, float z, int featureCount)
        {
            float h = Natural(x, z);
            for (int f = 0; f < featureCount; f++)
            {
                var (min, max) = features[f].Reach;
                if (x >= min.X && x <= max.X && z >= min.Y && z <= max.Y) h = features[f].Apply(x, z, h);
            }
            return h;
        }

        for (int f = 0; f < features.Length; f++)
        {
            int upTo = f;
            features[f].Prepare((x, z) => Through(x, z, upTo));
        }

        var heights = new float[samples * samples];
        float lo = settings.MinHeight, hi = MathF.Max(settings.MinHeight, settings.MaxHeight);
        Parallel.For(0, samples, iz =>
        {
            float z = origin.Y + iz * cell;
            int row = iz * samples;
            for (int ix = 0; ix < samples; ix++)
                heights[row + ix] = Math.Clamp(Through(origin.X + ix * cell, z, features.Length), lo, hi);
        });
        return new TerrainData(heights, samples, cell, origin, settings.WaterLevel);
    }

    /// <summary>A field from given samples (tests, loaded data). Heights are row-major, rows along +Z.</summary>
    public static TerrainData FromHeights(float[] heights, int samplesPerSide, float cellSize, Vector2 origin, float waterLevel)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (samplesPerSide < 2 || heights.Length != samplesPerSide * samplesPerSide)
            throw new ArgumentException($"Expected {samplesPerSide}×{samplesPerSide} heights, got {heights.Length}.", nameof(heights));
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var copy = (float[])heights.Clone();
        for (int i = 0; i < copy.Length; i++) if (!float.IsFinite(copy[i])) copy[i] = 0f;
        return new TerrainData(copy, samplesPerSide, cellSize, origin, waterLevel);
    }

    /// <summary>A level field of the given height, centred on the origin.</summary>
    public static TerrainData Flat(float size, float cellSize, float height, float waterLevel = float.NegativeInfinity)
    {
        int n = Math.Max(2, (int)MathF.Round(size / cellSize) + 1);
        var h = new float[n * n];
        Array.Fill(h, height);
        return new TerrainData(h, n, cellSize, new Vector2(-(n - 1) * cellSize * 0.5f), waterLevel);
    }
}

/// <summary>Seeded gradient noise summed over octaves; answers roughly -1..1.</summary>
internal sealed class FractalNoise(int seed)
{
    readonly uint _seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    public float Sample(float x, float y, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(x, y, _seed + (uint)o * 0x632BE5ABu) * amp;
            norm += amp;
            amp *= 0.5f;
            // Rotate a little each octave so the grid does not show.
            (x, y) = (x * 1.6f - y * 1.2f + 17.3f, x * 1.2f + y * 1.6f - 9.1f);
        }
        return sum / norm * 1.6f;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    float Gradient(float x, float y, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        float a = Dot(x0, y0, fx, fy, seed), b = Dot(x0 + 1, y0, fx - 1f, fy, seed);
        float c = Dot(x0, y0 + 1, fx, fy - 1f, seed), d = Dot(x0 + 1, y0 + 1, fx - 1f, fy - 1f, seed);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return ab + (cd - ab) * v;
    }

    static float Dot(int ix, int iy, float dx, float dy, uint seed)
    {
        uint h = (uint)ix * 0x8DA6B343u ^ (uint)iy * 0xD8163841u ^ seed;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        float angle = (h & 0xFFFF) * (MathF.Tau / 65536f);
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }
}
