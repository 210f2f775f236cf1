/*
 * Checks the behaviour of the aggressive, cowardly, peaceful and quest bots: when they change
 * state, how often they bite, what a kill reports and how a pooled bot is reused or released. Each
 * test builds a BotWorld, makes or acquires a bot, sets its enemy or hits it, then steps the host
 * and reads the bot's public state. Many bots are stepped once before an enemy is set, so that
 * their start-up is over. Thresholds are tested with values on and just beside the limit.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class BotBehaviourTests
{
    static readonly Vector3 Home = new(0, 0, 0);

    /// <summary>Pursue range 10, bite range 2: "within" means strictly below.</summary>
    [Theory]
    [InlineData(10f, AnimalBot.State.Move)]
    [InlineData(9.9f, AnimalBot.State.Pursue)]
    [InlineData(2f, AnimalBot.State.Pursue)]
    public void AggressiveBotChoosesByStrictlyBelowDistances(float distance, AnimalBot.State expected)
    {
        using var w = new BotWorld();
        // Zero speed keeps the bot in place, so the distance set below is exact when it chooses
        // its state.
        var bot = w.MakeBot<AnimalBot>(Home, b => b.speed = 0f);
        w.Host.Step(1);
        bot.enemy = Dummy.At(w.E, bot.Transform.Position + new Vector3(distance, 0, 0));
        w.Host.Step(1);
        Assert.Equal(expected, bot.currentState);
    }

    [Fact]
    public void AggressiveBotBitesOnceEveryTwoSecondsAfterItsFirstFrame()
    {
        using var w = new BotWorld();
        var bot = w.MakeBot<AnimalBot>(Home);
        w.Host.Step(1);
        var victim = Dummy.At(w.E, Home + new Vector3(1.5f, 0, 0));
        bot.enemy = victim;
        // The first bite falls about 2 s in: none by 1.9 s and one by 2.2 s. Another 3.9 s reaches
        // 6.1 s, past the bites due near 4 and 6 s, which makes three.
        w.Host.RunFor(1.9f);
        Assert.Empty(victim.Hits);
        w.Host.RunFor(0.3f);
        Assert.Equal([5f], victim.Hits);
        Assert.Equal(AnimalBot.State.Attacking, bot.currentState);
        w.Host.RunFor(3.9f);
        Assert.Equal(3, victim.Hits.Count);
    }

    [Theory]
    [InlineData(false, 1.9f, AnimalBotCoward.State.Move)]
    [InlineData(true, 2f, AnimalBotCoward.State.Move)]
    [InlineData(true, 1.9f, AnimalBotCoward.State.RunningAway)]
    public void CowardFleesOnlyWhenHurtAndTheEnemyIsStrictlyWithinRange(bool hurt, float distance, AnimalBotCoward.State expected)
    {
        using var w = new BotWorld();
        var bot = w.MakeBot<AnimalBotCoward>(Home, b => b.speed = 0f);
        w.Host.Step(2);
        var enemy = Dummy.At(w.E, bot.Transform.Position + new Vector3(distance, 0, 0));
        bot.enemy = enemy;
        // Sets the hurt flag directly, so the case does not depend on a hit and its damage.
        bot.currentCowardice = hurt;
        bot.speed = 1f;
        w.Host.Step(1);
        Assert.Equal(expected, bot.currentState);
        // With a speed of 1 set above, fleeing triples the agent's speed to 3, while moving leaves
        // it at 1.
        Assert.Equal(expected == AnimalBotCoward.State.RunningAway ? 3f : 1f, bot.agent!.Speed);
    }

    [Fact]
    public void PeacefulBotIgnoresItsEnemyUntilHurtEvenByNothing()
    {
        using var w = new BotWorld();
        var bot = w.MakeBot<AnimalBotPeasful>(Home);
        w.Host.Step(1);
        var enemy = Dummy.At(w.E, Home + new Vector3(5, 0, 0));
        bot.enemy = enemy;
        w.Host.Step(5);
        Assert.Equal(AnimalBotPeasful.State.Move, bot.currentState);

        // A hit of zero damage leaves health at 30 but still turns the bot against its enemy:
        // being hit counts, not the amount lost.
        bot.GetHit(enemy, 0f);
        Assert.True(bot.currentAgressiveness);
        Assert.Equal(30f, bot.CurrHealth);
        w.Host.Step(1);
        Assert.Equal(AnimalBotPeasful.State.Pursue, bot.currentState);
    }

    [Fact]
    public void CowardNeverBitesEvenWithItsEnemyAtItsSide()
    {
        using var w = new BotWorld();
        w.MovePlayer(Home + new Vector3(1, 0, 0));
        var bot = w.MakeBot<AnimalBotCoward>(Home);
        w.Host.Step(2);
        bot.GetHit(w.Player, 1f);
        for (int i = 0; i < 20; i++)
        {
            // The coward runs off, so the player is put back beside it every half second for 10 s,
            // which gives it a chance to bite throughout.
            w.MovePlayer(bot.Transform.Position + new Vector3(1, 0, 0));
            w.Host.RunFor(0.5f);
        }
        Assert.Equal(100f, w.Player.Health);
        Assert.True(bot.currentCowardice);
    }

    [Fact]
    public void AKillReportsXpThenFifteenPointsThenTheObjectsNameAndLaterHitsChangeNothing()
    {
        using var w = new BotWorld(withData: true);
        var record = w.Hub.PlayerSkills!;
        // Subscribed so that the XP change lands in the same list as the other reports, which lets
        // the test check their order.
        record.XpChanged += () => w.Heard.Add("xp " + record.CurrentXp);
        var bot = w.MakeBot<AnimalBot>(Home, name: "boar");
        w.Host.Step(1);

        // Takes 29 of 30 health, so the bot lives and nothing may be reported yet.
        bot.GetHit(w.Player, 29f);
        Assert.Empty(w.Heard);
        bot.GetHit(w.Player, 1f); // exactly 0 left
        Assert.True(bot.IsDead);
        Assert.Equal(AnimalBot.State.Death, bot.currentState);
        Assert.Equal(["xp 12", "scores 15", "kill boar"], w.Heard);

        bot.GetHit(w.Player, 50f);
        Assert.Equal(3, w.Heard.Count);
        Assert.Equal(0f, bot.CurrHealth);
    }

    [Fact]
    public void ABotHandedOutAgainDoesNotChaseThePlayerUntilHit()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("wolf", BotWorld.BotTemplate<AnimalBot>("wolf"));
        w.MovePlayer(Home + new Vector3(5, 0, 0));
        var first = w.E.Pool.Acquire<AnimalBot>("wolf", Home, Quaternion.Identity)!;
        w.Host.Step(2);
        // On its first use the bot takes the player as its enemy by itself; this is the behaviour
        // that must not return after reuse.
        Assert.Same(w.Player, first.enemy);
        Assert.Equal(AnimalBot.State.Pursue, first.currentState);

        w.E.Pool.Release(first.SceneObject);
        var again = w.E.Pool.Acquire<AnimalBot>("wolf", Home, Quaternion.Identity)!;
        // The pool returns the same object, so anything left from its first life would show in the
        // checks below.
        Assert.Same(first, again);
        w.Host.Step(3);
        Assert.Null(again.enemy);
        Assert.Equal(AnimalBot.State.Move, again.currentState);
        Assert.Equal(again.health, again.CurrHealth);

        again.GetHit(w.Player, 1f);
        w.Host.Step(1);
        Assert.Equal(AnimalBot.State.Pursue, again.currentState);
    }

    [Fact]
    public void ACarcassGoesBackToItsSpawnerAfterTwentySecondsOrWhenEaten()
    {
        using var w = new BotWorld();
        w.E.Pool.AddPreset("deer", BotWorld.BotTemplate<AnimalBotPeasful>("deer"));
        // With a maximum of 0 and a large destroy distance, the spawner's list holds just the two
        // bots added by hand.
        var spawner = w.Spawner(["deer"], max: 0, destroy: 1000f);
        var a = w.E.Pool.Acquire<AnimalBotPeasful>("deer", Home, Quaternion.Identity)!;
        var b = w.E.Pool.Acquire<AnimalBotPeasful>("deer", Home + new Vector3(10, 0, 0), Quaternion.Identity)!;
        // These bots come straight from the pool, so the link to the spawner is made in both
        // directions here.
        foreach (var bot in new[] { a, b }) { bot.spawner = spawner; spawner.spawnedObjects.Add(bot); }
        w.Host.Step(1);
        a.GetHit(w.Player, 100f);
        b.GetHit(w.Player, 100f);
        b.Eaten();
        Assert.False(b.SceneObject.ActiveInHierarchy);
        Assert.Equal([a], spawner.spawnedObjects);

        // No frame has run since the hits, so 19.9 s and then 20.1 s lie on either side of the
        // twenty-second limit.
        w.Host.RunFor(19.9f);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        w.Host.RunFor(0.2f);
        Assert.False(a.SceneObject.ActiveInHierarchy);
        Assert.Empty(spawner.spawnedObjects);
        // Both ways of leaving, being eaten and timing out, return the bot to the pool.
        Assert.Equal(2, w.E.Pool.FreeCount("deer"));
    }

    [Fact]
    public void AQuestBotStandsStillWhileThePlayerIsFartherThanThirtyAndVanishesTheFrameAfterDeath()
    {
        using var w = new BotWorld();
        w.MovePlayer(Home + new Vector3(30, 0, 0));
        var bot = w.MakeBot<AnimalBotQuest>(Home);
        Assert.Equal(0f, bot.speed);
        // At a distance of 30 the bot still counts the player as near, and within 1.1 s its speed
        // goes from 0 to 2.
        w.Host.RunFor(1.1f);
        Assert.Equal(2f, bot.speed);
        w.MovePlayer(bot.Transform.Position + new Vector3(32.5f, 0, 0)); // it may wander up to 2 units closer in that second
        w.Host.RunFor(1f);
        Assert.Equal(0f, bot.speed);

        bot.GetHit(w.Player, 100f);
        Assert.True(bot.SceneObject.ActiveSelf);
        w.Host.Step(2);
        Assert.False(bot.SceneObject.ActiveSelf);
        // It was killed while standing still at speed 0, so its normal speed has been restored by
        // the time it vanishes.
        Assert.Equal(2f, bot.speed);
    }
}
