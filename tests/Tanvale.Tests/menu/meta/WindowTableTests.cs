/*
 * Opens menu windows through WindowTable by name, as a start option would, and checks that they
 * come up active, paused and in front. A name that is listed but has no window behind it gives
 * null from Open and a logged error from OpenAtStart.
 */
using Tanvale.Content.UI;

namespace Tanvale.Tests.Meta;

public class WindowTableTests
{
    [Theory]
    [InlineData("customization")]
    [InlineData("upgrades")]
    [InlineData("freeprize")]
    [InlineData("sexandname")]
    public void Each_window_opens_by_name_paused_and_on_top(string name)
    {
        using var f = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        var window = WindowTable.Open(f.Engine, name);
        Assert.NotNull(window);
        Assert.True(window!.ActiveInHierarchy);
        Assert.Equal(0f, f.Engine.Time.Scale);
        // Climbs to the ancestor directly under the canvas. It must be the last child there, since
        // later siblings are drawn over earlier ones.
        var top = window.Transform;
        while (top.Parent!.SceneObject.GetComponent<Tanvale.Engine.UI.Canvas>() == null) top = top.Parent;
        Assert.Same(top, top.Parent.Children[^1]);
    }

    [Fact]
    public void A_window_whose_button_no_builder_claimed_is_not_there_and_the_opener_logs_it()
    {
        using var f = new MetaFixture(d => d.customiztionData.firstLaunch = false);
        Assert.Null(WindowTable.Open(f.Engine, "map"));
        // The error is looked for only after a few frames, as the opening is not expected to
        // happen within the call.
        WindowTable.OpenAtStart(f.Engine, "map");
        f.Host.Step(6);
        Assert.Contains(f.Engine.Log.Errors, e => e.Message.Contains("--open map", StringComparison.Ordinal));
        Assert.Equal(["customization", "family", "freeprize", "map", "sexandname", "upgrades"], WindowTable.Names);
    }
}
