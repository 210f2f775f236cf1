/*
 * Assembles photo mode on a canvas of its own: a key legend in the bottom right corner, a notice
 * line at the top, and the PhotoMode component that receives both. Build makes the widgets first,
 * then creates the component and hands it the wolf's camera, input and transform. No reference is
 * kept here, so a second call makes a second canvas and component. The wolf must already have its
 * camera, because Build throws before creating anything otherwise.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>Photo mode's canvas (the legend of its keys and its notice line) and the component, wired to the wolf and its camera.</summary>
public static class PhotoModeBuilder
{
    /// <summary>Over the HUD and its windows (which photo mode hides anyway), under the loading screen.</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// The order sets both the rows from top to bottom and the index of each label in legend.keys,
    /// which carries no Row value of its own; adding a row also makes the panel 54 taller.
    /// </summary>
    static readonly (PhotoLegend.Row Row, string TextKey)[] Rows =
    [
        (PhotoLegend.Row.Look, "photoLook"), (PhotoLegend.Row.Move, "photoMove"), (PhotoLegend.Row.Zoom, "photoZoom"),
        (PhotoLegend.Row.Shot, "photoShot"), (PhotoLegend.Row.Leave, "photoLeave"),
    ];

    public static PhotoMode Build(EngineRuntime engine, PlayerBuilder.Result wolf, GameTimeController time, Button? pauseButton, Tutorial? tutorial)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(wolf);
        var follow = wolf.Camera ?? throw new ArgumentException("The wolf has no camera to set loose.", nameof(wolf));
        var canvas = Widgets.Canvas(engine, "Photo Canvas", SortOrder);

        const float Width = 600f, RowHeight = 54f;
        // Five rows give 90 + 5 * 54 = 360, so the panel's local y runs from 180 down to -180.
        float height = 90f + Rows.Length * RowHeight;
        var panel = UIStyle.Panel(canvas.Transform, "Legend", Vector2.Zero, new Vector2(Width, height), new Color(0.09f, 0.11f, 0.15f, 0.72f));
        UIStyle.AnchorPanel(panel, new Vector2(1f, 0f), new Vector2(-40f, 40f));
        panel.RaycastTarget = false;
        UIStyle.Icon(panel.Transform, "Icon", "eye", new Vector2(-Width / 2f + 50f, height / 2f - 45f), 40, UIStyle.SubtleText);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "photoTitle", new Vector2(30f, height / 2f - 45f), new Vector2(Width - 140f, 56f), 36, bold: true, alignment: Alignment.MiddleLeft);
        var keys = new Text[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            // The two half-row terms cancel, leaving height / 2 - 95 - 54 * i: the first row lies
            // at 85 and the fifth at -131, inside the bottom edge at -180.
            float y = height / 2f - 95f - RowHeight * (i + 0.5f) + RowHeight / 2f;
            var key = Widgets.Image(panel.Transform, "Key " + Rows[i].Row, new Vector2(-Width / 2f + 130f, y), new Vector2(220f, 44f), new Color(1f, 1f, 1f, 0.14f), 10);
            key.RaycastTarget = false;
            keys[i] = UIStyle.Label(key.Transform, "Keys", "", Vector2.Zero, new Vector2(212f, 44f), 26, bold: true);
            UIStyle.LocalizedLabel(panel.Transform, "What " + Rows[i].Row, Rows[i].TextKey, new Vector2(130f, y), new Vector2(Width - 280f, 44f), 28, UIStyle.SubtleText, Alignment.MiddleLeft);
        }
        var legend = panel.SceneObject.AddComponent<PhotoLegend>();
        legend.keys = keys;

        var noticeText = UIStyle.Label(canvas.Transform, "Notice", "", Vector2.Zero, new Vector2(1400, 70), 40, Color.White, bold: true);
        UIStyle.Anchor(noticeText, new Vector2(0.5f, 1f), new Vector2(0, -80));
        noticeText.Outline = true;
        var notice = canvas.SceneObject.AddComponent<GUITextFadeOut>();
        notice.textUI = noticeText;
        notice.objectToFade = noticeText.SceneObject;
        // Only the text object is switched off; the fade component sits on the canvas object, so
        // it stays active while the line is hidden.
        noticeText.SceneObject.SetActive(false);

        var photo = engine.CreateObject("Photo Mode").AddComponent<PhotoMode>();
        photo.cameraTransform = follow.Transform;
        photo.follow = follow;
        photo.view = follow.GetComponent<Camera>();
        photo.hiddenLayers = LayerMask.Of(Layers.Marker);
        photo.steering = wolf.Root.GetComponent<AnimalInput>();
        photo.wolf = wolf.Root.Transform;
        photo.timeController = time;
        photo.pauseButton = pauseButton;
        photo.tutorial = tutorial;
        photo.overlay = canvas;
        photo.legend = legend;
        photo.notice = notice;
        return photo;
    }
}
