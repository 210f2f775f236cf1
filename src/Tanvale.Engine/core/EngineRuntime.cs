using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tanvale.Engine;

/// <summary>
/// One run of the game: clock, scenes, components, systems, preferences, data folder and log.
/// <see cref="EngineFrame"/> declares the systems and the order of a frame.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    readonly Dictionary<Type, EngineSystem> _systems = new();
    readonly List<EngineSystem> _systemOrder = new();
    readonly UpdateList _frame = new(), _late = new(), _physics = new();
    readonly List<Component> _firstFrameQueue = new();
    readonly List<object> _destroyQueue = new();
    readonly List<(double at, SceneObject obj)> _timedDestroy = new();
    long _nextId;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log(() => Time.RealTime);
        Random = new GameRandom(Options.Seed);
        DataFolder = Tanvale.Engine.DataFolder.Resolve(Options.DataFolder, Options.DataFolderName);
        AssetsFolder = Options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        Preferences = new Preferences(Path.Combine(DataFolder, "prefs.json"), Log) { WritesInBackground = !Options.Deterministic };
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        EngineFrame.CreateSystems(this);
    }

    public EngineOptions Options { get; }
    public GameClock Time { get; } = new();
    public Log Log { get; }
    public GameRandom Random { get; }
    public string DataFolder { get; }
    public string AssetsFolder { get; }
    public Preferences Preferences { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public bool IsHeadless => Options.IsHeadless;
    public bool IsDevelopmentBuild => Options.IsDevelopmentBuild;
    public string ApplicationIdentifier => Options.ApplicationIdentifier;
    public bool QuitRequested { get; private set; }
    public bool IsShutDown { get; private set; }
    /// <summary>Milliseconds the last <see cref="Tick"/> took (update only, no rendering).</summary>
    public double LastUpdateMs { get; private set; }

    internal int ConstructionDepth;
    internal readonly List<SceneObject> ConstructionList = new();
    internal long NextObjectId() => ++_nextId;

    // ---------- systems ----------

    /// <summary>The system of this type: a built-in one, or (a game's own) made and attached on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        Attach(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal T Attach<T>(T system) where T : EngineSystem
    {
        _systems[system.GetType()] = system;
        system.Engine = this;
        _systemOrder.Add(system);
        system.Attached();
        return system;
    }

    public InputSystem Input { get; internal set; } = null!;
    /// <summary>Canvases, layout, the paint list and pointer routing.</summary>
    public UI.UISystem UI { get; internal set; } = null!;
    public PhysicsWorld Physics { get; internal set; } = null!;
    public TweenSystem Tweens { get; internal set; } = null!;
    /// <summary>The offline ad mediation network.</summary>
    public Ads.AdMediationSdk Ads { get; internal set; } = null!;
    /// <summary>The object pool: presets by name, acquire and release.</summary>
    public Pool Pool { get; internal set; } = null!;
    /// <summary>Round obstacles agents and bodies steer around.</summary>
    public ObstacleField Obstacles { get; internal set; } = null!;
    public RenderSettings RenderSettings { get; internal set; } = null!;
    public QualityLevels Quality { get; internal set; } = null!;
    public Localization Localization { get; internal set; } = null!;
    /// <summary>Counters reported when the run ends.</summary>
    public RunSummary RunSummary { get; internal set; } = null!;
    /// <summary>The navigation mesh and its agents.</summary>
    public NavMesh Navigation { get; internal set; } = null!;
    public AudioSystem Audio { get; internal set; } = null!;
    public RenderingSystem Rendering { get; internal set; } = null!;
    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => Rendering.MainCamera;

    /// <summary>Every system in creation order: the built-in ones as <see cref="EngineFrame"/> lists them, then any made later.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systemOrder;

    // ---------- the frame ----------

    /// <summary>When set, each step of the frame and each component's hooks are timed into it (a diagnostic).</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Told of each step of the frame as it starts (the frame-order test listens).</summary>
    internal Action<FrameStep>? StepStarting;

    /// <summary>Runs one frame of the given real seconds: the steps of <see cref="EngineFrame"/> in order.</summary>
    public void Tick(float realDelta)
    {
        if (IsShutDown) return;
        var start = Stopwatch.GetTimestamp();
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        float clamped = Math.Min(realDelta, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = realDelta;
        Time.RealTime += realDelta;
        Time.FrameDeltaTime = Time.Suspended ? 0f : clamped * Time.Scale;
        Time.Time += Time.FrameDeltaTime;
        Time.FrameCount++;

        RunSteps(EngineFrame.Steps);
        LastUpdateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RunSteps(EngineFrame.Step[] steps)
    {
        foreach (var step in steps)
        {
            StepStarting?.Invoke(step.Named);
            if (Profiler is { } profiler) { RunProfiled(step, profiler); continue; }
            try { EngineFrame.Run(this, step.Work); }
            catch (Exception ex) { Log.Exception(ex, step.Name); }
        }
    }

    void RunProfiled(EngineFrame.Step step, FrameProfiler profiler)
    {
        long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        try { EngineFrame.Run(this, step.Work); }
        catch (Exception ex) { Log.Exception(ex, step.Name); }
        profiler.AddStep(step, Stopwatch.GetTimestamp() - t, GC.GetAllocatedBytesForCurrentThread() - b);
    }

    // Headless builds one step per frame, so a load's progress is repeatable frame by frame.
    internal void AdvanceSceneLoads() => Scenes.Advance(IsHeadless ? 0.0 : 8.0);

    internal void RunPhysicsSteps()
    {
        Time.FixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 8)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InPhysicsStep = true;
            Time.FixedTime = Time.Time - Time.FixedAccumulator;
            try { RunSteps(EngineFrame.PhysicsStep); }
            finally { Time.InPhysicsStep = false; }
        }
        // A slow frame never spirals: the time beyond eight steps is dropped.
        if (steps == 8) Time.FixedAccumulator = Math.Min(Time.FixedAccumulator, Time.FixedDeltaTime);
    }

    internal void RunPhysicsHooks() => _physics.Run(static c => c.PhysicsStep(), this, "physics step");
    internal void RunFrameHooks() => _frame.Run(static c => c.Frame(), this, "frame");
    internal void RunLateHooks() => _late.Run(static c => c.LateFrame(), this, "late frame");

    internal void FinishPhysicsStep()
    {
        Time.PhysicsStepCount++;
        Routines.Advance(true);
    }

    internal void RunFirstFrames()
    {
        // Components enabled during a first frame get theirs in the same pass.
        for (int i = 0; i < _firstFrameQueue.Count; i++)
        {
            var c = _firstFrameQueue[i];
            c.FirstFrameQueued = false;
            if (c.FirstFrameDone || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.FirstFrameDone = true;
            Invoke(c, static x => x.FirstFrame());
        }
        _firstFrameQueue.Clear();
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Whether the application's window has the keyboard focus (always true without a window).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's focus here each frame; listeners hear only changes.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        var handlers = FocusChanged;
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(focused); }
            catch (Exception ex) { Log.Exception(ex, "focus change"); }
        }
    }

    /// <summary>Ends the run as a normal quit: application-quit hooks run (the game saves), systems shut down, preferences are written.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        foreach (var c in AllComponents(includeInactive: true).ToArray())
            if ((c.Hooks & Component.HookMask.Quit) != 0 && c.Woken && !c.IsDestroyed) Invoke(c, static x => x.ApplicationQuitting());
        foreach (var s in _systemOrder.ToArray()) Guard(s.Shutdown, s);
        Preferences.Save();
        IsShutDown = true;
    }

    public void Dispose()
    {
        if (!IsShutDown) Shutdown();
        foreach (var s in _systemOrder) if (s is IDisposable d) d.Dispose();
    }

    // ---------- lifecycle ----------

    internal void Invoke(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, c.ToString()); }
    }

    void Guard(Action a, EngineSystem s)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, s.GetType().Name); }
    }

    internal void ActivateHierarchy(SceneObject root)
    {
        // Wake every component of the subtree first, then enable, so wake-time wiring is done before enable hooks.
        // A hook may activate another hierarchy: each activation takes its own list from the spares.
        var objects = _spareObjectLists.Count > 0 ? _spareObjectLists.Pop() : new List<SceneObject>();
        try
        {
            Collect(root, objects);
            foreach (var o in objects)
            {
                using var snap = new Snapshot<Component>(o.Components);
                foreach (var c in snap.Items)
                    if (!c.Woken && !c.Destroyed && o.ActiveInHierarchy) { c.Woken = true; Invoke(c, static x => x.Wake()); }
            }
            foreach (var o in objects)
            {
                using var snap = new Snapshot<Component>(o.Components);
                foreach (var c in snap.Items)
                    if (o.ActiveInHierarchy) TryEnable(c);
            }
        }
        finally
        {
            objects.Clear();
            _spareObjectLists.Push(objects);
        }
    }

    readonly Stack<List<SceneObject>> _spareObjectLists = new();

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        into.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }

    internal void DeactivateHierarchy(SceneObject root)
    {
        using (var comps = new Snapshot<Component>(root.Components))
            foreach (var c in comps.Items) DisableNow(c);
        using var children = new Snapshot<Transform>(root.Transform.Children);
        foreach (var child in children.Items)
            if (child.SceneObject.ActiveSelf) DeactivateHierarchy(child.SceneObject);
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.Woken) { c.Woken = true; Invoke(c, static x => x.Wake()); }
        TryEnable(c);
    }

    internal void TryEnable(Component c)
    {
        if (c.EnabledCalled || !c.Enabled || c.Destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Woken) { c.Woken = true; Invoke(c, static x => x.Wake()); if (c.EnabledCalled || !c.Enabled || c.Destroyed || !c.SceneObject.ActiveInHierarchy) return; }
        c.EnabledCalled = true;
        if ((c.Hooks & Component.HookMask.Frame) != 0) _frame.Add(c, ref c.FrameSlot);
        if ((c.Hooks & Component.HookMask.Late) != 0) _late.Add(c, ref c.LateSlot);
        if ((c.Hooks & Component.HookMask.Physics) != 0) _physics.Add(c, ref c.PhysicsSlot);
        if (!c.FirstFrameDone && !c.FirstFrameQueued) { c.FirstFrameQueued = true; _firstFrameQueue.Add(c); }
        Invoke(c, static x => x.OnEnabled());
        ComponentEnabled?.Invoke(c);
    }

    internal void TryDisable(Component c) => DisableNow(c);

    void DisableNow(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _frame.Remove(ref c.FrameSlot);
        _late.Remove(ref c.LateSlot);
        _physics.Remove(ref c.PhysicsSlot);
        Routines.StopAll(c);
        Invoke(c, static x => x.OnDisabled());
        ComponentDisabled?.Invoke(c);
    }

    /// <summary>Raised after a component's enabled hook (systems index colliders, renderers, cameras this way).</summary>
    public event Action<Component>? ComponentEnabled;
    /// <summary>Raised after a component's disabled hook.</summary>
    public event Action<Component>? ComponentDisabled;
    /// <summary>Raised when a component is destroyed.</summary>
    public event Action<Component>? ComponentDestroyed;

    // ---------- creation and destruction ----------

    /// <summary>Creates an empty object in the current scene (or the one being built).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Builds an object from a template. It wakes and is enabled once the whole template is built.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ConstructionDepth++;
        SceneObject root;
        try
        {
            root = new SceneObject(this, template.Name, parent) { Template = template };
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.Build(root);
        }
        finally { ConstructionDepth--; }
        if (ConstructionDepth == 0) FinishConstruction();
        return root;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity, parent);

    /// <summary>Builds another copy of an object made from a template.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        original.Template is { } t ? Instantiate(t, position, rotation, parent)
            : throw new InvalidOperationException($"'{original.Name}' was not built from a template and cannot be copied.");

    void FinishConstruction()
    {
        var built = ConstructionList.ToArray();
        ConstructionList.Clear();
        foreach (var o in built) o.Constructing = false;
        foreach (var o in built)
            if (!o.IsDestroyed && (o.Transform.Parent == null || !built.Contains(o.Transform.Parent.SceneObject)) && o.ActiveInHierarchy)
                ActivateHierarchy(o);
    }

    /// <summary>Destroys an object (and its children) at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object after the given scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        _timedDestroy.Add((Time.Time + delaySeconds, obj));
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        _destroyQueue.Add(c);
    }

    /// <summary>Destroys now; used by scene unloading and tests.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyImmediate(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c);
        obj.IsDestroyed = true;
        if (obj.Transform.Parent != null) obj.Transform.Parent.DetachChildForDestroy(obj.Transform);
        else obj.Scene.RemoveRoot(obj);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        DisableNow(c);
        if (c.Woken) Invoke(c, static x => x.OnDestroyed());
        c.Destroyed = true;
        Routines.StopAll(c);
        c.SceneObject.RemoveComponent(c);
        ComponentDestroyed?.Invoke(c);
    }

    internal void ProcessTimedDestroy()
    {
        if (_timedDestroy.Count == 0) return;
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            if (_timedDestroy[i].at <= Time.Time) { Destroy(_timedDestroy[i].obj); _timedDestroy.RemoveAt(i); }
    }

    internal void ProcessDestroyQueue()
    {
        // Destroy hooks may queue more; loop until quiet.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 16; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyImmediate(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var s in _systemOrder.ToArray()) Guard(() => s.SceneUnloading(scene), s);
        foreach (var root in scene.RootObjects.ToArray()) DestroyImmediate(root);
        _timedDestroy.RemoveAll(t => t.obj.IsDestroyed);
    }

    // ---------- finding ----------

    IEnumerable<SceneObject> LiveRoots()
    {
        foreach (var r in Scenes.Current.RootObjects) yield return r;
        foreach (var r in Scenes.Persistent.RootObjects) yield return r;
    }

    /// <summary>Every component of the current and persistent scenes, depth first.</summary>
    public IEnumerable<Component> AllComponents(bool includeInactive = false)
    {
        var stack = new Stack<SceneObject>();
        foreach (var r in LiveRoots().Reverse()) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (!c.Destroyed) yield return c;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>All components of a type on active objects.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class => AllComponents(includeInactive).OfType<T>().ToArray();
    public T? Find<T>(bool includeInactive = false) where T : class => AllComponents(includeInactive).OfType<T>().FirstOrDefault();

    public SceneObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(o => o.Tag == tag);
    public SceneObject[] FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToArray();
    public SceneObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        foreach (var r in LiveRoots().Reverse()) stack.Push(r);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            yield return o;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Components that run a per-frame hook, with swap-free removal during iteration.</summary>
    sealed class UpdateList
    {
        readonly List<Component?> _items = new();
        int _holes;
        bool _running;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Run(Action<Component> hook, EngineRuntime engine, string name)
        {
            if (_items.Count == 0) return;
            if (engine.Profiler is { } profiler) { RunProfiled(hook, engine, name, profiler); return; }
            _running = true;
            try
            {
                int count = _items.Count; // components added during the pass run next frame
                for (int i = 0; i < count; i++)
                {
                    var c = _items[i];
                    if (c == null) continue;
                    try { hook(c); }
                    catch (Exception ex) { engine.Log.Exception(ex, c.ToString()); }
                }
            }
            finally { _running = false; }
            if (_holes > 64 && _holes > _items.Count / 4) Compact();
        }

        void RunProfiled(Action<Component> hook, EngineRuntime engine, string name, FrameProfiler profiler)
        {
            _running = true;
            try
            {
                int count = _items.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = _items[i];
                    if (c == null) continue;
                    long t = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
                    try { hook(c); }
                    catch (Exception ex) { engine.Log.Exception(ex, c.ToString()); }
                    profiler.AddComponent(c, name, Stopwatch.GetTimestamp() - t, GC.GetAllocatedBytesForCurrentThread() - b);
                }
            }
            finally { _running = false; }
            if (_holes > 64 && _holes > _items.Count / 4) Compact();
        }

        void Compact()
        {
            if (_running) return;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                if (ReferenceEquals(this, c.Engine._frame)) c.FrameSlot = w;
                else if (ReferenceEquals(this, c.Engine._late)) c.LateSlot = w;
                else c.PhysicsSlot = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
