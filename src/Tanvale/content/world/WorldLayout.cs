using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content.World;

/// <summary>What stands where in the valley: kinds of scattered things.</summary>
public enum PropKind { Pine, Birch, Bush, GrassClump, Flowers, Rock, Boulder, Log, Stump, FencePost, FenceRail, Crate, Sapling, Stone, Pebbles, Reeds }

public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float Yaw, float Scale);

/// <summary>A named round area of the world (forest, meadow, landmark, zone).</summary>
public readonly record struct Area(string Name, Vector2 Center, float Radius)
{
    public bool Contains(float x, float z, float margin = 0f) => Vector2.DistanceSquared(new(x, z), Center) <= (Radius + margin) * (Radius + margin);
}

/// <summary>
/// The authored valley: a lake fed by a river from the north-west hills, pine woods in the north-west,
/// birch woods in the east, open meadows in the south, a bog on the lake's west shore and landmarks
/// where the quest givers stand. Everything is placed from a seed so the world is the same every run.
/// </summary>
public sealed class WorldLayout
{
    public const float WorldSize = 600f;
    public const float WaterLevel = 6f;

    public static readonly Vector2 LakeCenter = new(110f, 60f);
    public const float LakeRadius = 78f;

    public static readonly Vector2[] RiverIn = [new(-300f, 270f), new(-210f, 215f), new(-130f, 185f), new(-50f, 150f), new(30f, 105f), new(80f, 80f)];
    public static readonly Vector2[] RiverOut = [new(150f, 10f), new(175f, -70f), new(215f, -150f), new(255f, -225f), new(300f, -290f)];

    /// <summary>Where a new wolf starts: a flat meadow south of the lake.</summary>
    public static readonly Area StartMeadow = new("start", new(-20f, -120f), 28f);
    public static readonly Area PineWood = new("pinewood", new(-175f, 120f), 125f);
    public static readonly Area BirchWood = new("birchwood", new(200f, -40f), 95f);
    public static readonly Area NorthBirches = new("northbirches", new(120f, 220f), 70f);
    public static readonly Area Bog = new("bog", new(22f, 40f), 24f);
    public static readonly Area Pasture = new("pasture", new(60f, -110f), 26f);

    /// <summary>Flat clearings where quest givers and their landmarks stand.</summary>
    public static readonly Area[] Landmarks =
    [
        new("landmarkOldOak", new(-115f, -45f), 14f),
        new("landmarkStoneCircle", new(75f, -200f), 14f),
        new("landmarkLakeside", new(205f, 120f), 14f),
        new("landmarkPineHollow", new(-170f, 235f), 14f),
        new("landmarkRiverBend", new(-60f, 70f), 14f),
    ];

    public WorldLayout(int seed = 7)
    {
        Seed = seed;
        Settings = BuildSettings(seed);
        Terrain = TerrainData.Generate(Settings);
        Props = Scatter(seed);
    }

    public int Seed { get; }
    public TerrainSettings Settings { get; }
    public TerrainData Terrain { get; }
    public IReadOnlyList<PropPlacement> Props { get; }

    public Vector3 StartPosition => Ground(StartMeadow.Center);

    /// <summary>A point on the ground at the given X/Z.</summary>
    public Vector3 Ground(Vector2 xz) => new(xz.X, Terrain.HeightAt(xz.X, xz.Y), xz.Y);
    public Vector3 Ground(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    /// <summary>Points along the river's middle where a current carries swimmers downstream.</summary>
    public static IEnumerable<(Vector2 From, Vector2 To)> RiverSegments()
    {
        for (int i = 0; i + 1 < RiverIn.Length; i++) yield return (RiverIn[i], RiverIn[i + 1]);
        for (int i = 0; i + 1 < RiverOut.Length; i++) yield return (RiverOut[i], RiverOut[i + 1]);
    }

    static TerrainSettings BuildSettings(int seed)
    {
        var s = new TerrainSettings
        {
            Seed = seed,
            Size = WorldSize,
            CellSize = 2f,
            MinHeight = 0f,
            MaxHeight = 45f,
            BaseHeight = 11f,
            HillAmplitude = 9f,
            HillWavelength = 210f,
            Octaves = 5,
            EdgeRise = 22f,
            EdgeWidth = 70f,
            WaterLevel = WaterLevel,
        };
        s.Features.Add(new HillFeature(new(-190f, -170f), 95f, 13f));
        s.Features.Add(new HillFeature(new(-230f, 110f), 80f, 11f));
        s.Features.Add(new HillFeature(new(230f, 230f), 75f, 12f));
        s.Features.Add(new HillFeature(new(230f, -200f), 60f, 7f));
        s.Features.Add(new LakeFeature(LakeCenter, LakeRadius, 1.2f, 40f));
        s.Features.Add(new LakeFeature(LakeCenter + new Vector2(48f, 40f), 52f, 2f, 30f));
        s.Features.Add(new LakeFeature(LakeCenter + new Vector2(-30f, -48f), 44f, 2.5f, 28f));
        // The river runs between low shores a hand above the water that rise to the valley floor over a wide bank,
        // so it reads as a river with banks and not as a cut; the channel is dug into the shores.
        s.Features.Add(new RiverFeature(RiverIn, 33f, WaterLevel + 1.5f, 46f));
        s.Features.Add(new RiverFeature(RiverOut, 32f, WaterLevel + 1.5f, 42f));
        s.Features.Add(new RiverFeature(RiverIn, 11f, 3.6f, 9f));
        s.Features.Add(new RiverFeature(RiverOut, 10f, 3.6f, 9f));
        s.Features.Add(new FlattenFeature(Bog.Center, Bog.Radius, WaterLevel + 0.12f, 30f));
        s.Features.Add(new FlattenFeature(StartMeadow.Center, StartMeadow.Radius, float.NaN, 18f));
        s.Features.Add(new FlattenFeature(Pasture.Center, Pasture.Radius, float.NaN, 14f));
        foreach (var l in Landmarks) s.Features.Add(new FlattenFeature(l.Center, l.Radius, float.NaN, 12f));
        return s;
    }

    bool Dry(float x, float z, float margin) => Terrain.HeightAt(x, z) > WaterLevel + margin;

    bool Reserved(float x, float z, float margin)
    {
        if (StartMeadow.Contains(x, z, margin) || Pasture.Contains(x, z, margin * 0.5f)) return true;
        foreach (var l in Landmarks) if (l.Contains(x, z, margin)) return true;
        return false;
    }

    IReadOnlyList<PropPlacement> Scatter(int seed)
    {
        var rnd = new GameRandom(seed * 7919 + 13);
        var list = new List<PropPlacement>();
        float half = WorldSize * 0.5f - 6f;

        void Try(PropKind kind, float x, float z, float scaleMin, float scaleMax, float dryMargin, float reserveMargin, float maxSlope)
        {
            if (MathF.Abs(x) > half || MathF.Abs(z) > half) return;
            if (!Dry(x, z, dryMargin) || (reserveMargin >= 0f && Reserved(x, z, reserveMargin))) return;
            if (Terrain.SlopeAt(x, z) > maxSlope) return;
            list.Add(new PropPlacement(kind, Ground(x, z), rnd.Range(0f, 360f), rnd.Range(scaleMin, scaleMax)));
        }

        // Woods: dense in the middle, thinning to the edge.
        void Wood(Area area, PropKind main, PropKind second, int count, float secondShare)
        {
            for (int i = 0; i < count; i++)
            {
                var p = rnd.InsideUnitCircle();
                float r = MathF.Sqrt(p.Length()) * area.Radius;
                var dir = Vector2.Normalize(p == Vector2.Zero ? Vector2.UnitX : p);
                float x = area.Center.X + dir.X * r, z = area.Center.Y + dir.Y * r;
                var kind = rnd.Chance(secondShare) ? second : main;
                Try(kind, x, z, 0.75f, 1.35f, 0.8f, 10f, 32f);
            }
        }

        Wood(PineWood, PropKind.Pine, PropKind.Birch, 520, 0.12f);
        Wood(BirchWood, PropKind.Birch, PropKind.Pine, 300, 0.18f);
        Wood(NorthBirches, PropKind.Birch, PropKind.Pine, 160, 0.3f);

        // Lone trees and bushes over the open land.
        for (int i = 0; i < 260; i++)
        {
            float x = rnd.Range(-half, half), z = rnd.Range(-half, half);
            var kind = rnd.Value switch { < 0.3f => PropKind.Pine, < 0.55f => PropKind.Birch, _ => PropKind.Bush };
            Try(kind, x, z, 0.7f, 1.3f, 0.6f, 12f, 30f);
        }

        // Undergrowth in the woods.
        foreach (var area in new[] { PineWood, BirchWood, NorthBirches })
            for (int i = 0; i < area.Radius * 1.6f; i++)
            {
                var p = rnd.InsideUnitCircle() * area.Radius;
                Try(rnd.Chance(0.5f) ? PropKind.Bush : PropKind.Stump, area.Center.X + p.X, area.Center.Y + p.Y, 0.6f, 1.2f, 0.5f, 8f, 30f);
                if (rnd.Chance(0.35f)) Try(PropKind.Log, area.Center.X + p.Y, area.Center.Y + p.X, 0.8f, 1.3f, 0.5f, 8f, 20f);
            }

        // Small groves around the start meadow, so the first view is of a place and not of a lawn.
        var groves = new[] { new Vector2(-75f, -95f), new Vector2(30f, -165f), new Vector2(-45f, -60f), new Vector2(25f, -70f), new Vector2(-95f, -160f) };
        foreach (var g in groves)
            for (int i = 0; i < 14; i++)
            {
                var p = g + rnd.InsideUnitCircle() * 14f;
                var kind = rnd.Value switch { < 0.45f => PropKind.Birch, < 0.75f => PropKind.Pine, _ => PropKind.Bush };
                Try(kind, p.X, p.Y, 0.7f, 1.25f, 0.6f, 4f, 30f);
            }

        // Grass and flowers everywhere on dry land, thickest on the meadows.
        for (int i = 0; i < 7000; i++)
        {
            float x = rnd.Range(-half, half), z = rnd.Range(-half, half);
            bool wood = PineWood.Contains(x, z) || BirchWood.Contains(x, z);
            if (wood && rnd.Chance(0.5f)) continue;
            Try(rnd.Chance(wood ? 0.1f : 0.22f) ? PropKind.Flowers : PropKind.GrassClump, x, z, 0.8f, 1.5f, 0.3f, -1f, 35f);
        }
        // A thicker sward where a new wolf first looks around.
        for (int i = 0; i < 500; i++)
        {
            var p = StartMeadow.Center + rnd.InsideUnitCircle() * (StartMeadow.Radius + 30f);
            Try(rnd.Chance(0.3f) ? PropKind.Flowers : PropKind.GrassClump, p.X, p.Y, 0.8f, 1.5f, 0.3f, -1f, 35f);
        }

        // Rocks: more on steep ground and along the shores.
        for (int i = 0; i < 420; i++)
        {
            float x = rnd.Range(-half, half), z = rnd.Range(-half, half);
            float slope = Terrain.SlopeAt(x, z);
            if (slope < 8f && rnd.Chance(0.6f)) continue;
            Try(rnd.Chance(0.2f) ? PropKind.Boulder : PropKind.Rock, x, z, 0.6f, 1.6f, -1.5f, 6f, 60f);
        }

        // Knockable things: stones, saplings and crates by the paths and the pasture.
        for (int i = 0; i < 70; i++)
        {
            float x = rnd.Range(-half * 0.8f, half * 0.8f), z = rnd.Range(-half * 0.8f, half * 0.8f);
            Try(rnd.Chance(0.5f) ? PropKind.Sapling : PropKind.Stone, x, z, 0.8f, 1.2f, 0.5f, 6f, 25f);
        }

        // An old pasture fence with a gap, crates by the gate.
        const int posts = 28;
        for (int i = 0; i < posts; i++)
        {
            if (i is 3 or 4) continue;
            float a0 = i * MathF.Tau / posts, a1 = (i + 1) * MathF.Tau / posts;
            var p0 = Pasture.Center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * Pasture.Radius;
            var p1 = Pasture.Center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * Pasture.Radius;
            list.Add(new PropPlacement(PropKind.FencePost, Ground(p0), 0f, 1f));
            if (i is 2 or 4) continue;
            var mid = (p0 + p1) * 0.5f;
            var d = p1 - p0;
            list.Add(new PropPlacement(PropKind.FenceRail, Ground(mid), MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg, d.Length()));
        }
        for (int i = 0; i < 4; i++)
        {
            var gate = Pasture.Center + new Vector2(MathF.Cos(0.55f), MathF.Sin(0.55f)) * (Pasture.Radius + 3f + i * 1.6f);
            list.Add(new PropPlacement(PropKind.Crate, Ground(gate + new Vector2(i * 0.7f, -i)), rnd.Range(0f, 90f), 1f));
        }

        // Gravel and reeds along every waterline (river, lake and bog), so a shore reads as one.
        for (int i = 0; i < 90000; i++)
        {
            float x = rnd.Range(-half, half), z = rnd.Range(-half, half);
            float above = Terrain.HeightAt(x, z) - WaterLevel;
            if (above < -0.45f || above > 1.1f || Terrain.SlopeAt(x, z) > 25f || Reserved(x, z, 2f)) continue;
            bool reeds = above is > -0.3f and < 0.45f && rnd.Chance(0.45f);
            list.Add(new PropPlacement(reeds ? PropKind.Reeds : PropKind.Pebbles, Ground(x, z), rnd.Range(0f, 360f), rnd.Range(0.7f, 1.3f)));
        }
        return list;
    }
}
