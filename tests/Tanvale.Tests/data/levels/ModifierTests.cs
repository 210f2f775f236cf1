/*
 * Checks the modifiers that replace an animal's speed positions while enabled and put the previous
 * ones back when disabled. The Fixture builds a hub whose player is a wolf with an AnimalBody and
 * gives the speeds different positions, so a value restored to the wrong place is noticed. Most
 * tests switch the component or its object on and off by hand and compare positions. The last one
 * walks the wolf into a ModifierZone, which does the switching, and compares its real speed.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ModifierTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(41);
        public readonly AnimalBody Body;
        public readonly Player Player;
        public readonly AnimalStats Stats;

        public Fixture()
        {
            var e = Host.Engine;
            var hub = e.CreateObject("hub").AddComponent<GameState>();
            var wolf = e.CreateObject("wolf");
            wolf.Tag = Tags.Player;
            Stats = wolf.AddComponent<AnimalStats>();
            wolf.AddComponent<AnimationController>();
            Body = wolf.AddComponent<AnimalBody>();
            Player = wolf.AddComponent<Player>();
            hub.player = Player;
            // Distinct starting values, and one extra gait that nothing may touch.
            float v = 0.1f;
            // v grows before it is assigned, so the positions run 0.4, 0.7, 1.0 and so on across
            // the sets.
            foreach (var set in Body.SpeedSets) foreach (var s in set.Speeds) s.Position = v += 0.3f;
            Body.GetSpeedSet(AnimalBody.GroundSet)!.Speeds.Add(new AnimalSpeed("Gallop", 9f) { Position = 4.4f });
        }

        /// <summary>
        /// Flattened in set order and then list order, so two snapshots can be compared entry by
        /// entry. The array is a copy and does not follow later changes.
        /// </summary>
        public float[] Values() => Body.SpeedSets.SelectMany(s => s.Speeds).Select(s => s.Position).ToArray();
        public float Speed(string set, string name) => Body.GetSpeed(set, name)!.Position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WalkModifierForcesAllFiveSpeedsAndRestoresThemExactly()
    {
        using var f = new Fixture();
        var before = f.Values();
        var mod = f.Host.Engine.CreateObject("bog").AddComponent<WalkModifier>();
        // Adding the component already enabled it with its default rate. Switching it off puts the
        // speeds back, so the next enable starts from the original values and applies -0.9.
        mod.Enabled = false;
        mod.modificationRate = -0.9f;

        mod.Enabled = true;
        foreach (var (set, name) in new[] { ("Ground", "Walk"), ("Ground", "Trot"), ("Ground", "Run"), ("Swim", "Swim"), ("Swim", "Swim Sprint") })
            Assert.Equal(-0.9f, f.Speed(set, name));
        Assert.Equal(4.4f, f.Speed("Ground", "Gallop"));

        mod.Enabled = false;
        Assert.Equal(before, f.Values());
    }

    [Fact]
    public void SwimModifierTouchesOnlyTheSwimSpeeds()
    {
        using var f = new Fixture();
        var before = f.Values();
        var mod = f.Host.Engine.CreateObject("current").AddComponent<SwimModifier>();
        // No rate is set in this test, so 3.3 is the modifier's own default, applied as soon as
        // the component was added.
        Assert.Equal(3.3f, f.Speed("Swim", "Swim"));
        Assert.Equal(3.3f, f.Speed("Swim", "Swim Sprint"));
        Assert.Equal(before.Take(3), f.Values().Take(3));

        // Deactivating the object must restore the speeds just as disabling the component does.
        mod.SceneObject.SetActive(false);
        Assert.Equal(before, f.Values());
    }

    [Fact]
    public void ReEnablingTakesFreshValuesSoAnUpgradeBetweenZonesIsKept()
    {
        using var f = new Fixture();
        var mod = f.Host.Engine.CreateObject("bog").AddComponent<WalkModifier>();
        mod.Enabled = false;
        f.Body.GetSpeed("Ground", "Run")!.Position = 1.7f; // recomputed by upgrades while outside
        mod.Enabled = true;
        mod.Enabled = false;
        // Values kept from the first enable would bring back the older Run position here instead
        // of 1.7.
        Assert.Equal(1.7f, f.Speed("Ground", "Run"));
    }

    [Fact]
    public void TheBogSlowsTheWolfWhileItIsInside()
    {
        using var f = new Fixture();
        // Starting from 0 makes the zone's rate of -1.2 a decrease for each speed, whatever the
        // fixture assigned.
        foreach (var set in f.Body.SpeedSets) foreach (var s in set.Speeds) s.Position = 0f;
        var e = f.Host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        GameInput.Install(f.Body.Engine);
        f.Body.IsPlayer = true;
        var col = f.Player.SceneObject.AddComponent<CapsuleCollider>();
        col.Center = new Vector3(0, 0.6f, 0);
        var bog = e.CreateObject("bog");
        // With a radius of 10 the bog covers Z 20 to 40, the same range the wolf's position is
        // checked against below.
        bog.Transform.Position = new Vector3(0, 0, 30);
        var area = bog.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 10f;
        var mod = bog.AddComponent<WalkModifier>();
        mod.Enabled = false; // a live object wakes at once: the zone switches it on
        mod.modificationRate = -1.2f;
        bog.AddComponent<ModifierZone>().modifier = mod;

        input.SetAxis("Vertical", 1f);
        // Long enough to get up to speed from Z 0, yet the wolf must not have reached the edge at
        // Z 20.
        f.Host.RunFor(2f);
        float outside = f.Body.HorizontalSpeed;
        f.Host.RunFor(5f); // well inside now
        // Without this the second reading might come from a wolf that fell short of the bog or had
        // already crossed it.
        Assert.InRange(f.Player.Transform.Position.Z, 20f, 40f);
        float inside = f.Body.HorizontalSpeed;
        Assert.True(mod.Enabled);
        // A drop of more than 1 is required, so a small wobble in speed cannot pass as the
        // slowdown.
        Assert.True(inside < outside - 1f, $"inside {inside}, outside {outside}");
    }
}
