/*
 * Drives the window that asks a new wolf for its name and sex, through clicks, typed text and
 * input actions on a MetaFixture. A fixture made without changes starts as a first launch, so the
 * window is already open and the game paused; clearing firstLaunch keeps it shut. The tests follow
 * the start check from its message to the closed window and on to the saved data, and also cover
 * the portrait camera and the random name button. Tests that need a second run share a save folder
 * or end the first fixture before starting the next.
 */
using Tanvale.Data;
using Tanvale.Menu.Customization;
using Tanvale.Skills;

namespace Tanvale.Tests.Meta;

public class SexAndNameTests
{
    [Fact]
    public void FirstLaunchOpensTheWindowPausedAndALaterLaunchDoesNot()
    {
        // The block ends the first run before the later one starts, so the two do not overlap.
        using (var f = new MetaFixture())
        {
            var w = f.Meta.SexAndName;
            Assert.True(w.IsOpen);
            Assert.Equal(0f, f.Engine.Time.Scale);
            Assert.Equal(CustomizationSexAndName.NameLimit, w.input.CharacterLimit);
        }
        using var later = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        Assert.False(later.Meta.SexAndName.IsOpen);
        Assert.Equal(1f, later.Engine.Time.Scale);
    }

    /// <summary>
    /// The keys are listed in the order the message joins them, with '+' only as a separator in the
    /// test data. "W" is one letter and too short, while "Wo" with two is enough.
    /// </summary>
    [Theory]
    [InlineData("W", false, "charNameTooShort+alsoNeedToChooseSex")]
    [InlineData("Wo", false, "chooseMaleFemale")]
    [InlineData("W", true, "charNameTooShort")]
    [InlineData("Wo", true, "")]
    public void TheStartCheckJoinsTheMissingParts(string name, bool sex, string keys)
    {
        using var f = new MetaFixture();
        var w = f.Meta.SexAndName;
        w.input.Text = name;
        if (sex) f.Click(w.female);
        // The localized texts are joined with nothing between them. An empty key string yields no
        // parts, so the expected message is empty and the start click closes the window.
        string expected = string.Concat(keys.Split('+', StringSplitOptions.RemoveEmptyEntries).Select(f.Engine.Localization.Get));
        Assert.Equal(expected, w.CheckMessage());
        f.Click(w.startGame);
        Assert.Equal(keys.Length > 0, w.IsOpen);
        if (keys.Length > 0) Assert.Equal(expected, w.textMessage.textUI.Value);
    }

    [Fact]
    public void StartingSavesTheNameAndSexAndClearsTheFirstLaunch()
    {
        // Declared outside both fixtures so that it outlives them: the second run must read what
        // the first one wrote.
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        bool tutorialStarted = false;
        using (var f = new MetaFixture(folder: folder))
        {
            var w = f.Meta.SexAndName;
            // Swaps the tutorial for a flag, so the test sees that starting calls it without
            // running one.
            w.tutorial = () => tutorialStarted = true;
            // A wolf of an earlier save was told about hunters; this new one will be.
            new Tanvale.Menu.Settings.StoredSettings(f.Engine).HunterNoticeShown = true;
            // The field takes at most 25 characters.
            w.input.Text = new string('x', 40);
            Assert.Equal(25, w.input.Text.Length);
            w.input.Text = "Luna";
            // Choosing male first and then female proves that the later click replaces the earlier
            // choice, both in the look of the buttons and in the saved gender.
            f.Click(w.male);
            f.Click(w.female);
            Assert.Equal(0.5f, w.male.Image!.Alpha);
            Assert.Equal(1f, w.female.Image!.Alpha);
            // The whole of the other button steps back, or it would look hardly different.
            Assert.True(w.male.SceneObject.GetComponent<Tanvale.Engine.UI.CanvasGroup>()!.Alpha < 1f);
            Assert.Equal(1f, w.female.SceneObject.GetComponent<Tanvale.Engine.UI.CanvasGroup>()!.Alpha);
            // The chosen button wears the ring and the check; the other wears neither.
            Assert.All(w.femaleChosenMarks, m => Assert.True(m.ActiveInHierarchy));
            Assert.All(w.maleChosenMarks, m => Assert.False(m.ActiveInHierarchy));
            Assert.Equal(2, w.femaleChosenMarks.Length);
            f.Click(w.startGame);
            Assert.False(w.IsOpen);
            Assert.True(tutorialStarted);
            Assert.Equal(1f, f.Engine.Time.Scale);
            Assert.False(new Tanvale.Menu.Settings.StoredSettings(f.Engine).HunterNoticeShown);
        }
        // Gets no data changes of its own, so the name, gender and cleared firstLaunch checked
        // below can only come from the save folder.
        using var again = new MetaFixture(folder: folder);
        var player = GameData.Instance!.skillData.GetPlayerStats()!;
        Assert.Equal(("Luna", SkillData.Gender.Female), (player.Name, player.Gender));
        Assert.False(again.Data.customiztionData.firstLaunch);
        Assert.False(again.Meta.SexAndName.IsOpen);
    }

    /// <summary>
    /// Counts draws of the portrait's render target instead of looking at its picture. The camera
    /// stays disabled, so a draw happens only when the window asks for one. Each section takes a
    /// fresh count and checks how far it grows.
    /// </summary>
    [Fact]
    public void ThePortraitIsDrawnWhenWhatItShowsMayHaveChangedNotEveryFrame()
    {
        using var f = new MetaFixture();
        var w = f.Meta.SexAndName;
        var camera = w.cameraAvatar!;
        var target = camera.RenderTarget!;
        Assert.False(camera.Enabled); // never in the frame's own pass
        f.Host.Step(5);
        int opened = target.RenderCount;
        // At least one draw in five frames shows the portrait appears; at most four shows it is
        // not redrawn on each frame.
        Assert.InRange(opened, 1, 4);

        // Play is frozen under the window and nothing changes: about once a second, not sixty times.
        f.Host.RunFor(2f);
        Assert.InRange(target.RenderCount - opened, 1, 3);

        int before = target.RenderCount;
        f.Engine.Rendering.SetScreenSize(1600, 900);
        f.Host.Step();
        // A new screen size is answered on the very next frame with exactly one draw.
        Assert.Equal(before + 1, target.RenderCount);
        f.Engine.Rendering.SetScreenSize(1280, 720);
        f.Host.Step();
        f.Data.customiztionData.phenotype.eyes += 5;
        f.Host.Step();
        // Three draws since the count was taken: the first resize, the resize back, and the
        // changed eyes.
        Assert.Equal(before + 3, target.RenderCount);

        // A wolf that moves (its animation in real time) is drawn often enough to look alive.
        f.Wolf.Root.GetComponent<Tanvale.Engine.AnimationController>()!.UpdateMode = Tanvale.Engine.AnimationUpdateMode.UnscaledTime;
        before = target.RenderCount;
        f.Host.RunFor(1f);
        Assert.InRange(target.RenderCount - before, 10, 14);

        w.input.Text = "Luna";
        f.Click(w.male);
        f.Click(w.startGame);
        before = target.RenderCount;
        f.Host.RunFor(2f);
        // A closed window must cost nothing, so two seconds bring no further draw.
        Assert.Equal(before, target.RenderCount);
    }

    [Fact]
    public void TheDieOffersANameFromTheListOfTheChosenSex()
    {
        using var f = new MetaFixture();
        var w = f.Meta.SexAndName;
        var names = WolfNames.Load(Path.Combine(f.Engine.AssetsFolder, WolfNames.FileName));
        f.Click(w.male);
        // Finds the button by its object name, so renaming "Random Name" in the menu breaks this
        // lookup with a null reference.
        var dice = w.customizationMenu.Transform.FindDeep("Random Name")!.SceneObject.GetComponent<Tanvale.Engine.UI.Button>()!;
        f.Click(dice);
        // The roll is random, so only membership in the male list can be checked. The name must
        // also reach playerInfo at once, before the start button is pressed.
        Assert.Contains(w.input.Text, names.male);
        Assert.Equal(w.input.Text, w.playerInfo.Name);
    }

    /// <summary>
    /// Covers two ways to confirm. In the first the name field has the focus and gets the Enter
    /// edit key; in the second the field is filled from code and the "Submit" action is tapped
    /// while the pointer rests on the random name button.
    /// </summary>
    [Fact]
    public void EnterStartsFromTheNameFieldAndWhereverTheMouseRests()
    {
        using (var f = new MetaFixture())
        {
            var w = f.Meta.SexAndName;
            f.Click(w.female);
            // The click gives the field the focus; without it the typed letters would have nowhere
            // to go.
            f.Input.Click(w.input.RectTransform.ScreenRect.Center);
            f.Host.Step(2);
            f.Input.Type("Luna");
            f.Host.Step();
            f.Input.Key(Tanvale.Engine.EditKey.Enter);
            f.Host.Step(2);
            Assert.False(w.IsOpen);
            Assert.Equal("Luna", w.playerInfo.Name);
        }
        using (var f = new MetaFixture())
        {
            var w = f.Meta.SexAndName;
            f.Click(w.male);
            w.input.Text = "Fenris";
            var dice = w.customizationMenu.Transform.FindDeep("Random Name")!.SceneObject.GetComponent<Tanvale.Engine.UI.Button>()!;
            // Only hovers, without a click. If Submit pressed whatever lies under the pointer, the
            // name would be rolled anew and the window would stay open.
            f.Input.MovePointer(dice.RectTransform.ScreenRect.Center);
            f.Host.Step(30);
            f.Tap("Submit");
            Assert.False(w.IsOpen);
            Assert.Equal("Fenris", w.playerInfo.Name); // not a rolled one
        }
    }

    /// <summary>
    /// An empty field has two meanings. Left alone, it lets the stored name "Player" stand; emptied
    /// after an edit, it counts as a name that is too short.
    /// </summary>
    [Fact]
    public void AnUntouchedFieldKeepsTheStoredNameAndAnEmptiedOneIsRefused()
    {
        using (var f = new MetaFixture())
        {
            var w = f.Meta.SexAndName;
            f.Click(w.male);
            f.Click(w.startGame);
            Assert.False(w.IsOpen);
            Assert.Equal("Player", w.playerInfo.Name);
        }
        using (var f = new MetaFixture())
        {
            var w = f.Meta.SexAndName;
            f.Click(w.male);
            // Goes through "Lu" first so that setting the empty text is a real change, which is
            // what marks the field as edited.
            w.input.Text = "Lu";
            w.input.Text = "";
            f.Click(w.startGame);
            Assert.True(w.IsOpen);
            Assert.Equal(f.Engine.Localization.Get(CustomizationSexAndName.NameTooShortKey), w.textMessage.textUI.Value);
        }
    }

    /// <summary>
    /// Starting without a sex shows the notice. With "Luna" the sex was the only thing missing, so
    /// choosing one hides it; with "L" the notice stays up and its text shrinks to the complaint
    /// about the name.
    /// </summary>
    [Theory]
    [InlineData("Luna", "")]
    [InlineData("L", "charNameTooShort")]
    public void ChoosingASexAnswersTheNoticeAskingForIt(string name, string stillAsked)
    {
        using var f = new MetaFixture();
        var w = f.Meta.SexAndName;
        w.input.Text = name;
        f.Click(w.startGame);
        Assert.True(w.textMessage.objectToFade.ActiveSelf);
        f.Click(w.female);
        Assert.Equal(stillAsked.Length > 0, w.textMessage.objectToFade.ActiveSelf);
        if (stillAsked.Length > 0) Assert.Equal(f.Engine.Localization.Get(stillAsked), w.textMessage.textUI.Value);
    }
}
