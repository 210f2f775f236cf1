/*
 * Tests building the navigation mesh, querying it, and moving agents over it. Most of the map is
 * synthetic: Height gives the ground, Water floods the lake and Wall blocks the direct way east.
 * BuildMesh fills the engine's own mesh, Walker then warps an agent onto it, and the headless host
 * steps time forward; the mesh has to be built first, because an agent off the mesh refuses
 * destinations. The scene builder test makes its mesh from terrain and colliders instead, and the
 * last test compares the marked grid with a direct calculation.
 */
using Tanvale.Engine;
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class NavTests
{
    // 120 m square at height 10, a lake (bottom 2, water 6) of radius 20 around (40, 40),
    // and a wall from x = 70 to 72 along z = 0..90 that walkers must go around at its north end.
    internal static readonly Vector2 LakeCenter = new(40, 40);
    internal const float Water = 6f;

    /// <summary>
    /// The bank climbs 8 m over 8 m of distance. At 16 m from the centre the ground is 2 + 4 = 6,
    /// exactly the water level, so the waterline crosses z = 40 at x = 24 and x = 56.
    /// </summary>
    internal static float Height(float x, float z)
    {
        float d = Vector2.Distance(new Vector2(x, z), LakeCenter);
        if (d >= 20f) return 10f;
        if (d <= 12f) return 2f;
        return 2f + (d - 12f) / 8f * 8f;
    }

    /// <summary>
    /// The box spans heights 8 to 14 around ground at 10. It ends at z = 90 while the map runs to
    /// 120, which leaves a 30 m gap to walk through.
    /// </summary>
    internal static readonly Bounds Wall = new(new Vector3(70, 8, 0), new Vector3(72, 14, 90));

    /// <summary>
    /// Rebuilds the mesh owned by the given engine, so agents created in that engine use the
    /// result. The default 2 m cells make a 60 by 60 grid.
    /// </summary>
    internal static NavMesh BuildMesh(EngineRuntime engine, float cell = 2f)
    {
        var mesh = engine.Navigation;
        mesh.Build(new NavMeshSource { Min = Vector2.Zero, Max = new Vector2(120), Height = Height, WaterLevel = Water, Obstacles = [Wall] },
            new NavMeshBuildSettings { CellSize = cell });
        return mesh;
    }

    /// <summary>
    /// Warp's result isn't checked here, so callers must pass a point on the mesh if they want an
    /// agent that can walk.
    /// </summary>
    static NavAgent Walker(EngineRuntime e, Vector3 at, float speed = 4f)
    {
        var agent = e.CreateObject("walker").AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        agent.Warp(at);
        return agent;
    }

    [Fact]
    public void NearestPointFromTheLakeIsOnDryShoreAndNothingWithinReachIsNotFound()
    {
        using var host = new HeadlessHost(1);
        var mesh = BuildMesh(host.Engine);

        // From the water's edge toward the east, the nearest walkable ground is where the bank rises above the water.
        Assert.True(mesh.SamplePosition(new Vector3(55, Water, 40), 10f, NavAreas.AllAreas, out var hit));
        Assert.True(hit.Hit);
        // x = 55 is 15 m from the centre, where the ground is at 5 and under water. Dry ground
        // starts at 56, and the upper limit of 61 leaves room for the size of the cells.
        Assert.True(hit.Position.X > 55 && hit.Position.X < 61, $"shore point {hit.Position}");
        Assert.True(Height(hit.Position.X, hit.Position.Z) >= Water - 0.05f);
        // The height of the answer must come from the ground, not from the query point. The last
        // argument is the number of decimals compared.
        Assert.Equal(hit.Position.Y, Height(hit.Position.X, hit.Position.Z), 3);
        Assert.Equal(Vector3.Distance(hit.Position, new Vector3(55, Water, 40)), hit.Distance, 3);

        // The middle of the lake is farther than 5 m from any dry ground.
        var centre = new Vector3(40, Water, 40);
        // Dry ground starts 16 m from the centre, well past the 5 m reach. A miss hands back the
        // query position with an infinite distance, so callers must look at Hit or the return
        // value before using the position.
        Assert.False(mesh.SamplePosition(centre, 5f, NavAreas.AllAreas, out var miss));
        Assert.False(miss.Hit);
        Assert.True(float.IsPositiveInfinity(miss.Distance));
        Assert.Equal(centre, miss.Position);

        // An area mask without the ground's area finds nothing anywhere.
        Assert.False(mesh.SamplePosition(new Vector3(5, 10, 5), 50f, 1 << 7, out _));
        // Bad input answers not found without throwing.
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 0), 5f, NavAreas.AllAreas, out _));
    }

    [Fact]
    public void AgentGoesAroundTheWallAndReportsTheDistanceLeft()
    {
        using var host = new HeadlessHost(1);
        BuildMesh(host.Engine);
        var agent = Walker(host.Engine, new Vector3(60, 10, 20));
        var target = new Vector3(85, 10, 20);

        Assert.True(agent.SetDestination(target));
        host.Step();
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        // A straight path has just its start and end, so more than two corners means at least one
        // bend.
        Assert.True(agent.PathCorners.Count > 2, "the path bends around the wall");
        // The way round the north end is far longer than the straight 25 m.
        float first = agent.RemainingDistance;
        // From (60, 20) to the wall's north end is about 71 m, then 2 m across and about 71 m back
        // down to (85, 20), some 144 m together. The limit of 120 leaves slack for how corners are
        // placed.
        Assert.True(first > 120f, $"remaining {first}");

        float last = first;
        bool crossed = false;
        host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The box tested is 0.2 m smaller than the wall on these sides, so brushing an edge
            // isn't counted as walking through.
            if (p.X > 70.2f && p.X < 71.8f && p.Z < 89.8f) crossed = true;
            // The distance left may rise by up to half a metre between checks; a larger jump would
            // mean the agent turned back or its path grew.
            Assert.True(agent.RemainingDistance <= last + 0.5f);
            last = agent.RemainingDistance;
            return agent.HasArrived;
        }, 120f);

        Assert.False(crossed, "walked through the wall");
        Assert.True(agent.HasArrived);
        Assert.True(Vec3.FlatDistance(agent.Transform.Position, target) < 0.3f);
        Assert.True(agent.RemainingDistance < 0.3f);
        Assert.Equal(10f, agent.Transform.Position.Y, 3);
        // Arrival may be reported while the agent still has some speed, so it gets ten steps to
        // come to rest.
        host.Step(10);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void AgentStopsAtItsStoppingDistance(float stopping)
    {
        using var host = new HeadlessHost(1);
        BuildMesh(host.Engine);
        var agent = Walker(host.Engine, new Vector3(10, 10, 100));
        agent.StoppingDistance = stopping;
        var target = new Vector3(40, 10, 100);
        Assert.True(agent.SetDestination(target));
        // Runs for a fixed time instead of until arrival, so an agent that creeps on or drifts
        // after stopping is caught. The 30 m take about 7.5 s at 4 m/s.
        host.RunFor(20f);
        float d = Vec3.FlatDistance(agent.Transform.Position, target);
        // The range allows more on the far side than on the near one: with a stopping distance of
        // 2 the agent must end between 1.95 and 2.35 m from the target.
        Assert.InRange(d, stopping - 0.05f, stopping + 0.35f);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void OffMeshDestinationsSnapOrFailCleanly()
    {
        using var host = new HeadlessHost(1);
        BuildMesh(host.Engine);
        var agent = Walker(host.Engine, new Vector3(10, 10, 40));

        // Just inside the water: moved onto the bank.
        Assert.True(agent.SetDestination(new Vector3(22, 5, 40)));
        // x = 22 is 18 m from the lake's centre, where the ground is at 8 while the request says
        // 5. The accepted destination must lie further west, away from the lake, on ground no
        // lower than 5.95.
        Assert.True(agent.Destination.X < 22f && Height(agent.Destination.X, agent.Destination.Z) >= Water - 0.05f);

        // The middle of the lake is beyond the snap distance; outside the map too.
        Assert.False(agent.SetDestination(new Vector3(40, 6, 40)));
        Assert.False(agent.SetDestination(new Vector3(500, 0, 500)));
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity, 0, 0)));
        // Refused destinations are reported through the return value alone and must not log
        // errors.
        Assert.Equal(0, host.Engine.Log.ErrorCount);

        // A warp into the lake leaves the agent off the mesh, where stop has no effect.
        Assert.False(agent.Warp(new Vector3(40, 6, 40)));
        Assert.False(agent.IsOnNavMesh);
        agent.IsStopped = true;
        Assert.False(agent.IsStopped);
        // This target is good ground; it is refused because the agent itself is off the mesh.
        Assert.False(agent.SetDestination(new Vector3(10, 10, 10)));
        host.Step(5);
        // The failed warp still moved the agent, and stepping must neither pull it to the shore
        // nor drop it.
        Assert.Equal(new Vector3(40, 6, 40), agent.Transform.Position);
    }

    [Fact]
    public void ACrowdAskingForLongPathsAtOnceIsServedOverSeveralFramesAndAllArrive()
    {
        using var host = new HeadlessHost(1);
        var mesh = BuildMesh(host.Engine);
        // A low budget keeps the searches of 40 walkers from all finishing in one frame, which the
        // PathPending check below depends on.
        mesh.SearchBudgetPerFrame = 3000;
        var agents = new List<NavAgent>();
        var firstStart = Vector3.Zero;
        for (int k = 0; k < 40; k++)
        {
            // Lays out five rows of eight, x from 50 to 64 and z from 4 to 16. All start west of
            // the wall with the goal east of it, so each needs the long way round.
            var a = Walker(host.Engine, new Vector3(50 + (k % 8) * 2, 10, 4 + (k / 8) * 3), speed: 6f);
            a.StoppingDistance = 3f;
            // Taken after the warp, so the late walker asks from the position the first one really
            // started at.
            if (k == 0) firstStart = a.Transform.Position;
            Assert.True(a.SetDestination(new Vector3(100, 10, 10)));
            agents.Add(a);
        }
        host.Step();
        Assert.Contains(agents, a => a.PathPending);
        Assert.True(host.RunUntil(() => agents.All(a => a.HasPath && !a.PathPending), 5f));
        // A later walker from the same cell to the same goal gets its path from the cache, at once.
        int hits = mesh.CacheHits;
        var late = Walker(host.Engine, firstStart);
        Assert.True(late.SetDestination(new Vector3(100, 10, 10)));
        Assert.False(late.PathPending);
        Assert.Equal(hits + 1, mesh.CacheHits);
        // The late walker isn't in the list, so only the first 40 have to get there. The limit of
        // 9 m is wider than their stopping distance of 3.
        Assert.True(host.RunUntil(() => agents.All(a => Vec3.FlatDistance(a.Transform.Position, new Vector3(100, 10, 10)) < 9f), 90f));
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void SceneBuilderBlocksStaticCollidersButNotBodiesOrFlatStones()
    {
        using var host = new HeadlessHost(1);
        var e = host.Engine;
        e.CreateObject("ground").AddComponent<Terrain>().Data = TerrainData.Flat(100f, 1f, 0f);
        // Leaves the object without a RigidBody, which makes its collider static; the crate adds
        // one afterwards.
        SceneObject Box(string name, System.Numerics.Vector3 at, System.Numerics.Vector3 size)
        {
            var o = e.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
        Box("rock", new Vector3(10, 1, 10), new Vector3(4, 2, 4));
        // The top is only 0.2 m above the ground, low enough to walk over, while the rock stands 2
        // m high.
        Box("pebble", new Vector3(-10, 0.1f, 10), new Vector3(4, 0.2f, 4));
        Box("crate", new Vector3(10, 1, -10), new Vector3(4, 2, 4)).AddComponent<RigidBody>();
        // Build isn't called here: the component must make the mesh by itself within the next two
        // steps, after the colliders exist.
        var builder = e.CreateObject("navigation").AddComponent<NavMeshBuilder>();
        host.Step(2);

        var mesh = e.Navigation;
        Assert.True(mesh.IsBuilt);
        // AreaAt gives -1 for blocked ground and the area number, here 0, where agents can walk.
        Assert.Equal(-1, mesh.AreaAt(new Vector3(10, 0, 10)));
        Assert.Equal(0, mesh.AreaAt(new Vector3(-10, 0, 10)));
        Assert.Equal(0, mesh.AreaAt(new Vector3(10, 0, -10)));
        // A path past the rock bends around it.
        var corners = new List<Vector3>();
        Assert.True(mesh.CalculatePath(new Vector3(4, 0, 10), new Vector3(16, 0, 10), NavAreas.AllAreas, corners));
        Assert.True(corners.Count > 2);
        // Raycast returns true when the way is clear. The line at z = 4 passes the rock, which
        // covers z = 8 to 12, and the line at z = 10 runs into it.
        Assert.True(mesh.Raycast(new Vector3(4, 0, 4), new Vector3(16, 0, 4), NavAreas.AllAreas));
        Assert.False(mesh.Raycast(new Vector3(4, 0, 10), new Vector3(16, 0, 10), NavAreas.AllAreas));

        // Without a terrain the builder warns and builds nothing.
        using var bare = new HeadlessHost(2);
        Assert.False(bare.Engine.CreateObject("navigation").AddComponent<NavMeshBuilder>().Build());
        Assert.True(bare.Engine.Log.Contains("no terrain"));
    }

    [Fact]
    public void APooledAgentComesBackWithoutItsOldPath()
    {
        using var host = new HeadlessHost(1);
        BuildMesh(host.Engine);
        var agent = Walker(host.Engine, new Vector3(10, 10, 100));
        Assert.True(agent.SetDestination(new Vector3(40, 10, 100)));
        agent.IsStopped = true;
        host.Step();
        agent.SceneObject.SetActive(false);
        // Moved through the transform while inactive, without Warp, so enabling has to find the
        // place on the mesh again.
        agent.Transform.Position = new Vector3(10, 10, 60);
        agent.SceneObject.SetActive(true);
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.False(agent.IsStopped);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>Boxes at the rims of cells and of the grid, far outside it, endless, or broken, against the plain every-box-at-every-cell test.</summary>
    [Fact]
    public void ObstacleMarkingMatchesTestingEveryBoxAtEveryCell()
    {
        // A fixed seed gives the same boxes on each run, so a failing cell can be reproduced.
        var rng = new Random(7);
        var boxes = new List<Bounds>
        {
            new(new Vector3(-5, 0, -5), new Vector3(0.5f, 20, 0.5f)),             // the grid's corner
            new(new Vector3(119.5f, 0, 60), new Vector3(130, 20, 61)),            // over the far rim
            new(new Vector3(200, 0, 200), new Vector3(210, 20, 210)),             // outside
            new(new Vector3(10.5f, 0, 20), new Vector3(10.5f, 20, 20)),           // a point on a cell's inner half
            new(new Vector3(11.5f, 0, 30), new Vector3(12.49f, 20, 30.5f)),       // between two inner halves
            new(new Vector3(90, 10.31f, 90), new Vector3(95, 13, 95)),            // floating just above the reach
            new(new Vector3(float.NegativeInfinity, 0, 100), new Vector3(float.PositiveInfinity, 20, 101)),
            new(new Vector3(float.NaN, 0, 50), new Vector3(60, 20, 52)),
        };
        for (int n = 0; n < 300; n++)
        {
            var at = new Vector3(rng.NextSingle() * 130 - 5, rng.NextSingle() * 14, rng.NextSingle() * 130 - 5);
            boxes.Add(new Bounds(at, at + new Vector3(rng.NextSingle() * 6, rng.NextSingle() * 3, rng.NextSingle() * 6)));
        }
        foreach (float cell in new[] { 2f, 1.5f })
        {
            using var host = new HeadlessHost(1);
            var mesh = host.Engine.Navigation;
            var source = new NavMeshSource { Min = Vector2.Zero, Max = new Vector2(120), Height = Height, WaterLevel = Water };
            var settings = new NavMeshBuildSettings { CellSize = cell };
            mesh.Build(source, settings);
            // Cloned so that the second build can't alter the grid without obstacles, which
            // supplies the expected area of untouched cells.
            var open = (byte[])mesh.AreaGrid.Clone();
            mesh.Build(new NavMeshSource { Min = source.Min, Max = source.Max, Height = Height, WaterLevel = Water, Obstacles = boxes }, settings);
            int walkable = 0;
            for (int k = 0; k < open.Length; k++)
            {
                // The grid is stored row by row along x: with 60 cells per row, k = 125 is column
                // 5 of row 2.
                int i = k % mesh.CellCountX, j = k / mesh.CellCountX;
                float inset = cell * 0.25f;
                // Only the middle half of a cell counts on each axis. With 2 m cells, column 5
                // covers 10 to 12 and is tested from 10.5 to 11.5.
                float x0 = i * cell + inset, x1 = x0 + cell - 2 * inset, z0 = j * cell + inset, z1 = z0 + cell - 2 * inset;
                float ground = Height((i + 0.5f) * cell, (j + 0.5f) * cell);
                // Touching counts on x and z, so a box from 11.5 to 12.49 reaches column 5 but not
                // column 6, which starts at 12.5. On ground at 10, a box blocks if its top is
                // above 10.3 and its bottom below 11.8. A NaN bound fails its comparison and hits
                // nothing.
                bool hit = boxes.Any(b => b.Min.X <= x1 && b.Max.X >= x0 && b.Min.Z <= z1 && b.Max.Z >= z0 && b.Max.Y > ground + 0.3f && b.Min.Y < ground + 1.8f);
                byte expected = hit ? (byte)255 : open[k];
                Assert.True(expected == mesh.AreaGrid[k], $"cell {cell} m ({i}, {j}): expected {expected}, marked {mesh.AreaGrid[k]}");
                if (expected != 255) walkable++;
            }
            Assert.Equal(walkable, mesh.WalkableCellCount);
        }
    }
}
