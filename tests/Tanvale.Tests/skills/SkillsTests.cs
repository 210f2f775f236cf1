/*
 * Pins down the rules of CharacterSkills and the SkillData around it: the XP each level needs, how
 * credited XP turns into levels and skill points, and which events are raised and when. Most tests
 * build a record directly and compare its values as a tuple, with counters or a list subscribed to
 * the events. The last one runs a SkillController in a headless host to show that it works on the
 * loaded game data.
 */
using Tanvale.Engine;
using Tanvale.Skills;
using Tanvale.Tests.Data;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Skills;

public class SkillsTests
{
    /// <summary>
    /// Levels 1 to 19 have fixed needs. From 20 on the need is (level - 19) times
    /// XP_BASE_BEYOND_TABLE: once at 20, twice at 21, eleven times at 30.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(10, 1200)]
    [InlineData(19, 6900)]
    [InlineData(20, XP_BASE_BEYOND_TABLE)]
    [InlineData(21, 2 * XP_BASE_BEYOND_TABLE)]
    [InlineData(30, 11 * XP_BASE_BEYOND_TABLE)]
    public void TheRequirementFollowsTheTableThenGrowsLinearly(int level, int need)
    {
        var c = new CharacterSkills("x", 0, 0, 0, 0, level, 0, CharType.Player, Gender.Male);
        Assert.Equal(need, c.NeedXpForLevelUp);
    }

    [Fact]
    public void TheRequirementNeverDropsAndSurvivesAbsurdLevels()
    {
        // Strict growth over this range also covers the step from the table to the formula,
        // between 19 and 20.
        for (int level = 1; level < 200; level++) Assert.True(XpNeededToLeave(level + 1) > XpNeededToLeave(level), $"level {level}");
        // The product would overflow an int at this level, so the result stops at int.MaxValue.
        // Level 0 lies below the table and is treated like level 1.
        Assert.Equal(int.MaxValue, XpNeededToLeave(int.MaxValue));
        Assert.Equal(100, XpNeededToLeave(0));
    }

    [Fact]
    public void ALevelUpRaisesLevelChangedWithTheNewLevelThenXpChanged()
    {
        var c = new CharacterSkills("Player", CharType.Player, Gender.Male);
        var events = new List<string>();
        c.LevelChanged += l => events.Add("level " + l);
        c.XpChanged += () => events.Add("xp");

        // Exactly the need of level 1, so the level rises and no XP is left over.
        c.AddXp(100);

        // The order matters to listeners: the level is announced first, and the XP event follows
        // once for the whole credit.
        Assert.Equal(["level 2", "xp"], events);
        Assert.Equal((2, 0, 1), (c.Level, c.CurrentXp, c.SkillPointsAvailable));
    }

    [Fact]
    public void AtMostOneLevelPerCreditAndTheRestCarriesOver()
    {
        var c = new CharacterSkills("Player", CharType.Player, Gender.Male);
        // 400 less the 100 for level 1 leaves 300. That already covers the 150 for level 2, yet
        // the level stops at 2 until the next credit.
        c.AddXp(400);
        Assert.Equal((2, 300, 1), (c.Level, c.CurrentXp, c.SkillPointsAvailable));
        // Even one point sets off the waiting level: 301 less 150 leaves 151. The next point only
        // adds up to 152, which is short of the need of level 3.
        c.AddXp(1);
        Assert.Equal((3, 151, 2), (c.Level, c.CurrentXp, c.SkillPointsAvailable));
        c.AddXp(1);
        Assert.Equal((3, 152), (c.Level, c.CurrentXp));
    }

    /// <summary>
    /// Negative XP must not take anything away, and listeners must not be told of a change that did
    /// not happen.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void NoPositiveXpChangesAndRaisesNothing(int xp)
    {
        var c = new CharacterSkills("Player", CharType.Player, Gender.Male);
        int raised = 0;
        c.XpChanged += () => raised++;
        c.LevelChanged += _ => raised++;
        c.AddXp(xp);
        Assert.Equal((1, 0, 0), (c.Level, c.CurrentXp, raised));
    }

    [Theory]
    [InlineData(Skill.Life, 1, 0, 0)]
    [InlineData(Skill.Energy, 0, 1, 0)]
    [InlineData(Skill.Attack, 0, 0, 1)]
    public void ASkillPointGoesToItsSkill(Skill skill, int life, int energy, int attack)
    {
        // Starts with two free points, so one must be left after spending one; a single event
        // reports the change.
        var c = new CharacterSkills("x", 2, 0, 0, 0, 3, 0, CharType.Baby, Gender.Female);
        int raised = 0;
        c.SkillPointsChanged += () => raised++;
        c.AddSkillPoint(skill);
        Assert.Equal((life, energy, attack, 1, 1), (c.LifeSkillPoints, c.EnergySkillPoints, c.AttackSkillPoints, c.SkillPointsAvailable, raised));
    }

    [Fact]
    public void WithoutPointsASkillPointChangesNothing()
    {
        var c = new CharacterSkills("x", CharType.Player, Gender.Male);
        int raised = 0;
        c.SkillPointsChanged += () => raised++;
        c.AddSkillPoint(Skill.Attack);
        Assert.Equal((0, 0, 0), (c.AttackSkillPoints, c.SkillPointsAvailable, raised));
    }

    [Fact]
    public void TheCopyConstructorCopiesDataButNoSubscribers()
    {
        var c = new CharacterSkills("Luna", 1, 2, 3, 4, 5, 6, CharType.Consort, Gender.Female);
        int raised = 0;
        c.XpChanged += () => raised++;
        var copy = new CharacterSkills(c);
        // XP is added to the copy. Had the subscribers been copied too, the handler on the first
        // record would count it.
        copy.AddXp(1);
        Assert.Equal(0, raised);
        // 6 XP copied and 1 added give xp7. The points passed as 2, 3, 4 read 2,4,3 because the
        // text and the constructor order the last two differently.
        Assert.Equal("Luna/Consort/Female/L5/xp7/sp1/2,4,3", SaveFileFormatTests.Describe(copy));
    }

    [Fact]
    public void LookupsOverTheRecordList()
    {
        var data = new SkillData();
        Assert.Null(data.GetPlayerStats());
        var player = new CharacterSkills("Player", CharType.Player, Gender.Male);
        var pip = new CharacterSkills("Pip", CharType.Baby, Gender.Male);
        var tia = new CharacterSkills("Tia", CharType.Baby, Gender.Female);
        // The baby goes in ahead of the player, so the player must be found by type and not by
        // position. Records of one type come back in list order.
        data.characters.Add(pip);
        data.characters.Add(player);
        Assert.True(data.HasNoCosort);
        data.characters.Add(tia);
        data.characters.Add(new CharacterSkills("Luna", CharType.Consort, Gender.Female));

        Assert.Same(player, data.GetPlayerStats());
        Assert.Equal([pip, tia], data.GetCharsOfType(CharType.Baby));
        Assert.False(data.HasNoCosort);
    }

    [Fact]
    public void TheSkillControllerCreditsThePlayerFromItsFirstFrame()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        var controller = host.Engine.CreateObject("skills").AddComponent<SkillController>();
        // The controller picks up the game data in its first frame, so a step has to pass before
        // XP is credited.
        host.Step();
        var baby = new CharacterSkills("Pip", CharType.Baby, Gender.Male);

        // Of the 120 XP, 100 pay for level 1 and 20 remain. The baby is not in the saved list and
        // gets its XP directly.
        controller.AddXpToPlayer(120);
        controller.AddXpToCharacter(baby, 30);

        Assert.Same(data.skillData, controller.skills);
        Assert.Equal((2, 20), (data.skillData.GetPlayerStats()!.Level, data.skillData.GetPlayerStats()!.CurrentXp));
        Assert.Equal(30, baby.CurrentXp);
    }
}
