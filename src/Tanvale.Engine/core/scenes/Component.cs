/*
 * Gives game behaviour its base class: derived types override empty hooks and reach the engine,
 * clock and sibling components through their scene object. SceneObject.AddComponent attaches an
 * instance, stores the hook mask that HooksOf computes for its type, and activates it if the
 * object is active. Until then SceneObject is null, so a constructor cannot use the members that
 * go through it. HooksOf finds overridden hooks by reflection once per type and caches the answer
 * for later instances.
 */
using System.Collections;
using System.Reflection;

namespace Tanvale.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order: wake (first activation), enabled,
/// first frame (once, before the first every-frame call), every frame / physics step / late frame,
/// disabled, destroyed.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// The component's own switch only; IsActiveAndEnabled also needs EnabledCalled and a component
    /// that is not destroyed.
    /// </summary>
    bool _enabled = true;
    internal bool Woken;
    internal bool EnabledCalled;
    internal bool FirstFrameDone;
    internal bool FirstFrameQueued;
    internal bool Destroyed;
    internal int FrameSlot = -1, LateSlot = -1, PhysicsSlot = -1;
    /// <summary>
    /// Filled on attachment. SceneObject reads the visibility bit again on removal to keep its
    /// listener count balanced, so it must not change in between.
    /// </summary>
    internal HookMask Hooks;

    /// <summary>
    /// Set once by AddComponent, which throws if it is already set; a component therefore cannot
    /// move to another object.
    /// </summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public EngineRuntime Engine => SceneObject.Engine;
    public GameClock Time => SceneObject.Engine.Time;
    public Log Log => SceneObject.Engine.Log;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once destroyed; such a component counts as absent.</summary>
    public bool IsDestroyed => Destroyed || SceneObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again does nothing, so the engine is called only on a real
            // change.
            if (_enabled == value) return;
            // Stored before the engine is called, so hooks that read Enabled during the switch see
            // the new value.
            _enabled = value;
            if (SceneObject == null) return; // not attached yet: applies when added
            if (value) SceneObject.Engine.TryEnable(this);
            else SceneObject.Engine.TryDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && EnabledCalled && !IsDestroyed;

    /// <summary>
    /// The hooks are empty, so an override need not call the base. Renaming one that HooksOf looks
    /// up is caught by nameof there, but a new hook needs its own check and mask bit if it is to be
    /// detected.
    /// </summary>
    protected internal virtual void Wake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void FirstFrame() { }
    protected internal virtual void Frame() { }
    protected internal virtual void PhysicsStep() { }
    protected internal virtual void LateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void TriggerEntered(Collider other) { }
    protected internal virtual void TriggerLeft(Collider other) { }
    protected internal virtual void BecameVisible() { }
    protected internal virtual void BecameInvisible() { }
    protected internal virtual void ApplicationQuitting() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a timed routine; its first step runs now. It stops when this component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    /// <summary>
    /// Accepts null, and stops whichever routine the handle belongs to, even one started by another
    /// component.
    /// </summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
    /// <summary>
    /// Matches by owner, so routines of other components on the same object keep running.
    /// </summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroySelf() => Engine.Destroy(this);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";

    /// <summary>
    /// Each value is a separate bit, so they combine: a type overriding Frame and TriggerLeft gets
    /// 1 + 8 = 9.
    /// </summary>
    [Flags]
    internal enum HookMask { None = 0, Frame = 1, Late = 2, Physics = 4, Trigger = 8, Visibility = 16, Quit = 32 }

    static readonly Dictionary<Type, HookMask> HookCache = new();
    static readonly Lock HookLock = new();

    internal static HookMask HooksOf(Type type)
    {
        // Held during the reflection too, so two threads asking for a new type do not both scan it
        // or write the dictionary at once.
        lock (HookLock)
        {
            if (HookCache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Frame))) mask |= HookMask.Frame;
            if (Overrides(type, nameof(LateFrame))) mask |= HookMask.Late;
            if (Overrides(type, nameof(PhysicsStep))) mask |= HookMask.Physics;
            // Paired hooks share a bit; overriding either one is enough to set it.
            if (Overrides(type, nameof(TriggerEntered)) || Overrides(type, nameof(TriggerLeft))) mask |= HookMask.Trigger;
            if (Overrides(type, nameof(BecameVisible)) || Overrides(type, nameof(BecameInvisible))) mask |= HookMask.Visibility;
            if (Overrides(type, nameof(ApplicationQuitting))) mask |= HookMask.Quit;
            HookCache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string method)
    {
        // NonPublic is needed because the hooks are protected internal. An override in an
        // intermediate base class counts as well, since its declaring type is not Component. The
        // base definition check leaves out methods that merely share the name, such as an overload
        // or one declared with new.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            if (m.Name == method && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        return false;
    }
}
