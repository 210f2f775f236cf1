using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Content.UI;


/// <summary>The pooled pop-up texts of the world ("Popup" and "PopupXp") and the controller that shows them.</summary>
public static class PopupTemplates
{
    public static readonly Color XpColor = new(0.62f, 0.70f, 1f, 1f);

    public static readonly Template Popup = new(PopupController.POPUP_PRESET, root =>
    {
        var popup = root.AddComponent<Game.Popup>();
        popup.speed = 1.6f;
        popup.textMesh = Text(root, 0.38f, Vector3.Zero);
        Layers.Mark(root);
    });

    public static readonly Template PopupXp = new(PopupController.POPUP_XP_PRESET, root =>
    {
        var popup = root.AddComponent<Game.PopupXp>();
        popup.speed = 1.3f;
        popup.xpColor = XpColor;
        // The pop-up turns its +Z to the camera, so its +X is the viewer's left: the icon sits before the number.
        popup.textMesh = Text(root, 0.42f, new Vector3(-0.16f, 0, 0));
        var icon = root.Engine.CreateObject("Icon", root.Transform);
        icon.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        var sprite = icon.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Icon("xp");
        sprite.Size = new Vector2(0.32f, 0.32f);
        popup.spriteRenderer = sprite;
        Layers.Mark(root);
    });

    /// <summary>Registers both presets with the pool and makes the scene's pop-up controller facing <paramref name="gameCamera"/>.</summary>
    public static PopupController Build(EngineRuntime engine, Camera gameCamera, int startSize = 12)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Pool.AddPreset(PopupController.POPUP_PRESET, Popup, startSize);
        engine.Pool.AddPreset(PopupController.POPUP_XP_PRESET, PopupXp, startSize / 2);
        var controller = engine.CreateObject("Popups").AddComponent<PopupController>();
        controller.gameCamera = gameCamera;
        return controller;
    }

    static TextMesh Text(SceneObject root, float size, Vector3 offset)
    {
        var o = root.Engine.CreateObject("Text", root.Transform);
        o.Transform.LocalPosition = offset;
        var text = o.AddComponent<TextMesh>();
        text.CharacterSize = size;
        text.Outline = true;
        text.FaceCamera = true;
        return text;
    }
}
