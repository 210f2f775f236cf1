using System.Numerics;

namespace Tanvale.Engine.Tests;

public class TerrainHorizonTests
{
    // 300 m of level ground at 0 with a 10 m ridge across it 60 m north of the origin; a 6 m gap cut through the
    // ridge at x = 38..48 (bearings of about 34° to 37° from the origin).
    static TerrainData Ridge()
    {
        const int n = 151;
        const float cell = 2f;
        var h = new float[n * n];
        for (int iz = 0; iz < n; iz++)
            for (int ix = 0; ix < n; ix++)
            {
                float x = -150f + ix * cell, z = -150f + iz * cell;
                bool gap = x >= 38f && x <= 48f;
                h[iz * n + ix] = !gap && z >= 56f && z <= 64f ? 10f : 0f;
            }
        return TerrainData.FromHeights(h, n, cell, new Vector2(-150f), float.NegativeInfinity);
    }

    static TerrainHorizon Built(Vector3 eye, float halfWidth = 0.8f)
    {
        var horizon = new TerrainHorizon();
        horizon.Build(Ridge(), eye, -halfWidth, halfWidth, 140f);
        return horizon;
    }

    [Theory]
    [InlineData(-4f, 0f, 90f, 4f, 3f, 94f, true)]      // low, behind the ridge
    [InlineData(-4f, 0f, 90f, 4f, 30f, 94f, false)]    // its top looks over the ridge
    [InlineData(-4f, 0f, 20f, 4f, 3f, 24f, false)]     // in front of the ridge
    [InlineData(-4f, -2f, 52f, 4f, 3f, 58f, false)]    // reaches into the ridge itself
    [InlineData(70f, 0f, 100f, 74f, 3f, 104f, false)]  // seen through the gap
    [InlineData(50f, 0f, 100f, 90f, 3f, 104f, false)]  // wider than the gap: part shows through it
    [InlineData(40f, 0f, 100f, 44f, 3f, 104f, true)]   // beside the gap's line of sight
    [InlineData(-2f, 0f, 1f, 2f, 3f, 3f, false)]       // at the eye
    [InlineData(-110f, 0f, 90f, -100f, 3f, 94f, false)] // beyond the side of the built view
    public void AGroundRidgeHidesOnlyWhatIsWhollyBehindIt(float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var horizon = Built(new Vector3(0f, 2f, 0f));
        Assert.True(horizon.Valid);
        Assert.Equal(hidden, horizon.Hidden(new Bounds(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1))));
    }

    [Fact]
    public void NothingIsHiddenFromAnEyeUnderTheGroundOrTooWideAView()
    {
        var behind = new Bounds(new Vector3(-4f, 0f, 90f), new Vector3(4f, 3f, 94f));
        var underground = Built(new Vector3(0f, 5f, 60f));
        Assert.False(underground.Valid);
        Assert.False(underground.Hidden(behind));
        var wide = Built(new Vector3(0f, 2f, 0f), halfWidth: 2f);
        Assert.False(wide.Valid);
        Assert.False(wide.Hidden(behind));
        // A high eye looks over the ridge at the same box.
        Assert.False(Built(new Vector3(0f, 40f, 0f)).Hidden(behind));
    }

    [Fact]
    public void BearingsWrapRoundBehindTheEye()
    {
        // Built facing south, across the bearing of ±180°; a ridge to the south hides a box beyond it.
        var heights = new float[151 * 151];
        for (int iz = 0; iz < 151; iz++)
            for (int ix = 0; ix < 151; ix++)
            {
                float z = -150f + iz * 2f;
                heights[iz * 151 + ix] = z <= -56f && z >= -64f ? 10f : 0f;
            }
        var data = TerrainData.FromHeights(heights, 151, 2f, new Vector2(-150f), float.NegativeInfinity);
        var horizon = new TerrainHorizon();
        horizon.Build(data, new Vector3(0f, 2f, 0f), MathF.PI - 0.8f, MathF.PI + 0.8f, 140f);
        Assert.True(horizon.Hidden(new Bounds(new Vector3(-4f, 0f, -94f), new Vector3(4f, 3f, -90f))));
        Assert.False(horizon.Hidden(new Bounds(new Vector3(-4f, 0f, -24f), new Vector3(4f, 3f, -20f))));
    }
}
