/*
 * Checks two ways of telling the player something: GameMessage, a window that freezes play until a
 * button closes it, and GUITextFadeOut, a line that fades away by itself. Screen builds both in
 * one scene with a small table of English texts, and counts MessageShown in Shown. A press on the
 * last page closes the window a frame later, so the tests step the host before they look at the
 * result. The fade line has a real-time form and a game-time form, and only the second stops when
 * the time scale is 0.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class MessagesTests
{
    sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new(4);
        public EngineRuntime Engine => Host.Engine;
        public GameMessage Message = null!;
        public GUITextFadeOut Notice = null!;
        public int Shown;

        public Screen()
        {
            // A key found in this table is shown as its text, while one that is missing, such as
            // "raw short line", is shown as it stands.
            Engine.Localization.AddTable("en", new Dictionary<string, string>
            {
                ["page1"] = "First page", ["page2"] = "Second page", ["page3"] = "Third page",
                ["hello"] = "Hello, wolf", ["hint"] = "Tap to go on",
            });
            Engine.Scenes.Register("screen", (_, eng) =>
            {
                var time = eng.CreateObject("Time").AddComponent<GameTimeController>();
                var canvas = Widgets.Canvas(eng, "Canvas");
                var window = Widgets.Panel(canvas.Transform, "Message", Vector2.Zero, new Vector2(800, 400));
                Message = eng.CreateObject("Messages").AddComponent<GameMessage>();
                Message.messageObject = window.SceneObject;
                Message.messageText = Widgets.Text(window.Transform, "Text", "", Vector2.Zero, new Vector2(700, 200));
                Message.shortDescriptionText = Widgets.Text(window.Transform, "Short", "", new Vector2(0, -150), new Vector2(700, 60));
                Message.closeButton = Widgets.Button(window.Transform, "Ok", "Ok", new Vector2(0, -100), new Vector2(200, 80));
                Message.closeButton2 = Widgets.Button(window.Transform, "X", "X", new Vector2(350, 150), new Vector2(60, 60));
                Message.timeController = time;
                // MessageShown is raised when the window has closed, not when it opens, so Shown
                // counts finished messages.
                Message.MessageShown += () => Shown++;
                window.SceneObject.SetActive(false);

                var line = Widgets.Text(canvas.Transform, "Notice", "", new Vector2(0, -400), new Vector2(1200, 60));
                Notice = canvas.SceneObject.AddComponent<GUITextFadeOut>();
                Notice.textUI = line;
                Notice.objectToFade = line.SceneObject;
                line.SceneObject.SetActive(false);
            });
            Host.LoadScene("screen");
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With three pages the first two presses turn the page, from either button, and the third
    /// closes. Play stays frozen until the window is gone.
    /// </summary>
    [Fact]
    public void APagedMessageTurnsAPagePerPressAndTheLastPressClosesOneFrameLater()
    {
        using var s = new Screen();
        var m = s.Message;
        m.ShowSequenceWithPause(["page1", "page2", "page3"], "raw short line", 0);
        Assert.True(m.messageObject.ActiveSelf);
        Assert.Equal("First page", m.messageText.Value);
        Assert.Equal("raw short line", m.shortDescriptionText.Value);
        Assert.Equal(0f, s.Engine.Time.Scale);

        m.closeButton.OnClick.Invoke();
        Assert.Equal("Second page", m.messageText.Value);
        m.closeButton2.OnClick.Invoke();
        Assert.Equal("Third page", m.messageText.Value);
        // Three idle frames show that turning to the last page does not start the closing by
        // itself.
        s.Host.Step(3);
        Assert.True(m.messageObject.ActiveSelf);
        Assert.Equal(0, s.Shown);

        m.closeButton.OnClick.Invoke();
        // The press only asks for the close: window and freeze last until the next frame, and
        // MessageShown comes with it.
        Assert.True(m.messageObject.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.Scale);
        s.Host.Step();
        Assert.False(m.messageObject.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.Scale);
        Assert.Equal(1, s.Shown);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("hint", "Tap to go on")]
    public void AMessageLooksUpItsTextsAndEitherButtonClosesIt(string? shortKey, string expectedShort)
    {
        using var s = new Screen();
        var m = s.Message;
        // Old text and a hidden line are left here on purpose: showing a message has to clear the
        // text and switch the line on again, even when the key is empty or null.
        m.shortDescriptionText.Value = "left over";
        m.shortDescriptionText.SceneObject.SetActive(false);
        m.ShowWithPause("hello", shortKey!);
        Assert.Equal("Hello, wolf", m.messageText.Value);
        Assert.Equal(expectedShort, m.shortDescriptionText.Value);
        Assert.True(m.shortDescriptionText.SceneObject.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.Scale);

        m.closeButton2.OnClick.Invoke();
        s.Host.Step();
        Assert.False(m.messageObject.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.Scale);
        Assert.Equal(1, s.Shown);
    }

    /// <summary>
    /// The close waits for the next frame, so a second press can arrive in between; it must not
    /// raise MessageShown again. The second message then shows that the window still works after
    /// the double press.
    /// </summary>
    [Fact]
    public void BothButtonsPressedInTheSameFrameCloseTheWindowOnce()
    {
        using var s = new Screen();
        s.Message.ShowWithPause("hello", "");
        s.Message.closeButton.OnClick.Invoke();
        s.Message.closeButton2.OnClick.Invoke();
        s.Host.Step(3);
        Assert.Equal(1, s.Shown);
        s.Message.ShowWithPause("hello", "");
        s.Message.InvokeCloseButton();
        s.Host.Step();
        Assert.Equal(2, s.Shown);
    }

    [Fact]
    public void InvokingTheCloseButtonAndMovingTheShortLine()
    {
        using var s = new Screen();
        var m = s.Message;
        m.ShowWithPause("hello", "");
        // Only the height changes: x stays 0 and y goes from -150 to -42.
        m.ChangeShortMessagePosition(-42);
        var rt = m.shortDescriptionText.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -42), rt.AnchoredPosition);
        m.InvokeCloseButton();
        s.Host.Step();
        Assert.False(m.messageObject.ActiveSelf);
    }

    [Fact]
    public void ARealtimeNoticeHoldsFourSecondsThenFadesEvenWhilePlayIsFrozen()
    {
        using var s = new Screen();
        s.Engine.Time.Scale = 0f;
        var n = s.Notice;
        n.WriteRealtime("Saved");
        Assert.True(n.objectToFade.ActiveSelf);
        Assert.Equal("Saved", n.textUI.Value);
        s.Host.RunFor(3.9f);
        Assert.Equal(1f, n.textUI.Alpha);
        // 9.4 s have passed in all: 4 s of hold and 5.4 s of fading. That is ten full steps of 0.5
        // s, each taking 0.01, so the opacity is about 0.9.
        s.Host.RunFor(5.5f);
        // Ten steps of 0.5 s after the hold (each wait ends on a frame boundary).
        Assert.InRange(n.textUI.Alpha, 0.895f, 0.905f);

        // A new notice cuts the old one off and holds again from full opacity.
        n.WriteRealtime("Named");
        Assert.Equal(1f, n.textUI.Alpha);
        s.Host.RunFor(3.9f);
        Assert.Equal(1f, n.textUI.Alpha);
        Assert.Equal("Named", n.textUI.Value);
        // At 0.01 per half second the whole fade takes about 50 s after the 4 s hold. With the 3.9
        // s already run, that leaves some room for waits that end late on a frame.
        s.Host.RunFor(4f + 50f);
        Assert.False(n.objectToFade.ActiveSelf);
    }

    /// <summary>
    /// This form has no hold: the opacity falls from the start and is about half after 2 s of a
    /// fade of about four.
    /// </summary>
    [Fact]
    public void AGameTimeNoticeFadesInAboutFourSecondsAndStandsStillWhileFrozen()
    {
        using var s = new Screen();
        var n = s.Notice;
        n.Write("Too far");
        s.Host.RunFor(2.01f);
        float half = n.textUI.Alpha;
        Assert.InRange(half, 0.45f, 0.55f);
        s.Engine.Time.Scale = 0f;
        // Ten seconds would be far more than the rest of the fade, so an unchanged opacity proves
        // that it runs on game time.
        s.Host.RunFor(10f);
        Assert.Equal(half, n.textUI.Alpha);
        s.Engine.Time.Scale = 1f;
        // Together with the 2.01 s before the freeze this makes 4.11 s of game time, just past the
        // end of the fade.
        s.Host.RunFor(2.1f);
        Assert.False(n.objectToFade.ActiveSelf);
    }

    [Fact]
    public void ResetHidesTheNoticeAtOnceAndStopsItsFade()
    {
        using var s = new Screen();
        var n = s.Notice;
        n.Write("Too far");
        s.Host.RunFor(1f);
        n.Reset();
        Assert.False(n.objectToFade.ActiveSelf);
        n.WriteRealtime("Again");
        // Three seconds lie within the new notice's hold. Had the old fade gone on, the opacity
        // would have dropped below 1 by now.
        s.Host.RunFor(3f);
        Assert.True(n.objectToFade.ActiveSelf);
        Assert.Equal(1f, n.textUI.Alpha);
    }
}
