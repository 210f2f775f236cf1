using System.Buffers;

namespace Tanvale.Engine;

/// <summary>
/// A copy of a list to walk while the hooks it calls may change the list, kept in an array rented from the shared
/// pool (so nested walks each get their own) and handed back, cleared, when disposed.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    readonly T[] _items;
    readonly int _count;

    public Snapshot(ListView<T> view)
    {
        _count = view.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        for (int i = 0; i < _count; i++) _items[i] = view[i];
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_items.Length > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
