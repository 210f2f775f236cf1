/*
 * Covers two pieces of the advert UI by stepping a headless host: the countdown shown before an
 * advert, and the pulse of a button that becomes usable. The first test samples the countdown text
 * against real time, since the screen holds the time scale at 0. The second samples the largest
 * scale the button reaches over a second.
 */
using Tanvale.Ad;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Tests.Ad;

public class AdBreakScreenTests
{
    /// <summary>
    /// The starting scales include 0 and 0.25, so that restoring the earlier value is told apart
    /// from simply setting 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void TheBreakCountsDownInRealTimeWithPlayFrozenThenRestoresTheTimeScaleAndShowsTheAdvert(float scaleBefore)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var canvas = Widgets.Canvas(host.Engine, "HUD");
        var screen = AdsBuilder.BuildAdBreak(canvas.Transform);
        host.Step();
        Assert.False(screen.window.ActiveSelf);
        Assert.Equal("An advert starts in a moment", screen.showAdWarningText.Value);

        host.Engine.Time.Scale = scaleBefore;
        int shown = 0;
        screen.Show(() => shown++);
        host.Step();
        var seen = new List<(string text, double at)>();
        double start = host.Engine.Time.RealTime;
        // The five-second limit ends the loop if the callback never comes and leaves the failure
        // to the asserts below.
        while (shown == 0 && host.Engine.Time.RealTime - start < 5)
        {
            // Adds an entry only when the text differs from the last one, so seen holds the
            // changes and their times, not the frames.
            if (seen.Count == 0 || seen[^1].text != screen.countdownText.Value) seen.Add((screen.countdownText.Value, host.Engine.Time.RealTime - start));
            Assert.Equal(0f, host.Engine.Time.Scale);
            Assert.True(screen.window.ActiveSelf);
            host.Step(1, 0.01f);
        }
        Assert.Equal(["...", "..", "."], seen.Select(s => s.text));
        Assert.Equal(0.9, seen[1].at, 1);
        Assert.Equal(1.8, seen[2].at, 1);
        Assert.Equal(2.7, host.Engine.Time.RealTime - start, 1);
        Assert.Equal(1, shown);
        Assert.False(screen.window.ActiveSelf);
        Assert.Equal(scaleBefore, host.Engine.Time.Scale);
    }

    [Fact]
    public void AButtonPulsesOnceEachTimeItBecomesUsableAndAgainWhenReEnabled()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        var canvas = Widgets.Canvas(host.Engine, "HUD");
        var button = Widgets.Button(canvas.Transform, "Reward", "", default, new(200, 80));
        button.Interactable = false;
        var pulse = button.SceneObject.AddComponent<ButtonInterractibleAnimation>();
        // Samples frame by frame because the top of the pulse falls inside the interval; a button
        // at rest gives exactly 1.
        float Peak(float seconds)
        {
            float max = 0;
            for (float t = 0; t < seconds; t += 0.02f) { host.Step(); max = MathF.Max(max, pulse.Transform.LocalScale.X); }
            return max;
        }

        Assert.Equal(1f, Peak(1f));
        button.Interactable = true;
        Assert.InRange(Peak(1f), 1.15f, 1.21f);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 2);
        Assert.Equal(1f, Peak(1f));

        // The button stays interactable here; enabling its object again is enough to count as
        // becoming usable.
        button.SceneObject.SetActive(false);
        host.Step();
        button.SceneObject.SetActive(true);
        Assert.InRange(Peak(1f), 1.15f, 1.21f);
    }
}
