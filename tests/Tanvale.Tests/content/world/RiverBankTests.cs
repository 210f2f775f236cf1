using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.World;

namespace Tanvale.Tests;

public class RiverBankTests
{
    /// <summary>
    /// Across the river, anywhere along it, the ground climbs from the water as a bank a wolf can walk up, with a
    /// shore just above the water at its foot: no wall, and no river sunk in a cut.
    /// </summary>
    [Fact]
    public void TheRiverHasWalkableBanksWithAShoreAtTheWater()
    {
        var terrain = GameScenes.Layout.Terrain;
        const float water = WorldLayout.WaterLevel, edge = WorldLayout.WorldSize * 0.5f - 80f;
        int profiles = 0;
        foreach (var (from, to) in WorldLayout.RiverSegments())
            for (float t = 0.1f; t < 1f; t += 0.2f)
            {
                var mid = Vector2.Lerp(from, to, t);
                // The rim's mountains take over at the valley's edge, the lake's shore where the river meets it.
                if (MathF.Abs(mid.X) > edge || MathF.Abs(mid.Y) > edge || Vector2.Distance(mid, WorldLayout.LakeCenter) < WorldLayout.LakeRadius + 30f) continue;
                var across = Vector2.Normalize(new Vector2(to.Y - from.Y, from.X - to.X));
                foreach (var side in new[] { across, -across })
                {
                    // From the first dry step out to where the bank has met the valley floor.
                    float d = 0f;
                    while (terrain.HeightAt(mid.X + side.X * d, mid.Y + side.Y * d) < water && d < 40f) d += 0.5f;
                    Assert.True(d < 40f, $"no shore within 40 m of the river at {mid}");
                    var shore = mid + side * (d + 3f);
                    Assert.True(terrain.HeightAt(shore.X, shore.Y) < water + 2f, $"the ground 3 m from the water at {shore} stands {terrain.HeightAt(shore.X, shore.Y) - water:0.0} m above it");
                    float steepest = 0f;
                    for (float k = d; k < d + 45f; k += 1f)
                    {
                        var p = mid + side * k;
                        steepest = MathF.Max(steepest, terrain.SlopeAt(p.X, p.Y));
                    }
                    Assert.True(steepest < 40f, $"a {steepest:0}° bank beside the river at {mid}");
                    profiles++;
                }
            }
        Assert.True(profiles > 30, $"only {profiles} profiles");
    }
}
