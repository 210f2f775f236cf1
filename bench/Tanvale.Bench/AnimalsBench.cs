using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Bench;

/// <summary>
/// Frame cost of the living world: the headless game scene with 40, 200 and 500 animals of every kind placed by its
/// population spawner around the wolf, against the same scene with none. The wolf cannot die here, so the animals
/// that hunt it keep biting and the carcasses keep coming as they fight back.
/// </summary>
public sealed class AnimalsBench : IBenchmark
{
    public string Name => "animals";
    public string Description => "game scene update with 40, 200 and 500 animals vs the empty scene [counts...]";

    public int Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args.Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToArray() : [40, 200, 500];
        var rows = new List<(string, double)>();
        var visibility = new List<(string, double)>();
        var tested = new List<string>();
        // A throwaway scene first, so every case runs the same optimised code.
        using (var warm = Scene(40, out _)) warm.Step(400);
        foreach (int n in counts.Prepend(0))
        {
            using var host = Scene(n, out int placed);
            double ms = Measure.MedianMs(() => host.Engine.Tick(HeadlessHost.DefaultDelta), runs: 9, callsPerRun: 100, warmupCalls: 100);
            rows.Add((n == 0 ? "empty game scene" : $"{placed} animals", ms));
            // The visibility pass alone, with the boxes as the last frame left them.
            visibility.Add(($"{(n == 0 ? "empty game scene" : $"{placed} animals")}: visibility pass", Measure.MedianMs(host.Engine.Rendering.UpdateVisibility, runs: 9, callsPerRun: 100, warmupCalls: 20)));
            tested.Add($"{(n == 0 ? "empty game scene" : $"{placed} animals")}: {host.Engine.Rendering.Renderers.Count} renderers, {host.Engine.Rendering.TestCount} boxes tested");
            if (host.Engine.Log.ErrorCount > 0) Console.Error.WriteLine($"{n} animals: {host.Engine.Log.ErrorCount} errors logged");
        }
        Measure.PrintTable("Engine.Tick of the headless game scene, median of 9 runs of 100 frames", rows);
        Measure.PrintTable("Of which the visibility pass (renderers against cameras), median of 9 runs of 100 calls", visibility);
        foreach (var t in tested) Console.WriteLine("  " + t);
        return 0;
    }

    internal static HeadlessHost Scene(int animals, out int placed)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 21, IsHeadless = true, DataFolder = Path.Combine(Path.GetTempPath(), "tanvale-bench-animals") });
        var e = host.Engine;
        GameRegistration.Register(e, new TanvaleGame());
        e.Scenes.Load(GameScenes.Game);
        host.Step(5);
        var player = e.Find<Player>()!;
        player.MaxHealth = 1e9f;
        player.Health = 1e9f;

        var bots = e.Find<BotController>()!;
        bots.maxObjectCount = animals;
        bots.spawnMaxRadius = MathF.Max(bots.spawnMaxRadius, 40f + MathF.Sqrt(animals) * 6f);
        bots.spawnDestroyRadius = bots.spawnMaxRadius + 40f;
        // What the scene's load does for its own population, done again for this one.
        bots.FillPool();
        placed = 0;
        for (int tries = 0; placed < animals && tries < animals * 3; tries++)
        {
            if (bots.FindPositionForSpawn() is not Vector3 at) continue;
            var name = bots.botNames[e.Random.Range(0, bots.botNames.Length)];
            var bot = e.Pool.Acquire<Bot>(name, at, Quaternion.Identity)!;
            bots.spawnedObjects.Add(bot);
            bot.GetComponent<NavAgent>()?.Warp(at);
            bot.spawner = bots;
            placed++;
        }
        // Let the first wave of paths and first frames settle.
        host.Step(150);
        return host;
    }
}
