using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.UI;


/// <summary>The full-screen loading overlay with its progress bar, on a canvas of its own above everything else.</summary>
public static class LoadingOverlayBuilder
{
    public const int SortOrder = 1000;

    /// <summary>Builds the overlay (hidden) and the scene loader that shows it; call from a scene builder.</summary>
    public static SceneLoader Build(EngineRuntime engine)
    {
        var canvas = Widgets.Canvas(engine, "Loading Canvas", SortOrder);
        var overlay = Widgets.Stretched(canvas.Transform, "Loading");
        var back = Widgets.Image(overlay.Transform, "Background", Vector2.Zero, Vector2.Zero, new Color(0.055f, 0.085f, 0.075f, 1f));
        back.RectTransform.Stretch();
        // A soft lighter band behind the title.
        var glow = Widgets.Image(overlay.Transform, "Glow", new Vector2(0, 60), new Vector2(1500, 520), new Color(0.16f, 0.26f, 0.2f, 0.35f), 120);
        glow.RaycastTarget = false;

        UIStyle.Icon(overlay.Transform, "Paw", "paw", new Vector2(0, 250), 120, new Color(0.85f, 0.78f, 0.6f, 1f));
        var title = UIStyle.Label(overlay.Transform, "Title", TanvaleGame.Name, new Vector2(0, 110), new Vector2(1200, 160), 132, new Color(0.97f, 0.93f, 0.82f, 1f), bold: true);
        title.Outline = true;
        UIStyle.LocalizedLabel(overlay.Transform, "Caption", "loading", new Vector2(0, -40), new Vector2(900, 60), 40, UIStyle.SubtleText);

        var bar = UIStyle.Bar(overlay.Transform, "Progress", new Vector2(0, -130), new Vector2(900, 34), new Color(0.55f, 0.85f, 0.45f, 1f));
        bar.FillAmount = 0f;

        var loader = canvas.SceneObject.AddComponent<SceneLoader>();
        loader.loading = overlay.SceneObject;
        loader.loadingProgress = bar;
        overlay.SceneObject.SetActive(false);
        return loader;
    }
}
