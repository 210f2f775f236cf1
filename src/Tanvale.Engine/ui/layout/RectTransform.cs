using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// Places a widget inside its parent's rectangle. Canvas units, origin at the parent's pivot, Y up.
/// Anchors (0..1 of the parent, (0,0) bottom-left) span the region the widget stretches with; the pivot (0..1
/// of the widget) is the point placed at the anchors plus <see cref="AnchoredPosition"/>;
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. The widget's own <see cref="Transform"/>
/// follows: its world position is the pivot in screen pixels, so code may also move a widget by setting
/// <c>Transform.Position</c> and the anchored position follows.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchored, _sizeDelta = new(100, 100);
    Vector2 _written;
    bool _hasWritten;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = Finite(value, _anchorMin); Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = Finite(value, _anchorMax); Apply(); } }
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = Finite(value, _pivot); Apply(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = Finite(value, _sizeDelta); Apply(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set { Sync(); _anchored = Finite(value, _anchored); Apply(); }
    }

    /// <summary>The widget's local scale (shared with its transform; scale tweens act on it).</summary>
    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { Sync(); _anchorMin = Finite(min, _anchorMin); _anchorMax = Finite(max, _anchorMax); Apply(); }

    /// <summary>Stretches over the whole parent with the given inset on every side.</summary>
    public void Stretch(float inset = 0)
    {
        Sync();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = new Vector2(-2 * inset); _anchored = Vector2.Zero;
        Apply();
    }

    /// <summary>Sets the size in canvas units, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Sync();
        var span = ParentSize() * (_anchorMax - _anchorMin);
        _sizeDelta = Finite(size, span + _sizeDelta) - span;
        Apply();
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The widget's rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (RootCanvas is { } c) { var s = c.CanvasSize; return new Rect(-0.5f * s.X, -0.5f * s.Y, s.X, s.Y); }
            var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            size = Vector2.Max(size, Vector2.Zero);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle transform, if the parent is a widget.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The canvas this widget draws on (the outermost one above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The unrotated rectangle on screen in pixels (origin bottom-left, Y up), scale included.</summary>
    public Rect ScreenRect
    {
        get
        {
            Canvas?.Refresh();
            var r = Rect;
            var s = Transform.LossyScale;
            var p = Transform.Position;
            float w = r.Width * MathF.Abs(s.X), h = r.Height * MathF.Abs(s.Y);
            float px = r.Width > 0 ? -r.X / r.Width : _pivot.X, py = r.Height > 0 ? -r.Y / r.Height : _pivot.Y;
            return new Rect(p.X - px * w, p.Y - py * h, w, h);
        }
    }

    /// <summary>Whether a screen point lies inside this widget.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>A screen point in this widget's local units (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        Canvas?.Refresh();
        var local = Transform.InverseTransformPoint(new Vector3(screen, Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    // ---------- keeping the transform in step ----------

    Canvas? RootCanvas
    {
        get
        {
            var c = SceneObject.GetComponent<Canvas>();
            return c != null && c.IsRoot ? c : null;
        }
    }

    Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.Rect.Size;
    }

    static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;

    /// <summary>Picks up a move made through the transform since we last placed it.</summary>
    void Sync()
    {
        if (!_hasWritten || SceneObject == null || RootCanvas != null) return;
        SyncCore();
    }

    void SyncCore(Rect? parentRect = null)
    {
        if (!_hasWritten) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == _written) return;
        // Moved from outside (or re-parented keeping its place): the anchored position is measured anew
        // from the current parent's anchor point.
        var pr = parentRect ?? ParentRect?.Rect ?? default;
        var anchorPoint = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        _anchored = now - new Vector2(pr.X + pr.Width * anchorPoint.X, pr.Y + pr.Height * anchorPoint.Y);
        _written = now;
    }

    /// <summary>Writes this widget's and its descendants' transforms from the rectangle values.</summary>
    internal void Apply()
    {
        if (SceneObject == null) return;
        var parent = ParentRect;
        ApplyWith(parent?.Rect ?? default, parent != null);
    }

    Rect _lastRect;

    internal Vector2 SizeIn(Rect parent) => Vector2.Max(parent.Size * (_anchorMax - _anchorMin) + _sizeDelta, Vector2.Zero);

    /// <summary>Screen rectangle, pixel scale and rotation from the last layout and the transform's cached matrix.</summary>
    internal (Rect screen, float scale, float rotation) LaidOutScreen()
    {
        var m = Transform.LocalToWorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var r = _lastRect;
        float w = r.Width * sx, h = r.Height * sy;
        float px = r.Width > 0 ? -r.X / r.Width : _pivot.X, py = r.Height > 0 ? -r.Y / r.Height : _pivot.Y;
        float rot = m.M12 == 0 ? 0 : MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        return (new Rect(m.M41 - px * w, m.M42 - py * h, w, h), sy, rot);
    }

    /// <summary>The local rectangle as of the last layout (cheap; <see cref="Rect"/> recomputes).</summary>
    internal Rect LaidOutRect => _lastRect;

    // Top-down pass: the parent's rectangle comes from the caller, so nothing walks back up the tree.
    void ApplyWith(Rect pr, bool hasParentRect)
    {
        Rect own;
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot)
        {
            canvas.PlaceRoot();
            var cs = canvas.CanvasSize;
            own = new Rect(-0.5f * cs.X, -0.5f * cs.Y, cs.X, cs.Y);
        }
        else
        {
            SyncCore(hasParentRect ? pr : default(Rect));
            var size = Vector2.Max((hasParentRect ? pr.Size : Vector2.Zero) * (_anchorMax - _anchorMin) + _sizeDelta, Vector2.Zero);
            own = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var anchorPoint = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            var pos = new Vector2(pr.X + pr.Width * anchorPoint.X, pr.Y + pr.Height * anchorPoint.Y) + _anchored;
            var lp = Transform.LocalPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos, lp.Z);
            _written = pos;
            _hasWritten = true;
        }
        _lastRect = own;
        if (SceneObject.GetComponent<LayoutGroup>() is { Enabled: true } g) g.Arrange(this, own);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponent<RectTransform>()?.ApplyWith(own, true);
    }

    // Layout groups place children without re-running the subtree for every field.
    internal void SetByLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _anchored = anchored; _sizeDelta = sizeDelta;
    }

    protected internal override void Wake() => Apply();
}
