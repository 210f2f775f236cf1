using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The object pool: presets by name (a template and a start size), instances handed out at a position and
/// rotation and taken back for reuse. A reused instance is the same object, so its components' enable hooks
/// run again on every acquire while their wake and first-frame hooks ran only the first time. Free instances
/// wait under an inactive holder object in the current scene; all instances go with the scene when it unloads.
/// </summary>
public sealed class Pool : EngineSystem
{
    sealed class Entry(string name, Template template, int startSize)
    {
        public string Name = name;
        public Template Template = template;
        public int StartSize = startSize;
        public readonly List<SceneObject> Free = new();
        public readonly HashSet<SceneObject> Out = new();
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<SceneObject, Entry> _owner = new();
    SceneObject? _holder;

    /// <summary>
    /// Registers (or replaces) a preset and builds instances up to its start size. Called from a scene builder,
    /// the instances belong to the scene being built.
    /// </summary>
    public void AddPreset(string name, Template template, int startSize = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        if (_entries.TryGetValue(name, out var e)) { e.Template = template; e.StartSize = Math.Max(0, startSize); }
        else _entries[name] = e = new Entry(name, template, Math.Max(0, startSize));
        Prune(e);
        while (e.Free.Count + e.Out.Count < e.StartSize) e.Free.Add(Build(e));
    }

    /// <summary>
    /// Builds free instances of a preset until it has <paramref name="count"/> in all, handed out or free: a scene
    /// builder fills the pool behind the loading screen with what play will ask for, so no instance is built in play.
    /// </summary>
    public void Reserve(string name, int count)
    {
        if (!_entries.TryGetValue(name, out var e))
            throw new InvalidOperationException($"The pool has no preset named '{name}'.");
        Prune(e);
        while (e.Free.Count + e.Out.Count < count) e.Free.Add(Build(e));
    }

    /// <summary>Instances built since the engine started, every preset together.</summary>
    public int BuiltCount { get; private set; }

    public bool HasPreset(string name) => _entries.ContainsKey(name);
    public IEnumerable<string> PresetNames => _entries.Keys;

    public int FreeCount(string name) { if (!_entries.TryGetValue(name, out var e)) return 0; Prune(e); return e.Free.Count; }
    public int ActiveCount(string name) { if (!_entries.TryGetValue(name, out var e)) return 0; Prune(e); return e.Out.Count; }

    /// <summary>An active instance of the preset, placed before its enable hooks run and named after the preset.</summary>
    public SceneObject Acquire(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_entries.TryGetValue(name, out var e))
            throw new InvalidOperationException($"The pool has no preset named '{name}'.");
        Prune(e);
        SceneObject obj;
        if (e.Free.Count > 0) { obj = e.Free[^1]; e.Free.RemoveAt(e.Free.Count - 1); }
        else obj = Build(e);
        e.Out.Add(obj);
        obj.Name = e.Name;
        if (!obj.ActiveSelf) obj.SetActive(true); // still under the inactive holder: no hooks yet
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.SetParent(parent, worldPositionStays: true);
        if (parent == null && !obj.ActiveInHierarchy && obj.ActiveSelf)
            Engine.Log.WarningOnce("pool-inactive-" + e.Name, $"Pool: '{e.Name}' was handed out into a scene that is not running yet.");
        return obj;
    }

    public SceneObject Acquire(string name, Vector3 position) => Acquire(name, position, Quaternion.Identity);

    /// <summary>Acquires an instance and answers its component of the type (null if the template has none).</summary>
    public T? Acquire<T>(string name, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Acquire(name, position, rotation, parent).GetComponent<T>();

    /// <summary>Takes an instance back: it is deactivated and kept. Releasing a free instance again does nothing.</summary>
    public void Release(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!_owner.TryGetValue(obj, out var e))
        {
            Engine.Log.WarningOnce("pool-foreign-" + obj.Name, $"Pool: '{obj.Name}' was not handed out by the pool; it is destroyed instead.");
            Engine.Destroy(obj);
            return;
        }
        if (!e.Out.Remove(obj)) return;
        obj.Transform.SetParent(Holder().Transform, worldPositionStays: false);
        e.Free.Add(obj);
    }

    /// <summary>Whether the object is an instance the pool manages (handed out or free).</summary>
    public bool Owns(SceneObject obj) => _owner.ContainsKey(obj);

    SceneObject Build(Entry e)
    {
        var obj = Engine.Instantiate(e.Template, Vector3.Zero, Quaternion.Identity, Holder().Transform);
        obj.Name = e.Name;
        _owner[obj] = e;
        BuiltCount++;
        return obj;
    }

    SceneObject Holder()
    {
        var scene = Engine.Scenes.SceneForNewObjects;
        if (_holder == null || _holder.IsDestroyed || _holder.Scene != scene)
        {
            _holder = Engine.CreateObject("[Pool]");
            _holder.SetActive(false);
        }
        return _holder;
    }

    void Prune(Entry e)
    {
        e.Free.RemoveAll(o => o.IsDestroyed);
        e.Out.RemoveWhere(o => o.IsDestroyed);
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        foreach (var e in _entries.Values)
        {
            e.Free.RemoveAll(o => o.Scene == scene);
            e.Out.RemoveWhere(o => o.Scene == scene);
        }
        foreach (var o in _owner.Keys.Where(o => o.Scene == scene || o.IsDestroyed).ToArray()) _owner.Remove(o);
        if (_holder != null && _holder.Scene == scene) _holder = null;
    }
}
