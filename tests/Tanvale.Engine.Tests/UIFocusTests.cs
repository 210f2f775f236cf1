/*
 * Drives keyboard focus through scripted input and checks which button is selected, whether the
 * focus ring shows and which clicks result. Column builds a window with a FocusScope, and Press
 * and Submit feed keys and step the host so that each input is processed before the next. Tests
 * usually step about 20 frames after a window opens or closes, because a Submit that comes too
 * soon after opening is ignored. The first arrow key after the ring was hidden shows it without
 * moving the focus, so key sequences here often hold one press more than the moves they make.
 */
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class UIFocusTests
{
    /// <summary>
    /// Clicks collects button labels in the order they were pressed, so a test can compare one
    /// whole sequence at its end.
    /// </summary>
    sealed class Window
    {
        public required RectTransform Root;
        public required Button[] Buttons;
        public readonly List<string> Clicks = new();
    }

    /// <summary>A window with a column of buttons named a, b, c… from the top, reachable by keys.</summary>
    static Window Column(UIFixture ui, string name, int count, int first = 0, float x = 0)
    {
        // Buttons sit 150 units apart and are 100 high, at y = 200, 50, -100 for three of them,
        // which leaves gaps of 50 and makes up and down unambiguous.
        var root = Widgets.Rect(ui.Canvas.Transform, name, new Vector2(x, 0), new Vector2(600, 800));
        var buttons = new Button[count];
        var w = new Window { Root = root, Buttons = buttons };
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each listener captures its own label; with name "w"
            // the labels are wa, wb, wc.
            string label = name + (char)('a' + i);
            buttons[i] = Widgets.Button(root.Transform, label, label, new Vector2(0, 200 - i * 150), new Vector2(400, 100));
            buttons[i].OnClick.AddListener(() => w.Clicks.Add(label));
        }
        // Added after the loop because FirstSelected needs a finished button. The value of first
        // must be below count, or the index throws.
        root.SceneObject.AddComponent<FocusScope>().FirstSelected = buttons[first];
        return w;
    }

    static void Press(UIFixture ui, params NavigationKey[] keys)
    {
        // One frame per key, so two equal keys count as two separate moves.
        foreach (var k in keys) { ui.Input.Navigate(k); ui.Host.Step(); }
    }

    static void Submit(UIFixture ui) { ui.Input.Tap("Submit"); ui.Host.Step(2); }

    [Fact]
    public void AQuickClickWithinOneFrameIsStillOneClick()
    {
        using var ui = new UIFixture();
        int clicks = 0, downs = 0;
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(300, 100));
        b.OnClick.AddListener(() => clicks++);

        // Press and release arrive before a single step. The press must still show as down in that
        // frame, and the button must no longer be held in the next one. The ordinary click
        // afterwards brings the total to 2, so neither click is lost or doubled.
        ui.Input.QuickClick(UIFixture.CentreOf(b));
        ui.Host.Step();
        if (ui.Engine.Input.GetPointerButtonDown(PointerButton.Left)) downs++;
        ui.Host.Step();
        Assert.False(ui.Engine.Input.GetPointerButton(PointerButton.Left));
        ui.Click(b);

        Assert.Equal(1, downs);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ArrowsAndTabMoveTheFocusAndEnterPressesTheFocusedButton()
    {
        using var ui = new UIFixture();
        var w = Column(ui, "w", 3, first: 1);
        ui.Host.Step(20);
        // The default is selected as soon as the window is up, yet the ring stays hidden until a
        // navigation key is used.
        Assert.Same(w.Buttons[1], ui.Engine.UI.Selected);
        Assert.False(ui.Engine.UI.FocusVisible);

        Submit(ui);                                                       // the window's default, without any arrow
        Press(ui, NavigationKey.Down);                                    // the first arrow only shows the ring
        Assert.True(ui.Engine.UI.FocusVisible);
        Assert.NotNull(ui.Engine.UI.FocusHighlight);
        // The focus goes from b to c, and the second press finds nothing below and stays there.
        // Arrows stop at the end, whereas Next below goes from c round to a.
        Press(ui, NavigationKey.Down, NavigationKey.Down);                // stops at the bottom
        Submit(ui);
        Press(ui, NavigationKey.Next);                                    // Tab wraps round
        Submit(ui);
        // Previous wraps from a back to c, then Up moves to b, so the last recorded click is wb.
        Press(ui, NavigationKey.Previous, NavigationKey.Up);
        Submit(ui);

        Assert.Equal(new[] { "wb", "wc", "wa", "wb" }, w.Clicks);
    }

    [Fact]
    public void FocusLivesInTheTopmostWindowAndKeysDoNothingWithoutOne()
    {
        using var ui = new UIFixture();
        // This button belongs to no FocusScope, so arrows and Submit must neither select nor press
        // it.
        var plain = Widgets.Button(ui.Canvas.Transform, "hud", "", new Vector2(-700, 0), new Vector2(100, 100));
        int hudClicks = 0;
        plain.OnClick.AddListener(() => hudClicks++);
        ui.Host.Step(20);
        Press(ui, NavigationKey.Down, NavigationKey.Down);
        Submit(ui);
        Assert.Null(ui.Engine.UI.Selected);
        Assert.Equal(0, hudClicks);

        var below = Column(ui, "below", 2);
        // Created later, so it lies above the first window and takes the focus with its second
        // button. Once it is hidden, the focus returns to the default of the window below.
        var above = Column(ui, "above", 2, first: 1, x: 300);
        ui.Host.Step(20);
        Submit(ui);
        above.Root.SceneObject.SetActive(false);
        ui.Host.Step(20);
        Submit(ui);

        Assert.Equal(new[] { "aboveb" }, above.Clicks);
        Assert.Equal(new[] { "belowa" }, below.Clicks);

        // A dialog without a scope of its own covers the window: the keys do not reach behind it.
        var cover = Widgets.Image(ui.Canvas.Transform, "dialog", Vector2.Zero, new Vector2(1920, 1080), new Color(0, 0, 0, 0.5f));
        ui.Host.Step(20);
        Submit(ui);
        Assert.Null(ui.Engine.UI.Selected);
        cover.SceneObject.SetActive(false);
        ui.Host.Step(20);
        Submit(ui);
        Assert.Equal(new[] { "belowa", "belowa" }, below.Clicks);
    }

    [Fact]
    public void EnterRightAfterAWindowOpensWaitsForTheGraceUnlessTheFocusIsShown()
    {
        using var ui = new UIFixture();
        var w = Column(ui, "w", 2);
        ui.Host.Step();
        // Only one frame has passed since the window opened, so this press is swallowed. After 15
        // more frames the same press goes through and gives wa.
        Submit(ui);                                                       // a jump press that happened to land on the new window
        Assert.Empty(w.Clicks);
        ui.Host.Step(15);
        Submit(ui);
        Assert.Equal(new[] { "wa" }, w.Clicks);
    }

    [Fact]
    public void MouseHidesTheRingAndHoverCarriesTheFocus()
    {
        using var ui = new UIFixture();
        var w = Column(ui, "w", 3);
        ui.Host.Step(20);
        // The first Down shows the ring on a, the second moves to b.
        Press(ui, NavigationKey.Down, NavigationKey.Down);
        Assert.Same(w.Buttons[1], ui.Engine.UI.Selected);
        Assert.True(w.Buttons[1].TargetGraphic!.Tint.R > 1f);            // the focused face is lit

        ui.Input.MovePointer(UIFixture.CentreOf(w.Buttons[2]));
        ui.Host.Step(2);
        Assert.False(ui.Engine.UI.FocusVisible);
        Assert.Null(ui.Engine.UI.FocusHighlight);
        // Hovering moves the selection to c although the ring is hidden, and b's tint drops back
        // to white. Of the two Up presses that follow, one shows the ring on c and one moves to b.
        Assert.Same(w.Buttons[2], ui.Engine.UI.Selected);
        Assert.Equal(Color.White, w.Buttons[1].TargetGraphic!.Tint);
        Press(ui, NavigationKey.Up, NavigationKey.Up);                    // the keys carry on from where the mouse was
        Submit(ui);
        Assert.Equal(new[] { "wb" }, w.Clicks);
    }

    [Fact]
    public void AWindowCanKeepEnterFromWhatTheMouseMerelyRestsOn()
    {
        using var ui = new UIFixture();
        var w = Column(ui, "w", 3);
        w.Root.SceneObject.GetComponent<FocusScope>()!.SubmitOnHover = false;
        ui.Host.Step(20);
        ui.Input.MovePointer(UIFixture.CentreOf(w.Buttons[2]));
        ui.Host.Step(20);
        Assert.Same(w.Buttons[2], ui.Engine.UI.Selected);
        Submit(ui);
        Assert.Empty(w.Clicks);
        // The hovered button did not use the press, so Submit is not reported as taken by the
        // focus and other code can still act on it.
        Assert.False(ui.Engine.UI.FocusTookButton("Submit"));
        // Down brings the ring back on c without moving, then Up goes to b. From there Submit
        // presses again even though SubmitOnHover is still false.
        Press(ui, NavigationKey.Down, NavigationKey.Up);                  // steered by keys, Enter presses again
        Submit(ui);
        Assert.Equal(new[] { "wb" }, w.Clicks);
    }

    [Fact]
    public void AFocusedSliderTakesLeftAndRightAndPassesUpAndDownOn()
    {
        using var ui = new UIFixture();
        var root = Widgets.Rect(ui.Canvas.Transform, "w", Vector2.Zero, new Vector2(800, 600));
        var slider = Widgets.Slider(root.Transform, "volume", new Vector2(0, 100), new Vector2(500, 40), 0, 1, 0.5f);
        var ok = Widgets.Button(root.Transform, "ok", "", new Vector2(0, -100), new Vector2(300, 100));
        root.SceneObject.AddComponent<FocusScope>().FirstSelected = slider;
        ui.Host.Step(20);

        // The first Right shows the ring, two more raise the value and Left lowers it once: 0.5 +
        // 0.1 + 0.1 - 0.1 = 0.6.
        Press(ui, NavigationKey.Right, NavigationKey.Right, NavigationKey.Right, NavigationKey.Left);
        Assert.Equal(0.6f, slider.Value, 3);                          // the first press only shows the ring
        Press(ui, NavigationKey.Down);
        Assert.Same(ok, ui.Engine.UI.Selected);
    }
}
