/*
 * Show turns the window on and starts a routine that stops game time, steps the dots from three
 * down to one, hides the window, restores the time scale and calls the callback last.
 */
using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>The short countdown shown before an interstitial; play is frozen for its 2.7 s of real time.</summary>
public class AdBreakScreen : Component
{
    public const float STEP_SECONDS = 0.9f;

    public SceneObject window = null!;
    public Text showAdWarningText = null!;
    public Text countdownText = null!;

    protected override void FirstFrame()
    {
        window.SetActive(false);
        showAdWarningText.Value = Engine.Localization.Get("showAdWarningText");
        var font = Engine.Localization.Font;
        showAdWarningText.Font = font;
        countdownText.Font = font;
    }

    /// <summary>Runs the break, then calls <paramref name="showAd"/>.</summary>
    public virtual void Show(Action showAd)
    {
        window.SetActive(true);
        StartRoutine(Countdown(showAd));
    }

    IEnumerator Countdown(Action showAd)
    {
        // Remembers the scale found at the start, so a game that was already slowed or stopped
        // gets that value back rather than 1.
        float scaleBefore = Time.Scale;
        Time.Scale = 0f;
        countdownText.Value = "...";
        // Real seconds are needed because the time scale is 0 here; three waits of 0.9 s give the
        // 2.7 s.
        yield return Wait.RealSeconds(STEP_SECONDS);
        countdownText.Value = "..";
        yield return Wait.RealSeconds(STEP_SECONDS);
        countdownText.Value = ".";
        yield return Wait.RealSeconds(STEP_SECONDS);
        window.SetActive(false);
        Time.Scale = scaleBefore;
        showAd();
    }
}
