using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// One graphic to paint, in paint order (back to front). Rectangles are unrotated and in pixels:
/// <see cref="ScreenRect"/> with the origin bottom-left and Y up (the UI's screen space),
/// <see cref="WindowRect"/> with the origin top-left and Y down (what a window painter wants).
/// <see cref="Color"/> is the graphic's colour times its feedback tint with the canvas groups' alpha applied.
/// <see cref="WindowClip"/> (window pixels) is where a mask lets it show, null for everywhere.
/// <see cref="Scale"/> is pixels per canvas unit for this graphic: multiply font sizes and corner radii by it.
/// <see cref="RotationDegrees"/> turns the rectangle about the widget's pivot, counter-clockwise on screen.
/// <see cref="CaretIndex"/> is the character index before which a text field's caret shows now, or -1.
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect ScreenRect,
    Rect WindowRect,
    Color Color,
    Rect? WindowClip,
    float Scale,
    float RotationDegrees,
    int CaretIndex)
{
    internal Rect? ScreenClip { get; init; }
    internal bool BlocksRaycasts { get; init; }
    internal bool CatchesPointer { get; init; }
}

/// <summary>
/// Lays out canvases, builds the paint list and routes pointer and keyboard input to widgets. Pointer events
/// go to the topmost raycast-target graphic: later siblings draw over earlier ones, and canvases of higher
/// sort order over lower ones (equal orders: the later root object, then the one enabled later).
/// A window painter sets <see cref="ScreenSize"/> to the window size every frame and paints
/// <see cref="DrawList"/> in order after the frame.
/// </summary>
public sealed class UISystem : EngineSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _selectables = new();
    readonly List<UIDrawItem> _items = new();
    readonly Dictionary<int, PointerTrack> _tracks = new();
    readonly Dictionary<int, List<Component>> _hovered = new();
    readonly List<(Selectable widget, FocusScope scope, Rect screen)> _navigables = new();
    // Reused every frame so routing and painting make no garbage.
    readonly List<Canvas> _canvasScratch = new();
    readonly List<Selectable> _selectableScratch = new();
    readonly List<(Selectable widget, FocusScope scope, Rect screen)> _reachable = new();
    readonly List<(Selectable widget, Rect screen)> _candidates = new();
    double _selectedAt, _pressFlashUntil;
    Selectable? _pressFlash;
    long _submitTakenFrame = -1;
    Vector2 _lastPointer = new(float.NaN);
    int _registrations;
    Vector2 _screen = new(1920, 1080);

    /// <summary>Window size in pixels; the desktop host sets it every frame, tests set it by hand.</summary>
    public Vector2 ScreenSize
    {
        get => _screen;
        set => _screen = value.X >= 1 && value.Y >= 1 && float.IsFinite(value.X + value.Y) ? value : _screen;
    }

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The widget with keyboard focus (a text field being edited).</summary>
    public Selectable? Focused { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget the keyboard and pad focus is on (inside the topmost <see cref="FocusScope"/>), or null.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>The focus ring shows: the player last steered with keys or a pad; the mouse hides it again.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Where to draw the ring around the focused widget this frame, or null.</summary>
    public FocusRing? FocusHighlight { get; private set; }

    /// <summary>Seconds after a window comes up during which Enter does not yet press its first widget.</summary>
    public float SubmitGrace { get; set; } = 0.25f;

    /// <summary>Whether the focus used this virtual button this frame, so a shortcut for it must not act too.</summary>
    public bool FocusTookButton(string name) => name == Engine.Input.Bindings.SubmitButton && _submitTakenFrame == Engine.Time.FrameCount;

    protected internal override void Attached()
    {
        Engine.ComponentEnabled += OnComponentEnabled;
        Engine.ComponentDisabled += OnComponentDisabled;
        // Widgets enabled before the first use of this system.
        foreach (var c in Engine.AllComponents()) if (c.IsActiveAndEnabled) OnComponentEnabled(c);
    }

    void OnComponentEnabled(Component c)
    {
        if (c is Canvas canvas && !_canvases.Contains(canvas)) { canvas.RegistrationOrder = ++_registrations; _canvases.Add(canvas); }
        else if (c is Selectable s && !_selectables.Contains(s)) _selectables.Add(s);
    }

    void OnComponentDisabled(Component c)
    {
        if (c is Canvas canvas) _canvases.Remove(canvas);
        else if (c is Selectable s)
        {
            _selectables.Remove(s);
            if (Focused == s) SetFocus(null);
            if (Selected == s) Select(null);
        }
    }

    // ---------- frame ----------

    internal void RouteEvents()
    {
        if (_canvases.Count == 0 && Focused == null && Selected == null && _tracks.Count == 0 && _hovered.Count == 0) return;
        Layout();
        RoutePointers();
        RouteNavigation();
        RouteKeyboard();
    }

    internal void PrepareDrawList()
    {
        if (_pressFlash != null && Engine.Time.RealTime >= _pressFlashUntil)
        {
            if (!_pressFlash.IsDestroyed) _pressFlash.IsPressed = false;
            _pressFlash = null;
        }
        if (_canvases.Count == 0 && _selectables.Count == 0) { _items.Clear(); return; }
        Layout();
        BuildDrawList();
        _selectableScratch.Clear();
        _selectableScratch.AddRange(_selectables);
        foreach (var s in _selectableScratch) s.UpdateTint();
        _selectableScratch.Clear();
    }

    /// <summary>Places every widget of every canvas from its rectangle values and layout groups.</summary>
    public void Layout()
    {
        // A copy: applying a layout may enable or disable a canvas.
        var canvases = _canvasScratch.Count == 0 ? _canvasScratch : new List<Canvas>();
        canvases.AddRange(_canvases);
        foreach (var c in canvases)
            if (c.IsRoot && c.IsActiveAndEnabled) c.RectTransform.Apply();
        canvases.Clear();
    }

    // ---------- painting ----------

    /// <summary>What to paint this frame, back to front. Rebuilt on every read, so it reflects changes made since the frame.</summary>
    public IReadOnlyList<UIDrawItem> DrawList { get { Layout(); BuildDrawList(); return _items; } }

    /// <summary>The draw list as last built (by the frame's update or the last read of <see cref="DrawList"/>), without laying out again: for hints that may lag a change by a frame.</summary>
    public IReadOnlyList<UIDrawItem> LastDrawList => _items;

    readonly List<Canvas> _ordered = new();
    Comparison<Canvas>? _paintOrder;

    int PaintOrder(Canvas a, Canvas b)
    {
        int d = a.SortOrder.CompareTo(b.SortOrder);
        if (d != 0) return d;
        var persistent = Engine.Scenes.Persistent;
        d = (a.SceneObject.Scene == persistent ? 1 : 0).CompareTo(b.SceneObject.Scene == persistent ? 1 : 0);
        if (d != 0) return d;
        d = a.Transform.Root.SiblingIndex.CompareTo(b.Transform.Root.SiblingIndex);
        return d != 0 ? d : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    void BuildDrawList()
    {
        _items.Clear();
        _navigables.Clear();
        // A visit may build the list again (a widget asking for a raycast), so a nested build sorts its own copy.
        var ordered = _ordered.Count == 0 ? _ordered : new List<Canvas>();
        foreach (var c in _canvases) if (c.IsActiveAndEnabled && c.IsRoot) ordered.Add(c);
        ordered.Sort(_paintOrder ??= PaintOrder);
        try { foreach (var c in ordered) Visit(c.Transform, c, 1f, true, true, null, null, false); }
        finally { ordered.Clear(); }
        FocusHighlight = null;
        if (FocusVisible && Selected != null)
            foreach (var (w, _, screen) in _navigables)
            {
                if (w != Selected) continue;
                float scale = w.RectTransform.LaidOutScreen().scale;
                float pad = 5f * scale;
                var ring = new Rect(screen.X - pad, screen.Y - pad, screen.Width + 2 * pad, screen.Height + 2 * pad);
                float radius = ((w.TargetGraphic as Image)?.CornerRadius ?? 0f) * scale;
                FocusHighlight = new FocusRing(ring.FlipY(_screen.Y), radius > 0 ? radius + pad : 0f, scale);
                break;
            }
    }

    void Visit(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, Rect? clip, FocusScope? scope, bool greyed)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var comp in o.Components)
        {
            if (comp is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable;
            }
            else if (comp is FocusScope f && f.IsActiveAndEnabled) scope = f;
        }
        var rt = o.GetComponent<RectTransform>();
        bool receives = false;
        foreach (var comp in o.Components)
        {
            if (comp is Selectable s)
            {
                s.GroupAllows = interactable;
                greyed |= s.DrawnUnavailable;
                if (scope != null && blocks && s.Navigable && s.IsInteractable() && rt != null)
                {
                    var r = rt.LaidOutScreen().screen;
                    if (r.Width > 0 && r.Height > 0 && (clip is not { } cl || cl.Overlaps(r))) _navigables.Add((s, scope, r));
                }
            }
            if (comp is IPointerDownReceiver or IPointerClickReceiver or IDragReceiver) receives = true;
        }
        foreach (var comp in o.Components)
        {
            if (comp is not Graphic gr || !gr.IsActiveAndEnabled || rt == null) continue;
            var (screen, scale, rot) = rt.LaidOutScreen();
            var color = gr.Color * gr.Tint;
            color = color with { A = color.A * alpha };
            if (greyed) color = Selectable.Greyed(color);
            _items.Add(new UIDrawItem(gr, canvas, screen, screen.FlipY(_screen.Y), color, clip?.FlipY(_screen.Y), scale, rot, CaretFor(gr))
            {
                ScreenClip = clip,
                BlocksRaycasts = blocks,
                // A label is click-through unless it is itself the face of something clickable.
                CatchesPointer = gr.RaycastTarget || (gr is Text && receives),
            });
        }
        if (rt != null && o.GetComponent<RectMask>() is { } m && m.IsActiveAndEnabled)
        {
            var r = rt.LaidOutScreen().screen;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), canvas, alpha, blocks, interactable, clip, scope, greyed);
    }

    int CaretFor(Graphic g)
    {
        if (Focused is InputField f && f.TextComponent == g && f.CaretVisible) return f.CaretPosition;
        return -1;
    }

    // ---------- hit testing ----------

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Layout();
        BuildDrawList();
        return RaycastBuilt(screen);
    }

    Graphic? RaycastBuilt(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            if (!it.CatchesPointer || !it.BlocksRaycasts) continue;
            if (it.ScreenClip is { } clip && !clip.Contains(screen)) continue;
            if (it.ScreenRect.Width <= 0 || it.ScreenRect.Height <= 0) continue;
            if (it.ScreenRect.Contains(screen)) return it.Graphic;
        }
        return null;
    }

    /// <summary>Whether a pointer is over any raycast-target widget (so a click there is not also a game action).</summary>
    public bool IsPointerOverUI(int pointerId = 0)
    {
        var input = Engine.Input;
        foreach (var p in input.Pointers) if (p.Id == pointerId) return Raycast(p.Position) != null;
        return pointerId == 0 && input.HasPointer && Raycast(input.PointerPosition) != null;
    }

    // ---------- focus ----------

    /// <summary>Gives keyboard focus to a widget (null clears it); the widget losing focus ends its edit.</summary>
    public void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        if (old is InputField f) Guard(() => f.EndEdit(), f);
    }

    // ---------- keyboard and pad focus ----------

    /// <summary>Puts the keyboard and pad focus on a widget (null takes it away).</summary>
    public void Select(Selectable? s)
    {
        if (Selected == s) return;
        if (Selected is { } old && !old.IsDestroyed) { old.IsSelected = false; old.UpdateTint(); }
        Selected = s;
        _selectedAt = Engine.Time.RealTime;
        if (s != null) { s.IsSelected = true; s.SelectionShown = FocusVisible; s.UpdateTint(); }
    }

    void ShowFocus(bool visible)
    {
        if (FocusVisible == visible) return;
        FocusVisible = visible;
        if (Selected != null) { Selected.SelectionShown = visible; Selected.UpdateTint(); }
    }

    void RouteNavigation()
    {
        BuildDrawList();
        // Only what the pointer could reach counts: a window covered by another (a dialog without its own scope,
        // a dimming layer) keeps its focus until it is uncovered.
        FocusScope? top = null;
        var reachable = _reachable;
        reachable.Clear();
        foreach (var n in _navigables) if (Reachable(n.widget, n.screen)) reachable.Add(n);
        for (int i = reachable.Count - 1; i >= 0 && top == null; i--) top = reachable[i].scope;
        if (top == null) { Select(null); return; }

        var candidates = _candidates;
        candidates.Clear();
        foreach (var (w, sc, r) in reachable) if (sc == top) candidates.Add((w, r));
        reachable.Clear();
        int at = IndexOf(candidates, Selected);
        if (at < 0)
        {
            at = Math.Max(0, IndexOf(candidates, top.FirstSelected));
            Select(candidates[at].widget);
        }

        var input = Engine.Input;
        bool editing = Focused is InputField;
        bool pointerMoved = input.HasPointer && input.PointerPosition != _lastPointer;
        _lastPointer = input.PointerPosition;
        if (pointerMoved)
        {
            ShowFocus(false);
            int hovered = -1;
            for (int i = 0; !editing && hovered < 0 && i < candidates.Count; i++) if (candidates[i].widget.IsHovered) hovered = i;
            if (hovered >= 0) { at = hovered; Select(candidates[at].widget); }
        }
        foreach (var key in input.NavigationPressed)
        {
            if (editing && key is not (NavigationKey.Next or NavigationKey.Previous)) continue;
            if (!FocusVisible) { ShowFocus(true); continue; }
            var current = candidates[at];
            if (Guarded(() => current.widget.Navigate(key), current.widget)) continue;
            int next = key switch
            {
                NavigationKey.Next => (at + 1) % candidates.Count,
                NavigationKey.Previous => (at - 1 + candidates.Count) % candidates.Count,
                _ => Nearest(candidates, at, key),
            };
            if (next < 0) continue;
            at = next;
            Select(candidates[at].widget);
            if (editing) { SetFocus(null); editing = false; }
        }

        if (!editing && input.Bindings.SubmitButton is { } submit && input.GetButtonDown(submit) && Selected is { } chosen
            && (FocusVisible || (top.SubmitOnHover && Engine.Time.RealTime - _selectedAt >= SubmitGrace)))
        {
            _submitTakenFrame = Engine.Time.FrameCount;
            chosen.IsPressed = true;
            chosen.UpdateTint();
            _pressFlash = chosen;
            _pressFlashUntil = Engine.Time.RealTime + 0.12;
            Guard(chosen.Submit, chosen);
        }
    }

    static int IndexOf(List<(Selectable widget, Rect screen)> candidates, Selectable? widget)
    {
        for (int i = 0; i < candidates.Count; i++) if (candidates[i].widget == widget) return i;
        return -1;
    }

    bool Reachable(Selectable widget, Rect screen)
    {
        var hit = RaycastBuilt(screen.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == widget.SceneObject) return true;
        return false;
    }

    /// <summary>The closest widget in an arrow's direction, favouring ones straight ahead; -1 if none lies that way.</summary>
    static int Nearest(List<(Selectable widget, Rect screen)> candidates, int from, NavigationKey key)
    {
        var dir = key switch
        {
            NavigationKey.Up => new Vector2(0, 1),
            NavigationKey.Down => new Vector2(0, -1),
            NavigationKey.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = candidates[from].screen.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from) continue;
            var v = candidates[i].screen.Center - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    bool Guarded(Func<bool> f, Component c)
    {
        try { return f(); }
        catch (Exception ex) { Engine.Log.Exception(ex, c.ToString()); return false; }
    }

    void RouteKeyboard()
    {
        if (Focused is not InputField f) return;
        if (!f.IsActiveAndEnabled) { SetFocus(null); return; }
        var input = Engine.Input;
        if (input.TypedText.Length == 0 && input.KeysPressed.Count == 0) return;
        Guard(() => f.ProcessKeys(input.TypedText, input.KeysPressed), f);
    }

    // ---------- pointers ----------

    sealed class PointerTrack
    {
        public SceneObject? Press;
        public SceneObject? DragTarget;
        public bool Dragging;
        public Vector2 PressPosition, LastDrag;
        public PointerEvent Event = new();
    }

    void RoutePointers()
    {
        var input = Engine.Input;
        bool built = false;
        foreach (var p in input.Pointers)
        {
            if (!built) { BuildDrawList(); built = true; }
            var hit = RaycastBuilt(p.Position);
            if (!_tracks.TryGetValue(p.Id, out var track)) { track = new PointerTrack(); _tracks[p.Id] = track; }
            var e = track.Event;
            e.PointerId = p.Id; e.Position = p.Position; e.Hit = hit; e.Scroll = 0;
            var hitObj = hit?.SceneObject;

            UpdateHover(p.Id, hitObj, e);

            if (p.PressedThisFrame) Press(track, e, hitObj);
            if (p.Pressed && track.DragTarget != null) Move(track, e);
            if (p.ReleasedThisFrame) Release(track, e, hitObj);
            if (!p.Pressed && !p.ReleasedThisFrame && p.Id != 0) _tracks.Remove(p.Id);

            if (p.Id == 0 && input.ScrollWheel != 0 && hitObj != null)
            {
                e.Scroll = input.ScrollWheel;
                foreach (var r in Receivers<IScrollReceiver>(FindUp<IScrollReceiver>(hitObj))) Guard(() => r.Scroll(e), (Component)r);
                e.Scroll = 0;
            }
            if (p.ReleasedThisFrame && p.Id != 0) { UpdateHover(p.Id, null, e); _hovered.Remove(p.Id); _tracks.Remove(p.Id); }
        }
    }

    void Press(PointerTrack track, PointerEvent e, SceneObject? hitObj)
    {
        track.Press = hitObj == null ? null : FindUp<IPointerDownReceiver>(hitObj) ?? FindUp<IPointerClickReceiver>(hitObj);
        track.DragTarget = hitObj == null ? null : FindUp<IDragReceiver>(hitObj);
        track.Dragging = false;
        track.PressPosition = track.LastDrag = e.Position;
        e.PressPosition = e.Position; e.PressTarget = track.Press; e.Dragging = false; e.Delta = Vector2.Zero;

        var focusTarget = hitObj == null ? null : FindUp<InputField>(hitObj)?.GetComponent<InputField>();
        if (Focused != null && Focused != focusTarget) SetFocus(null);

        foreach (var r in Receivers<IPointerDownReceiver>(track.Press)) Guard(() => r.PointerDown(e), (Component)r);
    }

    void Move(PointerTrack track, PointerEvent e)
    {
        var target = track.DragTarget;
        if (target == null || target.IsDestroyed) return;
        if (!track.Dragging)
        {
            if (Vector2.Distance(e.Position, track.PressPosition) < DragThreshold) return;
            track.Dragging = true;
            e.Dragging = true;
            e.Delta = Vector2.Zero;
            foreach (var r in Receivers<IDragReceiver>(target)) Guard(() => r.BeginDrag(e), (Component)r);
        }
        if (e.Position == track.LastDrag) return;
        e.Delta = e.Position - track.LastDrag;
        track.LastDrag = e.Position;
        foreach (var r in Receivers<IDragReceiver>(target)) Guard(() => r.Drag(e), (Component)r);
    }

    void Release(PointerTrack track, PointerEvent e, SceneObject? hitObj)
    {
        e.Delta = Vector2.Zero;
        foreach (var r in Receivers<IPointerUpReceiver>(track.Press)) Guard(() => r.PointerUp(e), (Component)r);
        if (track.Dragging && track.DragTarget != null)
            foreach (var r in Receivers<IDragReceiver>(track.DragTarget)) Guard(() => r.EndDrag(e), (Component)r);
        var clickOn = hitObj == null ? null : FindUp<IPointerClickReceiver>(hitObj);
        bool dragTakenElsewhere = track.Dragging && track.DragTarget != track.Press;
        if (track.Press != null && clickOn == track.Press && !dragTakenElsewhere)
            foreach (var r in Receivers<IPointerClickReceiver>(track.Press)) Guard(() => r.PointerClick(e), (Component)r);
        track.Press = null; track.DragTarget = null; track.Dragging = false;
        e.Dragging = false; e.PressTarget = null;
    }

    void UpdateHover(int id, SceneObject? hitObj, PointerEvent e)
    {
        var now = new List<Component>();
        for (var t = hitObj?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if ((c is IPointerEnterReceiver || c is IPointerExitReceiver) && c.IsActiveAndEnabled) now.Add(c);
        _hovered.TryGetValue(id, out var before);
        before ??= new List<Component>();
        foreach (var c in before)
            if (!now.Contains(c) && c is IPointerExitReceiver x && !c.IsDestroyed) Guard(() => x.PointerLeft(e), c);
        foreach (var c in now)
            if (!before.Contains(c) && c is IPointerEnterReceiver n) Guard(() => n.PointerEntered(e), c);
        _hovered[id] = now;
    }

    /// <summary>The nearest object from here upward with an enabled component of the kind.</summary>
    static SceneObject? FindUp<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    static List<T> Receivers<T>(SceneObject? o) where T : class
    {
        var list = new List<T>();
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return list;
        foreach (var c in o.Components) if (c is T r && c.IsActiveAndEnabled) list.Add(r);
        return list;
    }

    void Guard(Action a, Component c)
    {
        try { a(); }
        catch (Exception ex) { Engine.Log.Exception(ex, c.ToString()); }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        _tracks.Clear();
        _hovered.Clear();
        if (Focused != null && Focused.SceneObject.Scene == scene) Focused = null;
        if (Selected != null && Selected.SceneObject.Scene == scene) Select(null);
        _pressFlash = null;
    }
}
