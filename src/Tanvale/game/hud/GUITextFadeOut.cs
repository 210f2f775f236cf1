using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>A one-line notice shown at full opacity that then fades away; a new notice cuts off the old one.</summary>
public class GUITextFadeOut : Component
{
    const int FadeSteps = 100; // 0.01 of alpha each
    const float RealtimeHold = 4f;
    const float RealtimeStep = 0.5f;
    const float ScaledStep = 0.04f;

    public Text textUI = null!;
    public SceneObject objectToFade = null!;

    /// <summary>For screens that run while play is frozen: holds 4 s of real time, then fades slowly in real time.</summary>
    public void WriteRealtime(string text) => Show(text, FadeRealtime());

    /// <summary>In game time: fades over about 4 s, and stands still while play is frozen.</summary>
    public void Write(string text) => Show(text, FadeScaled());

    public void Reset()
    {
        StopAllRoutines();
        objectToFade.SetActive(false);
    }

    void Show(string text, IEnumerator fade)
    {
        objectToFade.SetActive(true);
        textUI.Value = text;
        StopAllRoutines();
        StartRoutine(fade);
    }

    IEnumerator FadeRealtime()
    {
        textUI.Alpha = 1f;
        yield return Wait.RealSeconds(RealtimeHold);
        for (int step = 1; step <= FadeSteps; step++)
        {
            yield return Wait.RealSeconds(RealtimeStep);
            textUI.Alpha = 1f - step / (float)FadeSteps;
        }
        objectToFade.SetActive(false);
    }

    IEnumerator FadeScaled()
    {
        textUI.Alpha = 1f;
        for (int step = 1; step <= FadeSteps; step++)
        {
            yield return Wait.Seconds(ScaledStep);
            textUI.Alpha = 1f - step / (float)FadeSteps;
        }
        objectToFade.SetActive(false);
    }
}
