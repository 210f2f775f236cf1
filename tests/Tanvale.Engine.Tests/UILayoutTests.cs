/*
 * Checks how canvas scale, anchors, pivots, parents and layout components turn into screen
 * rectangles, with the origin at the bottom left. Each test except the pure scale formula builds
 * widgets on a UIFixture canvas whose reference size is 1920 by 1080, so a 960 by 540 screen
 * halves every unit. Many expected rectangles are written as sums of edges and offsets to keep the
 * arithmetic visible. Tests step the host where a frame of layout has to run before the result is
 * read.
 */
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class UILayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1280, 1080, 0f, 0.6666667f)]  // follows the width
    [InlineData(1280, 1080, 1f, 1f)]          // follows the height
    [InlineData(3840, 1080, 0.5f, 1.4142135f)] // geometric blend of 2 and 1
    public void CanvasScaleBlendsWidthAndHeightRatios(float w, float h, float match, float expected)
    {
        // The ratios here are w / 1920 and h / 1080, and match is the weight of the height. For
        // 3840 by 1080 they are 2 and 1, so a match of 0.5 gives 2^0.5 × 1^0.5 ≈ 1.4142, where a
        // plain average would give 1.5.
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1920, 1080), match), 4);
    }

    [Fact]
    public void AnchorsPivotAndSizePlaceWidgetsOnAScaledScreen()
    {
        using var ui = new UIFixture(new Vector2(960, 540)); // half the reference: 0.5 px per unit
        var root = ui.Canvas.Transform;

        // Top-right corner, pivot at its own top-right, 20 units in from both edges.
        var corner = Widgets.Rect(root, "corner", new Vector2(-20, -20), new Vector2(200, 100));
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        // In pixels the margin is 10 and the size 100 by 50, so the left edge is 960 - 10 - 100
        // and the bottom 540 - 10 - 50.
        Assert.Equal(new Rect(960 - 110, 540 - 60, 100, 50), corner.ScreenRect);

        // A bar stretched along the bottom with 10 units of margin, 40 high.
        var bar = Widgets.Rect(root, "bar", new Vector2(0, 30), new Vector2(-20, 40));
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        Assert.Equal(new Rect(5, 5, 950, 20), bar.ScreenRect);

        // Children follow the parent, and the right anchor of a fill bar moves its right edge.
        var fill = Widgets.Rect(bar.Transform, "fill", Vector2.Zero, Vector2.Zero);
        // With zero size and position the rectangle equals its anchor area, so the 0.5 alone sets
        // the width: half of 950 px is 475.
        fill.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1));
        Assert.Equal(new Rect(5, 5, 475, 20), fill.ScreenRect);

        // Resizing the window re-lays everything out.
        ui.Engine.UI.ScreenSize = new Vector2(1920, 1080);
        ui.Host.Step();
        // The scale is now 1, so the bar is 1900 px wide from x = 10, and its half is 950.
        Assert.Equal(new Rect(10, 10, 950, 40), fill.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndBack()
    {
        using var ui = new UIFixture(new Vector2(960, 540));
        var j = Widgets.Rect(ui.Canvas.Transform, "j", Vector2.Zero, new Vector2(50, 50));
        Assert.Equal(new Vector3(480, 270, 0), j.Transform.Position);

        j.Transform.Position = new Vector3(120, 300, 0); // screen pixels
        // Pixels from the screen centre (480, 270) are doubled, because one unit is 0.5 px here:
        // (-720, 60).
        Assert.Equal(new Vector2((120 - 480) * 2, (300 - 270) * 2), j.AnchoredPosition);

        j.AnchoredPosition = new Vector2(100, 0);
        // A frame runs before the transform is read. The 100 units become 50 px, so x = 480 + 50.
        ui.Host.Step();
        Assert.Equal(new Vector3(530, 270, 0), j.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsTheScreenPlaceUnlessAskedToKeepLocalValues()
    {
        using var ui = new UIFixture(new Vector2(960, 540));
        var hud = Widgets.Rect(ui.Canvas.Transform, "hud", Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        var button = Widgets.Rect(hud.Transform, "family", new Vector2(150, -80), new Vector2(200, 100));
        button.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var window = Widgets.Rect(ui.Canvas.Transform, "message", new Vector2(300, 100), new Vector2(800, 600));
        // The reference for both moves below. SetParent keeps this screen place by default, so the
        // local values have to change under the window and come back to (150, -80) under the hud.
        var before = button.ScreenRect;

        button.Transform.SetParent(window.Transform);   // brought in front, same place on screen
        button.Transform.SiblingIndex = 1;
        ui.Host.Step();
        Assert.Equal(before, button.ScreenRect);

        button.Transform.SetParent(hud.Transform);
        ui.Host.Step();
        Assert.Equal(before, button.ScreenRect);
        Assert.Equal(new Vector2(150, -80), button.AnchoredPosition);

        // With worldPositionStays false the position and anchors are kept as they are and now
        // refer to the window, so the widget may move on screen.
        button.Transform.SetParent(window.Transform, worldPositionStays: false); // local values kept
        ui.Host.Step();
        Assert.Equal(new Vector2(150, -80), button.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), button.AnchorMin);
    }

    [Fact]
    public void ACanvasUnderATurnedScaled3DObjectStillCoversTheScreen()
    {
        using var ui = new UIFixture();
        var item = ui.Engine.CreateObject("quest item");
        // Position, rotation and scale all differ from the defaults, so any of them leaking into
        // the canvas would shift or resize the button.
        item.Transform.Position = new Vector3(40, 2, -7);
        item.Transform.Rotation = Quat.Euler(0, 70, 0);
        item.Transform.LocalScale = new Vector3(3);
        var c = Widgets.Canvas(ui.Engine, "button canvas");
        c.Transform.SetParent(item.Transform);
        var b = Widgets.Button(c.Transform, "plant", "Plant", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        var r = b.RectTransform.ScreenRect;
        // Rounded to two decimals so that tiny float errors do not fail the test. A centred 200 by
        // 100 button starts at 960 - 100 and 540 - 50.
        Assert.Equal((860f, 490f, 200f, 100f), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
        ui.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScaleShrinksTheScreenRectAroundThePivot()
    {
        using var ui = new UIFixture();
        var r = Widgets.Rect(ui.Canvas.Transform, "r", Vector2.Zero, new Vector2(200, 100));
        r.Scale = new Vector3(0.5f, 0.5f, 1);
        // The pivot is at the centre, so both sides shrink towards (960, 540): 100 by 50 starting
        // at (910, 515).
        Assert.Equal(new Rect(910, 515, 100, 50), r.ScreenRect);
    }

    [Fact]
    public void HorizontalLayoutLinesChildrenUpWithSpacingAndPadding()
    {
        using var ui = new UIFixture();
        var row = Widgets.Rect(ui.Canvas.Transform, "row", Vector2.Zero, new Vector2(500, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.Padding = new Padding(20, 20, 10, 10);
        layout.ChildAlignment = Alignment.MiddleLeft;
        var pips = Enumerable.Range(0, 3).Select(i => Widgets.Rect(row.Transform, "pip" + i, Vector2.Zero, new Vector2(40, 40))).ToArray();
        ui.Host.Step();

        float left = 960 - 250, bottom = 540 - 50;
        // The row starts at left + 20 from the padding, and each pip begins 40 + 10 further on.
        // Vertically, a 40 high pip centred in 100 leaves 30 below it.
        Assert.Equal(new Rect(left + 20, bottom + 30, 40, 40), pips[0].ScreenRect);
        Assert.Equal(new Rect(left + 70, bottom + 30, 40, 40), pips[1].ScreenRect);
        Assert.Equal(new Rect(left + 120, bottom + 30, 40, 40), pips[2].ScreenRect);

        // Hidden children leave no gap; forcing widths shares the row.
        pips[1].SceneObject.SetActive(false);
        // The two visible pips share 500 - 40 padding - 10 spacing = 450, so each is 225 wide and
        // the second starts at 20 + 225 + 10 = 255. The height stays 40 because just the width is
        // controlled.
        layout.ControlChildWidth = layout.ChildForceExpandWidth = true;
        ui.Host.Step();
        Assert.Equal(new Rect(left + 20, bottom + 30, 225, 40), pips[0].ScreenRect);
        Assert.Equal(new Rect(left + 255, bottom + 30, 225, 40), pips[2].ScreenRect);
    }

    [Fact]
    public void VerticalLayoutStacksRowsFromTheTopAndCanStretchThemAcross()
    {
        using var ui = new UIFixture();
        var list = Widgets.Rect(ui.Canvas.Transform, "rows", Vector2.Zero, new Vector2(300, 400));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 5;
        layout.ControlChildWidth = layout.ChildForceExpandWidth = true;
        var rows = Enumerable.Range(0, 2).Select(i => Widgets.Rect(list.Transform, "row" + i, Vector2.Zero, new Vector2(10, 50))).ToArray();
        ui.Host.Step();
        float left = 960 - 150, top = 540 + 200;
        Assert.Equal(new Rect(left, top - 50, 300, 50), rows[0].ScreenRect);
        // The second row lies below the first and one gap: 50 + 5 + 50 = 105 under the top. The
        // authored width of 10 is replaced by the full 300.
        Assert.Equal(new Rect(left, top - 105, 300, 50), rows[1].ScreenRect);
    }

    [Fact]
    public void DrawListFollowsPaintOrderWithEffectiveAlphaAndWindowRects()
    {
        using var ui = new UIFixture();
        var panel = Widgets.Image(ui.Canvas.Transform, "panel", Vector2.Zero, new Vector2(400, 200), Color.Blue);
        var label = Widgets.Text(panel.Transform, "label", "hi", Vector2.Zero, new Vector2(100, 50));
        // The group fades the panel it sits on as well as its children, so the panel draws at 0.5
        // and the label at 0.5 × 0.5 = 0.25.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        label.Alpha = 0.5f;
        var overlay = Widgets.Canvas(ui.Engine, "overlay", 1);
        var top = Widgets.Image(overlay.Transform, "top", Vector2.Zero, new Vector2(10, 10));
        var hidden = Widgets.Image(ui.Canvas.Transform, "hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.SceneObject.SetActive(false);

        var list = ui.Engine.UI.DrawList;
        // A parent comes before its child, the canvas with the higher sort order comes last, and
        // the inactive image is absent.
        Assert.Equal(new Graphic[] { panel, label, top }, list.Select(i => i.Graphic));
        Assert.Equal(0.5f, list[0].Color.A, 4);
        Assert.Equal(0.25f, list[1].Color.A, 4);
        Assert.Equal(new Rect(760, 440, 400, 200), list[0].WindowRect);
        Assert.Equal(new Rect(910, 515, 100, 50), list[1].WindowRect);
    }
}
