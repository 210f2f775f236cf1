/*
 * Runs the life of a floating text: Show fills in a pooled object and starts PopupFade.Run, which
 * turns, lifts and fades it frame by frame, then hands it back through the controller's Release.
 * PopupXp uses the same routine, and both pass their own SetAlpha as the callback. Run reads the
 * controller from the component, so that field must be set before the routine starts.
 */
using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>A pooled pop-up text: stands for its freeze time, then rises along its up axis and fades.</summary>
public class Popup : Component
{
    public float speed = 1.5f;
    public TextMesh textMesh = null!;
    public PopupController controller = null!;

    protected override void OnEnabled()
    {
        textMesh ??= GetComponentInChildren<TextMesh>()!;
    }

    public void Show(PopupController controller, Vector3 position, string text, Color color, float time, float freezeTime)
    {
        this.controller = controller;
        SceneObject.SetActive(true);
        Transform.Position = position;
        textMesh.Color = color;
        textMesh.Text = text;
        StartRoutine(PopupFade.Run(this, speed, time, freezeTime, SetAlpha));
    }

    void SetAlpha(float alpha) => textMesh.Color = textMesh.Color.WithAlpha(alpha);
}

/// <summary>The shared rise-and-fade of the pop-ups, one step per frame in scaled time.</summary>
internal static class PopupFade
{
    public static IEnumerator Run(Component popup, float speed, float time, float freezeTime, Action<float> setAlpha)
    {
        var controller = popup switch
        {
            Popup p => p.controller,
            PopupXp x => x.controller,
            _ => throw new ArgumentException("not a pop-up", nameof(popup)),
        };
        float elapsed = 0f;
        while (true)
        {
            // Life is the sum of both times: 1.6 and 0.35 end at the first step where elapsed has
            // reached 1.95.
            if (elapsed >= time + freezeTime)
            {
                controller.Release(popup.SceneObject);
                yield break;
            }
            // Turned before the move below, because the rise follows the Up axis this leaves;
            // without a live camera the last rotation stays.
            if (controller.gameCamera is { IsDestroyed: false } cam) popup.Transform.LookAt(cam.Transform);
            float dt = popup.Time.DeltaTime;
            elapsed += dt;
            if (elapsed > freezeTime)
            {
                popup.Transform.Position += popup.Transform.Up * (speed * dt);
                setAlpha(1f - Mathf.Clamp01(elapsed / time));
            }
            yield return null;
        }
    }
}
