/*
 * Covers the rules on where animals may be placed and whom they may hunt. SafeStart marks a meadow
 * and a time span: spawners consult it when they place hunters, and hunters consult it when they
 * choose a victim or a place to wander to. The tests attach it to a spawner through Meadow, and
 * give hand-made boars the same area and spawner themselves. DryPlacementTests builds its own
 * terrain with a lake and checks that bots and items are both kept out of deep water.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class SafeStartTests
{
    /// <summary>
    /// Adds a SafeStart to the spawner's own object and links the two. The centre is the wolf's
    /// position at the time of the call, so moving the wolf later leaves the meadow where it was.
    /// Boars alone count as hunters.
    /// </summary>
    static SafeStart Meadow(BotWorld w, BotController s, float radius, float seconds)
    {
        var safe = s.SceneObject.AddComponent<SafeStart>();
        safe.center = w.Player.Transform.Position;
        safe.radius = radius;
        safe.duration = seconds;
        safe.hunters = ["boar"];
        s.safeStart = safe;
        return safe;
    }

    [Fact]
    public void HuntersArePlacedOffTheStartMeadowUntilItsTimeIsUpPreyAnywhere()
    {
        using var w = new BotWorld();
        // With speed 0 the animals stay where they were placed, so a position read seconds later
        // still tells where the spawner put them.
        w.E.Pool.AddPreset("boar", BotWorld.BotTemplate<AnimalBot>("boar", b => b.speed = 0f));
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer", b => b.speed = 0f));
        // 19 s at 0.5 s a period give at most 38 animals, which leaves room below the maximum of
        // 60 for boars placed after the safe time. The huge destroy radius keeps the early ones
        // from being removed.
        var s = w.Spawner(["boar", "deer"], max: 60, min: 2f, maxRadius: 40f, destroy: 1000f, period: 0.5f);
        var safe = Meadow(w, s, radius: 25f, seconds: 20f);
        var centre = safe.center;

        w.Host.RunFor(19f);
        // A copy is needed because the spawner goes on adding to its list, and the last check
        // subtracts these early animals to look at the later ones alone.
        var early = s.spawnedObjects.ToList();
        Assert.Contains(early, b => b.SceneObject.Name == "boar");
        Assert.Contains(early, b => b.SceneObject.Name == "deer" && Vec3.FlatDistance(b.Transform.Position, centre) < 25f);
        Assert.All(early.Where(b => b.SceneObject.Name == "boar"), b => Assert.True(Vec3.FlatDistance(b.Transform.Position, centre) >= 25f));

        // Runs to 31 s, 11 s past the end of the safe time, so that a boar has many chances to
        // land on the meadow.
        w.Host.RunFor(12f);
        Assert.Contains(s.spawnedObjects.Except(early), b => b.SceneObject.Name == "boar" && Vec3.FlatDistance(b.Transform.Position, centre) < 25f);
    }

    [Fact]
    public void DuringTheSafeStartAHunterLeavesTheWolfAloneUntilBittenAndHuntsAgainAfterwards()
    {
        using var w = new BotWorld();
        // A maximum of 0 stops the spawner from adding animals of its own, so the two boars made
        // below are the only hunters.
        var s = w.Spawner(["boar"], max: 0);
        // The wolf stands off the meadow: the first minutes are fair anywhere, not only on it.
        var safe = Meadow(w, s, radius: 10f, seconds: 20f);
        var at = safe.center - new Vector3(60f, 0, 0);
        w.MovePlayer(at);
        AnimalBot Boar(Vector3 p)
        {
            var b = w.MakeBot<AnimalBot>(p, name: "boar");
            b.safeArea = safe;
            b.spawner = s;
            return b;
        }
        var calm = Boar(at + new Vector3(4f, 0, 0));
        var bitten = Boar(at + new Vector3(0, 0, 4f));
        void Hold() { w.MovePlayer(at); }

        // Ten rounds of half a second make 5 s with both boars starting 4 m away. The wolf is put
        // back before each round so that the distance does not depend on where it drifts.
        for (int i = 0; i < 10; i++) { Hold(); w.Host.RunFor(0.5f); }
        Assert.Equal(100f, w.Player.Health);
        Assert.Equal(AnimalBot.State.Move, calm.currentState);

        bitten.GetHit(w.Player, 1f);
        // Stops at the first loss of health, or after 5 s if the bitten boar does not strike.
        for (int i = 0; i < 10 && w.Player.Health == 100f; i++) { Hold(); w.Host.RunFor(0.5f); }
        Assert.True(w.Player.Health < 100f, "a bitten hunter fights back");
        Assert.Equal(AnimalBot.State.Move, calm.currentState);

        // Takes the bitten boar out of play, so what follows depends on the calm one alone.
        bitten.SceneObject.SetActive(false);
        // Runs whatever is left of the 20 s plus one more: if 8 s have passed, this is 20 - 8 + 1
        // = 13 s.
        w.Host.RunFor(20f - (float)w.E.Time.Time + 1f);
        Assert.False(safe.Active);
        // The calm boar has been wandering, so the wolf goes to it, 3 m from where it stands now.
        w.MovePlayer(calm.Transform.Position + new Vector3(3f, 0, 0));
        w.Host.Step(2);
        // Two frames may carry the boar beyond mere pursuit, so each of the three hunting states
        // is accepted.
        Assert.Contains(calm.currentState, new[] { AnimalBot.State.Pursue, AnimalBot.State.Attack, AnimalBot.State.Attacking });
    }

    [Fact]
    public void AWanderingHunterPicksItsStopsOffTheMeadow()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("boar", BotWorld.BotTemplate<AnimalBot>("boar", b => b.speed = 4f));
        var s = w.Spawner(["boar"], max: 0);
        var safe = Meadow(w, s, radius: 30f, seconds: 600f);
        // The boar starts 6 m outside the edge of the 30 m meadow, near enough that stops picked
        // around it could fall inside.
        var boar = w.MakeBot<AnimalBot>(safe.center + new Vector3(36f, 0, 0), name: "boar");
        boar.safeArea = safe;
        boar.spawner = s;

        var stops = new HashSet<Vector3>();
        var agent = boar.GetComponent<NavAgent>()!;
        for (int i = 0; i < 600; i++)
        {
            w.Host.Step(5);
            // The destination is read only while the agent has a path. The set keeps a stop once,
            // although it is sampled on many rounds.
            if (agent.HasPath) stops.Add(agent.Destination);
        }
        // Assert.All passes on an empty set, so this makes sure that the boar really picked
        // several stops.
        Assert.True(stops.Count > 3);
        Assert.All(stops, d => Assert.True(Vec3.FlatDistance(d, safe.center) >= 30f, $"stop {d} lies on the meadow"));
    }
}

public class DryPlacementTests
{
    [Fact]
    public void NoAnimalOrPickUpIsPlacedWhereTheWaterIsTooDeepToStandIn()
    {
        using var host = new HeadlessHost(11);
        var e = host.Engine;
        const int n = 121;
        var h = new float[n * n];
        // West of x = -4 a lake 2 m deep, a shelving bank, then dry meadow.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z * n + x] = Math.Clamp((x - 60 + 4) * 0.5f, -2f, 1f);
        var terrain = TerrainData.FromHeights(h, n, 1f, new Vector2(-60, -60), 0f);
        var ground = e.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<Terrain>().Data = terrain;
        ground.AddComponent<TerrainCollider>();
        e.Navigation.Build(terrain);
        var wolf = e.CreateObject("Wolf");
        wolf.Tag = Tags.Player;
        wolf.Transform.Position = new Vector3(0, 0.5f, 0);
        e.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer", b => b.speed = 0f));
        e.Pool.AddPreset("coin", new Template("coin", o => o.AddComponent<SphereCollider>().IsTrigger = true));

        var bots = e.CreateObject("bots").AddComponent<BotController>();
        bots.botNames = ["deer"];
        // 12 s at 0.2 s a period give each spawner about 60 turns, enough to reach 40 even if some
        // turns find no dry spot.
        bots.maxObjectCount = 40;
        bots.spawnTime = 0.2f;
        bots.spawnMinRadius = 2f;
        bots.spawnMaxRadius = 40f;
        bots.spawnDestroyRadius = 1000f;
        bots.player = wolf.Transform;
        var items = e.CreateObject("items").AddComponent<ItemController>();
        items.bots = ["coin"];
        items.maxCount = 40;
        items.spawnTime = 0.2f;
        items.spawnMinRadius = 2f;
        items.spawnMaxRadius = 40f;
        items.spawnDestroyRadius = 1000f;
        items.playerTr = wolf.Transform;
        host.RunFor(12f);

        var placed = bots.spawnedObjects.Select(b => b.Transform.Position).Concat(items.spawnedObjects.Select(o => o.Transform.Position)).ToList();
        // Each spawner may place 40 at most, so more than 40 proves that both of them contributed
        // and that the depth check below covers animals and items alike.
        Assert.True(placed.Count > 40, $"only {placed.Count} placed");
        Assert.All(placed, p => Assert.True(terrain.WaterDepthAt(p.X, p.Z) <= Spawner.MaxPlacementDepth + 0.05f, $"placed in {terrain.WaterDepthAt(p.X, p.Z)} m of water at {p}"));
        Assert.Contains(placed, p => p.X < -2f); // the shallow bank is still used
    }
}
