/*
 * Pairs a dictionary for lookup with a linked list for recency: a hit moves its node to the front,
 * and adding past the capacity drops the node at the back, so both collections must change
 * together.
 */
using System.Numerics;

namespace Tanvale.Engine;

/// <summary>Recently found paths by start cell, goal cell and mask, least recently used dropped first.</summary>
internal sealed class NavPathCache(int capacity)
{
    readonly Dictionary<(int, int, int), LinkedListNode<((int, int, int) key, Vector3[] path)>> _map = new();
    readonly LinkedList<((int, int, int) key, Vector3[] path)> _order = new();

    public Vector3[]? TryGet(int start, int goal, int mask)
    {
        if (!_map.TryGetValue((start, goal, mask), out var node)) return null;
        _order.Remove(node);
        _order.AddFirst(node);
        return node.Value.path;
    }

    public void Add(int start, int goal, int mask, Vector3[] path)
    {
        var key = (start, goal, mask);
        // A repeated key gives up its old node first; left in the list, that node would later be
        // evicted and take the newer entry's key with it.
        if (_map.TryGetValue(key, out var old)) { _order.Remove(old); _map.Remove(key); }
        var node = _order.AddFirst((key, path));
        _map[key] = node;
        if (_map.Count > capacity)
        {
            var last = _order.Last!;
            _order.RemoveLast();
            _map.Remove(last.Value.key);
        }
    }

    public void Clear() { _map.Clear(); _order.Clear(); }
}
