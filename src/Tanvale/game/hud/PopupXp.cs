/*
 * Shows an experience gain on a pooled object: ShowXp resets it and starts the shared PopupFade
 * routine, which drives SetAlpha until the controller takes the object back.
 */
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>An experience pop-up: the text in the experience colour with an icon beside it.</summary>
public class PopupXp : Component
{
    public float speed = 1.5f;
    public TextMesh textMesh = null!;
    public SpriteRenderer spriteRenderer = null!;
    public PopupController controller = null!;
    public Color xpColor = new(0.55f, 0.65f, 1f, 1f);

    protected override void OnEnabled()
    {
        textMesh ??= GetComponentInChildren<TextMesh>()!;
    }

    public void ShowXp(PopupController controller, Vector3 position, string text, float time, float freezeTime)
    {
        this.controller = controller;
        SceneObject.SetActive(true);
        Transform.Position = position;
        // Set afresh at each showing, since a reused object still carries the alpha of its last
        // fade.
        textMesh.Color = xpColor;
        textMesh.Text = text;
        if (spriteRenderer != null) spriteRenderer.Color = Color.White;
        StartRoutine(PopupFade.Run(this, speed, time, freezeTime, SetAlpha));
    }

    void SetAlpha(float alpha)
    {
        textMesh.Color = textMesh.Color.WithAlpha(alpha);
        // Built from white, not from the icon's current colour, so another tint would not survive
        // the fade.
        if (spriteRenderer != null) spriteRenderer.Color = Color.White.WithAlpha(alpha);
    }
}
