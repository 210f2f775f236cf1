/*
 * Checks that the controls card counts down in scaled time: it outlasts its display time while
 * play is frozen and goes away once play has run that long.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ControlsHintTests
{
    [Fact]
    public void TheCardStaysWhilePlayIsFrozenAndGoesAfterItsTime()
    {
        using var host = new HeadlessHost(1);
        ControlsHint hint = null!;
        host.Engine.Scenes.Register("s", (_, e) => hint = ControlsHintBuilder.Build(Widgets.Canvas(e, "c").Transform, null));
        host.LoadScene("s");
        host.Engine.Time.Scale = 0f;
        // The extra 2 seconds leave a margin, so a timer running in real time would already have
        // hidden the card.
        host.RunFor(hint.showSeconds + 2f);
        Assert.True(hint.SceneObject.ActiveSelf);
        host.Engine.Time.Scale = 1f;
        host.RunFor(hint.showSeconds + 2f);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Empty(host.Engine.Log.Errors);
    }
}
