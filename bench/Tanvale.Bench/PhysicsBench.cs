using Tanvale.Content;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>
/// Physics step cost with capsule animals on the generated 600 m terrain: resting (free to sleep), walking (awake),
/// and walking with an attack trigger each, against a step of the terrain alone.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step with 50/200/1000 capsule animals on the terrain vs an empty step [--threads N]";

    /// <summary>Walks its body in a fixed direction, turning at the edge of a 500 m square, so it never sleeps.</summary>
    sealed class Walker : Component
    {
        public Vector3 Heading;
        RigidBody? _body;
        protected override void Wake() => _body = GetComponent<RigidBody>();
        protected override void PhysicsStep()
        {
            var p = Transform.Position;
            if (MathF.Abs(p.X) > 250f) Heading.X = -MathF.Sign(p.X) * MathF.Abs(Heading.X);
            if (MathF.Abs(p.Z) > 250f) Heading.Z = -MathF.Sign(p.Z) * MathF.Abs(Heading.Z);
            var v = _body!.Velocity;
            _body.Velocity = new Vector3(Heading.X, v.Y, Heading.Z);
        }
    }

    /// <summary>Moves its object by transform each frame, the way the animal kit drives bodies over the height field.</summary>
    sealed class Strider : Component
    {
        public Vector3 Heading;
        protected override void Frame()
        {
            var p = Transform.Position + Heading * Time.DeltaTime;
            if (MathF.Abs(p.X) > 250f) Heading.X = -Heading.X;
            if (MathF.Abs(p.Z) > 250f) Heading.Z = -Heading.Z;
            p.Y = Engine.Physics.TerrainHeight(p.X, p.Z) + 0.7f;
            Transform.Position = p;
        }
    }

    enum Mode { Resting, Walking, WalkingWithTriggers, Striding, StridingWithTriggers }

    public int Run(string[] args)
    {
        int threads = 8;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--threads" && int.TryParse(args[i + 1], out var t) && t > 0) threads = t;
        var c = CultureInfo.InvariantCulture;

        var sw = Stopwatch.StartNew();
        var terrain = TerrainData.Generate(WorldSettings());
        double coldMs = sw.Elapsed.TotalMilliseconds;
        double genMs = Measure.MedianMs(() => TerrainData.Generate(WorldSettings()), runs: 5, callsPerRun: 1, warmupCalls: 1);
        Console.WriteLine($"terrain: {terrain.SamplesPerSide}² samples, {terrain.CellSize} m apart, generated in {genMs.ToString("0.0", c)} ms (first, with JIT: {coldMs.ToString("0.0", c)} ms)");
        double meshMs = Measure.MedianMs(() => TerrainCollider.BuildCollisionMesh(terrain, 97), runs: 5, callsPerRun: 1, warmupCalls: 1);
        Console.WriteLine($"terrain collision mesh (97² vertices): {meshMs.ToString("0.0", c)} ms");

        // Scene-build cost of the terrain collider, before any worker threads exist (as at a scene load).
        double coldBuild = ColliderBuildMs(terrain);
        double warmBuild = Enumerable.Range(0, 5).Select(_ => ColliderBuildMs(terrain)).Min();
        Console.WriteLine($"terrain collider build (mesh + broad phase): {warmBuild.ToString("0.0", c)} ms warm, {coldBuild.ToString("0.0", c)} ms first (with JIT)");

        Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        var rows = new List<(string Case, double Ms, int Awake)>();
        StepCost(terrain, 0, Mode.Resting, out _, out _); // warm up
        rows.Add(("empty step (terrain only)", StepCost(terrain, 0, Mode.Resting, out _, out _), 0));
        foreach (var mode in new[] { Mode.Resting, Mode.Walking, Mode.WalkingWithTriggers, Mode.Striding, Mode.StridingWithTriggers })
            foreach (int n in new[] { 50, 200, 1000 })
            {
                double ms = StepCost(terrain, n, mode, out int awake, out _);
                string label = mode switch
                {
                    Mode.Resting => "resting",
                    Mode.Walking => "walking",
                    Mode.WalkingWithTriggers => "walking + trigger",
                    Mode.Striding => "moved by transform",
                    _ => "by transform + trigger",
                };
                rows.Add(($"{n} animals {label}", ms, awake));
            }

        Console.WriteLine($"Physics step, median ms per frame (one 50 Hz step per frame), {threads} Jitter threads, Release={IsRelease}");
        Console.WriteLine($"{"case",-34} {"median ms",10} {"minus empty",12} {"awake",6}");
        double baseline = rows[0].Ms;
        foreach (var (name, ms, awake) in rows)
            Console.WriteLine($"{name,-34} {ms.ToString("0.000", c),10} {(ms - baseline).ToString("0.000", c),12} {awake,6}");
        var target = rows.First(r => r.Case == "200 animals walking");
        Console.WriteLine($"target: 200 walking animals under 2 ms per frame: {(target.Ms < 2 ? "met" : "NOT met")} ({target.Ms.ToString("0.000", c)} ms)");
        return 0;
    }

#if DEBUG
    const bool IsRelease = false;
#else
    const bool IsRelease = true;
#endif

    /// <summary>The game-sized world: hills, a lake, a river, a flat landmark spot.</summary>
    static TerrainSettings WorldSettings()
    {
        var s = new TerrainSettings { Seed = 1 };
        s.Features.Add(new LakeFeature(new Vector2(120, 80), 70f, 1f));
        s.Features.Add(new RiverFeature([new(-280, -150), new(-100, -60), new(60, 40), new(120, 80)], 8f, 2f));
        s.Features.Add(new FlattenFeature(new Vector2(-120, 150), 20f));
        return s;
    }

    static double ColliderBuildMs(TerrainData terrain)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7, Deterministic = true });
        var ground = host.Engine.CreateObject("terrain");
        ground.AddComponent<Terrain>().Data = terrain;
        var tc = ground.AddComponent<TerrainCollider>();
        host.Step();
        return tc.BuildMilliseconds;
    }

    static double StepCost(TerrainData terrain, int animals, Mode mode, out int awake, out double buildMs)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        var e = host.Engine;
        var ground = e.CreateObject("terrain");
        ground.Layer = Layers.Ground;
        ground.AddComponent<Terrain>().Data = terrain;
        var tc = ground.AddComponent<TerrainCollider>();
        host.Step(); // builds the collision mesh
        buildMs = tc.BuildMilliseconds;

        var rng = e.Random;
        for (int i = 0; i < animals; i++)
        {
            float x = rng.Range(-240f, 240f), z = rng.Range(-240f, 240f);
            var o = e.CreateObject("animal " + i);
            o.Layer = Layers.Animal;
            o.Transform.Position = new Vector3(x, terrain.HeightAt(x, z) + 1.2f, z);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.35f; cap.Height = 1.4f;
            var dir = rng.InsideUnitCircle();
            var heading = new Vector3(dir.X, 0, dir.Y) * 3f;
            if (mode is Mode.Striding or Mode.StridingWithTriggers) o.AddComponent<Strider>().Heading = heading;
            else
            {
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 40f;
                rb.FreezeRotation = true;
                if (mode != Mode.Resting)
                {
                    rb.SleepDelay = 1e6f;
                    o.AddComponent<Walker>().Heading = heading;
                }
            }
            if (mode is Mode.WalkingWithTriggers or Mode.StridingWithTriggers)
            {
                var jaws = e.CreateObject("jaws", o.Transform);
                jaws.Transform.LocalPosition = new Vector3(0, 0.2f, 0.6f);
                var bite = jaws.AddComponent<SphereCollider>();
                bite.Radius = 0.4f; bite.IsTrigger = true;
            }
        }
        host.RunFor(3f); // settle (resting bodies fall asleep)
        double ms = Measure.MedianMs(() => e.Tick(HeadlessHost.DefaultDelta), runs: 9, callsPerRun: 100, warmupCalls: 20);
        awake = e.Physics.AwakeBodyCount;
        if (Environment.GetEnvironmentVariable("TANVALE_BENCH_DETAIL") == "1")
            Console.WriteLine($"  {animals} {mode}: step {e.Physics.LastStepMs:0.000} ms, trigger pass {e.Physics.LastTriggerPassMs:0.000} ms, write-back {e.Physics.LastSyncMs:0.000} ms");
        return ms;
    }
}
