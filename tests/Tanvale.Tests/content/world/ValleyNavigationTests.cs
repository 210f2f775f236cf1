/*
 * Compares the navigation grid's obstacle marking with a slow reference worked out here. The same
 * mesh is built twice, without and then with obstacles, and the cell areas are copied out after
 * each build because the second replaces the first. A cell open in the first copy must read -1 in
 * the second if a box hits it, and otherwise keep its area.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.World;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class ValleyNavigationTests
{
    /// <summary>
    /// The grid marks obstacles box by box; this walks every cell against every box, the plain way, and the two must
    /// agree on every cell of the real valley.
    /// </summary>
    [Fact]
    public void ObstaclesCloseTheSameCellsAsTestingEveryBoxAtEveryCell()
    {
        using var host = new HeadlessHost(3);
        var layout = GameScenes.Layout;
        var obstacles = LandscapeBuilder.Build(host.Engine, layout).Obstacles;
        Assert.True(obstacles.Count > 100);
        var mesh = host.Engine.Navigation;

        mesh.Build(layout.Terrain, []);
        var open = Areas(mesh, layout.Terrain, out var centres);
        mesh.Build(layout.Terrain, obstacles);
        var marked = Areas(mesh, layout.Terrain, out _);

        float cell = mesh.CellSize, inset = cell * 0.25f;
        var min = layout.Terrain.Origin;
        int closed = 0;
        for (int j = 0; j < mesh.CellCountZ; j++)
            for (int i = 0; i < mesh.CellCountX; i++)
            {
                int k = j * mesh.CellCountX + i;
                // The middle half of the cell is tested: with a cell of 1 the span runs from 0.25
                // to 0.75, so a box that clips the rim closes nothing.
                float x0 = min.X + i * cell + inset, x1 = x0 + cell - 2 * inset;
                float z0 = min.Y + j * cell + inset, z1 = z0 + cell - 2 * inset;
                float ground = layout.Terrain.HeightAt(centres[k].X, centres[k].Y);
                // Height counts too: a box whose top is within 0.3 of the ground, or whose
                // underside is 1.8 or more above it, leaves the cell open.
                bool hit = obstacles.Any(b => b.Min.X <= x1 && b.Max.X >= x0 && b.Min.Z <= z1 && b.Max.Z >= z0 && b.Max.Y > ground + 0.3f && b.Min.Y < ground + 1.8f);
                int expected = open[k] >= 0 && hit ? -1 : open[k];
                if (open[k] >= 0 && hit) closed++;
                Assert.True(expected == marked[k], $"cell ({i}, {j}): expected {expected}, marked {marked[k]}");
            }
        Assert.True(closed > 50, $"only {closed} cells closed by obstacles");
    }

    /// <summary>
    /// Origin is a 2D point, so its Y is the world's Z. Cells are stored row by row, at j *
    /// CellCountX + i.
    /// </summary>
    static int[] Areas(NavMesh mesh, TerrainData terrain, out Vector2[] centres)
    {
        var areas = new int[mesh.CellCountX * mesh.CellCountZ];
        centres = new Vector2[areas.Length];
        for (int j = 0; j < mesh.CellCountZ; j++)
            for (int i = 0; i < mesh.CellCountX; i++)
            {
                var c = new Vector2(terrain.Origin.X + (i + 0.5f) * mesh.CellSize, terrain.Origin.Y + (j + 0.5f) * mesh.CellSize);
                centres[j * mesh.CellCountX + i] = c;
                areas[j * mesh.CellCountX + i] = mesh.AreaAt(new Vector3(c.X, 0, c.Y));
            }
        return areas;
    }
}
