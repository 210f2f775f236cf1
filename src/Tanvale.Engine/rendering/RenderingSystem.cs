namespace Tanvale.Engine;

/// <summary>What a drawing backend offers the engine: rendering one camera on demand (portraits, avatars).</summary>
public interface IRenderBackend
{
    /// <summary>Draws the camera now into its render target (or the window) and reads the target's pixels back.</summary>
    void RenderCamera(Camera camera);
}

/// <summary>
/// Knows every enabled renderer, camera and light. At the end of each frame it tests renderers' boxes against
/// every enabled camera and tells the objects' components when they become visible or invisible. Headless
/// runs do the same test, so visibility-driven game logic works in tests.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    readonly List<Renderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    // Objects visible after the last pass, and the ones seen in this pass; membership lives on the objects themselves
    // (a pass number and a flag), so a herd of thousands of parts costs no hashing.
    List<SceneObject> _visible = new(), _nextVisible = new();
    readonly List<SceneObject> _seen = new();
    readonly List<SceneObject> _changed = new();
    int _pass;
    Camera[] _sortedCameras = [];
    bool _camerasDirty = true;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Enabled cameras in drawing order (ascending depth).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty) SortCameras();
            return _sortedCameras;
        }
    }

    readonly List<Camera> _sortScratch = new();
    readonly List<Camera.CullView> _views = new();

    /// <summary>
    /// Re-sorts every frame (a depth may change unannounced) without garbage: a new array only when the order
    /// changed, so a list handed out earlier is never reordered under its reader.
    /// </summary>
    void SortCameras()
    {
        _camerasDirty = false;
        _sortScratch.Clear();
        _sortScratch.AddRange(_cameras);
        // Insertion sort keeps cameras of equal depth in the order they were enabled.
        for (int i = 1; i < _sortScratch.Count; i++)
        {
            var c = _sortScratch[i];
            int j = i - 1;
            while (j >= 0 && _sortScratch[j].Depth.CompareTo(c.Depth) > 0) { _sortScratch[j + 1] = _sortScratch[j]; j--; }
            _sortScratch[j + 1] = c;
        }
        bool same = _sortScratch.Count == _sortedCameras.Length;
        for (int i = 0; same && i < _sortedCameras.Length; i++) same = ReferenceEquals(_sortScratch[i], _sortedCameras[i]);
        if (!same) _sortedCameras = _sortScratch.ToArray();
    }

    /// <summary>Window size in pixels; the desktop host keeps it current.</summary>
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        if (width > 0 && height > 0) { ScreenWidth = width; ScreenHeight = height; }
    }

    /// <summary>The pictures icon sprites name; the game adds them before its first scene.</summary>
    public IconLibrary Icons { get; } = new();

    /// <summary>Set by a drawing backend; null when headless.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" (the first found), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_camerasDirty) SortCameras();
            foreach (var c in _sortedCameras) if (c.IsMain) return c;
            return null;
        }
    }

    internal void Add(Renderer r) { if (!_renderers.Contains(r)) { _renderers.Add(r); _testedDirty = true; } }
    internal void Remove(Renderer r) { if (_renderers.Remove(r)) _testedDirty = true; r.IsVisible = false; }

    // The renderers the pass tests (none that an enabled group stands for), and the grouped members whose objects
    // listen for visibility; made again after any renderer, group membership or listener comes or goes.
    readonly List<Renderer> _tested = new();
    readonly List<(MeshGroup Group, MeshRenderer Member)> _listeningMembers = new();
    bool _testedDirty = true;

    internal void MembershipChanged() => _testedDirty = true;

    void SortTested()
    {
        _testedDirty = false;
        _tested.Clear();
        _listeningMembers.Clear();
        foreach (var r in _renderers)
        {
            if (r is MeshRenderer { Group: { } g } m && g.IsActiveAndEnabled)
            {
                m.IsVisible = false; // its own answer, for when the group lets it go
                if (m.SceneObject.VisibilityListeners > 0) _listeningMembers.Add((g, m));
                continue;
            }
            _tested.Add(r);
        }
    }
    internal void Add(Camera c) { if (!_cameras.Contains(c)) { _cameras.Add(c); _camerasDirty = true; } }
    internal void Remove(Camera c) { _cameras.Remove(c); _camerasDirty = true; }
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    /// <summary>Call when a camera's depth changes so the drawing order is rebuilt.</summary>
    public void CamerasChanged() => _camerasDirty = true;

    internal void RenderNow(Camera camera)
    {
        if (Backend != null) { Backend.RenderCamera(camera); return; }
        // Without a backend a target still gets a picture: the camera's clear colour.
        if (camera.RenderTarget is { IsReleased: false } t)
        {
            var settings = Engine.RenderSettings;
            t.FillHeadless(camera.Clear == CameraClear.Sky ? settings.SkyHorizonColor : camera.BackgroundColor);
        }
    }

    /// <summary>Boxes tested against the cameras on the last pass (a group counts once).</summary>
    public int TestCount { get; private set; }

    /// <summary>Re-tests every renderer against every enabled camera and raises the visibility hooks that changed.</summary>
    public void UpdateVisibility()
    {
        _camerasDirty = true;
        if (_renderers.Count == 0 && _visible.Count == 0) return;
        if (_camerasDirty) SortCameras();
        // Each camera's culling once, not once per renderer; nothing moves a camera during the pass.
        _views.Clear();
        foreach (var c in _sortedCameras) if (c.IsActiveAndEnabled) _views.Add(c.View);
        _seen.Clear();
        _pass++;
        TestCount = 0;
        if (_testedDirty) SortTested();
        // A group's members take the group's answer (their IsVisible reads it): one test for the whole model.
        var renderers = _tested;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool vis = false;
            if (r.IsActiveAndEnabled && _views.Count > 0)
            {
                TestCount++;
                var b = r.WorldBounds;
                int layer = r.SceneObject.Layer;
                foreach (var v in _views)
                    if (v.Sees(b, layer)) { vis = true; break; }
            }
            r.IsVisible = vis;
            if (vis && r.SceneObject.VisibilityListeners > 0) See(r.SceneObject);
        }
        foreach (var (_, m) in _listeningMembers)
            if (m.IsVisible) See(m.SceneObject);

        _changed.Clear();
        _nextVisible.Clear();
        foreach (var obj in _visible)
        {
            if (obj.SeenInPass == _pass) _nextVisible.Add(obj);
            else { obj.CountedVisible = false; _changed.Add(obj); }
        }
        (_visible, _nextVisible) = (_nextVisible, _visible);
        _nextVisible.Clear();
        foreach (var obj in _changed) Notify(obj, false);
        foreach (var obj in _seen)
        {
            if (obj.CountedVisible) continue;
            obj.CountedVisible = true;
            _visible.Add(obj);
            Notify(obj, true);
        }
    }

    void See(SceneObject obj)
    {
        if (obj.SeenInPass == _pass) return;
        obj.SeenInPass = _pass;
        _seen.Add(obj);
    }

    void Notify(SceneObject obj, bool visible)
    {
        if (obj.IsDestroyed) return;
        // Most objects (an animal's parts) listen to nothing: no copy of their components for them.
        var all = obj.Components;
        bool any = false;
        for (int i = 0; i < all.Count && !any; i++) any = (all[i].Hooks & Component.HookMask.Visibility) != 0;
        if (!any) return;
        using var snap = new Snapshot<Component>(obj.Components);
        foreach (var c in snap.Items)
        {
            if ((c.Hooks & Component.HookMask.Visibility) == 0 || c.Destroyed) continue;
            if (visible) Engine.Invoke(c, static x => x.BecameVisible());
            else Engine.Invoke(c, static x => x.BecameInvisible());
        }
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        // Objects going away are not reported invisible; forget them.
        _visible.RemoveAll(o =>
        {
            if (o.Scene != scene) return false;
            o.CountedVisible = false;
            return true;
        });
    }
}
