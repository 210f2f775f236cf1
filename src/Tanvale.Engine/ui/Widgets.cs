using Tanvale.Engine;
using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// Shorthands for scene builders: each makes a child object with a rectangle transform and the widget's parts.
/// Positions and sizes are canvas units; unless stated the widget is anchored at its parent's centre.
/// </summary>
public static class Widgets
{
    public static Canvas Canvas(EngineRuntime engine, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty widget object.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.SceneObject.Engine.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An empty widget stretched over its parent with an inset.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rt.Stretch(inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 0)
    {
        var img = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A rounded panel that catches the pointer.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null) =>
        Image(parent, name, position, size, color ?? new Color(0.12f, 0.14f, 0.18f, 0.92f), 24);

    public static Text Text(Transform parent, string name, string value, Vector2 position, Vector2 size, int fontSize = 32, Color? color = null)
    {
        var t = Rect(parent, name, position, size).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button with a rounded image and a centred label child named "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Image(parent, name, position, size, color ?? new Color(0.25f, 0.55f, 0.35f, 1f), 18);
        var b = img.SceneObject.AddComponent<Button>();
        var text = Text(img.Transform, "Text", label, Vector2.Zero, Vector2.Zero, 36);
        text.RectTransform.Stretch(8);
        return b;
    }

    /// <summary>A horizontal slider: background, fill area with a fill, handle area with a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var back = Image(parent, name, position, size, new Color(0.2f, 0.2f, 0.25f, 1f), size.Y / 2);
        var fillArea = Stretched(back.Transform, "Fill Area");
        var fill = Image(fillArea.Transform, "Fill", Vector2.Zero, Vector2.Zero, new Color(0.35f, 0.7f, 0.95f, 1f), size.Y / 2);
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Stretched(back.Transform, "Handle Slide Area");
        var handle = Image(handleArea.Transform, "Handle", Vector2.Zero, new Vector2(size.Y * 1.4f, 0), Color.White, size.Y * 0.7f);
        handle.RectTransform.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
        var s = back.SceneObject.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A text field with a "Text" child and a greyed "Placeholder" child.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 position, Vector2 size, string placeholder = "")
    {
        var back = Image(parent, name, position, size, new Color(0.95f, 0.95f, 0.97f, 1f), 12);
        var text = Text(back.Transform, "Text", "", Vector2.Zero, Vector2.Zero, 36, new Color(0.1f, 0.1f, 0.12f, 1f));
        text.RectTransform.Stretch(12);
        text.Alignment = Alignment.MiddleLeft;
        text.Wrap = false;
        var ph = Text(back.Transform, "Placeholder", placeholder, Vector2.Zero, Vector2.Zero, 36, new Color(0.45f, 0.45f, 0.5f, 1f));
        ph.RectTransform.Stretch(12);
        ph.Alignment = Alignment.MiddleLeft;
        var f = back.SceneObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.Placeholder = ph;
        return f;
    }

    /// <summary>A scroll view: a clipping viewport image and a content widget anchored at its top-left corner.</summary>
    public static ScrollView ScrollView(Transform parent, string name, Vector2 position, Vector2 viewSize, Vector2 contentSize)
    {
        var view = Image(parent, name, position, viewSize, new Color(0, 0, 0, 0.25f));
        view.SceneObject.AddComponent<RectMask>();
        var content = Rect(view.Transform, "Content", Vector2.Zero, contentSize);
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var sv = view.SceneObject.AddComponent<ScrollView>();
        sv.Content = content;
        return sv;
    }

    /// <summary>An on-screen joystick feeding two of the input layer's axes: a ring background and a handle carrying the joystick.</summary>
    public static Joystick Joystick(Transform parent, string name, Vector2 position, float radius, string horizontalAxis, string verticalAxis)
    {
        var back = Image(parent, name, position, new Vector2(radius * 2), new Color(1, 1, 1, 0.25f), radius);
        var handle = Image(parent, name + " Handle", position, new Vector2(radius), new Color(1, 1, 1, 0.8f), radius / 2);
        var j = handle.SceneObject.AddComponent<Joystick>();
        j.Background = back.Transform;
        j.MovementRange = radius;
        j.HorizontalAxis = horizontalAxis;
        j.VerticalAxis = verticalAxis;
        return j;
    }
}
