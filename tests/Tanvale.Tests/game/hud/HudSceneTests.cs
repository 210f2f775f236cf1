/*
 * Builds the complete in-game screen with GameSceneUI and works it by scripted input instead of
 * calling handlers, so layout, hit testing and key routing are exercised together. Each test sets
 * a screen size, registers a "game" scene with the data, hub, wolf and camera the UI needs, loads
 * it, and then clicks or taps. Assertions follow the time scale and which window is open, and the
 * first test also checks the log for errors.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class HudSceneTests
{
    [Fact]
    public void TheWholeGameScreenBuildsRunsCleanlyAndItsButtonsTakeRealClicks()
    {
        using var host = new HeadlessHost(21);
        var e = host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        // Click aims at screen positions taken from the laid-out buttons, so the layout needs a
        // definite size.
        e.UI.ScreenSize = new Vector2(1280, 720);
        GameSceneUI.Result ui = null!;
        GameState hub = null!;
        e.Scenes.Register("game", (_, eng) =>
        {
            // The game data and the wolf's components come before GameSceneUI.Build, which is
            // handed the hub, player and camera and connects its widgets to them.
            GameData.Create(eng);
            hub = eng.CreateObject("Hub").AddComponent<GameState>();
            var wolf = eng.CreateObject("wolf");
            var stats = wolf.AddComponent<AnimalStats>();
            stats.GetStat(AnimalStats.HealthId)!.MaxValue = 100f;
            stats.GetStat(AnimalStats.HealthId)!.SetValue(100f);
            wolf.AddComponent<AnimationController>();
            wolf.AddComponent<AnimalBody>();
            var player = wolf.AddComponent<Player>();
            var cam = eng.CreateObject("Main Camera").AddComponent<Camera>();
            ui = GameSceneUI.Build(eng, hub, player, cam);
        });
        host.LoadScene("game");
        host.RunFor(2f);

        Assert.Same(ui.Hud, hub.hud);
        Assert.Same(ui.Sounds, Tanvale.Sound.SoundController.Instance);
        Assert.Equal(0, e.Log.ErrorCount);
        // A text key without a translation is logged as a warning, not an error, so the error
        // count above would miss it.
        Assert.DoesNotContain(e.Log.Warnings, w => w.Message.Contains("missing key", StringComparison.Ordinal));

        Click(host, input, ui.Pause.openPauseMenuButton);
        Assert.True(ui.Pause.gamePauseScreen.ActiveSelf);
        Assert.Equal(0f, e.Time.Scale);
        Click(host, input, ui.Pause.continueButton);
        Assert.False(ui.Pause.gamePauseScreen.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);

        // Two pages need two clicks: the first turns to page two and the second closes the window
        // and unfreezes play.
        ui.Message.ShowSequenceWithPause(["paused", "resume"], "", 0);
        Click(host, input, ui.Message.closeButton);
        Click(host, input, ui.Message.closeButton2);
        host.Step();
        Assert.False(ui.Message.messageObject.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);

        ui.Notice.Write("Hello");
        ui.Popups.Show(Vector3.One, "12", Color.Red, 2f, 0f);
        ui.Popups.ShowXp(Vector3.One, "30", 2f, 0f);
        ui.Sounds.Play("coin", 1f, 1f);
        // Three seconds outlast the popups' 2-second life, so an empty list shows that they remove
        // themselves.
        host.RunFor(3f);
        Assert.Empty(ui.Popups.popups);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Fact]
    public void EscapePausesAndResumesAndEnterTurnsMessagePagesButOnlyForWhatIsOnTop()
    {
        using var host = new HeadlessHost(22);
        var e = host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        e.UI.ScreenSize = new Vector2(1920, 1080);
        GameSceneUI.Result ui = null!;
        e.Scenes.Register("game", (_, eng) =>
        {
            GameData.Create(eng);
            var hub = eng.CreateObject("Hub").AddComponent<GameState>();
            var wolf = eng.CreateObject("wolf");
            wolf.AddComponent<AnimalStats>();
            wolf.AddComponent<AnimationController>();
            wolf.AddComponent<AnimalBody>();
            ui = GameSceneUI.Build(eng, hub, wolf.AddComponent<Player>(), eng.CreateObject("cam").AddComponent<Camera>());
        });
        host.LoadScene("game");

        // Runs two frames after the tap, so the UI has handled the button before the caller
        // asserts.
        void Tap(string button) { input.Tap(button); host.Step(2); }

        Tap("Pause");
        Assert.True(ui.Pause.gamePauseScreen.ActiveSelf);
        Tap("Pause");
        Assert.False(ui.Pause.gamePauseScreen.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);
        // Opens the window again to show that "Cancel" closes it as well as "Pause".
        Tap("Pause");
        Tap("Cancel");
        Assert.False(ui.Pause.gamePauseScreen.ActiveSelf);

        // Under an open message the pause button is out of reach.
        ui.Message.ShowSequenceWithPause(["paused", "resume"], "", 0);
        Tap("Pause");
        Assert.False(ui.Pause.gamePauseScreen.ActiveSelf);
        // The first "Submit" only turns the page, so the message must still be open; the second
        // closes it and lets time run.
        Tap("Submit");
        Assert.True(ui.Message.messageObject.ActiveSelf);
        Tap("Submit");
        Assert.False(ui.Message.messageObject.ActiveSelf);
        Assert.Equal(1f, e.Time.Scale);
    }

    /// <summary>
    /// Sends a pointer click to the middle of the button's screen rectangle, so a button that is
    /// hidden, misplaced or covered by something else fails the test, which invoking OnClick
    /// directly would not show.
    /// </summary>
    static void Click(HeadlessHost host, ScriptedInput input, Button button)
    {
        input.Click(button.RectTransform.ScreenRect.Center);
        host.Step(2);
    }
}
