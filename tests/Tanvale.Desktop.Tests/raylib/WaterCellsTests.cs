using System.Numerics;
using Tanvale.Engine;
using Tanvale.Raylib;

namespace Tanvale.Tests;

/// <summary>Which cells of the water grid are drawn: every one where the water could show above the ground.</summary>
public sealed class WaterCellsTests
{
    // A 100 m field, 2 m cells, 10 m high everywhere but a 20 m square pit 0 m deep around (20, 20).
    static TerrainData FieldWithPit()
    {
        const int n = 51;
        var h = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = -50f + x * 2f, wz = -50f + z * 2f;
                h[z * n + x] = MathF.Abs(wx - 20f) <= 10f && MathF.Abs(wz - 20f) <= 10f ? 0f : 10f;
            }
        return TerrainData.FromHeights(h, n, 2f, new Vector2(-50f, -50f), 5f);
    }

    [Fact]
    public void CellsOverThePitOrBeyondTheFieldStayAndCellsUnderHighGroundGo()
    {
        var field = FieldWithPit();
        // A 200 m surface in 40 cells of 5 m: half of it lies beyond the field.
        const int div = 40;
        var min = new Vector2(-100f, -100f);
        var wet = SceneRenderer.WetCells(min, new Vector2(200f, 200f), div, top: 5.5f, [field]);
        for (int z = 0; z < div; z++)
            for (int x = 0; x < div; x++)
            {
                float x0 = min.X + x * 5f, z0 = min.Y + z * 5f, x1 = x0 + 5f, z1 = z0 + 5f;
                bool overField = x0 >= -50f && z0 >= -50f && x1 <= 50f && z1 <= 50f;
                // Samples at the pit's rim are low too, so cells touching the rim count as wet.
                bool touchesPit = x1 >= 8f && x0 <= 32f && z1 >= 8f && z0 <= 32f;
                bool expected = !overField || touchesPit;
                Assert.True(expected == wet[z * div + x], $"cell ({x}, {z}) at ({x0}, {z0}): expected wet {expected}");
            }
    }

    [Theory]
    [InlineData(9.9f, false)]   // the waves stay below the ground: hidden
    [InlineData(10f, true)]     // level with the ground: drawn
    [InlineData(12f, true)]
    public void AFieldHidesTheWaterOnlyWhereItStandsAboveTheWaves(float top, bool wet)
    {
        var flat = TerrainData.Flat(100f, 2f, 10f);
        var cells = SceneRenderer.WetCells(new Vector2(-20f, -20f), new Vector2(40f, 40f), 8, top, [flat]);
        Assert.All(cells, c => Assert.Equal(wet, c));
    }

    [Fact]
    public void AnyOfSeveralFieldsHidesTheCellsItCovers()
    {
        var low = TerrainData.Flat(100f, 2f, 0f);
        var high = TerrainData.FromHeights(Enumerable.Repeat(10f, 11 * 11).ToArray(), 11, 2f, new Vector2(0f, 0f), 0f);
        var cells = SceneRenderer.WetCells(new Vector2(-20f, -20f), new Vector2(40f, 40f), 8, 5f, [low, high]);
        // 5 m cells: the high field (0..20 m) covers cells 4..7 on both axes.
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(!(x >= 4 && z >= 4), cells[z * 8 + x]);
    }
}

/// <summary>Where terrain chunks hang skirts: wherever a crack could open, never between chunks of one level.</summary>
public sealed class TerrainSkirtTests
{
    [Fact]
    public void SkirtsFaceOtherLevelsChunksNotDrawnAndTheBorderOnly()
    {
        // 3 × 3 chunks, row-major from the south-west: the middle row at level 0, a level-1 chunk to the north,
        // one chunk not drawn (−1).
        sbyte[] lods =
        [
            0, 0, -1,
            0, 0, 0,
            1, 0, 0,
        ];
        Assert.Equal(TerrainEdges.None, SceneRenderer.SkirtsFor(1, 1, 3, lods));
        Assert.Equal(TerrainEdges.West | TerrainEdges.North, SceneRenderer.SkirtsFor(0, 1, 3, lods));
        Assert.Equal(TerrainEdges.East | TerrainEdges.South, SceneRenderer.SkirtsFor(2, 1, 3, lods));
        Assert.Equal(TerrainEdges.All, SceneRenderer.SkirtsFor(0, 2, 3, lods));
        Assert.Equal(TerrainEdges.West | TerrainEdges.North, SceneRenderer.SkirtsFor(1, 2, 3, lods));
        Assert.Equal(TerrainEdges.South | TerrainEdges.East, SceneRenderer.SkirtsFor(1, 0, 3, lods));
    }
}
