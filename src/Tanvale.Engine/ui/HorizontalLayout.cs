using System.Numerics;

namespace Tanvale.Engine.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Places its object's active child widgets during layout.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;
    internal abstract void Arrange(RectTransform self, Rect area);
}

/// <summary>
/// Lines the active child widgets up from left to right with <see cref="Spacing"/> between them. Widths are the
/// children's own unless <see cref="ControlChildWidth"/> is set with <see cref="ChildForceExpandWidth"/>
/// (then they share the width); heights likewise with the height flags.
/// </summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    internal override void Arrange(RectTransform self, Rect area)
    {
        var children = new List<RectTransform>();
        foreach (var t in Transform.Children)
            if (t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<RectTransform>() is { } rt) children.Add(rt);
        if (children.Count == 0) return;

        var pad = Padding;
        float innerW = area.Width - pad.Left - pad.Right, innerH = area.Height - pad.Top - pad.Bottom;
        float shared = (innerW - Spacing * (children.Count - 1)) / children.Count;

        var widths = new float[children.Count];
        var heights = new float[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var size = children[i].SizeIn(area);
            widths[i] = ControlChildWidth && ChildForceExpandWidth ? MathF.Max(0, shared) : size.X;
            heights[i] = ControlChildHeight && ChildForceExpandHeight ? MathF.Max(0, innerH) : size.Y;
        }
        float total = widths.Sum() + Spacing * (children.Count - 1);
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float x = pad.Left + (innerW - total) * (col * 0.5f);

        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float w = widths[i], h = heights[i];
            float yTop = pad.Top + (innerH - h) * (row * 0.5f);
            var pivot = c.Pivot;
            // Anchored at the parent's top-left corner; Y grows upward, so rows go negative.
            var anchored = new Vector2(x + pivot.X * w, -(yTop + (1 - pivot.Y) * h));
            c.SetByLayout(new Vector2(0, 1), new Vector2(0, 1), anchored, new Vector2(w, h));
            x += w + Spacing;
        }
    }
}
