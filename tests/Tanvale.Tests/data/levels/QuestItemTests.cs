/*
 * Checks the two ways a quest item is taken: the wolf walking into it, and the destroyer carried
 * ahead of the wolf knocking it away. Both tests build their item with Item, collect the names the
 * hub reports through ItemCollected, and come back to the item to show that it is reported only
 * once.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class QuestItemTests
{
    /// <summary>
    /// Builds a trigger sphere of radius 1 on the item layer around the component under test; the
    /// caller sets the item's name afterwards.
    /// </summary>
    static SceneObject Item<T>(BotWorld w, Vector3 at, string name) where T : Component, new()
    {
        var o = w.E.CreateObject(name);
        o.Layer = Layers.Item;
        o.Transform.Position = at;
        var area = o.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = 1f;
        o.AddComponent<T>();
        o.AddComponent<DefaultArrowTarget>();
        return o;
    }

    [Fact]
    public void WalkingIntoAnItemReportsItOnceHidesItAndRetiresItsArrowTarget()
    {
        using var w = new BotWorld();
        var got = new List<string>();
        w.Hub.ItemCollected += got.Add;
        var berry = Item<QuestCollectItem>(w, new Vector3(150, 0, 160), "bush");
        berry.GetComponent<QuestCollectItem>()!.itemName = "berry";
        w.Host.Step(2);
        Assert.Empty(got);

        // Half a unit from the item's centre, so inside its radius of 1.
        w.MovePlayer(new Vector3(150, 0, 159.5f));
        w.Host.Step(3);
        // Leaving and coming back finds nothing more to take.
        w.MovePlayer(new Vector3(150, 0, 150));
        w.Host.Step(3);
        w.MovePlayer(new Vector3(150, 0, 160));
        w.Host.Step(3);
        Assert.Equal(["berry"], got);
        Assert.False(berry.ActiveSelf);
        Assert.False(berry.GetComponent<DefaultArrowTarget>()!.IsActive);
    }

    [Fact]
    public void TheDestroyerAheadOfTheWolfKnocksAnItemOnceAndItIsHiddenThreeSecondsLater()
    {
        using var w = new BotWorld();
        var got = new List<string>();
        w.Hub.ItemCollected += got.Add;
        var hive = Item<QuestDestroyItem>(w, new Vector3(150, 0.5f, 165), "hive");
        hive.GetComponent<QuestDestroyItem>()!.itemName = "hive";
        var level = w.E.CreateObject("level");
        var butter = w.E.CreateObject("butter", level.Transform);
        butter.Tag = QuestDestroyer.TAG;
        var reach = butter.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.5f;
        // The object starts under the level, and this component moves it to the wolf during the
        // steps below.
        butter.AddComponent<QuestDestroyer>();
        w.Host.Step(2);
        // It rides one unit ahead of the wolf.
        Assert.Same(w.Player.Transform, butter.Transform.Parent);
        Assert.Equal(new Vector3(150, 0, 151), butter.Transform.Position);

        // The destroyer rides at z = 164.2, 0.8 from the hive's centre and within the combined
        // radii of 1.5, while the wolf's own position is 1.8 away.
        w.MovePlayer(new Vector3(150, 0.5f, 163.2f));
        w.Host.Step(2);
        var rb = hive.GetComponent<RigidBody>();
        // Item adds no rigid body, so finding one shows that the knock gave it one.
        Assert.NotNull(rb);
        // Thrown towards the point 2 units above the destroyer: back over the wolf and up.
        Assert.True(rb!.Velocity.Y > 0f && rb.Velocity.Z < 0f, $"velocity {rb.Velocity}");
        w.MovePlayer(new Vector3(150, 0.5f, 140));
        w.Host.Step(2);
        // The hive has flown off, so the wolf is placed one unit behind where it is now, which
        // puts the destroyer on it again.
        w.MovePlayer(hive.Transform.Position - new Vector3(0, 0, 1));
        w.Host.Step(2);
        Assert.Equal(["hive"], got);
        Assert.True(hive.GetComponent<QuestDestroyItem>()!.destroyed);
        Assert.False(hive.GetComponent<DefaultArrowTarget>()!.IsActive);

        // With the few steps since the knock this stays under three seconds; the 0.6 that follows
        // passes them.
        w.Host.RunFor(2.5f);
        Assert.True(hive.ActiveSelf);
        w.Host.RunFor(0.6f);
        Assert.False(hive.ActiveSelf);

        // The level's objects going takes the destroyer off the wolf too.
        w.E.Destroy(level);
        // The destroyer is no longer a child of the level, so destroying the level does not take
        // it along; it has to notice and remove itself.
        w.Host.Step(3);
        Assert.True(butter.IsDestroyed);
    }
}
