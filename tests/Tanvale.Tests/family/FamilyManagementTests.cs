/*
 * Checks the family's bookkeeping and its window: names, cubs, renaming, feeding, skill points and
 * the size of a growing cub. Most tests add a consort through the controller, open the window and
 * invoke the buttons of a member's row, as a click would. They then compare the character records,
 * the row's texts and the last notice shown. The records are shared by the window, the save file
 * and the member in the world, so a change made in one place must show in the others.
 */
using Tanvale.Content.Animals;
using Tanvale.Engine;
using Tanvale.Family;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Family;

public class FamilyManagementTests
{
    [Fact]
    public void AMalePlayersConsortIsAFemaleWithAFemaleNameAndNoNameIsEverTakenTwice()
    {
        using var f = new FamilyWorld();
        // The female names come from the texts female1 to female20, kept as a set for the
        // membership check.
        var female = Enumerable.Range(1, 20).Select(i => f.Text("female" + i)).ToHashSet();
        f.Me.Name = f.Text("female1"); // the player may carry a name of the list
        var consort = f.Ui.Controller.AddConsort()!;
        Assert.Equal((CharType.Consort, Gender.Female), (consort.CharType, consort.Gender));
        Assert.Contains(consort.Name, female);
        Assert.Null(f.Ui.Controller.AddConsort()); // one consort at most

        // Repeated many times, since a taken name that comes up only now and then could slip past
        // a single call.
        for (int i = 0; i < 300; i++)
        {
            var name = f.Ui.Controller.FindName(Gender.Female);
            Assert.NotEqual(f.Me.Name, name);
            Assert.NotEqual(consort.Name, name);
        }
        // Even with the whole list taken, the search ends with a free name.
        foreach (var n in female) f.Skills.characters.Add(new CharacterSkills(n, CharType.Baby, Gender.Female));
        Assert.DoesNotContain(f.Ui.Controller.FindName(Gender.Female), f.Skills.characters.Select(c => c.Name));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: the first cub is refused at level 2 and made at 3,
    /// the second refused at 5 and made at 6. With two cubs even level 9 is refused, with a notice
    /// that does not begin with the player's name.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "familyMustBeAtLvl3", true)]
    [InlineData(0, 3, null, false)]
    [InlineData(1, 5, "familyMustBeAtLvl6", true)]
    [InlineData(1, 6, null, false)]
    [InlineData(2, 9, "familyCantHaveChildrenNow", false)]
    public void TheMakeBabyButtonMakesACubOnlyFromLevelThreeAndSixAndNeverAThird(int babies, int level, string? notice, bool namePrefix)
    {
        using var f = new FamilyWorld();
        var consort = f.Ui.Controller.AddConsort()!;
        // Earlier cubs are made through the controller, before the player gets its level; the
        // counts below rely on these calls succeeding.
        for (int i = 0; i < babies; i++) f.Ui.Controller.MakeBaby();
        f.PlayerToLevel(level);
        // Opened after the level and the cubs are set, so the rows are built from the final state.
        f.Ui.Window.Open();
        f.Row(consort).makeBabyBtn!.OnClick.Invoke();

        int now = f.Skills.GetCharsOfType(CharType.Baby).Count;
        if (notice == null)
        {
            Assert.Equal(babies + 1, now);
            // Player, consort and new cub make three rows, plus the earlier cubs: with one before,
            // four rows.
            Assert.Equal(babies + 3, f.Ui.Window.familyElements.Count); // the new cub has its row
        }
        else
        {
            Assert.Equal(babies, now);
            // The level notices are the player's name, a space and the text; the other is the text
            // alone.
            Assert.Equal((namePrefix ? f.Me.Name + " " : "") + f.Text(notice), f.Notice);
        }
    }

    [Fact]
    public void OnlyTheConsortsRowHasTheMakeBabyButtonAndThePlayersRowHasNoFeeding()
    {
        using var f = new FamilyWorld();
        var consort = f.Ui.Controller.AddConsort()!;
        f.Ui.Window.Open();
        Assert.True(f.Row(consort).makeBabyBtn!.SceneObject.ActiveSelf);
        Assert.False(f.Row(f.Me).makeBabyBtn!.SceneObject.ActiveSelf);
        Assert.False(f.Row(f.Me).feedBtn!.SceneObject.ActiveSelf);
        Assert.True(f.Row(consort).feedBtn!.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.E.Time.Scale); // the window freezes play
        f.Ui.Close.OnClick.Invoke();
        Assert.Equal(1f, f.E.Time.Scale);
    }

    /// <summary>
    /// Q is both too short and taken, so both texts are expected. Luna is the consort's own name,
    /// which must not count as a duplicate.
    /// </summary>
    [Theory]
    [InlineData("Z", "charNameTooShort")]
    [InlineData("Other", "charIdenticalName")]
    [InlineData("Q", "charNameTooShort+charIdenticalName")]
    [InlineData("Luna", null)]
    [InlineData("Nightfall", null)]
    public void ARenameIsCheckedForLengthAndForAnotherMembersName(string name, string? errors)
    {
        using var f = new FamilyWorld();
        var consort = f.Ui.Controller.AddConsort()!;
        consort.Name = "Luna";
        f.Skills.characters.Add(new CharacterSkills("Other", CharType.Baby, Gender.Male));
        // Added straight to the records, past the rename check, so that a one-letter name exists
        // to clash with.
        f.Skills.characters.Add(new CharacterSkills("Q", CharType.Baby, Gender.Male));
        f.Ui.Window.Open();
        var row = f.Row(consort);
        row.nameInput!.Text = name;
        // Setting the text alone does not confirm the name; the check hangs on the end-edit event.
        row.nameInput.OnEndEdit.Invoke(name);
        if (errors == null)
        {
            Assert.Equal(name, consort.Name);
            Assert.Equal(name, row.nameText!.Value);
        }
        else
        {
            Assert.Equal("Luna", consort.Name);
            // A refused name is also taken out of the input box, which shows the old one again.
            Assert.Equal("Luna", row.nameInput.Text);
            // Several errors appear in one notice, joined in this order with nothing between them.
            Assert.Equal(string.Concat(errors.Split('+').Select(f.Text)), f.Notice);
        }
    }

    [Fact]
    public void FeedingCostsOneFoodForTenXpAndSavesAndIsImpossibleWithoutFood()
    {
        using var f = new FamilyWorld();
        var consort = f.Ui.Controller.AddConsort()!;
        f.Ui.Window.Open();
        // Checked before any food is given, so the button must be disabled.
        Assert.False(f.Row(consort).feedBtn!.IsInteractable());

        var money = f.W.Data!.moneyData;
        // Ten feedings use 10 of the 11 food and give 10 x 10 = 100 XP. That is exactly one level:
        // level 2, no XP left over, one skill point and 150 XP to the next. The food left over
        // keeps the button from running dry during the loop.
        money.Food = 11;
        // Food was changed behind the window's back, so its rows have to be refreshed.
        f.Ui.Window.Refresh();
        for (int i = 0; i < 10; i++) f.Row(consort).feedBtn!.OnClick.Invoke();
        Assert.Equal((1, 2, 0, 1), (money.Food, consort.Level, consort.CurrentXp, consort.SkillPointsAvailable));
        Assert.Equal("0/150", f.Row(consort).xpToGetNextLvlText!.Value);

        // Spending the point from the row raises the member's numbers and reaches the file.
        f.Row(consort).addAttackSkillBtn!.OnClick.Invoke();
        Assert.Equal(1, consort.AttackSkillPoints);
        // The single point is spent, so the other skill's button must be disabled too.
        Assert.False(f.Row(consort).addLifeSkillBtn!.IsInteractable());
        // Read back from the file on disk, since the records in memory would show the point even
        // if nothing had been saved.
        Assert.True(Tanvale.Data.SaveFile.TryRead(File.ReadAllBytes(f.W.Data.saveData.FilePath), out var saved, out _));
        Assert.Contains(saved.OfType<Tanvale.Skills.SkillSaveData>().Single().characters, c => c.CharType == CharType.Consort && c.AttackSkillPoints == 1 && c.Level == 2);
    }

    [Fact]
    public void ACubGrowsWithItsLevelTowardsTheAdultsSize()
    {
        // The coat serves as the adult's look, from which CubLook derives the cub's proportions at
        // levels 1, 5 and 10.
        var adult = FamilyTemplates.CubCoat();
        var pup = FamilyLook.CubLook(adult, 1);
        var older = FamilyLook.CubLook(adult, 5);
        var grown = FamilyLook.CubLook(adult, 10);
        Assert.True(pup.BodyLength < older.BodyLength && older.BodyLength < grown.BodyLength);
        Assert.InRange(pup.BodyLength / adult.BodyLength, 0.35f, 0.55f);
        Assert.InRange(grown.BodyLength / adult.BodyLength, 0.85f, 0.95f);
        // A pup's head is big for its body, a grown cub's as an adult's.
        Assert.True(pup.HeadSize / pup.BodyLength > 1.3f * adult.HeadSize / adult.BodyLength);
        // Compared as head to body ratios, because a grown cub is still slightly smaller than the
        // adult.
        Assert.Equal(adult.HeadSize / adult.BodyLength, grown.HeadSize / grown.BodyLength, 3);

        using var f = new FamilyWorld();
        var cub = f.Member();
        var rig = cub.GetComponent<QuadrupedRig>()!;
        float small = rig.Proportions.BodyLength;
        var record = cub.GetComponent<Tanvale.Skills.SkillUpgrade>()!.skills!;
        // Skills and looks must hold the same record object, or XP gained through one would not
        // reach the other.
        Assert.Same(record, cub.GetComponent<Tanvale.Menu.Customization.CustomizationMate>()!.character);
        // 100 XP lifts a level 1 member to level 2, and the rig must grow at once, without a step
        // of the host.
        record.AddXp(100);
        Assert.True(rig.Proportions.BodyLength > small);
    }
}
