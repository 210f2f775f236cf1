/*
 * Tests when spawners add and remove bots around the wolf, with templates registered in the pool
 * under the names that the spawner draws from. Time drives everything: on each period a spawner
 * may place one bot inside its ring or send one far bot back. The last test uses
 * LevelDependentSpawner, whose limits follow the character data.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Skills;

namespace Tanvale.Tests;

public class SpawnTests
{
    [Fact]
    public void BotsAppearInTheRingAroundThePlayerUpToTheMostAllowed()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer", b => b.speed = 0f));
        w.E.Pool.AddPreset("hare", BotWorld.BotTemplate<AnimalBotCoward>("hare", b => b.speed = 0f));
        var s = w.Spawner(["deer", "hare"], max: 4, min: 10f, maxRadius: 20f, destroy: 1000f);
        // Three bots after 3.5 s fit one placement a second, the first after a full second. The
        // extra half second keeps the check clear of a period's boundary.
        w.Host.RunFor(3.5f);
        Assert.Equal(3, s.spawnedObjects.Count);
        var player = w.Player.Transform.Position;
        foreach (var bot in s.spawnedObjects)
        {
            float d = Vec3.FlatDistance(bot.Transform.Position, player);
            Assert.InRange(d, 10f, 20f);
            Assert.Same(s, bot.spawner);
            Assert.Contains(bot.SceneObject.Name, new[] { "deer", "hare" });
        }
        // Five more seconds would allow eight bots in total, so stopping at 4 shows the maximum at
        // work.
        w.Host.RunFor(5f);
        Assert.Equal(4, s.spawnedObjects.Count);
    }

    [Theory]
    [InlineData(0, 10f, 20f)]
    [InlineData(3, 25f, 20f)]
    public void NothingIsPlacedWithNoRoomOrNoRing(int max, float min, float maxRadius)
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer"));
        // The first case has a ring but no room for a bot. The second has room, but its inner
        // radius of 25 exceeds the outer 20, so no spot qualifies.
        var s = w.Spawner(["deer"], max: max, min: min, maxRadius: maxRadius);
        w.Host.RunFor(5.5f);
        Assert.Empty(s.spawnedObjects);
        Assert.Equal(0, w.E.Pool.ActiveCount("deer"));
    }

    [Fact]
    public void FarBotsGoBackOnePerPeriodEarliestFirstAndOneExactlyAtTheRadiusStays()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer", b => b.speed = 0f));
        // With a maximum of 0 nothing is refilled, and the list can only shrink.
        var s = w.Spawner(["deer"], max: 0, destroy: 40f, period: 1f);
        var p = w.Player.Transform.Position;
        // Enters a bot into the spawner by hand, with the link and the list entry that a placed
        // bot has. The order of the calls becomes the order of the list.
        Bot Put(Vector3 at)
        {
            var bot = w.E.Pool.Acquire<Bot>("deer", at, Quaternion.Identity)!;
            bot.spawner = s;
            s.spawnedObjects.Add(bot);
            return bot;
        }
        var near = Put(p + new Vector3(0, 0, 40f));
        var first = Put(p + new Vector3(45f, 0, 0));
        var second = Put(p + new Vector3(-45f, 0, 0));
        w.Host.Step(1);
        // Set again after the first frame, so that the distance is exactly the destroy radius of
        // 40 when the period ends.
        near.Transform.Position = p + new Vector3(0, 0, 40f);

        w.Host.RunFor(1.1f);
        // Both far bots are 45 m away, so it is their order in the list, not their distance, that
        // sends the first one back.
        Assert.Equal([near, second], s.spawnedObjects);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        w.Host.RunFor(1f);
        Assert.Equal([near], s.spawnedObjects);
        w.Host.RunFor(3f);
        Assert.Equal([near], s.spawnedObjects);
    }

    [Fact]
    public void TheConsortCandidateIsKeptOnlyWhileThereIsNoConsort()
    {
        using var w = new BotWorld(withData: true);
        w.E.Pool.AddPreset("consort", BotWorld.BotTemplate<AnimalBotPeasful>("consort"));
        var o = w.E.CreateObject("family spawner");
        // The object is inactive while its fields are filled in, so the spawner starts with its
        // name, radii and player already set.
        o.SetActive(false);
        var s = o.AddComponent<LevelDependentSpawner>();
        s.consortName = "consort";
        s.spawnMinRadius = 5f;
        s.spawnMaxRadius = 10f;
        s.spawnDestroyRadius = 1000f;
        s.spawnTime = 1f;
        s.player = w.Player.Transform;
        o.SetActive(true);
        w.Host.RunFor(3.5f);
        Assert.Single(s.spawnedObjects);
        Assert.Equal((1, "consort"), (s.maxObjectCount, s.botNames.Single()));

        var consort = new SkillData.CharacterSkills("Luna", SkillData.CharType.Consort, SkillData.Gender.Female);
        w.Data!.skillData.characters.Add(consort);
        // No frame runs between adding the consort and this check, so the limit and the names must
        // follow the data at once. The same holds for the removal further down.
        Assert.Equal(0, s.maxObjectCount);
        Assert.Empty(s.botNames);
        // The candidate is taken out by hand to free its place. Three periods then pass without a
        // replacement.
        s.RemoveFromSpawner(s.spawnedObjects[0]);
        w.Host.RunFor(3f);
        Assert.Empty(s.spawnedObjects);

        w.Data.skillData.characters.Remove(consort);
        Assert.Equal(1, s.maxObjectCount);
        w.Host.RunFor(1.5f);
        Assert.Single(s.spawnedObjects);
    }
}
