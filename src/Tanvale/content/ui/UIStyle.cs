using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.UI;

/// <summary>The look shared by the game's screens: palette, rounded panels with soft shadows, icon badges, bars and buttons.</summary>
public static class UIStyle
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.15f, 0.86f);
    /// <summary>Modal windows are nearly opaque, so nothing behind them shows through their text.</summary>
    public static readonly Color WindowColor = new(0.10f, 0.12f, 0.16f, 0.98f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.62f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Color SubtleText = new(0.72f, 0.76f, 0.82f, 1f);
    public static readonly Color Track = new(0f, 0f, 0f, 0.45f);

    public static readonly Color Health = new(0.90f, 0.27f, 0.30f, 1f);
    public static readonly Color Energy = new(1.00f, 0.78f, 0.22f, 1f);
    public static readonly Color Xp = new(0.47f, 0.58f, 1.00f, 1f);
    public static readonly Color Gold = new(1.00f, 0.83f, 0.26f, 1f);
    public static readonly Color Food = new(0.93f, 0.52f, 0.36f, 1f);

    public static readonly Color Primary = new(0.27f, 0.68f, 0.42f, 1f);
    public static readonly Color Secondary = new(0.25f, 0.30f, 0.39f, 1f);
    public static readonly Color Danger = new(0.80f, 0.30f, 0.28f, 1f);

    public const float PanelRadius = 26f;

    /// <summary>Anchors a widget (and its pivot) to a point of its parent, e.g. (0,1) for the top-left corner.</summary>
    public static T Anchor<T>(T widget, Vector2 anchor, Vector2 position) where T : Component
    {
        var rt = widget.SceneObject.GetComponent<RectTransform>()!;
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return widget;
    }

    /// <summary>A rounded panel with a soft drop shadow and a faint light edge; children go on the returned image.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null, float radius = PanelRadius)
    {
        var root = Widgets.Rect(parent, name, position, size);
        var shadow = Widgets.Image(root.Transform, "Shadow", new Vector2(0, -8), size + new Vector2(12, 12), Shadow, radius + 6);
        shadow.RaycastTarget = false;
        var edge = Widgets.Image(root.Transform, "Edge", Vector2.Zero, size + new Vector2(4, 4), PanelEdge, radius + 2);
        edge.RaycastTarget = false;
        var body = Widgets.Image(root.Transform, "Body", Vector2.Zero, size, color ?? PanelColor, radius);
        body.RectTransform.Stretch();
        return body;
    }

    /// <summary>Anchors a panel made by <see cref="Panel"/> (its shadow and edge move with it).</summary>
    public static Image AnchorPanel(Image body, Vector2 anchor, Vector2 position)
    {
        Anchor(body.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!, anchor, position);
        return body;
    }

    static Sprite? _edgeGlow;

    /// <summary>A full-screen, click-through glow that is clear in the middle and thickens toward the edges.</summary>
    public static Image EdgeGlow(Transform parent, string name, Color color)
    {
        var img = Widgets.Image(parent, name, Vector2.Zero, Vector2.Zero, color);
        img.RectTransform.Stretch();
        img.Sprite = _edgeGlow ??= Sprite.FromTexture(EdgeGlowTexture(64), "edge glow");
        img.RaycastTarget = false;
        return img;
    }

    static Texture EdgeGlowTexture(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the nearer edge, 0 at the edge and 1 at the centre, rounded at the corners.
                float dx = 1f - MathF.Abs((x + 0.5f) / size * 2f - 1f);
                float dy = 1f - MathF.Abs((y + 0.5f) / size * 2f - 1f);
                float d = MathF.Sqrt(dx * dy);
                float a = 1f - Mathf.Clamp01(d / 0.6f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * a * 255f);
            }
        return new Texture(size, size, rgba, "edge glow");
    }

    /// <summary>A full-screen dimming layer that also stops clicks reaching what lies behind.</summary>
    public static Image Dim(Transform parent, string name, Color? color = null)
    {
        var img = Widgets.Image(parent, name, Vector2.Zero, Vector2.Zero, color ?? Backdrop);
        img.RectTransform.Stretch();
        return img;
    }

    public static Image Icon(Transform parent, string name, string iconId, Vector2 position, float size, Color color)
    {
        var img = Widgets.Image(parent, name, position, new Vector2(size), color);
        img.Sprite = Sprite.Icon(iconId);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A round coloured badge with a white icon in it.</summary>
    public static Image IconBadge(Transform parent, string name, string iconId, Vector2 position, float size, Color color)
    {
        var badge = Widgets.Image(parent, name, position, new Vector2(size), color, size / 2);
        badge.RaycastTarget = false;
        Icon(badge.Transform, "Icon", iconId, Vector2.Zero, size * 0.62f, Color.White);
        return badge;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize, Color? color = null,
        Alignment alignment = Alignment.MiddleCenter, bool bold = false)
    {
        var t = Widgets.Text(parent, name, value, position, size, fontSize, color ?? TextColor);
        t.Alignment = alignment;
        t.Bold = bold;
        t.Shadow = true;
        return t;
    }

    /// <summary>A label that shows the text of a localisation key in the current language.</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, Vector2 position, Vector2 size, int fontSize, Color? color = null,
        Alignment alignment = Alignment.MiddleCenter, bool bold = false)
    {
        var t = Label(parent, name, key, position, size, fontSize, color, alignment, bold);
        Localize(t, key);
        return t;
    }

    /// <summary>Makes a text widget follow a localisation key.</summary>
    public static Text Localize(Text text, string key)
    {
        var l = text.SceneObject.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
        l.Key = key;
        return text;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.TargetGraphic!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;

    /// <summary>A horizontal bar: a dark rounded track and a filled image growing from the left.</summary>
    public static Image Bar(Transform parent, string name, Vector2 position, Vector2 size, Color fill)
    {
        var track = Widgets.Image(parent, name, position, size, Track, size.Y / 2);
        track.RaycastTarget = false;
        var bar = Widgets.Image(track.Transform, "Fill", Vector2.Zero, Vector2.Zero, fill, size.Y / 2);
        bar.RectTransform.Stretch(3);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 0;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A raised rounded button: a darker base with the coloured face on it, an optional icon and a label child "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, string? iconId = null, int fontSize = 38)
    {
        float radius = MathF.Min(size.Y / 2.4f, 30f);
        var b = Raised(parent, name, position, size, color, radius);
        var face = (Image)b.TargetGraphic!;
        var text = Label(face.Transform, "Text", label, Vector2.Zero, Vector2.Zero, fontSize, TextColor, bold: true);
        text.RectTransform.Stretch(10);
        if (iconId != null)
        {
            var icon = Icon(face.Transform, "Icon", iconId, Vector2.Zero, size.Y * 0.5f, Color.White);
            Anchor(icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.32f, 0));
            text.RectTransform.SizeDelta = new Vector2(-size.Y * 1.0f, -20);
            text.RectTransform.AnchoredPosition = new Vector2(size.Y * 0.4f, 0);
        }
        return b;
    }

    /// <summary>A round raised button that shows only an icon.</summary>
    public static Button IconButton(Transform parent, string name, string iconId, Vector2 position, float size, Color color)
    {
        var b = Raised(parent, name, position, new Vector2(size), color, size / 2);
        Icon(b.TargetGraphic!.Transform, "Icon", iconId, Vector2.Zero, size * 0.52f, Color.White);
        return b;
    }

    static Button Raised(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var baseImage = Widgets.Image(parent, name, position, size, Darker(color, 0.62f), radius);
        var face = Widgets.Image(baseImage.Transform, "Face", Vector2.Zero, Vector2.Zero, color, radius);
        face.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        face.RectTransform.SizeDelta = new Vector2(0, -6);
        face.RectTransform.AnchoredPosition = new Vector2(0, 3);
        var gloss = Widgets.Image(face.Transform, "Gloss", Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.10f), radius);
        gloss.RectTransform.SetAnchors(new Vector2(0, 0.5f), Vector2.One);
        gloss.RectTransform.SizeDelta = new Vector2(-8, -4);
        gloss.RaycastTarget = false;
        var b = baseImage.SceneObject.AddComponent<Button>();
        b.TargetGraphic = face;
        return b;
    }

    /// <summary>Lets virtual input buttons ("Pause", "Submit", "Cancel") press a screen button while it is reachable.</summary>
    public static Button Shortcut(Button button, params string[] inputButtons)
    {
        var s = button.SceneObject.AddComponent<Game.ButtonShortcut>();
        s.button = button;
        s.inputButtons = inputButtons;
        return button;
    }

    /// <summary>Makes a window reachable by keys and pad, the focus starting on <paramref name="first"/>.</summary>
    public static FocusScope Focusable(SceneObject window, Selectable? first)
    {
        var scope = window.GetComponent<FocusScope>() ?? window.AddComponent<FocusScope>();
        scope.FirstSelected = first;
        return scope;
    }

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
