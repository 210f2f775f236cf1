/*
 * Checks that the controls card counts its showing time in game time: with the time scale at 0 it
 * outlasts showSeconds, and once the scale is 1 again it hides by itself.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Tests;

public class ControlsHintTests
{
    [Fact]
    public void TheCardStaysWhilePlayIsFrozenAndGoesAfterItsTime()
    {
        using var host = new HeadlessHost(1);
        var canvas = Widgets.Canvas(host.Engine, "c");
        var hint = ControlsHintBuilder.Build(canvas.Transform, null);
        host.Engine.Time.Scale = 0f;
        host.RunFor(hint.showSeconds + 2f);
        Assert.True(hint.SceneObject.ActiveSelf);
        host.Engine.Time.Scale = 1f;
        host.RunFor(hint.showSeconds + 2f);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Empty(host.Engine.Log.Errors);
    }
}
