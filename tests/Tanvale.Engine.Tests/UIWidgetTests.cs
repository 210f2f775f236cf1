/*
 * Drives the built-in widgets through simulated input and checks what they report and draw. Each
 * test builds its own fixture, creates a widget on the fixture's canvas, feeds pointer, touch or
 * keyboard input, and then reads the widget's state, its events, the input axes or the draw list.
 * Input fed through the fixture's Input object takes effect when the host steps, so a step stands
 * between feeding and asserting. Positions are screen pixels with y upwards, and the joystick test
 * halves the screen to tell pixels from canvas units.
 */
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class UIWidgetTests
{
    /// <summary>
    /// The range is 0 to 100, so a fraction of the slider's width reads directly as a value.
    /// </summary>
    [Fact]
    public void SliderFollowsPressAndDragAndMovesItsFill()
    {
        using var ui = new UIFixture();
        var s = Widgets.Slider(ui.Canvas.Transform, "s", Vector2.Zero, new Vector2(400, 40), 0, 100, 0);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        var r = s.RectTransform.ScreenRect;

        // The drag ends 60 px above the centre of a slider only 40 px high: once pressed, the
        // slider follows the pointer's x even outside its own rectangle.
        ui.Drag(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), new Vector2(r.X + r.Width * 0.75f, r.Center.Y + 60));
        Assert.Equal(75f, s.Value, 3);
        // The first event comes from the press alone, at a quarter of the width; the drag to 75 is
        // reported after it.
        Assert.Equal(25f, seen[0], 3);
        // The fill grows by its right anchor, which is the value as a fraction of the range: 75 of
        // 100 gives 0.75.
        Assert.Equal(new Vector2(0.75f, 1), s.FillRect!.AnchorMax);

        ui.Drag(new Vector2(r.X + r.Width * 0.5f, r.Center.Y), new Vector2(r.XMax + 500, r.Center.Y));
        Assert.Equal(100f, s.Value); // clamped past the end

        s.WholeNumbers = true;
        // Whole numbers round to the nearest, so 42.6 is stored as 43 and not cut to 42.
        s.Value = 42.6f;
        Assert.Equal(43f, s.Value);
        int before = seen.Count;
        // The silent setter moves the value from 43 to 10 with no event, and assigning 10 again is
        // no change, so the count must stay the same through both.
        s.SetValueWithoutNotify(10);
        s.Value = 10;
        Assert.Equal(before, seen.Count);

        s.Interactable = false;
        // One pixel from the left edge would mean a value near 0, so staying at 10 shows that the
        // press was ignored.
        ui.Click(new Vector2(r.X + 1, r.Center.Y));
        Assert.Equal(10f, s.Value);
    }

    [Fact]
    public void InputFieldEditsAtTheCaretWithinTheLimitAndReportsEndOfEdit()
    {
        // The field passes through two edits, one ended by Enter and one by a press elsewhere;
        // both lists are kept for the whole test and compared in full.
        using var ui = new UIFixture();
        var f = Widgets.InputField(ui.Canvas.Transform, "name", Vector2.Zero, new Vector2(500, 80));
        f.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);

        ui.Click(f);
        Assert.True(f.IsFocused);
        ui.Input.Type("Wolfie!!");          // cut at the limit
        ui.Host.Step();
        Assert.Equal("Wolfie", f.Text);
        // All four keys go into one step and are handled in order: Home and Delete take the W, End
        // and Backspace take the e, leaving "olfi".
        ui.Input.Key(EditKey.Home); ui.Input.Key(EditKey.Delete); ui.Input.Key(EditKey.End); ui.Input.Key(EditKey.Backspace);
        ui.Host.Step();
        Assert.Equal("olfi", f.Text);
        // The caret stands after the last letter, so one step left puts it between f and i, where
        // the X goes in. Key and text are fed in separate steps, so the result does not hang on
        // how one frame orders keys against typed text.
        ui.Input.Key(EditKey.Left);
        ui.Host.Step();
        ui.Input.Type("X");
        ui.Host.Step();
        Assert.Equal("olfXi", f.Text);
        Assert.Equal("olfXi", f.TextComponent!.Value);
        Assert.Empty(ends);

        ui.Input.Key(EditKey.Enter);
        ui.Host.Step();
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "olfXi" }, ends);
        // One entry for each step that changed the text, not for each key: the four editing keys
        // together gave the single "olfi".
        Assert.Equal(new[] { "Wolfie", "olfi", "olfXi" }, changes);

        // Typing without focus goes nowhere; a press elsewhere ends a new edit too.
        ui.Input.Type("zz");
        // This step uses up the "zz" while nothing has focus; without it the letters would still
        // be waiting when the click below focuses the field.
        ui.Host.Step();
        ui.Click(f);
        // The caret is at the end after the click, and the five letters plus this one just fill
        // the limit of six.
        ui.Input.Type("A");
        ui.Host.Step();
        ui.Click(new Vector2(50, 50));
        Assert.Equal(new[] { "olfXi", "olfXiA" }, ends);
    }

    /// <summary>
    /// The period is 1 / 0.5 = 2 s, with the caret shown for the first half. Samples fall at 0,
    /// 0.5, 1 and 1.5 s after focus, which gives two shown and two hidden. With the time scale at
    /// 0, only a caret running on unscaled time can change state.
    /// </summary>
    [Fact]
    public void CaretBlinksInRealTimeEvenWhenFrozen()
    {
        using var ui = new UIFixture();
        var f = Widgets.InputField(ui.Canvas.Transform, "name", Vector2.Zero, new Vector2(500, 80));
        f.CaretBlinkRate = 0.5f; // one blink every two seconds
        ui.Engine.Time.Scale = 0;
        ui.Click(f);
        var states = new List<bool>();
        // The state is read before the clock runs on, so the first sample is the moment of focus.
        for (int i = 0; i < 4; i++) { states.Add(f.CaretVisible); ui.Host.RunFor(0.5f); }
        Assert.Equal(new[] { true, true, false, false }, states);
        // The field is empty, so the caret is drawn before any letter, at index 0. The loop has
        // run a full period by now, which brings the shown half round again.
        Assert.Contains(ui.Engine.UI.DrawList, d => d.Graphic == f.TextComponent && d.CaretIndex == 0);
    }

    /// <summary>
    /// Content of 1000 by 900 in a view of 400 by 300 can travel 600 each way: x runs from 0 down
    /// to -600, y from 0 up to 600.
    /// </summary>
    [Fact]
    public void ScrollViewDragsAndWheelsWithinItsContent()
    {
        using var ui = new UIFixture();
        var sv = Widgets.ScrollView(ui.Canvas.Transform, "map", Vector2.Zero, new Vector2(400, 300), new Vector2(1000, 900));
        var content = sv.Content!;
        var inside = Widgets.Button(content.Transform, "item", "", new Vector2(25, -25), new Vector2(50, 50));
        // Anchored to the content's top left corner, the item leaves the 400 wide view once the
        // content has moved 600 to the left.
        inside.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var start = new Vector2(960, 540);

        ui.Drag(start, start + new Vector2(-150, 100));
        Assert.Equal(new Vector2(-150, 100), content.AnchoredPosition);

        ui.Drag(start, start + new Vector2(-2000, 2000)); // pulled back to the far corner
        Assert.Equal(new Vector2(-600, 600), content.AnchoredPosition);

        // The wheel acts on what lies under the pointer, so the pointer is placed over the view
        // first.
        ui.Input.MovePointer(start);
        ui.Input.Scroll(2);
        ui.Host.Step();
        // A positive wheel step moves back towards the top, so y falls from its limit of 600 while
        // x stays.
        Assert.Equal(new Vector2(-600, 600 - 2 * sv.ScrollSensitivity), content.AnchoredPosition);

        // Content scrolled out of the viewport is clipped for both drawing and pointer hits.
        var item = ui.Engine.UI.DrawList.Single(d => d.Graphic == inside.Image);
        Assert.NotNull(item.WindowClip);
        // The item still has a rectangle and a draw entry, but a hit test at its centre finds
        // nothing because that point lies outside the viewport.
        Assert.Null(ui.Engine.UI.Raycast(inside.RectTransform.ScreenRect.Center));
    }

    [Fact]
    public void AButtonThatCannotBeUsedIsDrawnGreyedWholeAndShowsNoHover()
    {
        using var ui = new UIFixture();
        var button = Widgets.Button(ui.Canvas.Transform, "Buy", "Buy", Vector2.Zero, new Vector2(300, 100), new Color(0.2f, 0.8f, 0.3f, 1f));
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        label.Color = new Color(1f, 0.9f, 0.2f, 1f);
        ui.Host.Step();
        // Reads the colour that reaches the draw list, after tints are applied; Single also fails
        // the test if the graphic is drawn twice or not at all.
        Color Drawn(Graphic g) => ui.Engine.UI.DrawList.Single(d => d.Graphic == g).Color;
        var face = Drawn(button.Image!);
        var text = Drawn(label);

        button.Interactable = false;
        // The pointer rests on the disabled button so that a hover tint would have its chance to
        // show; the tint compared below must still be the disabled one.
        ui.Input.MovePointer(UIFixture.CentreOf(button));
        ui.Host.Step();
        // The gap between the strongest and weakest channel, 0 for pure grey. The label's own
        // colour (1, 0.9, 0.2) has a gap of 0.8, so if it was drawn unchanged the greyed one must
        // stay under 0.24.
        static float Spread(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        var greyFace = Drawn(button.Image!);
        var greyText = Drawn(label);
        Assert.True(Spread(greyFace) < Spread(face) * 0.3f, $"face {greyFace}");
        Assert.True(Spread(greyText) < Spread(text) * 0.3f, $"label {greyText}");
        Assert.True(greyText.A < text.A);
        Assert.Equal(button.Colors.Disabled, button.Image!.Tint);

        // Usable again: the colours come back; a button that only looks unavailable keeps taking clicks.
        button.Interactable = true;
        ui.Host.Step();
        Assert.Equal(text, Drawn(label));
        // This flag changes only the look: the click still arrives, while the label is drawn as
        // grey as on a disabled button.
        button.LooksUnavailable = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Click(button);
        Assert.Equal(1, clicks);
        Assert.True(Spread(Drawn(label)) < Spread(text) * 0.3f);
    }

    /// <summary>
    /// The button moves with the content, so the pointer is still over it at release; the click has
    /// to be dropped because the press became a drag, not because the pointer left.
    /// </summary>
    [Fact]
    public void DraggingAScrollViewThroughAButtonScrollsWithoutClicking()
    {
        using var ui = new UIFixture();
        var sv = Widgets.ScrollView(ui.Canvas.Transform, "list", Vector2.Zero, new Vector2(400, 300), new Vector2(400, 1200));
        var b = Widgets.Button(sv.Content!.Transform, "row", "", new Vector2(200, -100), new Vector2(400, 100));
        b.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var at = UIFixture.CentreOf(b);
        ui.Drag(at, at + new Vector2(0, 80));
        Assert.Equal(0, clicks);
        Assert.Equal(80f, sv.Content.AnchoredPosition.Y, 3);
        // The centre is looked up again because the scroll moved the button up by 80. It now lies
        // 20 below the view's top edge and can still be hit.
        ui.Click(UIFixture.CentreOf(b));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void JoystickDragWritesTheAxesAndReleaseRecentres()
    {
        using var ui = new UIFixture(new Vector2(960, 540)); // half scale: range 100 units is 50 px
        var j = Widgets.Joystick(ui.Canvas.Transform, "stick", new Vector2(-600, -300), 100, "Horizontal", "Vertical");
        ui.Host.Step();
        var start = j.Transform.Position;
        var p = new Vector2(start.X, start.Y);

        ui.Input.MovePointer(p);
        // The press lands on the stick's centre and gets its own step, so the following move
        // arrives as a drag from zero: 25 px of a 50 px range is 0.5.
        ui.Input.PointerDown();
        ui.Host.Step();
        ui.Input.MovePointer(p + new Vector2(25, 0));
        ui.Host.Step();
        Assert.Equal(0.5f, ui.Engine.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, ui.Engine.Input.GetAxis("Vertical"), 3);

        ui.Input.MovePointer(p + new Vector2(0, -400)); // beyond the range: clamped to the ring
        ui.Host.Step();
        Assert.Equal(-1f, ui.Engine.Input.GetAxis("Vertical"), 3);
        // Positions are in pixels, so the clamped stick sits 50 below its start, not the 100 units
        // of its range.
        Assert.Equal(start + new Vector3(0, -50, 0), j.Transform.Position);

        ui.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(0f, ui.Engine.Input.GetAxis("Vertical"));
        Assert.Equal(start, j.Transform.Position);
    }

    /// <summary>
    /// A component that takes the press for a joystick placed elsewhere: it brings the stick to the
    /// finger and passes the drag and release on. Stick must be set before the first press.
    /// </summary>
    sealed class TouchArea : Component, IPointerDownReceiver, IDragReceiver, IPointerUpReceiver
    {
        public Joystick Stick = null!;
        public void PointerDown(PointerEvent e)
        {
            var at = new Vector3(e.Position, 0);
            Stick.Transform.Position = at;
            // The start position moves along with the stick, so the press point becomes the new
            // zero for the drag that follows.
            Stick.StartPosition = at;
            Stick.Background!.Position = at;
        }
        public void Drag(PointerEvent e) => Stick.Drag(e);
        public void PointerUp(PointerEvent e) => Stick.PointerUp(e);
    }

    [Fact]
    public void ATouchAreaCanMoveTheJoystickUnderTheFingerAndForwardTheDrag()
    {
        using var ui = new UIFixture();
        // The area covers the whole canvas, and its clear colour does not keep it from taking
        // touches.
        var area = Widgets.Image(ui.Canvas.Transform, "area", Vector2.Zero, new Vector2(1920, 1080), Color.Clear);
        var j = Widgets.Joystick(ui.Canvas.Transform, "stick", new Vector2(-700, -300), 100, "Horizontal", "Vertical");
        // The stick and its background are created after the area and lie over it, so they must
        // stop taking hits or a touch on them would not reach the area.
        j.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        j.Background!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        area.SceneObject.AddComponent<TouchArea>().Stick = j;

        ui.Input.Touch(1, new Vector2(120, 300));
        ui.Host.Step();
        Assert.Equal(new Vector3(120, 300, 0), j.Transform.Position);
        Assert.Equal(new Vector3(120, 300, 0), j.Background.Position);
        // The same finger id continues the touch; at full scale 100 px up is the whole range of
        // 100, so the axis reads 1.
        ui.Input.Touch(1, new Vector2(120, 400));
        ui.Host.Step();
        Assert.Equal(1f, ui.Engine.Input.GetAxis("Vertical"), 3);
        ui.Input.LiftTouch(1);
        ui.Host.Step();
        Assert.Equal(0f, ui.Engine.Input.GetAxis("Vertical"));
    }
}
