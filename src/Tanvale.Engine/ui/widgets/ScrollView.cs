using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel, kept so the content never
/// uncovers the viewport (content smaller than the view stays at its top-left). Code may place the content
/// anywhere through its anchored position; only the view's own moves are clamped.
/// </summary>
public sealed class ScrollView : Component, IDragReceiver, IScrollReceiver
{
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public bool Clamped { get; set; } = true;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform View => Viewport ?? SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public void BeginDrag(PointerEvent e) { }

    public void Drag(PointerEvent e)
    {
        if (Content == null) return;
        float scale = PixelsPerUnit();
        var d = e.Delta / scale;
        MoveBy(new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0));
    }

    public void EndDrag(PointerEvent e) { }

    public void Scroll(PointerEvent e)
    {
        if (Content == null || e.Scroll == 0) return;
        // Wheel away from the user shows what lies above: the content moves down.
        float amount = -e.Scroll * ScrollSensitivity;
        MoveBy(Vertical ? new Vector2(0, amount) : Horizontal ? new Vector2(-amount, 0) : Vector2.Zero);
    }

    /// <summary>Moves the content by canvas units, then clamps.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        if (Clamped) Clamp();
        OnValueChanged.Invoke(Content.AnchoredPosition);
    }

    /// <summary>Pulls the content back so it covers the viewport.</summary>
    public void Clamp()
    {
        if (Content == null) return;
        float scale = PixelsPerUnit();
        var v = View.ScreenRect;
        var c = Content.ScreenRect;
        var shift = new Vector2(
            Horizontal ? Correction(c.XMin, c.XMax, v.XMin, v.XMax, alignMin: true) : 0,
            Vertical ? Correction(c.YMin, c.YMax, v.YMin, v.YMax, alignMin: false) : 0);
        if (shift != Vector2.Zero) Content.AnchoredPosition += shift / scale;
    }

    // Screen-pixel shift that brings [cMin, cMax] over [vMin, vMax]; a smaller content sits at the left or top.
    static float Correction(float cMin, float cMax, float vMin, float vMax, bool alignMin)
    {
        if (cMax - cMin <= vMax - vMin) return alignMin ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    float PixelsPerUnit()
    {
        var parent = Content?.Transform.Parent;
        float s = parent == null ? 1f : MathF.Abs(parent.LossyScale.X);
        return s > 1e-6f ? s : 1f;
    }

    protected internal override void Wake() => OnValueChanged.Log = Log;
}
