/*
 * Tests the combo counter that multiplies scores given in quick succession and shows the count on
 * the HUD. Scene builds a GameState and a GUIComboCounter with its widgets; a test then calls
 * Hub.AddScores, advances the frames and reads the combo, the total and the state of the display.
 * The combo's cool-down and the fading of its display stand still while play is frozen, but the
 * flash of the total runs on.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class ComboTests
{
    /// <summary>
    /// Holds one hub and one counter wired to real widgets. Hub and Combo are filled by the scene
    /// callback, so they are usable only once LoadScene has run.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(6);
        public GameState Hub = null!;
        public GUIComboCounter Combo = null!;
        public readonly List<int> Totals = new();

        public Scene(float cooldown, float multiplier = 1f)
        {
            Host.Engine.Scenes.Register("combo", (_, eng) =>
            {
                Hub = eng.CreateObject("Hub").AddComponent<GameState>();
                Hub.scoresMultilplier = multiplier;
                var canvas = Widgets.Canvas(eng, "Canvas");
                Combo = canvas.SceneObject.AddComponent<GUIComboCounter>();
                Combo.comboCooldown = cooldown;
                Combo.totalScores = Widgets.Text(canvas.Transform, "Total", "", Vector2.Zero, new Vector2(300, 80), color: Color.White);
                var display = Widgets.Rect(canvas.Transform, "Combo", new Vector2(0, -100), new Vector2(300, 100));
                Combo.comboHitGameobject = display.SceneObject;
                Combo.comboHitImage = Widgets.Image(display.Transform, "Burst", Vector2.Zero, new Vector2(100, 100));
                Combo.comboText = Widgets.Text(display.Transform, "Count", "", Vector2.Zero, new Vector2(100, 100));
                Combo.comboTextStatic = Widgets.Text(display.Transform, "Label", "combo", Vector2.Zero, new Vector2(100, 100));
            });
            Host.LoadScene("combo");
            // Subscribed after loading, because Hub does not exist before. Totals therefore
            // records the scores reported from here on.
            Hub.LevelScoresChanged += Totals.Add;
        }

        public void Dispose() => Host.Dispose();
    }

    // Frames of 0.02 s between two score events, the combo each one reaches, and the total.
    [Theory]
    [InlineData(1f, 15, new[] { 1, 2 }, 30)]       // 0.3 s apart: the second counts twice
    [InlineData(1f, 50, new[] { 1, 2 }, 30)]       // exactly the cool-down: still a combo
    [InlineData(1f, 51, new[] { 1, 1 }, 20)]       // later than that: starts again at 1
    [InlineData(2.5f, 100, new[] { 1, 2 }, 30)]
    public void ScoreEventsCloseTogetherBuildACombo(float cooldown, int framesApart, int[] combos, int total)
    {
        using var s = new Scene(cooldown);
        // Five seconds exceed the longest cool-down in the cases, so the first score comes well
        // clear of the start and has to give a combo of 1.
        s.Host.RunFor(5f);
        var seen = new List<int>();
        s.Hub.AddScores(10);
        seen.Add(s.Combo.ComboCount);
        s.Host.Step(framesApart);
        s.Hub.AddScores(10);
        seen.Add(s.Combo.ComboCount);
        Assert.Equal(combos, seen);
        // A combo gives 10 × 1 + 10 × 2 = 30, while two separate events give 10 + 10 = 20.
        Assert.Equal(total, s.Hub.Scores);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Combo.totalScores.Value);
        Assert.Equal(seen[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), s.Combo.comboText.Value);
    }

    [Fact]
    public void ARunOfKillsMultipliesEachReportByItsPlaceInTheRun()
    {
        using var s = new Scene(1f, multiplier: 1.5f);
        s.Host.RunFor(3f);
        for (int i = 0; i < 4; i++)
        {
            s.Hub.AddScores(15); // 22 after the multiplier
            // Half a second is inside the cool-down of 1 s, so the run is not broken.
            s.Host.RunFor(0.5f);
        }
        Assert.Equal(4, s.Combo.ComboCount);
        Assert.Equal(22 * (1 + 2 + 3 + 4), s.Hub.Scores);
        // The steps are 22, 44, 66 and 88, which add up to 22, 66, 132 and 220. Distinct allows
        // the hub to report the same total more than once.
        Assert.Equal([0, 22, 66, 132, 220], s.Totals.Prepend(0).Distinct());
    }

    [Fact]
    public void TheComboDisplayFadesOutAndStandsStillWhilePlayIsFrozen()
    {
        using var s = new Scene(2f);
        var display = s.Combo.comboHitGameobject;
        Assert.False(display.ActiveSelf);
        Assert.Equal("", s.Combo.comboText.Value);

        s.Hub.AddScores(5);
        Assert.True(display.ActiveSelf);
        Assert.Equal(1f, s.Combo.comboText.Alpha);
        s.Host.RunFor(0.5f);
        // About half the opacity is gone after 0.5 s, so the fade takes about 1 s, half of the 2 s
        // cool-down.
        Assert.InRange(s.Combo.comboText.Alpha, 0.4f, 0.6f);
        Assert.Equal(s.Combo.comboText.Alpha, s.Combo.comboHitImage.Alpha);

        s.Host.Engine.Time.Scale = 0f;
        // The frozen 5 s are longer than the whole cool-down, so the display would be gone if they
        // counted.
        s.Host.RunFor(5f);
        Assert.True(display.ActiveSelf);
        s.Host.Engine.Time.Scale = 1f;
        s.Host.RunFor(1f);
        Assert.Equal(0f, s.Combo.comboText.Alpha);
        // After 1.5 s of play the text is fully transparent, yet the object stays active. It is
        // switched off by 2.5 s.
        Assert.True(display.ActiveSelf);
        // Forty steps of 0.05 s, each ending on a frame boundary.
        s.Host.RunFor(1.0f);
        Assert.False(display.ActiveSelf);
    }

    [Fact]
    public void TheTotalFlashesGreenAndReturnsToItsColour()
    {
        using var s = new Scene(1f);
        s.Host.Step();
        s.Hub.AddScores(5);
        s.Host.RunFor(0.2f);
        s.Hub.AddScores(5); // a second flash starts half way through the first
        s.Host.RunFor(0.4f);
        // Read 0.4 s after the second flash began, when the colour has reached full green.
        Assert.Equal(Color.Green, s.Combo.totalScores.Color);
        s.Host.RunFor(0.3f);
        // Exact white shows that the second flash did not take the half-green tint it started from
        // as the colour to return to.
        Assert.Equal(Color.White, s.Combo.totalScores.Color);

        // Scores given as play freezes (a prize window) flash and return all the same.
        s.Hub.AddScores(5);
        s.Host.Engine.Time.Scale = 0f;
        s.Host.RunFor(1f);
        Assert.Equal(Color.White, s.Combo.totalScores.Color);
    }
}
