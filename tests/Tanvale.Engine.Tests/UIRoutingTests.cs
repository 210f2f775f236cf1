/*
 * Checks which widget receives a pointer press and what its listeners then do. Each test builds
 * overlapping or specially configured widgets on a UIFixture, clicks at screen points through
 * scripted input, and compares counters or an ordered list of calls. Paint order decides the
 * target, while Interactable, CanvasGroup flags and the active state decide whether the target
 * clicks, blocks or lets the press through. Clicks by widget aim at its centre, which is (960,
 * 540) for a widget placed at zero.
 */
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class UIRoutingTests
{
    [Fact]
    public void ClickReachesTheTopmostButtonOnly()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var below = Widgets.Button(ui.Canvas.Transform, "below", "", Vector2.Zero, new Vector2(300, 100));
        var above = Widgets.Button(ui.Canvas.Transform, "above", "", new Vector2(100, 0), new Vector2(300, 100));
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        // The lower button covers x from 810 to 1110 and the upper one 910 to 1210, so 1010 hits
        // both and 840 hits just the lower.
        ui.Click(new Vector2(960 + 50, 540));     // where both overlap: the later sibling is on top
        ui.Click(new Vector2(960 - 120, 540));    // only the lower one
        // Sibling order is paint order, so moving it last puts it on top and the same point now
        // reaches it.
        below.Transform.SetAsLastSibling();
        ui.Click(new Vector2(960 + 50, 540));

        Assert.Equal(new[] { "above", "below", "below" }, clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasWinsWhateverTheCreationOrder()
    {
        using var ui = new UIFixture();
        // Created after the fixture's canvas, so winning the first click proves little about sort
        // order by itself; the click at -1, which goes to the base although the overlay was
        // created later, settles it.
        var top = Widgets.Canvas(ui.Engine, "Overlay", sortOrder: 5);
        var clicks = new List<string>();
        var onOverlay = Widgets.Button(top.Transform, "overlay", "", Vector2.Zero, new Vector2(200, 200));
        var onBase = Widgets.Button(ui.Canvas.Transform, "base", "", Vector2.Zero, new Vector2(200, 200));
        onOverlay.OnClick.AddListener(() => clicks.Add("overlay"));
        onBase.OnClick.AddListener(() => clicks.Add("base"));

        ui.Click(new Vector2(960, 540));
        top.SortOrder = -1;
        ui.Click(new Vector2(960, 540));
        top.SortOrder = 0;                // equal orders: the later root object is on top
        ui.Click(new Vector2(960, 540));
        // With equal orders the root order decides, so moving the overlay first puts the base
        // canvas on top.
        top.Transform.SetAsFirstSibling();
        ui.Click(new Vector2(960, 540));

        Assert.Equal(new[] { "overlay", "base", "overlay", "base" }, clicks);
    }

    [Fact]
    public void NonInteractableHiddenOrGroupDisabledButtonsDoNotClick()
    {
        using var ui = new UIFixture();
        var behind = Widgets.Button(ui.Canvas.Transform, "behind", "", Vector2.Zero, new Vector2(400, 400));
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 200));
        int clicks = 0, behindClicks = 0;
        b.OnClick.AddListener(() => clicks++);
        behind.OnClick.AddListener(() => behindClicks++);

        b.Interactable = false;
        ui.Click(b);
        Assert.Equal(0, clicks);
        Assert.Equal(0, behindClicks); // a greyed-out button still covers what lies below

        b.Interactable = true;
        // The group sits on the button's own object, so its flags apply to that object and not
        // just to its children.
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(b);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        group.BlocksRaycasts = false; // click-through: the press lands on the button behind
        ui.Click(b);
        // The single click behind comes from this press, which also proves that the press during
        // the disabled group was blocked and not passed on.
        Assert.Equal((0, 1), (clicks, behindClicks));

        group.BlocksRaycasts = true;
        ui.Click(b);
        Assert.Equal(1, clicks);

        // An inactive button neither clicks nor covers, so the press reaches the one behind for
        // the second time.
        b.SceneObject.SetActive(false);
        ui.Click(new Vector2(960, 540));
        Assert.Equal((1, 2), (clicks, behindClicks));
    }

    [Fact]
    public void ListenersCanBeRemovedAndRuntimeOnesReplacedWhileAuthoredOnesStay()
    {
        using var ui = new UIFixture();
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100));
        var calls = new List<string>();
        // A named local function, so that RemoveListener can be given an equal delegate. A lambda
        // that is not kept in a variable could not be matched again.
        void First() => calls.Add("first");
        b.OnClick.AddAuthoredListener(() => calls.Add("authored"));
        b.OnClick.AddListener(First);
        b.OnClick.AddListener(() => calls.Add("second"));

        ui.Click(b);
        b.OnClick.RemoveListener(First);
        ui.Click(b);
        // Clears the runtime listeners but not the authored one, so the third click records
        // authored and then replaced.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => calls.Add("replaced"));
        ui.Click(b);

        Assert.Equal(new[] { "authored", "first", "second", "authored", "second", "authored", "replaced" }, calls);
    }

    [Fact]
    public void ReleasingOutsideTheButtonDoesNotClickAndAThrowingListenerIsLogged()
    {
        using var ui = new UIFixture();
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        // Added first on purpose: the counter after it reaches 1 only if the exception is caught
        // per listener and the rest still run.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks++);

        // Pressed on the button, which spans 860 to 1060 by 490 to 590, and released well outside
        // it.
        ui.Drag(new Vector2(960, 540), new Vector2(1500, 900));
        Assert.Equal(0, clicks);

        ui.Click(b);
        Assert.Equal(1, clicks);
        Assert.Contains(ui.Engine.Log.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void LabelsAreClickThroughUnlessTheyAreTheButtonsFace()
    {
        using var ui = new UIFixture();
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(300, 100));
        // Has the same place and size as the button and lies above it, so the click at its centre
        // must fall through.
        var label = Widgets.Text(ui.Canvas.Transform, "hud label", "Score", Vector2.Zero, new Vector2(300, 100));
        var textOnly = Widgets.Text(ui.Canvas.Transform, "link", "Privacy", new Vector2(0, 300), new Vector2(300, 80));
        // Putting a Button on the text's own object makes the text the face that takes the press,
        // unlike the plain label above.
        var link = textOnly.SceneObject.AddComponent<Button>();
        int clicks = 0, links = 0;
        b.OnClick.AddListener(() => clicks++);
        link.OnClick.AddListener(() => links++);
        ui.Click(label);
        ui.Click(textOnly);
        Assert.Equal((1, 1), (clicks, links));
    }

    [Fact]
    public void ClicksWorkWhileTheGameIsFrozen()
    {
        using var ui = new UIFixture();
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // A zero time scale stops game time, yet pointer input and clicks must go on, as a pause
        // menu needs.
        ui.Engine.Time.Scale = 0;
        ui.Click(b);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressFeedbackTintsTheImageWithoutTouchingItsColour()
    {
        using var ui = new UIFixture();
        var b = Widgets.Button(ui.Canvas.Transform, "b", "", Vector2.Zero, new Vector2(200, 100), Color.Red);
        ui.Input.MovePointer(UIFixture.CentreOf(b));
        ui.Input.PointerDown();
        ui.Host.Step();
        var item = ui.Engine.UI.DrawList.Single(i => i.Graphic == b.Image);
        // The press shows in the drawn colour, while the image's own Color stays red, so code that
        // reads or sets Color is not disturbed by the feedback.
        Assert.True(item.Color.R < 1f);
        Assert.Equal(Color.Red, b.Image!.Color);
        ui.Input.PointerUp();
        // The pointer still rests on the button, so the disabled tint has to win over any hover
        // tint, and one frame must be enough to apply it.
        b.Interactable = false;
        ui.Host.Step();
        Assert.Equal(TintColors.Default.Disabled, b.Image.Tint);
    }

    [Fact]
    public void PressAndReleaseReachAnEventTrigger()
    {
        using var ui = new UIFixture();
        var img = Widgets.Image(ui.Canvas.Transform, "hold", Vector2.Zero, new Vector2(100, 100));
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.OnPointerDown.AddListener(_ => seen.Add("down"));
        trigger.OnPointerUp.AddListener(_ => seen.Add("up"));
        ui.Input.MovePointer(new Vector2(960, 540));
        ui.Input.PointerDown();
        // The button is held for three frames and must give a single down, not one per frame.
        ui.Host.Step(3);
        Assert.Equal(new[] { "down" }, seen);
        ui.Input.PointerUp();
        ui.Host.Step();
        Assert.Equal(new[] { "down", "up" }, seen);
    }
}
