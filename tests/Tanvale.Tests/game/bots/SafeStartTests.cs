using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class SafeStartTests
{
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
        w.E.Pool.AddPreset("boar", BotWorld.BotTemplate<AnimalBot>("boar", b => b.speed = 0f));
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer", b => b.speed = 0f));
        var s = w.Spawner(["boar", "deer"], max: 60, min: 2f, maxRadius: 40f, destroy: 1000f, period: 0.5f);
        var safe = Meadow(w, s, radius: 25f, seconds: 20f);
        var centre = safe.center;

        w.Host.RunFor(19f);
        var early = s.spawnedObjects.ToList();
        Assert.Contains(early, b => b.SceneObject.Name == "boar");
        Assert.Contains(early, b => b.SceneObject.Name == "deer" && Vec3.FlatDistance(b.Transform.Position, centre) < 25f);
        Assert.All(early.Where(b => b.SceneObject.Name == "boar"), b => Assert.True(Vec3.FlatDistance(b.Transform.Position, centre) >= 25f));

        w.Host.RunFor(12f);
        Assert.Contains(s.spawnedObjects.Except(early), b => b.SceneObject.Name == "boar" && Vec3.FlatDistance(b.Transform.Position, centre) < 25f);
    }

    [Fact]
    public void AWanderingHunterPicksItsStopsOffTheMeadow()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("boar", BotWorld.BotTemplate<AnimalBot>("boar", b => b.speed = 4f));
        var s = w.Spawner(["boar"], max: 0);
        var safe = Meadow(w, s, radius: 30f, seconds: 600f);
        var boar = w.MakeBot<AnimalBot>(safe.center + new Vector3(36f, 0, 0), name: "boar");
        boar.safeArea = safe;
        boar.spawner = s;

        var stops = new HashSet<Vector3>();
        var agent = boar.GetComponent<NavAgent>()!;
        for (int i = 0; i < 600; i++)
        {
            w.Host.Step(5);
            if (agent.HasPath) stops.Add(agent.Destination);
        }
        Assert.True(stops.Count > 3);
        Assert.All(stops, d => Assert.True(Vec3.FlatDistance(d, safe.center) >= 30f, $"stop {d} lies on the meadow"));
    }
}
