/*
 * Tests the items lying around the player: how ItemController spawns them in a ring and takes far
 * ones back, and what touching a coin or health pack does. Controller registers two simple pooled
 * presets and a controller that ticks once a second. A test either lets time pass so that the ring
 * fills, or sets the maximum to 0 and places items from the pool itself. Such items must be given
 * their itemController, and be added to spawnedObjects if the list matters, because no spawn has
 * done it for them.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ItemTests
{
    static Template Item<T>(string name) where T : InterractibleItem, new() => new(name, o =>
    {
        o.Layer = Layers.Item;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 0.6f;
        o.AddComponent<T>();
    });

    /// <summary>
    /// The names in bots must match the presets added to the pool here. A max of 0 stops spawning
    /// but not the return of far items, and a null mask leaves the controller's own mask in place.
    /// </summary>
    static ItemController Controller(BotWorld w, int max, float min = 5f, float maxRadius = 15f, float destroy = 30f, LayerMask? mask = null)
    {
        w.E.Pool.AddPreset("coin", Item<CoinItem>("coin"));
        w.E.Pool.AddPreset("health", Item<HealthPackItem>("health"));
        var o = w.E.CreateObject("items");
        var c = o.AddComponent<ItemController>();
        c.bots = ["coin", "health"];
        c.maxCount = max;
        c.spawnTime = 1f;
        c.spawnMinRadius = min;
        c.spawnMaxRadius = maxRadius;
        c.spawnDestroyRadius = destroy;
        c.playerTr = w.Player.Transform;
        if (mask is { } m) c.mask = m;
        return c;
    }

    [Fact]
    public void ItemsFillTheRingUpToTheMostAndNoneAppearWithoutGround()
    {
        using var w = new BotWorld();
        var c = Controller(w, max: 3);
        // At one tick a second this is time for more than three spawns, so a count of three shows
        // the limit holding.
        w.Host.RunFor(5.5f);
        Assert.Equal(3, c.spawnedObjects.Count);
        foreach (var o in c.spawnedObjects)
            Assert.InRange(Vec3.FlatDistance(o.Transform.Position, w.Player.Transform.Position), 5f, 15f);

        using var dry = new BotWorld();
        // The mask admits only the water layer, so the search for ground finds nothing to put an
        // item on.
        var none = Controller(dry, max: 3, mask: LayerMask.Of(Layers.Water));
        dry.Host.RunFor(3.5f);
        Assert.Empty(none.spawnedObjects);
    }

    [Fact]
    public void ACoinTouchedTwicePaysOnceAndAHealthPackHealsTen()
    {
        using var w = new BotWorld(withData: true);
        var c = Controller(w, max: 0);
        w.Host.Step(1);
        var money = w.Data!.moneyData;
        int before = money.Money;
        // Eight units away the wolf cannot touch the coin by itself, so the two contacts reported
        // below are the only ones.
        var coin = w.E.Pool.Acquire<CoinItem>("coin", w.Player.Transform.Position + new Vector3(8, 0, 0), Quaternion.Identity)!;
        coin.itemController = c;
        c.spawnedObjects.Add(coin.SceneObject);
        w.Host.Step(1);
        var wolf = w.Player.GetComponent<Collider>()!;
        coin.TriggerEnteredForTest(wolf);
        coin.TriggerEnteredForTest(wolf);
        Assert.Equal(before + 1, money.Money);
        Assert.Equal(["scores 5"], w.Heard);
        Assert.Empty(c.spawnedObjects);
        // Exactly one free coin: the second contact must not hand the same object back to the pool
        // again.
        Assert.Equal(1, w.E.Pool.FreeCount("coin"));

        w.Player.Health = 40f;
        var pack = w.E.Pool.Acquire<HealthPackItem>("health", w.Player.Transform.Position, Quaternion.Identity)!;
        pack.itemController = c;
        // Unlike the coin, the pack is taken through a real overlap found by physics.
        w.Host.Step(3); // the wolf stands in it
        Assert.Equal(50f, w.Player.Health);
        Assert.False(pack.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1.5f, true)]   // at the wolf's muzzle
    [InlineData(2.2f, false)]  // a stride away
    public void ACoinIsTakenWhereTheWolfMeetsIt(float distance, bool taken)
    {
        using var w = new BotWorld(withData: true);
        Content.Items.ItemTemplates.Register(w.E);
        var c = Controller(w, max: 0);
        w.Host.Step(1);
        int before = w.Data!.moneyData.Money;
        var coin = w.E.Pool.Acquire<CoinItem>(Content.Items.ItemTemplates.Coin, w.Player.Transform.Position + new Vector3(distance, 0, 0), Quaternion.Identity)!;
        coin.itemController = c;
        c.spawnedObjects.Add(coin.SceneObject);
        // Nothing reports the contact by hand here, so the reach of wolf and coin together has to
        // lie between 1.5 and 2.2 units.
        w.Host.Step(5);
        Assert.Equal(taken ? before + 1 : before, w.Data.moneyData.Money);
    }

    [Fact]
    public void OfSeveralFarItemsOnlyTheOldestGoesBackEachTick()
    {
        using var w = new BotWorld();
        var c = Controller(w, max: 0, destroy: 30f);
        w.Host.Step(1);
        var p = w.Player.Transform.Position;
        // The distances are 35, 10, 35 and 40 against a limit of 30, so all but the second are too
        // far. The list is in order of age: the first tick removes index 0, the second removes
        // index 2, and index 3 is still waiting although it is the farthest.
        var objs = new[] { new Vector3(0, 0, 35), new Vector3(10, 0, 0), new Vector3(-35, 0, 0), new Vector3(0, 0, -40) }
            .Select(d => w.E.Pool.Acquire("coin", p + d, Quaternion.Identity)).ToList();
        c.spawnedObjects.AddRange(objs);
        w.Host.RunFor(1.1f);
        Assert.Equal(objs.Skip(1), c.spawnedObjects);
        w.Host.RunFor(1f);
        Assert.Equal([objs[1], objs[3]], c.spawnedObjects);
    }
}

/// <summary>
/// The method is not public, so it is looked up by name on Component. Renaming it there still
/// compiles and fails only when a test runs.
/// </summary>
static class ItemTestHooks
{
    /// <summary>Reports a collider entering the item's volume, as the physics world would.</summary>
    public static void TriggerEnteredForTest(this InterractibleItem item, Collider other) =>
        typeof(Component).GetMethod("TriggerEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(item, [other]);
}
