/*
 * Feeds made-up device states through DesktopBindings into a headless engine and checks what game
 * code then reads by axis, button and pointer. Frame is the path through it: it clears the shared
 * DeviceState, lets the test fill it in and steps the host, which samples MappedSource. Press and
 * release edges depend on the frame before, so several tests call Frame more than once and their
 * order matters. The last test needs no frame and checks RaylibInput's code tables instead.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Engine;
using Tanvale.Raylib.Input;

namespace Tanvale.Tests;

public sealed class DesktopInputTests : IDisposable
{
    sealed class MappedSource : IInputSource
    {
        public readonly DeviceState State = new();
        /// <summary>
        /// One mapper lives as long as the source, so whatever it carries from one frame to the
        /// next survives between samples, as in the real game loop.
        /// </summary>
        readonly DesktopBindings _bindings = new();
        public void Sample(InputFrame frame) => _bindings.Map(State, frame, GameInput.DefaultBindings());
    }

    readonly HeadlessHost _host = new(1);
    readonly MappedSource _source = new();

    /// <summary>
    /// The source is added before the first step, and xUnit constructs the class anew for each
    /// case, so no held key leaks from one case into another.
    /// </summary>
    public DesktopInputTests() => _host.Engine.Input.AddSource(_source);
    public void Dispose() => _host.Dispose();

    InputSystem Input => _host.Engine.Input;

    void Frame(Action<DeviceState> set)
    {
        // Clearing first means a frame holds only what its action sets: a key that stays down must
        // be added again, and an empty action releases everything.
        _source.State.Clear();
        set(_source.State);
        _host.Step();
    }

    [Theory]
    [InlineData(InputKey.W, "Vertical", 1f)]
    [InlineData(InputKey.Up, "Vertical", 1f)]
    [InlineData(InputKey.S, "Vertical", -1f)]
    [InlineData(InputKey.A, "Horizontal", -1f)]
    [InlineData(InputKey.Right, "Horizontal", 1f)]
    public void KeysMove(InputKey key, string axis, float expected)
    {
        Frame(s => s.KeysDown.Add(key));
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    /// <summary>
    /// J and Escape appear twice because one key may drive two buttons, and each has to respond.
    /// </summary>
    [Theory]
    [InlineData(InputKey.Space, "Jump")]
    [InlineData(InputKey.J, "Fire1")]
    [InlineData(InputKey.J, "Attack1")]
    [InlineData(InputKey.LeftShift, "Run")]
    [InlineData(InputKey.Escape, "Pause")]
    [InlineData(InputKey.Escape, "Cancel")]
    [InlineData(InputKey.Enter, "Submit")]
    [InlineData(InputKey.C, "Customization")]
    [InlineData(InputKey.G, "FreePrize")]
    [InlineData(InputKey.E, "Eat")]
    [InlineData(InputKey.Q, "PickUp")]
    public void KeysPressButtons(InputKey key, string button)
    {
        Frame(s => s.KeysDown.Add(key));
        Assert.True(Input.GetButtonDown(button));
        // The empty frame lets go of the key, which is what produces the release edge checked
        // next.
        Frame(_ => { });
        Assert.True(Input.GetButtonUp(button));
    }

    [Theory]
    [InlineData(PadButton.FaceDown, "Jump")]
    [InlineData(PadButton.FaceLeft, "Fire1")]
    [InlineData(PadButton.FaceRight, "Cancel")]
    [InlineData(PadButton.Start, "Pause")]
    [InlineData(PadButton.FaceUp, "Eat")]
    [InlineData(PadButton.RightShoulder, "PickUp")]
    public void GamepadButtons(PadButton pad, string button)
    {
        Frame(s => { s.HasGamepad = true; s.PadButtons.Add(pad); });
        Assert.True(Input.GetButton(button));
    }

    /// <summary>
    /// The reading runs from -1 at rest to 1 fully pulled, so travel is (reading + 1) / 2. A
    /// reading of 0.4 is 0.7 of the way and does nothing; 0.6 is 0.8 of the way and attacks.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void TheRightTriggerAttacksPastThreeQuartersOfItsTravel(float reading, bool attacks)
    {
        Frame(s => { s.HasGamepad = true; s.RightTrigger = reading; });
        Assert.Equal(attacks, Input.GetButton("Attack1"));
    }

    [Fact]
    public void SticksMoveAndTurnWithADeadZone()
    {
        // A small drift on both axes, about 0.14 in length, must read as exactly zero and not
        // merely as a small value.
        Frame(s => { s.HasGamepad = true; s.LeftStick = new Vector2(0.1f, -0.1f); });
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));

        // The device reports stick up as negative y, so -1 has to come out as +1 on Vertical.
        Frame(s => { s.HasGamepad = true; s.LeftStick = new Vector2(0f, -1f); s.RightStick = new Vector2(1f, 0f); });
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3); // stick up is forward
        Assert.Equal(1f, Input.GetAxis("CameraX"), 3);

        // Keyboard and stick together: the stronger one wins.
        Frame(s => { s.KeysDown.Add(InputKey.A); s.HasGamepad = true; s.LeftStick = new Vector2(0.6f, 0f); });
        // The key gives -1 and the stick pulls the other way. Adding the two would land nearer
        // zero, so exactly -1 shows that they are not summed.
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void LeftClickAttacksOnlyOutsideTheInterface()
    {
        Frame(s => { s.LeftButton = true; s.PointerOverUI = true; });
        Assert.False(Input.GetButton("Fire1"));
        // The interface still sees the press; only the attack is withheld.
        Assert.True(Input.GetPointerButton(PointerButton.Left));
        // Dragging off the widget with the same press still does not attack.
        Frame(s => { s.LeftButton = true; s.PointerOverUI = false; });
        Assert.False(Input.GetButton("Fire1"));
        // A frame with the button up ends the press that began on the widget. The click after it
        // is a new press and may attack.
        Frame(_ => { });
        Frame(s => s.LeftButton = true);
        Assert.True(Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void AQuickTapIsOnePressAndReleaseAndNothingFlies()
    {
        // LeftTap stands for a press and release within one frame: the press must show in this
        // frame and the release in the next. F and the pad's upper button are held as well, to
        // show that neither triggers Flying.
        Frame(s => { s.LeftTap = true; s.PointerOverUI = false; s.KeysDown.Add(InputKey.F); s.HasGamepad = true; s.PadButtons.Add(PadButton.FaceUp); });
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetButton("Flying"));
        Frame(_ => { });
        Assert.True(Input.GetPointerButtonUp(PointerButton.Left));
        // A tap on a widget is a click there, not a bite.
        Frame(s => { s.LeftTap = true; s.PointerOverUI = true; });
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Assert.False(Input.GetButton("Fire1"));
    }

    [Fact]
    public void PointerIsFlippedToScreenSpaceAndRightDragTurnsTheCamera()
    {
        Frame(s => { s.WindowHeight = 720; s.MousePosition = new Vector2(100, 20); });
        // Device y counts down from the top and screen space counts up from the bottom: 720 - 20 =
        // 700.
        Assert.Equal(new Vector2(100, 700), Input.PointerPosition);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        Frame(s => { s.WindowHeight = 720; s.MousePosition = new Vector2(110, 25); s.MouseDelta = new Vector2(10, 5); s.RightButton = true; });
        // Mouse movement is scaled by 0.1 and y changes sign with the flip, so a delta of (10, 5)
        // becomes 1 and -0.5.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-0.5f, Input.GetAxis("Mouse Y"), 4);

        Frame(s => { s.Wheel = 2; });
        Assert.Equal(2f, Input.GetAxis("Mouse ScrollWheel"));
        Frame(s => { s.Wheel = 1; s.PointerOverUI = true; });
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel")); // a scroll view gets it, not the camera
        Assert.Equal(1f, Input.ScrollWheel);
    }

    [Fact]
    public void AFocusedTextFieldTakesTheLetterKeys()
    {
        // W and Space would normally move and jump. With a field focused they must reach the game
        // only as typed text, while editing keys still get through.
        Frame(s => { s.TextFieldFocused = true; s.KeysDown.Add(InputKey.W); s.KeysDown.Add(InputKey.Space); s.TypedText = "w "; s.EditKeys.Add(EditKey.Backspace); });
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Assert.False(Input.GetButton("Jump"));
        Assert.Equal("w ", Input.TypedText);
        Assert.True(Input.WasKeyPressed(EditKey.Backspace));
    }

    [Fact]
    public void TouchesBecomePointersFromIdOne()
    {
        // Touch 0 becomes pointer 1, and its y is flipped like the mouse's: 600 - 100 = 500.
        // Without a mouse it is the only pointer in the list.
        Frame(s => { s.HasMouse = false; s.WindowHeight = 600; s.Touches.Add((0, new Vector2(50, 100))); });
        var p = Assert.Single(Input.Pointers);
        Assert.Equal(1, p.Id);
        Assert.Equal(new Vector2(50, 500), p.Position);
        Assert.True(p.PressedThisFrame);
    }

    [Fact]
    public void EveryKeyAndPadButtonATableCanNameReachesADeviceCode()
    {
        Assert.All(Enum.GetValues<InputKey>(), k => Assert.True(RaylibInput.KeyCodes.ContainsKey(k), k.ToString()));
        // Comparing both sides sorted catches a pad button that is missing as well as one listed
        // twice.
        Assert.Equal(Enum.GetValues<PadButton>().Order(), RaylibInput.PadCodes.Select(p => p.button).Order());
        // Equal counts mean that no two keys share a device code.
        Assert.Equal(RaylibInput.KeyCodes.Count, RaylibInput.KeyCodes.Values.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Z, RaylibInput.KeyCodes[InputKey.Z]);
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibInput.KeyCodes[InputKey.Digit9]);
    }
}
