/*
 * Checks the valley's animals and props in a headless BotWorld, from a single pooled animal up to
 * a whole populated world. The early tests register AnimalTemplates with the engine's pool,
 * acquire animals by kind name and inspect the components they carry. The population tests let
 * LivingWorldBuilder.Build create the spawners, run game time, then move the wolf far off so that
 * the spawners must recycle what they placed. The templates have to be registered before the pool
 * can be asked for a kind, and time has to run before a spawner's list fills. The last test covers
 * the tagging of props that can be knocked over.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.Items;
using Tanvale.Content.World;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class BotLivingWorldTests
{
    [Fact]
    public void EveryKindIsAPoolEntryOfItsNameWithItsTemperAndItsParts()
    {
        using var w = new BotWorld();
        AnimalTemplates.Register(w.E);
        Assert.True(AnimalTemplates.Kinds.Length >= 10);
        foreach (var kind in AnimalTemplates.Kinds)
        {
            var o = w.E.Pool.Acquire(kind.Name, new Vector3(5, 0, 5));
            Assert.Equal(kind.Name, o.Name);
            var bot = o.GetComponent<AnimalBotBase>()!;
            // Any temper besides Aggressive and Peaceful falls to AnimalBotCoward. IsType demands
            // the exact class, so a subclass of the expected bot would fail here.
            Assert.IsType(kind.Temper switch
            {
                AnimalTemper.Aggressive => typeof(AnimalBot),
                AnimalTemper.Peaceful => typeof(AnimalBotPeasful),
                _ => typeof(AnimalBotCoward),
            }, bot);
            Assert.Same(bot, o.GetComponentInChildren<EatableBot>()!.Bot);
            Assert.NotNull(o.GetComponentInChildren<HealthBar>());
            Assert.NotNull(o.GetComponent<QuadrupedRig>());
            // Fair hunting: fleeing prey stays below the running wolf's 7 units a second.
            if (kind.Temper == AnimalTemper.Coward) Assert.InRange(3f * kind.Speed, 5f, 6.9f);
            w.E.Pool.Release(o);
        }
    }

    [Fact]
    public void TheBarOverAnAnimalFollowsItsHealthAndIsFullAgainInItsNextLife()
    {
        using var w = new BotWorld();
        AnimalTemplates.Register(w.E);
        var deer = w.E.Pool.Acquire<AnimalBotPeasful>(AnimalTemplates.Deer, new Vector3(5, 0, 5), Quaternion.Identity)!;
        var bar = deer.GetComponentInChildren<HealthBar>()!;
        w.Host.Step(2);
        // Taking three quarters of the maximum leaves 1 - 0.75 = 0.25, which the bar shows as the
        // X scale of its pivot.
        deer.GetHit(w.Player, deer.MaxHealth * 0.75f);
        Assert.Equal(0.25f, bar.pivotTransform!.LocalScale.X, 3);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        // This hit exceeds the quarter that is left, so the bar has to stop at 0 and not take a
        // negative scale.
        deer.GetHit(w.Player, deer.MaxHealth);
        Assert.Equal(0f, bar.pivotTransform.LocalScale.X);
        Assert.False(bar.SceneObject.ActiveSelf); // no empty bar over the carcass
        w.E.Pool.Release(deer.SceneObject);
        // The bar variable still points at the first deer's bar, so the checks below hold only if
        // the pool hands the released object out again and its health is reset on the way.
        w.E.Pool.Acquire(AnimalTemplates.Deer, new Vector3(5, 0, 5));
        Assert.Equal(1f, bar.pivotTransform.LocalScale.X);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLivingWorldKeepsABoundedPopulationAroundTheWolfWithoutErrors()
    {
        using var w = new BotWorld(withData: true);
        var world = LivingWorldBuilder.Build(w.E, w.Player.Transform, hub: w.Hub,
            settings: new LivingWorldBuilder.Settings { Animals = 8, AnimalMinRadius = 10f, AnimalMaxRadius = 30f, AnimalDestroyRadius = 45f });
        // Twenty seconds leave time to reach the full count of 8, which the next line expects
        // exactly.
        w.Host.RunFor(20f);
        Assert.Equal(8, world.Bots.spawnedObjects.Count);
        Assert.Single(world.Consort.spawnedObjects);
        Assert.InRange(world.Items.spawnedObjects.Count, 5, 12);
        Assert.Same(world.Food, w.Hub.foodController);

        // The wolf leaves: the far animals go back one per period and new ones appear around it.
        w.MovePlayer(new Vector3(-150, 0, -150));
        w.Host.RunFor(30f);
        var p = w.Player.Transform.Position;
        // The limit of 60 is looser than the destroy radius of 45, because far animals leave one
        // per period and the living ones move about.
        Assert.All(world.Bots.spawnedObjects, b => Assert.InRange(Vector3.Distance(b.Transform.Position, p), 0f, 60f));
        Assert.Equal(8, world.Bots.spawnedObjects.Count);
        Assert.Equal(0, w.E.Log.ErrorCount);
        // The expected 9 equals the 8 animals of Bots plus the single consort.
        Assert.Equal(9, w.E.RunSummary.Get("animals"));
    }

    [Fact]
    public void TheAnimalsAreBuiltWithTheWorldSoFillingAndRenewingThePopulationBuildsNone()
    {
        using var w = new BotWorld(withData: true);
        var world = LivingWorldBuilder.Build(w.E, w.Player.Transform, hub: w.Hub,
            settings: new LivingWorldBuilder.Settings { Animals = 30, AnimalPeriod = 0.05f, AnimalMinRadius = 10f, AnimalMaxRadius = 30f, AnimalDestroyRadius = 45f });
        // Counts free and active objects together, so handing an animal out or taking it back
        // leaves the sum alone and only building a new one raises it.
        int Animals() => AnimalTemplates.Kinds.Sum(k => w.E.Pool.FreeCount(k.Name) + w.E.Pool.ActiveCount(k.Name));
        int built = Animals(), placed = 0;
        // Parts and all: a handed-out animal only wakes.
        var waiting = w.E.FindAll<QuadrupedRig>(includeInactive: true).Where(r => AnimalTemplates.Find(r.SceneObject.Name) != null).ToList();
        Assert.True(waiting.Count >= 30);
        Assert.All(waiting, r => Assert.NotNull(r.Group));
        world.Bots.Spawned += _ => placed++;
        // At a period of 0.05 s, 5 s hold 100 periods, ample for 30 animals.
        w.Host.RunFor(5f);
        Assert.Equal(30, world.Bots.spawnedObjects.Count);
        // The wolf leaves twice: the whole population goes back and is drawn again, kind by kind at random.
        w.MovePlayer(new Vector3(-150, 0, -150));
        w.Host.RunFor(8f);
        w.MovePlayer(new Vector3(150, 0, 150));
        w.Host.RunFor(8f);
        Assert.Equal(30, world.Bots.spawnedObjects.Count);
        // 60 is the 30 of the first filling plus one complete renewal, a floor that two moves of
        // the wolf should pass.
        Assert.True(placed >= 60, $"{placed} placed");
        Assert.Equal(built, Animals());
        Assert.Equal(0, w.E.Log.ErrorCount);
    }

    [Fact]
    public void KnockablePropsAreTaggedForTheRunnerWithTheEffectOfTheirKind()
    {
        using var w = new BotWorld();
        ItemTemplates.Register(w.E);
        var crate = w.E.CreateObject("Crate");
        crate.AddComponent<BoxCollider>();
        var d = Destructibles.MakeKnockable(crate, LivingWorldBuilder.EffectFor(PropKind.Crate));
        Assert.Equal("Destructible", crate.Tag);
        Assert.Equal(ItemTemplates.Splinters, d.fxName);
        // A second call on the same object returns the component it already has, even when another
        // effect is passed, so a prop does not collect duplicates.
        Assert.Same(d, Destructibles.MakeKnockable(crate, ItemTemplates.Dust));
        Assert.Equal(ItemTemplates.Leaves, LivingWorldBuilder.EffectFor(PropKind.Sapling));
        Assert.Equal(ItemTemplates.Dust, LivingWorldBuilder.EffectFor(PropKind.Stone));
    }
}
