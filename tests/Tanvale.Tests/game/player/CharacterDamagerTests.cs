/*
 * Checks how a weapon's damager keeps its list of things inside its reach and picks whom to hit.
 * Tests call Entered and Left directly instead of moving colliders, then Attack, and compare the
 * list and the hits logged by the dummies. The order of entry matters, since the first live entry
 * takes the blow.
 */
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class CharacterDamagerTests
{
    sealed class Dummy(Transform at, bool dead = false) : IDamagable
    {
        public readonly List<(IDamagable by, float damage)> Hits = new();
        public bool IsDead { get; set; } = dead;
        /// <summary>
        /// Hands back the transform it was built with, so a dummy made on the owner's transform
        /// counts as the owner.
        /// </summary>
        public Transform Position => at;
        public void GetHit(IDamagable damager, float damage) => Hits.Add((damager, damage));
    }

    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(2);
        public readonly CharacterDamager Damager;
        public readonly Transform Owner;
        public Fixture()
        {
            Owner = Host.Engine.CreateObject("owner").Transform;
            Damager = Host.Engine.CreateObject("weapon", Owner).AddComponent<CharacterDamager>();
            Damager.character = Owner;
            // Makes the multiplier visible in the result: an attack of 10 arrives as 15.
            Damager.weaponMultiplierDamage = 1.5f;
            Host.Step();
        }
        public Dummy Dummy(bool dead = false) => new(Host.Engine.CreateObject("target").Transform, dead);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void HitsTheFirstLiveEntryOnlyAndKeepsDeadOnesBeforeIt()
    {
        using var f = new Fixture();
        var dead = f.Dummy(dead: true);
        var live = f.Dummy();
        var other = f.Dummy();
        // The dead one goes in first, so the attack has to pass over it to reach the live one.
        f.Damager.Entered(dead);
        f.Damager.Entered(live);
        f.Damager.Entered(other);
        var attacker = f.Dummy();

        f.Damager.Attack(attacker, 10f);

        Assert.Equal([(attacker, 15f)], live.Hits.Select(h => (h.by, h.damage)));
        Assert.Empty(other.Hits);
        Assert.Empty(dead.Hits);
        // Passing over a dead entry doesn't remove it as long as a live one is found.
        Assert.Equal([dead, live, other], f.Damager.damagables.Cast<Dummy>());
    }

    [Fact]
    public void WithOnlyDeadEntriesTheListEmptiesAndNobodyIsHit()
    {
        using var f = new Fixture();
        var a = f.Dummy(dead: true);
        var b = f.Dummy(dead: true);
        f.Damager.Entered(a);
        f.Damager.Entered(b);
        f.Damager.Attack(f.Dummy(), 10f);
        // With no live entry to stop at, the search ends with an empty list, unlike the case above
        // where the dead one stayed.
        Assert.Empty(f.Damager.damagables);
        Assert.Empty(a.Hits);
        Assert.Empty(b.Hits);
    }

    [Fact]
    public void TheOwnerIsNeverListedAndEntriesCountEachEntry()
    {
        using var f = new Fixture();
        var self = new Dummy(f.Owner);
        var target = f.Dummy();
        f.Damager.Entered(self);
        // Neither the owner nor null may enter the list or replace the cached last entry.
        f.Damager.Entered(null);
        f.Damager.Entered(target);
        f.Damager.Entered(target);
        Assert.Same(target, f.Damager.enterDamagableCache);
        Assert.Equal([target, target], f.Damager.damagables.Cast<Dummy>());

        // Two entries need two exits: one call takes out a single entry and leaves the other, as
        // for a target with two colliders inside.
        f.Damager.Left(target);
        Assert.Equal([target], f.Damager.damagables.Cast<Dummy>());
        Assert.Same(target, f.Damager.exitDamagableCache);
        f.Damager.Left(self); // never listed: nothing to remove
        Assert.Single(f.Damager.damagables);
    }

    [Fact]
    public void AttackWithNothingInsideDoesNothing()
    {
        using var f = new Fixture();
        // An empty list must be accepted without an exception.
        f.Damager.Attack(f.Dummy(), 10f);
        Assert.Empty(f.Damager.damagables);
    }
}
