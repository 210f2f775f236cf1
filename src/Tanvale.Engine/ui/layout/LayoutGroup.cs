using System.Numerics;

namespace Tanvale.Engine.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places its object's active child widgets in a line during layout, <see cref="Spacing"/> apart inside the
/// padding. Children keep their own sizes unless the group controls and force-expands them along an axis
/// (then they share the length, or fill the cross direction). The line sits by <see cref="ChildAlignment"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    private protected abstract bool Horizontal { get; }

    // Kept between layouts (one runs every frame); taken while in use so a nested call gets its own.
    List<RectTransform>? _children = new();
    Vector2[] _sizes = [];

    internal void Arrange(RectTransform self, Rect area)
    {
        var children = _children ?? new List<RectTransform>();
        _children = null;
        try { Arrange(area, children); }
        finally { children.Clear(); _children = children; }
    }

    void Arrange(Rect area, List<RectTransform> children)
    {
        var all = Transform.Children;
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject.ActiveSelf && all[i].SceneObject.GetComponent<RectTransform>() is { } rt) children.Add(rt);
        if (children.Count == 0) return;

        var pad = Padding;
        float innerW = area.Width - pad.Left - pad.Right, innerH = area.Height - pad.Top - pad.Bottom;
        int n = children.Count;
        bool h = Horizontal;
        float along = h ? innerW : innerH;
        float shared = MathF.Max(0, (along - Spacing * (n - 1)) / n);

        if (_sizes.Length < n) _sizes = new Vector2[n];
        var sizes = _sizes;
        for (int i = 0; i < n; i++)
        {
            var size = children[i].SizeIn(area);
            float w = size.X, ht = size.Y;
            if (ControlChildWidth && ChildForceExpandWidth) w = h ? shared : MathF.Max(0, innerW);
            if (ControlChildHeight && ChildForceExpandHeight) ht = h ? MathF.Max(0, innerH) : shared;
            sizes[i] = new Vector2(w, ht);
        }
        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++) total += h ? sizes[i].X : sizes[i].Y;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float cursor = h ? pad.Left + (innerW - total) * (col * 0.5f) : pad.Top + (innerH - total) * (row * 0.5f);

        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var (w, ht) = (sizes[i].X, sizes[i].Y);
            float left = h ? cursor : pad.Left + (innerW - w) * (col * 0.5f);
            float top = h ? pad.Top + (innerH - ht) * (row * 0.5f) : cursor;
            var pivot = c.Pivot;
            // Anchored at the parent's top-left corner; Y grows upward, so rows go negative.
            var anchored = new Vector2(left + pivot.X * w, -(top + (1 - pivot.Y) * ht));
            c.SetByLayout(new Vector2(0, 1), new Vector2(0, 1), anchored, new Vector2(w, ht));
            cursor += (h ? w : ht) + Spacing;
        }
    }
}
