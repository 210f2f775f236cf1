/*
 * Checks the player's health, energy, attack volume and sounds by running a real engine without a
 * display. A Fixture builds one wolf with its stats, animation, body and player components and
 * counts the health and energy events; AddTrigger and AddTarget then place a bite volume and
 * things to bite around it. Tests act through the player or the body, let time pass with Step or
 * RunFor, and then read the results, because collisions, stamina and sounds need frames to happen.
 * Each test owns its fixture, and disposing it ends the host.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class PlayerTests
{
    /// <summary>Something the player can bite; counts its hits.</summary>
    sealed class Target : Component, IDamagable
    {
        /// <summary>
        /// Keeps the damager with the damage, in order of arrival, so a test can check who bit as
        /// well as how hard and how often.
        /// </summary>
        public readonly List<(IDamagable by, float damage)> Hits = new();
        /// <summary>
        /// Stays false however many hits arrive, so a second hit on the same target would still be
        /// recorded rather than hidden by a death.
        /// </summary>
        public bool IsDead => false;
        public Transform Position => Transform;
        public void GetHit(IDamagable damager, float damage) => Hits.Add((damager, damage));
    }

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The fixed seed makes random choices, such as which attack sound plays, come out the same
        /// on each run.
        /// </summary>
        public readonly HeadlessHost Host = new(11);
        public EngineRuntime E => Host.Engine;
        public readonly AnimalStats Stats;
        public readonly AnimalBody Body;
        public readonly Player Player;
        public int HealthEvents, EnergyEvents;

        /// <summary>
        /// Health, its maximum and the damage are written to the stats before Player is added,
        /// since the player takes its own maximum from them. The event counters are attached last,
        /// so this setup is not counted and a test starts from zero.
        /// </summary>
        public Fixture(float health = 30f, float damage = 7f)
        {
            var obj = E.CreateObject("wolf");
            obj.Tag = Tags.Player;
            Stats = obj.AddComponent<AnimalStats>();
            var h = Stats.GetStat(AnimalStats.HealthId)!;
            h.MaxValue = health;
            h.SetValue(health);
            Stats.GetStat(AnimalStats.AttackDamageId)!.SetValue(damage);
            obj.AddComponent<AnimationController>();
            Body = obj.AddComponent<AnimalBody>();
            Player = obj.AddComponent<Player>();
            Player.HealthChanged += () => HealthEvents++;
            Player.EnergyChanged += () => EnergyEvents++;
        }

        /// <summary>
        /// Hangs the bite volume on the player, so the position is relative to the wolf. With
        /// radius 0.6 at z = 1 it reaches from z = 0.4 to 1.6, which a 0.8 wide target centred at z
        /// = 1.2 already overlaps before any attack.
        /// </summary>
        public PlayerAttackTrigger AddTrigger(Vector3 local)
        {
            var obj = E.CreateObject("bite", Player.Transform);
            obj.Transform.LocalPosition = local;
            var col = obj.AddComponent<SphereCollider>();
            col.Radius = 0.6f;
            col.IsTrigger = true;
            return obj.AddComponent<PlayerAttackTrigger>();
        }

        public Target AddTarget(string name, Vector3 at, string? tag = null)
        {
            var obj = E.CreateObject(name);
            // Without a tag the object keeps the engine's default one.
            if (tag != null) obj.Tag = tag;
            obj.Transform.Position = at;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            return obj.AddComponent<Target>();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AuthoredHealthBecomesTheMaximumWhenItWakes()
    {
        using var f = new Fixture(health: 30f);
        // Read without a frame having passed, so the values must be in place as soon as the
        // component has been added.
        Assert.Equal(30f, f.Player.maxHealth);
        Assert.Equal(30f, f.Player.MaxHealth);
        Assert.Equal(7f, f.Player.Damage);
    }

    [Fact]
    public void HitsTakeHealthDownToTheMinimumAndEachRaisesTheEvent()
    {
        using var f = new Fixture(health: 30f);
        var bot = f.AddTarget("bot", new Vector3(10, 0, 0));

        f.Player.GetHit(bot, 12f);
        Assert.Equal(18f, f.Player.Health);
        Assert.Equal(1, f.HealthEvents);
        Assert.False(f.Player.IsDead);

        // Three hits of 12 add up to 36 against 30 health: 30, 18, 6, and then 0 rather than -6.
        f.Player.GetHit(bot, 12f);
        f.Player.GetHit(bot, 12f);
        Assert.Equal(0f, f.Player.Health);
        Assert.True(f.Player.IsDead);
        Assert.True(f.Body.IsDead);

        // A dead player still takes hits: health stays at the minimum and the HUD hears it again.
        f.Player.GetHit(bot, 12f);
        Assert.Equal(0f, f.Player.Health);
        Assert.Equal(4, f.HealthEvents);
    }

    /// <summary>
    /// The cases cover above the maximum, equal to the current value, inside the range and below
    /// the minimum. Setting 30 on a wolf that already has 30 changes nothing and must still raise
    /// one event.
    /// </summary>
    [Theory]
    [InlineData(45f, 30f)]
    [InlineData(30f, 30f)]
    [InlineData(12f, 12f)]
    [InlineData(-5f, 0f)]
    public void SettingHealthKeepsItWithinTheStatAndAlwaysRaisesTheEvent(float set, float expected)
    {
        using var f = new Fixture(health: 30f);
        f.Player.Health = set;
        Assert.Equal(expected, f.Player.Health);
        Assert.Equal(1, f.HealthEvents);
    }

    [Fact]
    public void RaisingTheMaximumMovesTheStatAndTheGamesMaximumTogether()
    {
        using var f = new Fixture(health: 30f);
        // The maximum has to go up first: with it still at 30, setting health to 50 would be cut
        // back to 30. The later 80 ending at 50 shows that the new limit holds as well.
        f.Player.MaxHealth = 50f;
        f.Player.Health = 50f;
        Assert.Equal(50f, f.Player.Health);
        Assert.Equal(50f, f.Stats.GetStat(AnimalStats.HealthId)!.MaxValue);
        f.Player.Health = 80f;
        Assert.Equal(50f, f.Player.Health);
    }

    [Fact]
    public void EnergyFollowsEveryStaminaChangeIncludingDrainAndRegeneration()
    {
        using var f = new Fixture();
        var stamina = f.Stats.GetStat(AnimalStats.StaminaId)!;
        f.Player.SetMaxEnergy(90f);
        Assert.Equal(90f, f.Player.MaxEnergy);
        f.Player.SetEnergy(40f);
        Assert.Equal(40f, f.Player.Energy);

        // Run with the player's controls, then stop and rest.
        var input = f.E.Input.AddSource(new ScriptedInput());
        GameInput.Install(f.E);
        f.Body.IsPlayer = true;
        input.SetAxis("Vertical", 1f);
        input.Press("Run");
        // Taken after SetEnergy, so the events of the setup are left out and the difference
        // belongs to the run alone.
        int before = f.EnergyEvents;
        f.Host.RunFor(1.5f);
        Assert.True(f.Player.Energy < 35f, $"energy {f.Player.Energy}");
        Assert.Equal(stamina.Value, f.Player.Energy);
        // At least 20 events in 1.5 seconds means the drain is reported as it goes on, not once at
        // the end.
        Assert.True(f.EnergyEvents >= before + 20);

        input.SetAxis("Vertical", 0f);
        input.Release("Run");
        // One frame lets the released controls take effect before the low point is read, so the
        // comparison below measures rest alone.
        f.Host.Step();
        float drained = f.Player.Energy;
        f.Host.RunFor(3f);
        Assert.True(f.Player.Energy > drained);
        Assert.Equal(stamina.Value, f.Player.Energy);

        f.Player.SetEnergy(f.Player.MaxEnergy);
        Assert.Equal(90f, f.Player.Energy);
    }

    [Fact]
    public void StaminaChangeWithoutStatsDoesNothing()
    {
        using var host = new HeadlessHost(3);
        // With no AnimalStats on the object there is no stat to read: health falls back to 0, and
        // the stamina callback must return without raising the event or throwing.
        var p = host.Engine.CreateObject("lonely").AddComponent<Player>();
        int events = 0;
        p.EnergyChanged += () => events++;
        p.OnStaminaChange();
        Assert.Equal(0, events);
        Assert.Equal(0f, p.Health);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Ally", false)]
    public void AttackVolumeHitsWithThePlayersDamageUnlessTheColliderIsAnAlly(string tag, bool hit)
    {
        using var f = new Fixture(damage: 9f);
        var trigger = f.AddTrigger(new Vector3(0, 0.5f, 1f));
        var seen = new List<IDamagable>();
        trigger.EnemyAttacked += seen.Add;
        var target = f.AddTarget("deer", new Vector3(0, 0.5f, 1.2f), tag);
        f.Host.Step();
        // Nothing in the test assigns this, so the trigger has found its player by itself by the
        // end of the first frame.
        Assert.Same(f.Player, trigger.player);

        // Starts the attack directly, without input; 0.7 seconds is long enough for the volume to
        // register what it overlaps.
        f.Body.ForceMode(0);
        f.Host.RunFor(0.7f);

        if (hit)
        {
            Assert.Equal([(f.Player, 9f)], target.Hits.Select(h => ((Player)h.by, h.damage)));
            Assert.Equal([target], seen);
            Assert.Same(target, trigger.target);
        }
        else
        {
            Assert.Empty(target.Hits);
            Assert.Empty(seen);
            Assert.Null(trigger.target);
        }
    }

    [Fact]
    public void EachColliderEnteringCountsAsAHitAndCollidersWithoutADamagableAreSkipped()
    {
        using var f = new Fixture(damage: 4f);
        var trigger = f.AddTrigger(new Vector3(0, 0.5f, 1f));
        int attacked = 0;
        trigger.EnemyAttacked += _ => attacked++;
        var a = f.AddTarget("hare", new Vector3(0.3f, 0.5f, 1.2f));
        var b = f.AddTarget("fox", new Vector3(-0.3f, 0.5f, 1.2f));
        // The rock lies in reach and has a collider but no IDamagable. It must neither throw nor
        // count, which is why two attacks are expected from three colliders.
        var rock = f.E.CreateObject("rock");
        rock.Transform.Position = new Vector3(0, 0.5f, 1.4f);
        rock.AddComponent<BoxCollider>();
        f.Host.Step();

        f.Body.ForceMode(0);
        f.Host.RunFor(0.7f);
        Assert.Single(a.Hits);
        Assert.Single(b.Hits);
        Assert.Equal(2, attacked);

        // Outside the attack the volume is off: nothing more is hit.
        f.Host.RunFor(1f);
        Assert.Single(a.Hits);
    }

    [Fact]
    public void HitsJumpsAndAttacksOfTheWolfPlayItsSounds()
    {
        using var f = new Fixture();
        var sounds = new PlayerSoundProbe(f.E, "getHit", "jump2", "attack", "attack3");
        f.Host.Step();

        f.Player.GetHit(f.Player, 1f);
        Assert.True(f.Body.Jump());
        f.Host.Step();
        Assert.Equal(["getHit", "jump2"], sounds.Names);
        Assert.All(sounds.Played, p => { Assert.InRange(p.volume, 0.8f, 1.2f); Assert.InRange(p.pitch, 0.8f, 1.2f); });

        f.Host.RunFor(2f); // landed
        // Drops the earlier hurt and jump sounds, which would upset both the count of twelve and
        // the lower volume range for attacks.
        sounds.Played.Clear();
        for (int i = 0; i < 12; i++)
        {
            f.Body.ForceMode(0);
            f.Host.RunFor(1f);
        }
        Assert.Equal(12, sounds.Played.Count);
        Assert.All(sounds.Played, p => { Assert.InRange(p.volume, 0.5f, 0.7f); Assert.InRange(p.pitch, 0.8f, 1.2f); });
        // Twelve attacks give both sounds a chance to turn up; the names are sorted because the
        // order in which they are picked does not matter.
        Assert.Equal(["attack", "attack3"], sounds.Names.Distinct().Order());
    }
}
