using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Bench;

/// <summary>
/// Frame cost of the animals on the generated terrain: wandering navigation agents (as the bots use them) and
/// animal bodies in packs of ten following a wandering leader through AI control, against an empty frame of the same world.
/// </summary>
public sealed class AgentBench : IBenchmark
{
    public string Name => "agents";
    public string Description => "agent update with 50, 200 and 1000 animals on the terrain vs an empty frame";

    /// <summary>Wanders like a bot: a new destination within 20 m whenever the old one is near.</summary>
    sealed class Wanderer : Component
    {
        static readonly int SpeedId = AnimationController.ParameterId("Speed");
        NavAgent _agent = null!;
        AnimationController _anim = null!;

        protected override void FirstFrame()
        {
            _agent = GetComponent<NavAgent>()!;
            _anim = GetComponent<AnimationController>()!;
        }

        protected override void Frame()
        {
            _anim.SetFloat(SpeedId, _agent.Velocity.Length());
            if (!_agent.IsOnNavMesh || _agent.RemainingDistance >= 4f) return;
            var p = Transform.Position + Engine.Random.OnUnitSphere() * 20f;
            if (Engine.Navigation.SamplePosition(p, 20f, NavAreas.AllAreas, out var hit)) _agent.SetDestination(hit.Position);
        }
    }

    public int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(a => int.TryParse(a, out var n) ? n : 0).Where(n => n > 0).ToArray() : [50, 200, 1000];
        var terrain = TerrainData.Generate(new TerrainSettings { Seed = 7 });
        var rows = new List<(string, double)>();

        using (var empty = World(terrain)) rows.Add(("empty frame", Time(empty)));
        foreach (int n in counts)
        {
            using var host = World(terrain);
            Populate(host, n, followers: false);
            rows.Add(($"{n} wandering agents", Time(host)));
        }
        foreach (int n in counts)
        {
            using var host = World(terrain);
            Populate(host, n, followers: true);
            rows.Add(($"{n} bodies in packs", Time(host)));
        }
        using (var rigs = World(terrain))
        {
            Populate(rigs, 500, followers: false, rigged: true);
            rows.Add(("500 wandering agents with rigs", Time(rigs)));
        }
        Measure.PrintTable($"Engine.Tick with animals on a {terrain.Size:0} m terrain, median of 9 runs of 100 frames", rows);
        return 0;
    }

    static HeadlessHost World(TerrainData terrain)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 11 });
        host.Engine.CreateObject("terrain").AddComponent<Terrain>().Data = terrain;
        host.Engine.Navigation.Build(terrain);
        return host;
    }

    /// <summary>Wanderers spread over the map, or bodies in packs of ten, each pack following a wandering leader.</summary>
    static void Populate(HeadlessHost host, int count, bool followers, bool rigged = false)
    {
        var e = host.Engine;
        var nav = e.Navigation;
        Transform? leader = null;
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(e.Random.Range(-250f, 250f), 0, e.Random.Range(-250f, 250f));
            if (followers && i % 10 != 0) p = leader!.Position + new Vector3(e.Random.Range(-20f, 20f), 0, e.Random.Range(-20f, 20f));
            if (!nav.SamplePosition(p, 100f, NavAreas.AllAreas, out var hit)) continue;
            var o = e.CreateObject("animal " + i);
            o.Transform.Position = hit.Position;
            o.AddComponent<AnimationController>();
            var agent = o.AddComponent<NavAgent>();
            if (followers && i % 10 != 0)
            {
                o.AddComponent<AnimalStats>();
                o.AddComponent<AnimalBody>();
                var ai = o.AddComponent<AiControl>();
                agent.StoppingDistance = 3f;
                ai.SetTarget(leader);
            }
            else
            {
                agent.Speed = 2.5f;
                o.AddComponent<Wanderer>();
                if (rigged) o.AddComponent<QuadrupedRig>();
                leader = o.Transform;
            }
        }
        // Let the first wave of path requests settle before timing.
        host.Step(100);
    }

    static double Time(HeadlessHost host) => Measure.MedianMs(() => host.Engine.Tick(HeadlessHost.DefaultDelta), runs: 9, callsPerRun: 100, warmupCalls: 100);
}
