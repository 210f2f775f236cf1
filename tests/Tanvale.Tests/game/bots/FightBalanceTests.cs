/*
 * Pins the balance of a fight as whole numbers of bites, so that a change to animal health, animal
 * damage or the wolf's upgrades shows up as a failed count. One test bites real pooled animals
 * until they die, with the damage taken from PlayerUpgrades, and the other divides a wolf's health
 * by the damage in the templates.
 */
using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Tests;

/// <summary>The valley's animals against the wolf's own numbers: how many bites each side needs.</summary>
public class FightBalanceTests
{
    /// <summary>Bites of <paramref name="damage"/> until the animal of that kind dies.</summary>
    static int BitesToKill(BotWorld w, string kind, float damage)
    {
        var bot = w.E.Pool.Acquire<AnimalBotBase>(kind, new Vector3(5, 0, 5), Quaternion.Identity)!;
        w.Host.Step(1);
        int bites = 0;
        // No frame runs between bites, so time plays no part in the count. The cap of 1000 ends
        // the loop if an animal cannot be killed, and the test then fails on the number instead of
        // hanging.
        while (!bot.IsDead && bites < 1000) { bot.GetHit(w.Player, damage); bites++; }
        w.E.Pool.Release(bot.SceneObject);
        return bites;
    }

    [Theory]
    [InlineData(AnimalTemplates.Hare, 0, 2)]
    [InlineData(AnimalTemplates.Hare, 4, 2)]
    [InlineData(AnimalTemplates.Deer, 0, 4)]
    [InlineData(AnimalTemplates.Deer, 4, 3)]
    [InlineData(AnimalTemplates.Boar, 0, 7)]
    [InlineData(AnimalTemplates.Boar, 4, 5)]
    [InlineData(AnimalTemplates.Bear, 0, 22)]
    public void PreyAndHuntersTakeAHandfulOfTheWolfsBites(string kind, int attackPoints, int bites)
    {
        using var w = new BotWorld();
        AnimalTemplates.Register(w.E);
        Assert.Equal(bites, BitesToKill(w, kind, PlayerUpgrades.Damage(1f, 0, attackPoints)));
    }

    [Fact]
    public void ANewWolfSurvivesADozenBoarBitesAndAFewOfABear()
    {
        var boar = AnimalTemplates.Find(AnimalTemplates.Boar)!;
        var bear = AnimalTemplates.Find(AnimalTemplates.Bear)!;
        const float wolf = 20f;
        // Ceiling counts the last, partly wasted bite. A result of 13 holds for boar damage from
        // about 1.54 to just under 1.67, and the 7 below for bear damage from about 2.86 to just
        // under 3.33.
        Assert.Equal(13, (int)MathF.Ceiling(wolf / boar.Damage));
        Assert.Equal(7, (int)MathF.Ceiling(wolf / bear.Damage));
    }
}
