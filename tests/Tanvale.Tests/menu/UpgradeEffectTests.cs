/*
 * Checks how skill points, shop upgrades and family records turn into health, energy, damage,
 * speed and food chance. The nested fixture builds a hub and a player wolf around one known skill
 * record, and the tests then change records or upgrade levels and read the results straight away.
 * Record changes reach the wolf by themselves, whereas an upgrade level needs the static purchase
 * signal that Buy raises. That signal is shared by all runs in the process, so the last test
 * checks that a disposed run no longer reacts to it.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Family;
using Tanvale.Game;
using Tanvale.Menu.Upgrades;
using Tanvale.Skills;
using Tanvale.Tests.Data;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Menu;

public class UpgradeEffectTests
{
    sealed class Fixture : IDisposable
    {
        readonly SaveFolder _folder = new();
        public readonly HeadlessHost Host;
        public readonly GameData Data;
        public readonly PlayerBuilder.Result Wolf;
        public readonly CharacterSkills Me;
        public EngineRuntime E => Host.Engine;

        /// <summary>A wolf whose record has <paramref name="points"/> unspent skill points.</summary>
        public Fixture(int points = 0)
        {
            // Starting the host fills Data, which the lines below need. The record list is swapped
            // before the wolf is built, so the wolf starts from this one record and not from the
            // loaded ones.
            Host = _folder.Start(out Data);
            Me = new CharacterSkills("Player", points, 0, 0, 0, 1 + points, 0, CharType.Player, Gender.Male);
            Data.skillData.characters = new Tanvale.Utils.ObservableList<CharacterSkills>([Me]);
            E.CreateObject("hub").AddComponent<GameState>();
            Wolf = PlayerBuilder.Build(E, Vector3.Zero, withCamera: false);
            Host.Step(2);
        }

        public PlayerUpgrades Upgrades => Wolf.Root.GetComponent<PlayerUpgrades>()!;

        public void Buy(string name, int levels = 1)
        {
            // The level is raised before the signal goes out, because listeners recompute from the
            // stored level when they hear it.
            Data.upgradeData.GetUpgradeByName(name)!.currentUpgradeLevel += levels;
            UpgradeController.RaiseUpgraded();
        }

        /// <summary>A family member's object with a body and its record bound.</summary>
        public (SkillUpgrade Upgrade, ConsortFamily Member) Member(CharacterSkills record)
        {
            var o = E.CreateObject(record.Name);
            o.AddComponent<AnimalBody>();
            var upgrade = o.AddComponent<SkillUpgrade>();
            // Setup computes the member's numbers at once: the family test reads them without
            // stepping the host. ConsortFamily is not added here by name; it is expected to arrive
            // with the components added above.
            upgrade.Setup(record);
            return (upgrade, o.GetComponent<ConsortFamily>()!);
        }

        public void Dispose()
        {
            Host.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// Reads the Position of the ground speeds in set order. It is 0 for a wolf without points or
    /// upgrades, so the values show the bonus alone.
    /// </summary>
    static float[] GroundExtras(AnimalBody body) => body.GetSpeedSet(AnimalBody.GroundSet)!.Speeds.Select(s => s.Position).ToArray();

    [Fact]
    public void ANewWolfHasTwentyHealthNinetyEnergyAndABiteOfOne()
    {
        using var f = new Fixture();
        var p = f.Wolf.Player;
        Assert.Equal((20f, 20f, 90f, 90f, 1f), (p.Health, p.MaxHealth, p.Energy, p.MaxEnergy, p.Damage));
        Assert.Equal(0.05f, f.Upgrades.currentHunterChanceToGetMoreFood, 5);
        Assert.Equal([0f, 0f, 0f], GroundExtras(f.Wolf.Body));
    }

    [Fact]
    public void SkillPointsAndUpgradesTurnIntoTheWolfsNumbersAndEachChangeRefills()
    {
        using var f = new Fixture(points: 6);
        var p = f.Wolf.Player;
        f.Me.AddSkillPoint(Skill.Energy);
        f.Me.AddSkillPoint(Skill.Energy);
        f.Me.AddSkillPoint(Skill.Life);
        f.Me.AddSkillPoint(Skill.Attack);
        f.Me.AddSkillPoint(Skill.Attack);
        f.Me.AddSkillPoint(Skill.Attack);
        // One life point adds 5 health (20 to 25), two energy points add 7 energy apiece (90 to
        // 104) and three attack points add 0.1 damage apiece (1 to 1.3). Energy points also raise
        // the ground speeds, by 0.2 for one point.
        Assert.Equal((25f, 104f, 1.3f), (p.MaxHealth, p.MaxEnergy, p.Damage));
        Assert.Equal([0.4f, 0.4f, 0.4f], GroundExtras(f.Wolf.Body));

        // Health and energy are both drained first, so that the refill shows: a life upgrade adds
        // only 2 to the maximum, yet energy returns to 104 as well.
        p.Health = 3f;
        p.SetEnergy(10f);
        f.Buy(UpgradeData.LIFE);
        Assert.Equal((27f, 27f, 104f), (p.MaxHealth, p.Health, p.Energy));

        f.Buy(UpgradeData.POWER, 2);
        f.Buy(UpgradeData.RUNNER, 3);
        f.Buy(UpgradeData.HUNTER, 2);
        // Two power levels give 1.3 + 2 × 0.1, three runner levels 0.4 + 3 × 0.1, and two hunter
        // levels 0.05 + 2 × 0.2. Swimming gets nothing from the runner upgrade.
        Assert.Equal(1.5f, p.Damage, 4);
        Assert.Equal(0.7f, f.Wolf.Body.GetSpeed(AnimalBody.GroundSet, "Run")!.Position, 4);
        Assert.Equal(0f, f.Wolf.Body.GetSpeed(AnimalBody.SwimSet, "Swim")!.Position);
        Assert.Equal(0.45f, f.Upgrades.currentHunterChanceToGetMoreFood, 4);
    }

    [Fact]
    public void TheFamilysAttackPointsRaiseThePlayersHealthTheMomentARecordIsAdded()
    {
        using var f = new Fixture();
        var baby = new CharacterSkills("Pip", 0, 0, 3, 0, 4, 0, CharType.Baby, Gender.Female);
        var consort = new CharacterSkills("Luna", 0, 0, 2, 0, 3, 0, CharType.Consort, Gender.Female);
        f.Data.skillData.characters.Add(baby);
        // The total follows the list: 20 + 3 for the baby, + 2 for the consort, then 22 once the
        // baby's 3 are taken away.
        Assert.Equal(23f, f.Wolf.Player.MaxHealth);
        f.Data.skillData.characters.Add(consort);
        Assert.Equal((25f, 25f), (f.Wolf.Player.MaxHealth, f.Wolf.Player.Health));
        f.Data.skillData.characters.Remove(baby);
        Assert.Equal(22f, f.Wolf.Player.MaxHealth);
    }

    [Fact]
    public void AFamilyMembersNumbersComeFromItsOwnPointsAndTheUpgrades()
    {
        using var f = new Fixture();
        // No signal is raised here, since the member is bound afterwards and reads the level then.
        f.Data.upgradeData.GetUpgradeByName(UpgradeData.LIFE)!.currentUpgradeLevel = 1;
        var record = new CharacterSkills("Luna", 3, 2, 0, 0, 4, 0, CharType.Consort, Gender.Female);
        var (upgrade, member) = f.Member(record);
        Assert.Equal((42f, 42f, 0.5f), (member.maxHealth, member.health, member.damage));

        record.AddSkillPoint(Skill.Attack);
        record.AddSkillPoint(Skill.Energy);
        // An attack point is worth 0.2 to a family member, against 0.1 for the player; the power
        // upgrade below adds 0.1 to both.
        Assert.Equal(0.7f, member.damage, 4);
        var body = member.GetComponent<AnimalBody>()!;
        Assert.Equal([0.2f, 0.2f, 0.2f], GroundExtras(body));

        f.Buy(UpgradeData.POWER);
        f.Buy(UpgradeData.RUNNER);
        Assert.Equal(0.8f, member.damage, 4);
        Assert.Equal(0.3f, body.GetSpeed(AnimalBody.GroundSet, "Walk")!.Position, 4);

        // Bound once: a second record is ignored.
        upgrade.Setup(new CharacterSkills("Other", 0, 9, 9, 9, 1, 0, CharType.Baby, Gender.Male));
        Assert.Same(record, upgrade.skills);

        // Disabled, it stops following the record and the shop.
        upgrade.Enabled = false;
        record.AddSkillPoint(Skill.Attack);
        Assert.Equal(0.8f, member.damage, 4);
    }

    [Fact]
    public void ARunThatHasEndedLetsGoOfThePurchaseSignal()
    {
        var f = new Fixture();
        var p = f.Wolf.Player;
        // 5 lies below the maximum of 20, so an unwanted refill would be visible.
        p.Health = 5f;
        f.Dispose();
        UpgradeController.RaiseUpgraded(); // reaches the ended run's wolf, which lets go instead of refilling
        Assert.Equal(5f, p.Health);
    }
}
