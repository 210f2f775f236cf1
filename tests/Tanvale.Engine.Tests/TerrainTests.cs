/*
 * Checks the ground that `TerrainData` generates from settings and features, the queries on it,
 * and its link to the physics world. Generated ground is compared with a second run of the same
 * seed or with featureless ground, since the noise has no values known beforehand. Queries are
 * tested on small hand-made or flat grids, where the answers can be worked out. The last test
 * needs a `HeadlessHost`, because a `Terrain` component supplies the physics ground only while its
 * object is active.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class TerrainTests
{
    /// <summary>
    /// A side of 200 m in 2 m cells gives 100 cells and so 101 samples. The origin is the low
    /// corner, at -100 on both axes. Water stands at 6.
    /// </summary>
    static TerrainSettings Small(int seed = 7)
    {
        var s = new TerrainSettings { Seed = seed, Size = 200f, CellSize = 2f, WaterLevel = 6f };
        return s;
    }

    [Fact]
    public void GenerationRepeatsForASeedAndStaysInRange()
    {
        var a = TerrainData.Generate(Small(3));
        var b = TerrainData.Generate(Small(3));
        var c = TerrainData.Generate(Small(4));
        Assert.True(a.Heights.SequenceEqual(b.Heights));
        Assert.False(a.Heights.SequenceEqual(c.Heights));
        Assert.Equal(101, a.SamplesPerSide);
        Assert.Equal(200f, a.Size);
        Assert.Equal(new Vector2(-100f), a.Origin);
        foreach (var h in a.Heights) Assert.InRange(h, 0f, 40f);
        Assert.True(a.MaxSampleHeight - a.MinSampleHeight > 5f, "the noise should make hills");
    }

    [Fact]
    public void AuthoredFeaturesShapeTheGround()
    {
        var s = Small();
        s.Features.Add(new LakeFeature(new Vector2(-50, -50), 30f, bottomHeight: 2f, shoreWidth: 10f));
        // Starts at the lake's centre with a bed at 3, above the lake bottom at 2. The check for 2
        // there shows that a river does not raise ground that is already lower.
        s.Features.Add(new RiverFeature(new[] { new Vector2(-50, -50), new Vector2(60, 60) }, width: 6f, bedHeight: 3f, bankWidth: 8f));
        s.Features.Add(new FlattenFeature(new Vector2(60, -60), 10f, height: 15f, falloff: 8f));
        var t = TerrainData.Generate(s);
        var plain = TerrainData.Generate(Small());

        Assert.Equal(2f, t.HeightAt(-50, -50), 3);
        Assert.True(t.IsUnderWater(new Vector3(-45, 4, -50)));
        Assert.False(t.IsUnderWater(new Vector3(-45, 7, -50)));
        // Water level 6 less the lake bottom at 2.
        Assert.Equal(4f, t.WaterDepthAt(-50, -50), 3);
        Assert.Equal(3f, t.HeightAt(0, 0), 3); // on the river line
        // This point lies about 4.5 m from the centre, inside the 10 m radius and so before the
        // falloff begins.
        Assert.Equal(15f, t.HeightAt(64, -58), 3);
        Assert.True(t.SlopeAt(60, -60) < 0.5f);
        // Away from every feature the ground is the plain noise.
        Assert.Equal(plain.HeightAt(-60, 70), t.HeightAt(-60, 70));
    }

    [Fact]
    public void FlattenWithoutHeightKeepsTheGroundAtItsCentre()
    {
        var plain = TerrainData.Generate(Small());
        var s = Small();
        var spot = new FlattenFeature(new Vector2(20, 30), 8f);
        s.Features.Add(spot);
        var t = TerrainData.Generate(s);
        // `Generate` fills in `Height` when none was given, so it can be compared only after
        // generating.
        Assert.Equal(plain.HeightAt(20, 30), spot.Height, 3);
        Assert.Equal(spot.Height, t.HeightAt(25, 30), 3);
    }

    [Fact]
    public void QueriesInterpolateAndHandleEdgesAndBadInput()
    {
        // 3×3 samples, 10 m apart, a ramp rising 1 m per metre along +X.
        var t = TerrainData.FromHeights(new float[] { 0, 10, 20, 0, 10, 20, 0, 10, 20 }, 3, 10f, new Vector2(-10, -10), waterLevel: 5f);
        // Halfway between the samples 10 at x = 0 and 20 at x = 10. The heights do not vary along
        // Z, so z = 3 changes nothing.
        Assert.Equal(15f, t.HeightAt(5, 3), 4);
        Assert.Equal(20f, t.HeightAt(500, 0), 4); // edge continues
        Assert.Equal(0f, t.HeightAt(float.NaN, 0));
        var n = t.NormalAt(0, 0);
        Assert.Equal(45f, t.SlopeAt(0, 0), 2);
        Assert.True(n.X < 0 && n.Y > 0 && MathF.Abs(n.Z) < 1e-5f, "normal leans away from the rise");
        // The ramp is 3 high at x = -7, which leaves 2 under the water level of 5.
        Assert.Equal(2f, t.WaterDepthAt(-7, 0), 3);
        Assert.False(t.IsUnderWater(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(new Bounds(new Vector3(-10, 0, -10), new Vector3(10, 20, 10)), t.Bounds);
    }

    /// <summary>
    /// `dist` is in metres even when the direction is not of unit length: the slanted ray goes 40
    /// across and 10 down, and √(1600 + 100) is about 41.23.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f, 0f, -1f, 0f, true, 50f)]      // straight down onto flat ground at 0
    [InlineData(-40f, 10f, 0f, 1f, -0.25f, 0f, true, 41.23f)] // slanted
    [InlineData(0f, 50f, 0f, 0f, 1f, 0f, false, 0f)]       // up into the sky
    [InlineData(0f, 50f, 0f, 0f, -1f, 0f, false, 0f, 20f)]  // too short
    [InlineData(0f, 50f, 0f, 0f, 0f, 0f, false, 0f)]       // no direction
    public void RayCastFindsTheGround(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float dist, float max = 100f)
    {
        var t = TerrainData.Flat(100f, 2f, 0f);
        bool hit = t.RayCast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), max, out var p, out var n, out var d);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(dist, d, 1);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void EnabledTerrainIsThePhysicsWorldsGround()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        Assert.Null(e.Physics.Terrain);
        Assert.Equal(0f, e.Physics.TerrainHeight(3, 3));
        var ground = e.CreateObject("ground").AddComponent<Terrain>();
        // The data is set after the component was added, and physics must pick it up at once,
        // without a frame being stepped.
        ground.Data = TerrainData.Flat(50f, 1f, 4f);
        Assert.Same(ground.Data, e.Physics.Terrain);
        Assert.Same(ground, e.Find<Terrain>());
        Assert.Equal(4f, e.Physics.TerrainHeight(3, 3));
        ground.SceneObject.SetActive(false);
        Assert.Null(e.Physics.Terrain);
    }
}
