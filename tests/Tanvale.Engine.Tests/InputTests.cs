/*
 * Drives the input system through scripted sources and checks what game code reads in each frame.
 * A test queues presses, axis values or pointer moves on a source, and they become visible only
 * when the host steps and the sources are sampled. Down and up last for one frame, while held
 * lasts until the release. The second class covers an on-screen button that feeds the same virtual
 * buttons, and the capture mode used while a key is being chosen.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

public class InputTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a frozen game still reads presses
    public void ButtonsReportDownHeldAndUpFramesWhateverTheTimeScale(float scale)
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        var s = input.AddSource(new ScriptedInput());
        host.Engine.Time.Scale = scale;

        s.Press("Jump");
        host.Step();
        // The tuples read down, held, up. In the frame of a press the first two are true together.
        Assert.Equal((true, true, false), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        host.Step();
        Assert.Equal((false, true, false), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        s.Release("Jump");
        host.Step();
        Assert.Equal((false, false, true), (input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));

        s.Tap("Fire1");
        host.Step();
        Assert.True(input.GetButtonDown("Fire1"));
        // The tap releases by itself, so the following frame reports the up edge with no call to
        // Release.
        host.Step();
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.False(input.GetButton("Fire1"));
    }

    [Fact]
    public void ASwallowedButtonReadsIdleUntilLetGoAndAFreshPressCounts()
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        var s = input.AddSource(new ScriptedInput());
        s.Press("Fire1");
        s.Press("Run");
        host.Step();
        Assert.True(input.GetButtonDown("Fire1"));

        // Acts on whatever is held at this moment, here Fire1 and Run. Fire1 is let go and pressed
        // again below, while Run stays down for the tap at the end.
        input.SwallowHeld();
        // At once, so later readers of this frame see nothing either.
        Assert.Equal((false, false), (input.GetButtonDown("Fire1"), input.GetButton("Fire1")));
        // The source is still pressing Fire1 in these frames, so the swallow has to outlast the
        // frame it was made in.
        host.Step(3);
        Assert.Equal((false, false, false), (input.GetButtonDown("Fire1"), input.GetButton("Fire1"), input.GetButtonUp("Fire1")));
        s.Press("Jump"); // pressed after the swallow: its own
        host.Step();
        Assert.True(input.GetButtonDown("Jump"));

        s.Release("Fire1");
        host.Step();
        Assert.False(input.IsSwallowed("Fire1"));
        Assert.False(input.GetButtonUp("Fire1")); // it never read as held, so it never reads as let go
        s.Press("Fire1");
        host.Step();
        Assert.True(input.GetButtonDown("Fire1"));

        // A press and release inside one sample is a fresh press even while the button was swallowed.
        Assert.True(input.IsSwallowed("Run"));
        // Run was never released, so it is still swallowed when the tap arrives; the tap counts as
        // a new press and lifts the swallow.
        s.Tap("Run");
        host.Step();
        Assert.True(input.GetButtonDown("Run"));
        Assert.False(input.IsSwallowed("Run"));
    }

    [Fact]
    public void SourcesMergeAxesByMagnitudeAndButtonsByAny()
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        var a = input.AddSource(new ScriptedInput());
        var b = input.AddSource(new ScriptedInput());
        a.SetAxis("Horizontal", 0.3f);
        b.SetAxis("Horizontal", -0.8f);
        a.Press("Run");
        host.Step();
        // The value furthest from zero wins with its sign kept: -0.8 beats 0.3, and they are not
        // added up to -0.5.
        Assert.Equal(-0.8f, input.GetAxis("Horizontal"));
        Assert.True(input.GetButton("Run"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void PointerReportsPositionDeltaAndButtonEdges()
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        var s = input.AddSource(new ScriptedInput());
        // Gives the pointer a known starting place, so that the next move has a delta of (130 -
        // 100, 90 - 100) = (30, -10).
        s.MovePointer(100, 100);
        host.Step();
        s.MovePointer(130, 90);
        s.PointerDown(PointerButton.Right);
        host.Step();
        Assert.Equal(new Vector2(130, 90), input.PointerPosition);
        Assert.Equal(new Vector2(30, -10), input.PointerDelta);
        Assert.True(input.GetPointerButtonDown(PointerButton.Right));
        Assert.False(input.GetPointerButton(PointerButton.Left));
        // With no further move the delta falls back to zero, and the button goes from just pressed
        // to held.
        host.Step();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.False(input.GetPointerButtonDown(PointerButton.Right));
        Assert.True(input.GetPointerButton(PointerButton.Right));
    }

    [Fact]
    public void AFaultySourceIsLoggedAndAnUnknownNameWarnsOnce()
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        // Added ahead of the working source, to show that its exception does not keep the other
        // one from being sampled.
        input.AddSource(new Faulty());
        var s = input.AddSource(new ScriptedInput());
        s.Press("Jump");
        host.Step();
        Assert.True(input.GetButton("Jump"));
        Assert.Contains(host.Engine.Log.Errors, e => e.Message.Contains("unplugged"));

        // Misspelt on purpose, and read through two different methods: both give false, and they
        // share one warning.
        Assert.False(input.GetButton("Jupm"));
        Assert.False(input.GetButtonDown("Jupm"));
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("Jupm"));
    }

    sealed class Faulty : IInputSource
    {
        public void Sample(InputFrame frame) => throw new InvalidOperationException("unplugged");
    }
}

public class TouchButtonTests
{
    [Fact]
    public void AnOnScreenButtonHoldsItsVirtualButtonWhilePressed()
    {
        using var ui = new UIFixture();
        var img = Tanvale.Engine.UI.Widgets.Image(ui.Canvas.Transform, "jump", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        img.SceneObject.AddComponent<Tanvale.Engine.UI.TouchButton>().ButtonName = "Jump";
        var input = ui.Engine.Input;
        ui.Input.TapTouch(2, UIFixture.CentreOf(img));
        ui.Host.Step();
        // The touch reaches the button during this frame's UI work, and the virtual button only
        // shows in the next one. Game code therefore sees a touch one frame late.
        Assert.False(input.GetButton("Jump"));
        ui.Host.Step();
        Assert.True(input.GetButtonDown("Jump")); // a one-frame tap still counts as a press
        ui.Host.Step();
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void WhileAKeyIsChosenOnlyRawPressesComeThroughAndTheKeyThatEndsItPressesNothing()
    {
        using var host = new HeadlessHost(1);
        var input = host.Engine.Input;
        var s = input.AddSource(new ScriptedInput());
        // Ties Cancel to Escape, so the same physical key arrives both as a button and as a raw
        // key.
        input.Bindings = new InputBindings().Key("Cancel", [InputKey.Escape]);
        input.Capturing = true;
        s.Press("Cancel");
        s.RawKey(InputKey.Escape);
        s.Navigate(NavigationKey.Down);
        host.Step();
        Assert.Equal((false, false), (input.GetButtonDown("Cancel"), input.GetButton("Cancel")));
        Assert.Equal([InputKey.Escape], input.RawKeysPressed);
        Assert.Empty(input.NavigationPressed);

        // Ending the capture takes effect with the next frame, which is why the property still
        // reads true on the next line.
        input.Capturing = false;
        Assert.True(input.Capturing); // until the next frame, so later readers of this frame stay quiet too
        host.Step();
        Assert.False(input.Capturing);
        // The script never let go of Cancel, so it now reads as held, but without a down edge;
        // code that reacts to presses does not fire on the key that was just chosen.
        Assert.Equal((false, true), (input.GetButtonDown("Cancel"), input.GetButton("Cancel")));
        Assert.Empty(input.RawKeysPressed);
    }
}
