/*
 * Checks the texts that pop up in the world, rise and fade. World loads a scene with a camera and
 * a PopupController, and the tests call Show or ShowXp and then run the host. A shown popup stays
 * in the controller's popups list until its time is over; then it is switched off and kept for the
 * next call. The last two arguments of Show are the fade time and the freeze time in seconds, both
 * in game time.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class PopupTests
{
    sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new(8);
        public PopupController Popups = null!;

        public World()
        {
            Host.Engine.Scenes.Register("world", (_, eng) =>
            {
                var cam = eng.CreateObject("Camera").AddComponent<Camera>();
                cam.Transform.Position = new Vector3(0, 5, -20);
                Popups = PopupTemplates.Build(eng, cam);
            });
            Host.LoadScene("world");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void APopupWithAFreezeTimeStandsThenRisesFadingAndIsReleasedAfterBoth()
    {
        using var w = new World();
        var start = new Vector3(3, 1, 4);
        w.Popups.Show(start, "+10", Color.Green, 2f, 0.7f);
        var obj = Assert.Single(w.Popups.popups);
        var text = obj.GetComponentInChildren<TextMesh>()!;
        Assert.Equal("+10", text.Text);

        // Still inside the freeze of 0.7 s, so neither place nor opacity has changed.
        w.Host.RunFor(0.66f);
        Assert.Equal(start, obj.Transform.Position);
        Assert.Equal(1f, text.Color.A);

        // 0.74 s have passed, so the opacity is about 1 - 0.74 / 2 = 0.63 although the text has
        // only just begun to move.
        w.Host.RunFor(0.08f);
        Assert.True(obj.Transform.Position.Y > start.Y);
        // The fade counts from the start, so it jumps to about 1 - 0.7 / 2 when it starts moving.
        Assert.InRange(text.Color.A, 0.6f, 0.65f);
        Assert.Equal((0f, 1f, 0f), (text.Color.R, text.Color.G, text.Color.B));

        // At 2.04 s the fade of 2 s is over, yet the popup is held until both times have passed, 2
        // + 0.7 = 2.7 s.
        w.Host.RunFor(1.3f);
        Assert.Equal(0f, text.Color.A);
        Assert.True(obj.ActiveInHierarchy);
        w.Host.RunFor(0.66f);
        Assert.True(obj.ActiveInHierarchy);
        w.Host.RunFor(0.06f);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Empty(w.Popups.popups);
    }

    [Fact]
    public void AReusedPopupStartsAgainFromItsNewPlaceAtFullOpacity()
    {
        using var w = new World();
        w.Popups.Show(Vector3.Zero, "7", Color.Red, 0.5f, 0f);
        var first = w.Popups.popups[0];
        w.Host.RunFor(1f);
        Assert.Empty(w.Popups.popups);

        w.Popups.Show(new Vector3(10, 2, 0), "8", Color.Yellow, 2f, 0f);
        var again = w.Popups.popups[0];
        // The same object comes back, so place, text, colour and opacity from its first use must
        // all be overwritten.
        Assert.Same(first, again);
        var text = again.GetComponentInChildren<TextMesh>()!;
        // Colours are compared with the opacity set to 0 on both sides, because the fade has
        // already taken a little off it.
        Assert.Equal(("8", Color.Yellow.WithAlpha(0f)), (text.Text, text.Color.WithAlpha(0f)));
        // Its first fade step runs as it is shown: one frame into a two-second fade.
        Assert.InRange(text.Color.A, 0.98f, 1f);
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), again.Transform.Position) < 0.1f);
    }

    [Fact]
    public void ExperiencePopupsUseTheExperienceColourAndFadeTheirIconWithTheText()
    {
        using var w = new World();
        w.Popups.ShowXp(new Vector3(0, 2, 0), "25", 2f, 0f);
        var obj = w.Popups.popups[0];
        var xp = obj.GetComponent<PopupXp>()!;
        Assert.Equal(PopupTemplates.XpColor.WithAlpha(0f), xp.textMesh.Color.WithAlpha(0f));
        Assert.Equal(Color.White.WithAlpha(0f), xp.spriteRenderer.Color.WithAlpha(0f));
        Assert.InRange(xp.spriteRenderer.Color.A, 0.98f, 1f);
        w.Host.RunFor(1f);
        // Halfway through the two-second fade the opacity is about 0.5, and the icon must have
        // exactly the text's value.
        Assert.InRange(xp.textMesh.Color.A, 0.45f, 0.52f);
        Assert.Equal(xp.textMesh.Color.A, xp.spriteRenderer.Color.A);
        w.Host.RunFor(1.1f);
        Assert.False(obj.ActiveInHierarchy);
    }

    [Fact]
    public void PopupsStandStillWhilePlayIsFrozen()
    {
        using var w = new World();
        w.Popups.Show(Vector3.Zero, "1", Color.White, 2f, 0f);
        var obj = w.Popups.popups[0];
        w.Host.RunFor(0.5f);
        var at = obj.Transform.Position;
        w.Host.Engine.Time.Scale = 0f;
        // Five seconds would be enough to finish and release a two-second popup if it ran on real
        // time.
        w.Host.RunFor(5f);
        Assert.Equal(at, obj.Transform.Position);
        Assert.True(obj.ActiveInHierarchy);
    }
}
