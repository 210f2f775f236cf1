namespace Tanvale.Engine.UI;

/// <summary>
/// A widget callback list. Listeners wired by a scene builder are "authored" and survive
/// <see cref="RemoveAllListeners"/>; listeners added at run time are the ones code replaces.
/// A throwing listener is logged and the others still run.
/// </summary>
public class UIEvent
{
    readonly List<Action> _authored = new(), _runtime = new();
    internal Log? Log;

    public void AddListener(Action listener) { ArgumentNullException.ThrowIfNull(listener); _runtime.Add(listener); }
    /// <summary>Removes one run-time registration of the listener (delegates compare by target and method).</summary>
    public void RemoveListener(Action listener) { int i = _runtime.LastIndexOf(listener); if (i >= 0) _runtime.RemoveAt(i); }
    /// <summary>Removes every run-time listener; authored ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddAuthoredListener(Action listener) { ArgumentNullException.ThrowIfNull(listener); _authored.Add(listener); }
    public int ListenerCount => _authored.Count + _runtime.Count;
    public int RuntimeListenerCount => _runtime.Count;

    /// <summary>Calls authored listeners, then run-time ones, each in the order added.</summary>
    public void Invoke()
    {
        if (_authored.Count + _runtime.Count == 0) return;
        foreach (var l in _authored.Concat(_runtime).ToArray())
        {
            try { l(); }
            catch (Exception ex) when (Log != null) { Log.Exception(ex, "UI listener"); }
        }
    }
}

/// <summary>A widget callback list with one argument (a new value, the edited text, a pointer event).</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _authored = new(), _runtime = new();
    internal Log? Log;

    public void AddListener(Action<T> listener) { ArgumentNullException.ThrowIfNull(listener); _runtime.Add(listener); }
    public void RemoveListener(Action<T> listener) { int i = _runtime.LastIndexOf(listener); if (i >= 0) _runtime.RemoveAt(i); }
    public void RemoveAllListeners() => _runtime.Clear();
    public void AddAuthoredListener(Action<T> listener) { ArgumentNullException.ThrowIfNull(listener); _authored.Add(listener); }
    public int ListenerCount => _authored.Count + _runtime.Count;
    public int RuntimeListenerCount => _runtime.Count;

    public void Invoke(T value)
    {
        if (_authored.Count + _runtime.Count == 0) return;
        foreach (var l in _authored.Concat(_runtime).ToArray())
        {
            try { l(value); }
            catch (Exception ex) when (Log != null) { Log.Exception(ex, "UI listener"); }
        }
    }
}
