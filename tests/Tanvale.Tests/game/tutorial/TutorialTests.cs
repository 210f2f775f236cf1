/*
 * Drives the tutorial from its delayed start to its end or a skip, on a small hand-built HUD with
 * real save data. Run first writes the wanted flags to a save folder with one host, then starts a
 * second host on the same folder whose scene is assembled by Build. Tests feed controls through
 * Keys, which the engine samples each frame, and click buttons by invoking their events. Message
 * windows have to be closed before the player's actions can move the tutorial on, so the helpers
 * CloseMessage, Press, Handle and PlayControls are called in the order a player would act.
 */
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests.Game;

public class TutorialTests
{
    sealed class Keys : IInputSource
    {
        /// <summary>
        /// Buttons waiting for the next sample. They are cleared once reported, so adding a name
        /// gives a press of a single frame.
        /// </summary>
        public readonly HashSet<string> Press = new();
        /// <summary>
        /// Unlike Press this persists between frames, so a tilt stays held until a test changes it.
        /// </summary>
        public Vector2 Move;
        public bool Pad;

        public void Sample(InputFrame frame)
        {
            if (Pad) frame.ReportGamepad();
            foreach (var b in Press) frame.PressButton(b);
            Press.Clear();
            // An axis at zero is not reported at all, which stands for a handle at rest.
            if (Move.X != 0) frame.SetAxis("Horizontal", Move.X);
            if (Move.Y != 0) frame.SetAxis("Vertical", Move.Y);
        }
    }

    /// <summary>A scene with the game data, a pausing message window, a family button and window, and the tutorial with twelve steps.</summary>
    sealed class Run : IDisposable
    {
        public readonly SaveFolder Folder = new();
        public readonly HeadlessHost Host;
        public readonly Keys Keys = new();
        public Tutorial Tutorial = null!;
        public GameMessage Message = null!;
        public Button FamilyButton = null!, FamilyClose = null!, Highlighted = null!;
        public SceneObject FamilyWindow = null!;

        /// <summary>
        /// With saved set to false nothing is written beforehand, and the game starts on an empty
        /// folder.
        /// </summary>
        public Run(bool firstLaunch, bool showTutorial, bool saved = true)
        {
            if (saved)
            {
                // The scope of this block matters: the first host is disposed at its closing
                // brace, before the host under test opens the same folder.
                using var first = Folder.Start(out var data);
                data.customiztionData.firstLaunch = firstLaunch;
                data.customiztionData.showTutorial = showTutorial;
                data.saveData.Save();
            }
            Host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = Folder.Path, Deterministic = true });
            Host.Engine.Input.AddSource(Keys);
            // Build runs when the scene is loaded just below, so the fields marked null! are
            // filled by the time the constructor returns.
            Host.Engine.Scenes.Register("game", (_, eng) => Build(eng));
            Host.LoadScene("game");
        }

        void Build(EngineRuntime eng)
        {
            // Comes first because the tutorial depends on the saved flags to decide whether it is
            // due.
            GameData.Create(eng);
            var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
            var canvas = Widgets.Canvas(eng, "HUD");
            Highlighted = Widgets.Button(canvas.Transform, "Bars", "", new Vector2(-500, 300), new Vector2(200, 80));
            var holder = Widgets.Stretched(canvas.Transform, "Messages");
            var window = Widgets.Stretched(holder.Transform, "Message Window");
            Widgets.Image(window.Transform, "Dim", Vector2.Zero, Vector2.Zero).RectTransform.Stretch();
            var panel = Widgets.Image(window.Transform, "Panel", Vector2.Zero, new Vector2(600, 300));
            Message = holder.SceneObject.AddComponent<GameMessage>();
            Message.messageObject = window.SceneObject;
            Message.messageText = Widgets.Text(panel.Transform, "Text", "", Vector2.Zero, new Vector2(500, 100));
            Message.shortDescriptionText = Widgets.Text(panel.Transform, "Short", "", new Vector2(0, -80), new Vector2(500, 40));
            Message.closeButton = Widgets.Button(panel.Transform, "Continue", "", new Vector2(0, -120), new Vector2(200, 60));
            Message.closeButton2 = Widgets.Button(panel.Transform, "Close", "", new Vector2(250, 120), new Vector2(60, 60));
            Message.timeController = time;
            // Hidden once its children exist, so that an open window in a test means the tutorial
            // opened it.
            window.SceneObject.SetActive(false);
            FamilyWindow = Widgets.Image(canvas.Transform, "Family Window", Vector2.Zero, new Vector2(800, 600)).SceneObject;
            FamilyClose = Widgets.Button(FamilyWindow.Transform, "Close", "", new Vector2(350, 250), new Vector2(60, 60));
            // The family buttons open and close their window on their own, independent of the
            // tutorial, which has to notice the same clicks.
            FamilyClose.OnClick.AddAuthoredListener(() => FamilyWindow.SetActive(false));
            FamilyWindow.SetActive(false);
            FamilyButton = Widgets.Button(canvas.Transform, "Family Button", "", new Vector2(800, 300), new Vector2(100, 100));
            FamilyButton.OnClick.AddAuthoredListener(() => FamilyWindow.SetActive(true));

            Tutorial = eng.CreateObject("Tutorial").AddComponent<Tutorial>();
            Tutorial.message = Message;
            Tutorial.nextStepButton = Message.closeButton;
            Tutorial.nextStepButton2 = Message.closeButton2;
            Tutorial.familyButton = FamilyButton;
            Tutorial.familyCloseButton = FamilyClose;
            // Each step's message key is "step" and its index. With no text registered for a key
            // the key itself is shown, so a test can read the current step from the message.
            Tutorial.tutorialSteps = Enumerable.Range(0, Tutorial.STEP_COUNT).Select(i => new TutorialStep { localizationMessage = "step" + i }).ToArray();
            // Step 3 lifts an element that is merely shown, while step 6 lifts the family button
            // and leaves it clickable, so the two kinds of highlight can be compared.
            Tutorial.tutorialSteps[3].objOnFirstPlane = Highlighted.RectTransform;
            Tutorial.tutorialSteps[6].objOnFirstPlane = FamilyButton.RectTransform;
            Tutorial.tutorialSteps[6].clickable = true;
        }

        public EngineRuntime E => Host.Engine;
        public bool MessageOpen => Message.messageObject.ActiveSelf;
        public string Shown => Message.messageText.Value;

        /// <summary>Closes the open message with its continue button and lets the frame after pass.</summary>
        public void CloseMessage()
        {
            // Guards the order of calls: invoking the button with no message open would let a test
            // drift out of step without notice.
            Assert.True(MessageOpen);
            Message.closeButton.OnClick.Invoke();
            Host.Step(2);
        }

        public void Press(string button) { Keys.Press.Add(button); Host.Step(); }

        /// <summary>Moves the handle through the given positions, one per frame.</summary>
        public void Handle(params Vector2[] positions)
        {
            foreach (var p in positions) { Keys.Move = p; Host.Step(); }
            // Lets go without stepping, so the return to the centre is sampled on the next frame
            // the caller runs and adds to the travel then.
            Keys.Move = Vector2.Zero;
        }

        public void Dispose()
        {
            Host.Dispose();
            Folder.Dispose();
        }
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_tutorial_starts_a_second_after_the_scene_only_when_it_is_due_and_not_the_first_launch(bool firstLaunch, bool showTutorial, bool shown)
    {
        using var r = new Run(firstLaunch, showTutorial);
        // The start is bracketed: nothing at 0.9 seconds, and at 1.2 the message is there if it is
        // due at all.
        r.Host.RunFor(0.9f);
        Assert.False(r.MessageOpen);
        r.Host.RunFor(0.3f);
        Assert.Equal(shown, r.MessageOpen);
        Assert.Equal(shown, r.Tutorial.IsRunning);
        if (shown) Assert.Equal("step0", r.Shown);
    }

    [Theory]
    [InlineData(false, "Walk with the keys")]
    [InlineData(true, "Walk with the stick")]
    public void With_a_pad_connected_a_step_names_the_pads_buttons(bool pad, string text)
    {
        using var r = new Run(false, true);
        // Two texts exist for the same step; the key with "Pad" at its end must win when a gamepad
        // has been reported.
        r.E.Localization.AddTable("en", new Dictionary<string, string> { ["step0"] = "Walk with the keys", ["step0Pad"] = "Walk with the stick" });
        r.Keys.Pad = pad;
        r.Host.RunFor(1.2f);
        Assert.Equal(text, r.Shown);
    }

    [Fact]
    public void Travel_counts_path_length_and_attack_during_the_first_step_does_not_count_for_the_second()
    {
        using var r = new Run(false, true);
        r.Host.RunFor(1.2f);
        r.CloseMessage();
        // Back and forth: 0.06 of full tilt is 6 handle units a move; out, back, out and back again is 24, with no net displacement.
        var a = new Vector2(0.06f, 0);
        // These three moves make 18 units, and the return to the centre sampled during the attack
        // press brings it to 24, which must not yet be enough.
        r.Handle(a, Vector2.Zero, a);
        r.Press("Attack1");
        r.Host.RunFor(1.5f);
        Assert.Equal(0, r.Tutorial.stepNum);
        // Adds 3 units out and 3 back, for 30 in total, and the step completes. The wait after it
        // covers the pause before the next message.
        r.Handle(Vector2.Zero, new Vector2(0, 0.03f));
        r.Host.RunFor(1.1f);
        Assert.Equal(1, r.Tutorial.stepNum);
        Assert.Equal("step1", r.Shown);

        // The attack pressed during step 0 is long gone: step 1 waits for a new one.
        r.CloseMessage();
        r.Host.RunFor(2f);
        Assert.Equal(1, r.Tutorial.stepNum);
        r.Press("Attack1");
        r.Host.RunFor(1.1f);
        Assert.Equal(2, r.Tutorial.stepNum);
    }

    /// <summary>Plays steps 0 to 2 (move, attack, jump).</summary>
    static void PlayControls(Run r)
    {
        r.Host.RunFor(1.2f);
        r.CloseMessage();
        // A full tilt is 100 units of travel, well beyond what the first step asks for.
        r.Handle(new Vector2(1, 0));
        r.Host.RunFor(1.1f);
        r.CloseMessage();
        r.Press("Attack1");
        r.Host.RunFor(1.1f);
        r.CloseMessage();
        r.Press("Jump");
        r.Host.RunFor(1.1f);
    }

    [Fact]
    public void Only_the_family_button_and_then_its_close_button_advance_the_family_steps_and_the_end_saves()
    {
        using var r = new Run(false, true);
        PlayControls(r);
        Assert.Equal(3, r.Tutorial.stepNum);
        var bars = r.Highlighted.TargetGraphic!;
        // The highlighted element has been moved into the message window. Index 1 puts it over the
        // dimming image at 0 and under the panel, so it looks lit while the text stays on top.
        Assert.Same(r.Message.messageObject.Transform, r.Highlighted.Transform.Parent);
        Assert.Equal(1, r.Highlighted.Transform.SiblingIndex);
        // Its touches are off while it is on show, so the player cannot press it during the
        // message.
        Assert.False(bars.RaycastTarget);
        for (int step = 3; step < 6; step++)
        {
            Assert.Equal("step" + step, r.Shown);
            r.CloseMessage();
            r.Host.RunFor(0.4f);
        }
        // The highlighted element is back in place with its touches.
        Assert.NotSame(r.Message.messageObject.Transform, r.Highlighted.Transform.Parent);
        Assert.True(bars.RaycastTarget);

        Assert.Equal(6, r.Tutorial.stepNum);
        Assert.True(r.MessageOpen);
        // Neither way of closing the message may count for step 6, which waits for the family
        // button itself; the message stays open even after a second.
        r.Message.closeButton.OnClick.Invoke();
        r.Message.closeButton2.OnClick.Invoke();
        r.Host.RunFor(1f);
        Assert.Equal(6, r.Tutorial.stepNum);
        Assert.True(r.MessageOpen);

        r.FamilyButton.OnClick.Invoke();
        r.Host.Step();
        Assert.Equal(7, r.Tutorial.stepNum);
        Assert.True(r.FamilyWindow.ActiveSelf);
        // Closing the message of step 7 is allowed but does not advance it; the family window's
        // own close button does.
        r.CloseMessage();
        r.Host.RunFor(1f);
        Assert.Equal(7, r.Tutorial.stepNum);
        r.FamilyClose.OnClick.Invoke();
        r.Host.RunFor(0.4f);
        Assert.Equal(8, r.Tutorial.stepNum);

        for (int step = 8; step < 12; step++)
        {
            Assert.Equal("step" + step, r.Shown);
            r.CloseMessage();
            r.Host.RunFor(0.4f);
        }
        Assert.False(r.Tutorial.IsRunning);
        Assert.False(r.MessageOpen);
        Assert.False(GameData.Instance!.customiztionData.showTutorial);
        // A new host on the same folder reads what was written to disk, so this proves the flag
        // was saved and not merely changed in memory. It is disposed before the run, whose Dispose
        // cleans up the folder.
        using var after = new HeadlessHost(new EngineOptions { DataFolder = r.Folder.Path });
        Assert.False(GameData.Create(after.Engine).customiztionData.showTutorial);
    }

    [Fact]
    public void Skipping_ends_the_sequence_as_the_last_step_does_and_gives_the_highlight_back()
    {
        using var r = new Run(false, true);
        // Added after the scene is built but within the second before the tutorial starts.
        r.Tutorial.skipButton = Widgets.Button(r.Message.messageObject.Transform, "Skip", "", default, new Vector2(100, 40));
        // Stops at step 3, when the message is open and the element is lifted, so that skipping
        // has both to undo.
        PlayControls(r);
        Assert.Same(r.Message.messageObject.Transform, r.Highlighted.Transform.Parent);
        r.Tutorial.Skip();
        r.Host.Step(2);
        Assert.False(r.Tutorial.IsRunning);
        Assert.False(r.MessageOpen);
        // The open message had paused the game; skipping must set time running again.
        Assert.Equal(1f, r.E.Time.Scale);
        Assert.NotSame(r.Message.messageObject.Transform, r.Highlighted.Transform.Parent);
        Assert.True(r.Highlighted.TargetGraphic!.RaycastTarget);
        Assert.False(GameData.Instance!.customiztionData.showTutorial);
    }
}
