/*
 * Checks the way from raw input to a controlled unit: PlayerInput copying axes and buttons, a
 * touch area driving an on-screen joystick, and a button reporting press and release. Scripted
 * input is set first and a host step carries it through, so what a test reads is the result of the
 * last step. Steering depends on the time scale while buttons don't, which is why the two are
 * tested apart.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Utils;

namespace Tanvale.Tests;

public class PlayerInputTests
{
    /// <summary>
    /// Keeps the last value written to it, so the tests see just what PlayerInput passed on in a
    /// step.
    /// </summary>
    sealed class Unit : Component, IControlable
    {
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
        public bool Fly { get; set; }
        public bool Jump { get; set; }
        public bool Attack { get; set; }
    }

    /// <summary>
    /// The caller takes over the host and has to dispose it, which is why the tests bind it to a
    /// using variable.
    /// </summary>
    static (HeadlessHost host, ScriptedInput input, Unit unit, PlayerInput pi) Build()
    {
        var host = new HeadlessHost(3);
        var input = host.Engine.Input.AddSource(new ScriptedInput());
        var obj = host.Engine.CreateObject("fighter");
        var unit = obj.AddComponent<Unit>();
        var pi = obj.AddComponent<PlayerInput>();
        return (host, input, unit, pi);
    }

    /// <summary>
    /// The cut lies just above 0.05: a scale of 0.05 already stops steering, while 0.06 passes it
    /// on in full, not scaled down.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, -0.4f)]
    [InlineData(0.06f, 0.6f, -0.4f)]
    [InlineData(0.05f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Steering_passes_only_while_time_runs(float scale, float expectH, float expectV)
    {
        var (host, input, unit, pi) = Build();
        using var _ = host;
        host.Engine.Time.Scale = scale;
        input.SetAxis("Horizontal", 0.6f);
        input.SetAxis("Vertical", -0.4f);
        host.Step();
        Assert.Equal((expectH, expectV), (unit.Horizontal, unit.Vertical));
        // The component's own fields hold the axes as read even when the unit gets zero, so
        // stopped time blocks the handing on and not the reading.
        Assert.Equal((0.6f, -0.4f), (pi.horizontal, pi.vertical));
    }

    [Fact]
    public void Buttons_pass_on_the_frame_they_go_down_even_when_paused()
    {
        var (host, input, unit, _) = Build();
        using var owned = host;
        host.Engine.Time.Scale = 0f;
        input.Press("Fire1");
        input.Press("Jump");
        host.Step();
        Assert.True(unit.Attack);
        Assert.True(unit.Jump);
        Assert.False(unit.Fly);

        host.Step(); // still held: not a new press
        // The unit's flags fall back to false in the next step because they are written again each
        // frame, not just on a press.
        Assert.False(unit.Attack);
        Assert.False(unit.Jump);

        input.Release("Fire1");
        input.Tap("Flying");
        host.Step();
        Assert.True(unit.Fly);
        Assert.False(unit.Attack);
    }

    [Fact]
    public void Custom_axis_names_are_read()
    {
        var (host, input, unit, pi) = Build();
        using var _ = host;
        pi.horizontalAxis = "CameraX";
        pi.verticalAxis = "CameraY";
        // The default axis gets a different value, so reading it by mistake would show up as 1
        // instead of -0.5.
        input.SetAxis("Horizontal", 1f);
        input.SetAxis("CameraX", -0.5f);
        input.SetAxis("CameraY", 0.75f);
        host.Step();
        Assert.Equal((-0.5f, 0.75f), (unit.Horizontal, unit.Vertical));
    }

    [Fact]
    public void Touch_area_moves_the_joystick_and_its_ring_under_the_finger_then_forwards_the_drag()
    {
        using var host = new HeadlessHost(4);
        var e = host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        e.UI.ScreenSize = new Vector2(1920, 1080);
        var canvas = Widgets.Canvas(e, "Canvas");
        var area = Widgets.Image(canvas.Transform, "area", Vector2.Zero, new Vector2(1920, 1080), Color.Clear);
        var stick = Widgets.Joystick(canvas.Transform, "stick", new Vector2(-700, -300), 100, "Horizontal", "Vertical");
        // Stick and ring must not catch the pointer, so that a finger on them reaches the touch
        // area.
        stick.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        stick.Background!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var touch = area.SceneObject.AddComponent<JoystickTouchArea>();
        touch.joystick = stick;
        touch.backJoystick = stick.Background;
        host.Step();

        input.Touch(1, new Vector2(120, 300));
        host.Step();
        Assert.Equal(new Vector3(120, 300, 0), stick.Transform.Position);
        Assert.Equal(new Vector3(120, 300, 0), stick.Background.Position);
        // The start position moves along with the stick. A drag is measured from it, so leaving it
        // behind would turn the first touch into a deflection.
        Assert.Equal(new Vector3(120, 300, 0), stick.StartPosition);

        // 100 units straight up equals the range given to the joystick, so the vertical axis
        // reaches its full 1.
        input.Touch(1, new Vector2(120, 400));
        host.Step();
        Assert.Equal(1f, e.Input.GetAxis("Vertical"), 3);

        input.LiftTouch(1);
        host.Step();
        Assert.Equal(0f, e.Input.GetAxis("Vertical"));
        // On release the stick returns to where the finger first landed, not to where the joystick
        // was built.
        Assert.Equal(new Vector3(120, 300, 0), stick.Transform.Position);
    }

    [Fact]
    public void Event_trigger_reports_press_then_release_with_itself()
    {
        using var host = new HeadlessHost(5);
        var e = host.Engine;
        var input = e.Input.AddSource(new ScriptedInput());
        e.UI.ScreenSize = new Vector2(1920, 1080);
        var canvas = Widgets.Canvas(e, "Canvas");
        var button = Widgets.Button(canvas.Transform, "turn", "<", Vector2.Zero, new Vector2(200, 200));
        var cb = button.SceneObject.AddComponent<EventTriggerCallbacks>();
        var seen = new List<(EventTriggerCallbacks, bool)>();
        int baseDowns = 0;
        // Listens to the plain pointer event beside Pressed, to show that adding the second didn't
        // silence the first.
        cb.OnPointerDown.AddListener(_ => baseDowns++);
        cb.Pressed += (s, p) => seen.Add((s, p));
        host.Step();
        // The component finds the button on its own object; the test never assigns it.
        Assert.Same(button, cb.button);

        // Read after a step, so the pointer goes to the place the layout gave the button.
        var centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        input.MovePointer(centre);
        input.PointerDown();
        host.Step();
        input.PointerUp();
        host.Step();
        // Press and release arrive as true, then false, once each and with the sender, so one
        // handler can serve several buttons.
        Assert.Equal([(cb, true), (cb, false)], seen);
        Assert.Equal(1, baseDowns);
    }
}
