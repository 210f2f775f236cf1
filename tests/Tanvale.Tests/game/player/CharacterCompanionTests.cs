/*
 * Plays the clockwork fox beside the wolf in the world built by PlayerBuilderTests and checks
 * following, fighting, being knocked out, being brought back and waiting at the water. Tests set
 * up a scene through scripted input, teleports or direct field writes, let the host run for some
 * seconds, then read positions, stats and driver state. Fights use a deer that logs who hit it,
 * which tells the wolf's bites from the fox's.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

/// <summary>The clockwork fox in the little valley: it keeps beside the wolf and joins its fights.</summary>
public class CharacterCompanionTests
{
    /// <summary>
    /// Adds an entry to HitBy for each hit, so one attacker can appear several times and counting
    /// its entries gives its number of bites.
    /// </summary>
    sealed class Deer : Component, IDamagable
    {
        public float health = 100f;
        public readonly List<IDamagable> HitBy = new();
        public Transform Position => Transform;
        public bool IsDead => health <= 0f;
        public void GetHit(IDamagable damager, float damage) { health -= damage; HitBy.Add(damager); }
    }

    static Deer AddDeer(PlayerBuilderTests.World w, Vector3 at)
    {
        var o = w.E.CreateObject("Deer");
        o.Layer = Layers.Animal;
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.4f;
        // Half of the 1.4 height puts the capsule's lower end at the object's origin, so the
        // position passed in is where the deer's feet are.
        c.Center = new Vector3(0, 0.7f, 0);
        return o.AddComponent<Deer>();
    }

    [Fact]
    public void TheFoxStandsOnTheGroundAndKeepsUpBesideTheRunningWolf()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        w.Host.RunFor(1f);
        Assert.True(fox.Character.grounded);
        Assert.InRange(fox.Root.Transform.Position.Y, 1.6f, 2.4f);

        w.Wolf.Camera!.yaw = 180f; // away from the pond
        w.Input.SetAxis("Vertical", 1f);
        w.Input.Press("Run");
        w.Host.RunFor(6f);
        // An axis keeps its value until it is set again, so the wolf must be stopped by hand. The
        // 4 seconds after that give the fox time to close up.
        w.Input.SetAxis("Vertical", 0f);
        w.Input.Release("Run");
        w.Host.RunFor(4f);
        var wolf = w.Wolf.Root.Transform.Position;
        var at = fox.Root.Transform.Position;
        // Proves that the wolf really ran; otherwise two animals that never moved would pass the
        // distance check.
        Assert.True(wolf.Z < -20f, $"wolf at {wolf}");
        Assert.True(Vec3.FlatDistance(wolf, at) < 4f, $"fox {at} wolf {wolf}");
        Assert.InRange(at.Y, 1.6f, 2.4f);
    }

    [Fact]
    public void TheFoxBitesWhatTheWolfBitesAndTheWolfsBiteSparesTheFox()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        var deer = AddDeer(w, new Vector3(0, 2, 1.5f));
        // The fox stands right in the wolf's bite too.
        fox.Root.Transform.Position = new Vector3(0.3f, 2.05f, 1.2f);
        w.Host.Step(2);
        int foxHealthEvents = 0;
        // Subscribed after the deer and fox are in place, so the count covers the bite and not the
        // setup.
        fox.Stats.HealthChanged += () => foxHealthEvents++;

        w.Wolf.Body.ForceMode(0);
        w.Host.RunFor(0.8f);
        Assert.Contains(w.Wolf.Player, deer.HitBy);
        Assert.Equal(0, foxHealthEvents);
        // The wolf's bite is what points the fox at the deer: nothing in this test sets the enemy
        // directly.
        Assert.Same(deer, fox.Driver.enemy);
        // Taken before the fox joins in. The same count afterwards shows that the later hit came
        // from the fox and not from a second wolf bite.
        int wolfHits = deer.HitBy.Count(h => h is Player);

        Assert.True(w.Host.RunUntil(() => deer.HitBy.Contains(fox.Character), 6f));
        Assert.Equal(wolfHits, deer.HitBy.Count(h => h is Player));
    }

    [Fact]
    public void AFoxKnockedOutLiesStillThenWindsItselfUp()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        w.Host.Step();
        // The fox is its own attacker here, so no other fighter has to be set up.
        fox.Character.GetHit(fox.Character, 100f);
        Assert.True(fox.Driver.IsKnockedOut);
        var anim = fox.Root.GetComponent<AnimationController>()!;
        Assert.True(anim.GetBool("Death"));

        // Sends the wolf walking off, which would give a working fox a reason to steer. It must
        // show no steering 3 seconds in, and be up with full health after 7.
        w.Input.SetAxis("Vertical", 1f);
        w.Host.RunFor(3f);
        Assert.Equal(0f, fox.Character.Vertical);
        w.Host.RunFor(4f);
        Assert.False(fox.Driver.IsKnockedOut);
        Assert.Equal(fox.Stats.maxHealth, fox.Stats.health);
        Assert.False(anim.GetBool("Death"));
    }

    [Fact]
    public void AFoxLeftFarBehindIsBroughtBackBesideTheWolf()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        // This is about 57 units from the origin, too far to walk in the two steps that follow, so
        // the fox must be moved there.
        w.Wolf.Body.Teleport(new Vector3(-40, 2, -40));
        w.Host.Step(2);
        Assert.True(Vec3.FlatDistance(fox.Root.Transform.Position, w.Wolf.Root.Transform.Position) < 3f);
    }

    [Fact]
    public void WhileTheWolfSwimsTheFoxWaitsOnTheShore()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        w.Wolf.Body.Teleport(new Vector3(0, 1.5f, 30)); // the middle of the pond
        w.Host.RunFor(8f);
        Assert.True(w.Wolf.Body.IsSwimming);
        var at = fox.Root.Transform.Position;
        // Water level minus ground height is the depth under the fox. On dry land above the water
        // the result is negative and passes as well.
        Assert.True(w.Ground.WaterLevel - w.Ground.HeightAt(at.X, at.Z) <= fox.Driver.wadeDepth + 0.3f, $"fox at {at}");
        // Waiting must not turn into being left behind: the fox stays within 20 units of the
        // swimmer.
        Assert.True(Vec3.FlatDistance(at, w.Wolf.Root.Transform.Position) < 20f);
    }

    [Fact]
    public void TheFoxDoesNotFightWhilePlayIsFrozen()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        var deer = AddDeer(w, fox.Root.Transform.Position + fox.Root.Transform.Forward * 1.1f);
        w.Host.Step();
        // Set directly, so the fox has a target in front of it without a wolf bite first.
        fox.Driver.enemy = deer;
        w.E.Time.Scale = 0f;
        w.Host.RunFor(1f);
        Assert.Empty(deer.HitBy);
        w.E.Time.Scale = 1f;
        // The same deer is bitten once time runs again, which shows that the frozen clock held the
        // fox back and not a target out of reach.
        Assert.True(w.Host.RunUntil(() => deer.HitBy.Count > 0, 2f));
    }
}
