using System.Numerics;

namespace Tanvale.Engine;

/// <summary>A named node of a scene with a transform and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    /// <summary>Creates an object in the scene being built, or else in the current scene.</summary>
    public SceneObject(EngineRuntime engine, string name = "Object", Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
        Constructing = engine.ConstructionDepth > 0;
        if (Constructing) engine.ConstructionList.Add(this);
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
    }

    public EngineRuntime Engine { get; }
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = BuiltInTags.Untagged;
    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer { get => _layer; set => _layer = Math.Clamp(value, 0, 31); }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    /// <summary>The template this object was built from, if any.</summary>
    public Template? Template { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    // The visibility pass's bookkeeping: the last pass that saw this object, and whether it counts as visible.
    internal int SeenInPass;
    internal bool CountedVisible;
    internal bool Constructing;
    internal bool Live => !Constructing && !IsDestroyed && Scene.IsLive;

    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and part of a running scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!Live) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActiveMayHaveChanged(was);
    }

    internal void HierarchyActiveMayHaveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Engine.ActivateHierarchy(this);
        else Engine.DeactivateHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a constructed component. On a live active object it wakes and is enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        component.SceneObject = this;
        component.Hooks = Component.HooksOf(component.GetType());
        _components.Add(component);
        if ((component.Hooks & Component.HookMask.Visibility) != 0) { VisibilityListeners++; Engine.Rendering.MembershipChanged(); }
        if (ActiveInHierarchy) Engine.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="GetComponentsInChildren{T}(bool)"/> returns, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.MarkPersistent(this);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c) && (c.Hooks & Component.HookMask.Visibility) != 0) { VisibilityListeners--; Engine.Rendering.MembershipChanged(); }
    }

    /// <summary>Components here with visibility hooks: the visibility pass keeps track only of objects that have some.</summary>
    internal int VisibilityListeners;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void AttachToScene(Scene scene)
    {
        MoveToScene(scene);
    }

    internal void WarnBadValue(string what) =>
        Engine.Log.WarningOnce($"bad-{what}-{Id}", $"Ignored a non-finite {what} for '{Name}'.");

    public override string ToString() => Name;
}
