namespace Tanvale.Utils;

/// <summary>
/// A list that announces <see cref="Add"/> and <see cref="Remove"/>. Only these two calls, made through this
/// type, raise the events; every other change (insert, range, clear, index set, or a call through a
/// reference typed as <see cref="List{T}"/>) is silent. Subscribers re-read the list themselves.
/// </summary>
public class ObservableList<T> : List<T>
{
    public ObservableList() { }
    public ObservableList(IEnumerable<T> items) : base(items) { }

    public event Action? Added;
    public event Action? Removed;

    public new void Add(T item)
    {
        base.Add(item);
        Added?.Invoke();
    }

    /// <summary>Removes the first equal item, if any; <see cref="Removed"/> is raised either way.</summary>
    public new void Remove(T item)
    {
        base.Remove(item);
        Removed?.Invoke();
    }
}
