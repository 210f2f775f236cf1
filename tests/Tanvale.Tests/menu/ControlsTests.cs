/*
 * Checks how players rebind controls: by direct Rebind calls, through the controls window of the
 * title screen, and by entries written straight into the preferences. Host builds an engine over a
 * temporary data folder and then installs the game input, which reads the stored entries at that
 * moment, so a test plants its entries before that. The tests compare the live input bindings, the
 * stored text and the log warnings. Hosts made within one test share the folder, and the
 * persistence tests dispose the first host before making the second to play out a restart.
 */
using Tanvale.Content;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Settings;

namespace Tanvale.Tests;

public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh GUID keeps the
    /// stored controls of one case away from the next.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "tanvale-controls-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that never wrote anything has no folder to delete; that throws
    /// DirectoryNotFoundException, which is an IOException and so is swallowed too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    /// <summary>
    /// The callback has to run between building the engine and GameInput.Install: entries written
    /// after the install would not be seen by the run under test.
    /// </summary>
    HeadlessHost Host(Action<Preferences>? before = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = _data, Deterministic = true });
        before?.Invoke(host.Engine.Preferences);
        GameInput.Install(host.Engine);
        return host;
    }

    static ControlBindings Controls(HeadlessHost host) => host.Engine.GetSystem<PlayerControls>().Controls;
    /// <summary>
    /// Single makes the lookup fail when a button has no binding or more than one. The array holds
    /// the key first and the alternative key second, and empty slots are left out.
    /// </summary>
    static InputKey[] KeysOf(HeadlessHost host, string button) => host.Engine.Input.Bindings.Keys.Single(k => k.Button == button).Keys;
    static PadButton[] PadOf(HeadlessHost host, string button) => host.Engine.Input.Bindings.Pad.Single(p => p.Button == button).Buttons;

    /// <summary>The title screen with its controls window open.</summary>
    static ControlsWindow OpenWindow(HeadlessHost host)
    {
        // Filled by the scene builder below, which runs during LoadScene, so it must not be used
        // before that call.
        MenuSceneUI.Result ui = null!;
        host.Engine.Scenes.Register("menu", (_, e) => ui = MenuSceneUI.Build(e));
        host.LoadScene("menu");
        // The window is still hidden here, so the search has to include inactive objects. The
        // Controls button is searched among active objects only, which is why the settings are
        // opened first.
        var window = ui.Canvas.SceneObject.GetComponentsInChildren<ControlsWindow>(includeInactive: true).Single();
        ui.Menu.settings.OnClick.Invoke();
        host.Step();
        ui.Canvas.SceneObject.GetComponentsInChildren<Button>(includeInactive: false).Single(b => b.Name == "Controls").OnClick.Invoke();
        host.Step();
        Assert.True(window.SceneObject.ActiveInHierarchy);
        return window;
    }

    /// <summary>
    /// Picks an action's row the way a player would, by turning to its page. The place in Actions
    /// gives both numbers: with 8 rows to a page, index 10 would be page 1, row 2. This relies on
    /// the window listing the actions in that same order.
    /// </summary>
    static void Choose(ControlsWindow window, string actionId, BindingSlot slot)
    {
        var actions = window.Engine.GetSystem<PlayerControls>().Controls.Actions;
        int index = actions.ToList().FindIndex(a => a.Id == actionId);
        window.ShowPage(index / window.rows.Length);
        window.Choose(index % window.rows.Length, slot);
    }

    [Fact]
    public void ControlsMadeAheadGoToOneEngineOnlyAndAreTheDefaults()
    {
        // The window run makes the table while it starts; a change in one engine must never reach another.
        GameInput.Prepare();
        using var first = Host();
        using var second = Host();
        // Different instances alone would not rule out shared contents, so the test goes on to
        // change one engine and read the other.
        Assert.NotSame(Controls(first), Controls(second));
        foreach (var host in new[] { first, second })
        {
            Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Jump));
            Assert.Equal([PadButton.FaceDown], PadOf(host, GameInput.Jump));
        }
        // F belongs to another action by default, so the outcome is Swapped and not a plain
        // change; the second engine must still have Space for jumping.
        var c = Controls(first);
        Assert.Equal(RebindOutcome.Swapped, c.Rebind(c.Find(GameInput.Jump)!, BindingSlot.Key, InputKey.F));
        Assert.Equal([InputKey.Space], KeysOf(second, GameInput.Jump));
    }

    [Fact]
    public void ChoosingAKeyAnotherActionHasSwapsThemAndResetBringsTheDefaultsBack()
    {
        using var host = Host();
        var s = host.Engine.Input.AddSource(new ScriptedInput());
        var window = OpenWindow(host);

        // Choose only starts the wait for a key. The raw key is taken in by the step after it, and
        // Waiting turns null once the choice is settled.
        Choose(window, GameInput.Eat, BindingSlot.Key);
        host.Step();
        s.RawKey(InputKey.Space);
        host.Step();
        Assert.Null(window.Waiting);
        Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Eat));
        Assert.Equal([InputKey.E], KeysOf(host, GameInput.Jump));
        // An entry reads key, alternative key, a semicolon, pad button, alternative pad button,
        // with '-' for an empty slot. The pad half is written too, although only the key changed.
        Assert.Equal("Space,-;FaceUp,-", host.Engine.Preferences.GetString(StoredSettings.CONTROLS_PREFIX + "Eat"));

        // Pad buttons swap the same way; both attack buttons move together.
        Choose(window, GameInput.Fire1, BindingSlot.Pad);
        // The choice is made on Fire1 but read back from Attack1, which proves the pair moves
        // together. Only the first pad slot is replaced: FaceLeft goes to jumping and RightTrigger
        // stays.
        host.Step();
        s.RawPad(PadButton.FaceDown);
        host.Step();
        Assert.Equal([PadButton.FaceDown, PadButton.RightTrigger], PadOf(host, GameInput.Attack1));
        Assert.Equal([PadButton.FaceLeft], PadOf(host, GameInput.Jump));

        // Esc gives up the wait and nothing else: the window stays open and nothing changed.
        Choose(window, GameInput.Run, BindingSlot.Key);
        host.Step();
        // One press of Esc reaches the game both as a raw key and as the Cancel button, so both
        // are sent. The extra steps would reveal a Cancel that closes the window a frame late.
        s.RawKey(InputKey.Escape);
        s.Press("Cancel");
        host.Step(3);
        Assert.Null(window.Waiting);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal([InputKey.LeftShift, InputKey.RightShift], KeysOf(host, GameInput.Run));

        // The menus keep Enter.
        Choose(window, GameInput.Map, BindingSlot.Key);
        host.Step();
        // Enter is refused rather than swapped, so the map keeps M.
        s.RawKey(InputKey.Enter);
        host.Step();
        Assert.Equal([InputKey.M], KeysOf(host, GameInput.Map));

        window.reset.OnClick.Invoke();
        Assert.All(Controls(host).Actions, a => Assert.True(a.IsDefault, a.Id));
        Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Jump));
        // Reset removes the stored entries instead of writing the defaults out, so no key with the
        // controls prefix may be left.
        Assert.DoesNotContain(host.Engine.Preferences.Keys, k => k.StartsWith(StoredSettings.CONTROLS_PREFIX, StringComparison.Ordinal));
        Assert.Empty(host.Engine.Log.Warnings);
    }

    /// <summary>
    /// A key counts as taken only by actions that are read at the same time. These cases walk
    /// through that rule, the keys kept for the menus, and a swap that would itself cause a clash.
    /// </summary>
    [Fact]
    public void ControlsReadAtDifferentTimesMayShareAKeyAndPartnersOfTheDefaultsStayTogether()
    {
        using var host = Host();
        var c = Controls(host);
        // Planting and photo mode's zoom both have F; photo mode's picture has Enter, which the menus keep from everyone else.
        Assert.Equal(RebindOutcome.Swapped, c.Rebind(c.Find(GameInput.Jump)!, BindingSlot.Key, InputKey.F));
        // Planting is read together with jumping and gets Space in exchange, while the photo zoom
        // keeps its F.
        Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Plant));
        Assert.Equal([InputKey.F], KeysOf(host, GameInput.PhotoZoomOut));
        // Within photo mode the two zoom keys do clash, so they trade R and F; jumping also has F
        // by now and is not touched.
        Assert.Equal(RebindOutcome.Swapped, c.Rebind(c.Find(GameInput.PhotoZoomIn)!, BindingSlot.Key, InputKey.F));
        Assert.Equal([InputKey.R], KeysOf(host, GameInput.PhotoZoomOut));
        Assert.Equal([InputKey.F], KeysOf(host, GameInput.Jump));
        Assert.Equal(RebindOutcome.Refused, c.Rebind(c.Find(GameInput.Eat)!, BindingSlot.AltKey, InputKey.Enter));
        Assert.Equal([InputKey.F12, InputKey.Enter], KeysOf(host, GameInput.PhotoShot));

        // Eating and planting share Y: moving eating onto A gives jumping no Y (planting still has it), not a double.
        Assert.Equal(RebindOutcome.Swapped, c.Rebind(c.Find(GameInput.Eat)!, BindingSlot.Pad, PadButton.FaceDown));
        // A plain swap would hand jumping FaceUp, which planting still holds, so the slot is left
        // empty and FirstClash finds nothing.
        Assert.Empty(PadOf(host, GameInput.Jump));
        Assert.Equal([PadButton.FaceUp], PadOf(host, GameInput.Plant));
        Assert.Null(c.FirstClash());
    }

    [Fact]
    public void TheControlsAreKeptInThePreferencesFileAndReadAtTheNextStart()
    {
        using (var first = Host())
        {
            // One key, one half of an axis and one alternative pad button are changed, so that
            // different kinds of slot make the round trip. No save is called here: the choices
            // must reach the disk through the rebinding, the step or the disposal.
            var c = Controls(first);
            c.Rebind(c.Find(GameInput.Jump)!, BindingSlot.Key, InputKey.K);
            c.Rebind(c.Find("Vertical+")!, BindingSlot.AltKey, InputKey.I);
            c.Rebind(c.Find(GameInput.Run)!, BindingSlot.AltPad, PadButton.FaceRight);
            first.Step();
        }
        using var second = Host();
        Assert.Equal([InputKey.K], KeysOf(second, GameInput.Jump));
        // "Vertical+" is the positive half of the axis. Only its alternative slot changed, so W
        // stays in front of I.
        Assert.Equal([InputKey.W, InputKey.I], second.Engine.Input.Bindings.KeyAxes.Single(a => a.Axis == GameInput.Vertical).Positive);
        Assert.Equal([PadButton.LeftStickPress, PadButton.FaceRight], PadOf(second, GameInput.Run));
        Assert.Equal([InputKey.A, InputKey.Left], second.Engine.Input.Bindings.KeyAxes.Single(a => a.Axis == GameInput.Horizontal).Negative);
        Assert.Empty(second.Engine.Log.Warnings);
    }

    /// <summary>
    /// Each case breaks one rule of the entry format or of the bindings. The text "5" matters
    /// because .NET's enum parsing accepts numbers, so a bare parse would take it for a key. The
    /// value is an object so that one case can store an integer where text belongs.
    /// </summary>
    [Theory]
    [InlineData("controls.Fly", "K,-;-,-", "names no action")]
    [InlineData("controls.Jump", "Kay,-;FaceDown,-", "unknown key 'Kay'")]
    [InlineData("controls.Jump", "5,-;FaceDown,-", "unknown key '5'")]
    [InlineData("controls.Jump", "K,-;Trigger,-", "unknown pad button 'Trigger'")]
    [InlineData("controls.Jump", 7, "is not a text")]
    [InlineData("controls.Jump", "K", "separated by ';'")]
    [InlineData("controls.Jump", "K;FaceDown", "does not give 2 keys")]
    [InlineData("controls.Jump", "K,K;FaceDown,-", "names the key 'K' twice")]
    [InlineData("controls.Jump", "Escape,-;FaceDown,-", "stays with the menus")]
    [InlineData("controls.Jump", "Q,-;FaceDown,-", "takes 'Q', which another action has")]
    [InlineData("controls.Pause", "P,-;Start,-", "cannot be changed")]
    public void ADamagedEntryFallsBackToTheDefaultWithOneWarningAndTheOthersHold(string key, object value, string problem)
    {
        using var host = Host(p =>
        {
            if (value is int i) p.SetInt(key, i); else p.SetString(key, (string)value);
            // A sound entry for running and an unrelated setting lie next to the damaged one, to
            // show that the damage does not spread.
            p.SetString("controls.Run", "LeftControl,-;LeftShoulder,-");
            p.SetString("sndState", "Off");
        });
        var warning = Assert.Single(host.Engine.Log.Warnings);
        Assert.Contains(key, warning.Message);
        Assert.Contains(problem, warning.Message);
        // The rejected entry is also removed from the preferences, so it is not there to be
        // reported again.
        Assert.False(host.Engine.Preferences.HasKey(key));
        Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Jump));
        // Q and Esc are what two of the bad entries tried to take or replace; their owners must
        // still have them.
        Assert.Equal([InputKey.Q], KeysOf(host, GameInput.PickUp));
        Assert.Equal([InputKey.Escape], KeysOf(host, GameInput.Pause));
        Assert.Equal([InputKey.LeftControl], KeysOf(host, GameInput.Run));
        Assert.Equal("Off", host.Engine.Preferences.GetString("sndState"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a folder")]
    public void ADamagedOrUnreadablePreferencesFileLeavesTheDefaultsAndRebindingStillWorks(string damage)
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "prefs.json");
        // A folder in place of the file can be neither read nor overwritten as one, while the
        // other case leaves JSON that breaks off in the middle of a string.
        if (damage == "a folder") Directory.CreateDirectory(file);
        else File.WriteAllText(file, "{\n  \"controls.Jump\": {\n    \"string\": \"K,-;Fa");
        using (var host = Host())
        {
            Assert.Equal([InputKey.Space], KeysOf(host, GameInput.Jump));
            Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("prefs.json"));
            var c = Controls(host);
            c.Rebind(c.Find(GameInput.Jump)!, BindingSlot.Key, InputKey.K);
            Assert.Equal([InputKey.K], KeysOf(host, GameInput.Jump));
            host.Step();
        }
        // A damaged file is set aside and the choice kept; an unreadable one is left alone and the run's choice goes.
        using var next = Host();
        Assert.Equal(damage == "a folder" ? [InputKey.Space] : [InputKey.K], KeysOf(next, GameInput.Jump));
    }

    /// <summary>
    /// Both entries are well formed alone; the clash shows only when they are put together. Eating
    /// falls back to its default E instead of losing its key.
    /// </summary>
    [Fact]
    public void OfTwoEntriesClaimingOneKeyTheLaterGivesWayAndTheEarlierHolds()
    {
        using var host = Host(p =>
        {
            p.SetString("controls.Jump", "K,-;FaceDown,-");
            p.SetString("controls.Eat", "K,-;FaceUp,-");
        });
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("controls.Eat") && w.Message.Contains("'K'"));
        Assert.Equal([InputKey.K], KeysOf(host, GameInput.Jump));
        Assert.Equal([InputKey.E], KeysOf(host, GameInput.Eat));
    }

    [Fact]
    public void TheControlsCardAndTheTutorialNameThePlayersOwnKeys()
    {
        using var host = Host();
        ControlsHint hint = null!;
        host.Engine.Scenes.Register("s", (_, e) => hint = ControlsHintBuilder.Build(Widgets.Canvas(e, "c").Transform, null));
        host.LoadScene("s");
        // Reads the labels anew on each call, so the same helper shows the card before and after a
        // change.
        string[] Card() => hint.SceneObject.GetComponentsInChildren<Text>().Where(t => t.Name == "Keys").Select(t => t.Value).ToArray();
        Assert.Equal(["W A S D", "Shift", "Space", "J / Click", "E / Q", "Right drag", "Esc"], Card());
        Assert.Equal("Jump with Space. Logs and rocks are no obstacle.", host.Engine.Localization.Get("tutorialJump"));

        var c = Controls(host);
        c.Rebind(c.Find(GameInput.Jump)!, BindingSlot.Key, InputKey.K);
        c.Rebind(c.Find("Vertical+")!, BindingSlot.Key, InputKey.Up);
        c.Rebind(c.Find(GameInput.Run)!, BindingSlot.AltKey, InputKey.Z);
        // No step is run after rebinding, so the card must be up to date without waiting for a
        // frame. The two default shift keys read as plain "Shift"; once Z replaces the right one,
        // the side has to be named.
        Assert.Equal(["↑ A S D", "Left Shift / Z", "K", "J / Click", "E / Q", "Right drag", "Esc"], Card());
        Assert.Equal("Jump with K. Logs and rocks are no obstacle.", host.Engine.Localization.Get("tutorialJump"));
        // Only jumping's key was changed, so the pad text still names A.
        Assert.Equal("Jump with A. Logs and rocks are no obstacle.", host.Engine.Localization.Get("tutorialJumpPad"));

        host.Engine.Localization.CurrentLanguage = "de";
        Assert.Equal("Drück K, um zu springen. Baumstämme und Felsen sind kein Hindernis.", host.Engine.Localization.Get("tutorialJump"));
        // Index 1 is the running row; the name of the key is translated along with the sentence.
        Assert.Equal("Umschalt L / Z", Card()[1]);
        Assert.Empty(host.Engine.Log.Warnings);
    }
}
