namespace Tanvale.Engine;

/// <summary>An asynchronous scene load; the new scene replaces the current one when done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;
    public string SceneName { get; }
    /// <summary>0..1, reaching 1 when the new scene has become the current one.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public event Action<SceneLoad>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
    internal Scene? Scene;
    internal IEnumerator<float>? Steps;
}

public sealed class SceneManager
{
    readonly EngineRuntime _engine;
    readonly Dictionary<string, ISceneBuilder> _builders = new(StringComparer.Ordinal);
    SceneLoad? _pending;
    Scene? _building;
    readonly Scene _start;

    internal SceneManager(EngineRuntime engine)
    {
        _engine = engine;
        Current = _start = new Scene("empty", true);
        Persistent = new Scene("persistent", true);
    }

    public Scene Current { get; private set; }
    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent { get; }
    public SceneLoad? PendingLoad => _pending;
    public event Action<Scene>? SceneActivated;
    public event Action<Scene>? SceneUnloading;

    internal Scene SceneForNewObjects => _building ?? Current;

    public void Register(ISceneBuilder builder) => _builders[builder.Name] = builder;
    public void Register(string name, Action<Scene, EngineRuntime> build) => Register(new SceneBuilder(name, build));
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Starts building a scene in the background; it replaces the current scene when done. A load already running is kept.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (_pending != null) return _pending;
        var op = new SceneLoad(name);
        if (!_builders.TryGetValue(name, out var builder))
        {
            _engine.Log.Error($"Scene '{name}' is not registered.");
            op.Failed = true; op.IsDone = true;
            return op;
        }
        op.Scene = new Scene(name, false);
        var prev = _building; _building = op.Scene;
        try { op.Steps = builder.Build(op.Scene, _engine).GetEnumerator(); }
        finally { _building = prev; }
        _pending = op;
        return op;
    }

    /// <summary>Builds and activates a scene right now (tests, start-up).</summary>
    public Scene Load(string name)
    {
        // A load already running finishes first; otherwise LoadAsync would hand back that one.
        while (_pending != null) Advance(double.MaxValue);
        var op = LoadAsync(name);
        while (!op.IsDone) Advance(double.MaxValue);
        return Current;
    }

    /// <summary>Runs build steps of the pending load for at most the given real-time budget.</summary>
    internal void Advance(double budgetMs)
    {
        var op = _pending;
        if (op == null) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var prev = _building; _building = op.Scene;
        bool finished = false;
        try
        {
            do
            {
                if (!op.Steps!.MoveNext()) { finished = true; break; }
                op.Progress = Math.Clamp(op.Steps.Current, 0f, 0.99f);
            } while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        }
        catch (Exception ex)
        {
            _engine.Log.Exception(ex, $"Building scene '{op.SceneName}'");
            finished = true;
        }
        finally { _building = prev; }
        if (finished) Activate(op);
    }

    void Activate(SceneLoad op)
    {
        _pending = null;
        op.Steps?.Dispose();
        var old = Current;
        SceneUnloading?.Invoke(old);
        _engine.UnloadScene(old);
        Current = op.Scene!;
        Current.IsLive = true;
        _engine.Time.SceneLoadedAt = _engine.Time.Time;
        foreach (var root in Current.RootObjects.ToArray())
            if (root.ActiveInHierarchy) _engine.ActivateHierarchy(root);
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(Current);
        op.RaiseCompleted();
        // The old scene and the build's scratch are garbage now: collect them while the loading screen still
        // shows, so no long collection lands in the first minutes of play. Headless runs (tests) skip the pause,
        // and so does the first scene of a run, which replaces nothing and is wanted on screen at once.
        if (!_engine.IsHeadless && !ReferenceEquals(old, _start)) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    internal void MarkPersistent(SceneObject o)
    {
        if (o.Transform.Parent != null) o.Transform.SetParent(null);
        if (o.Scene == Persistent) return;
        o.Scene.RemoveRoot(o);
        o.MoveToScene(Persistent);
        Persistent.AddRoot(o);
    }
}
