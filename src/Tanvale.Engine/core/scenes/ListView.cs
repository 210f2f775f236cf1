using System.Collections;

namespace Tanvale.Engine;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing (the list's own struct enumerator), for
/// collections walked every frame. Passed as an <see cref="IReadOnlyList{T}"/> it boxes like any struct.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;

    public ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
