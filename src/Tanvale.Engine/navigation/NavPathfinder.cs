using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// A* over the cell grid that can pause after a number of expansions and resume next frame.
/// One search at a time; its per-cell arrays are reused between searches through stamps, never cleared.
/// </summary>
internal sealed class NavPathfinder
{
    public enum Status { Running, Found, Failed }

    float[] _g = [];
    int[] _parent = [];
    int[] _stamp = [];
    int[] _closed = [];
    int _run;
    readonly List<(float f, int cell)> _heap = new();
    NavMesh _mesh = null!;
    int _goal, _mask, _start;
    Status _status;
    float _gi, _gj;
    readonly List<int> _cells = new();

    public int Expanded { get; private set; }

    public void Resize(int cells)
    {
        _g = new float[cells];
        _parent = new int[cells];
        _stamp = new int[cells];
        _closed = new int[cells];
        _run = 0;
    }

    public void Begin(NavMesh mesh, int start, int goal, int mask)
    {
        _mesh = mesh; _start = start; _goal = goal; _mask = mask;
        _run++;
        if (_run == int.MaxValue) { Array.Clear(_stamp); Array.Clear(_closed); _run = 1; }
        _heap.Clear();
        Expanded = 0;
        int nx = mesh.NxInternal;
        _gi = goal % nx; _gj = goal / nx;
        Visit(start, 0f, -1);
        _status = Status.Running;
    }

    float Heuristic(int cell)
    {
        int nx = _mesh.NxInternal;
        float dx = MathF.Abs(cell % nx - _gi), dz = MathF.Abs(cell / nx - _gj);
        // Octile distance, nudged up a little so ties break toward the goal (fewer expansions).
        return (MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz)) * 1.001f;
    }

    void Visit(int cell, float g, int parent)
    {
        _stamp[cell] = _run;
        _g[cell] = g;
        _parent[cell] = parent;
        Push(g + Heuristic(cell), cell);
    }

    public Status Step(int budget)
    {
        if (_status != Status.Running) return _status;
        while (_heap.Count > 0)
        {
            if (budget-- <= 0) return Status.Running;
            var (_, c) = Pop();
            if (_closed[c] == _run) continue;
            _closed[c] = _run;
            Expanded++;
            if (c == _goal) return _status = Status.Found;
            float gc = _g[c];
            for (int d = 0; d < 8; d++)
            {
                int n = _mesh.Neighbour(c, d, _mask);
                if (n < 0 || _closed[n] == _run) continue;
                float g = gc + (d < 4 ? 1f : 1.41421356f);
                if (_stamp[n] == _run && _g[n] <= g) continue;
                Visit(n, g, c);
            }
        }
        return _status = Status.Failed;
    }

    /// <summary>The found path's corners between start and goal (both excluded), pulled tight along straight walkable lines.</summary>
    public Vector3[] Smooth(NavMesh mesh, int mask)
    {
        _cells.Clear();
        for (int c = _goal; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        var result = new List<Vector3>();
        int anchor = 0;
        while (anchor < _cells.Count - 1)
        {
            var a = mesh.CellCenter(_cells[anchor]);
            int far = anchor + 1;
            for (int k = anchor + 2; k < _cells.Count; k++)
            {
                var b = mesh.CellCenter(_cells[k]);
                if (!mesh.LineWalkable(a.X, a.Z, b.X, b.Z, mask)) break;
                far = k;
            }
            if (far < _cells.Count - 1) result.Add(mesh.CellCenter(_cells[far]));
            anchor = far;
        }
        return result.ToArray();
    }

    void Push(float f, int cell)
    {
        _heap.Add((f, cell));
        int i = _heap.Count - 1;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].f <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, cell);
    }

    (float, int) Pop()
    {
        var top = _heap[0];
        var last = _heap[^1];
        _heap.RemoveAt(_heap.Count - 1);
        int n = _heap.Count;
        if (n > 0)
        {
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && _heap[r].f < _heap[l].f ? r : l;
                if (_heap[m].f >= last.f) break;
                _heap[i] = _heap[m];
                i = m;
            }
            _heap[i] = last;
        }
        return top;
    }
}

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

/// <summary>A bucket grid of agent positions rebuilt each frame, for the light avoidance between agents.</summary>
internal sealed class NavCrowd
{
    const int Buckets = 4096;
    const float BucketSize = 4f;
    readonly int[] _head = new int[Buckets];
    int[] _next = [];
    Vector3[] _pos = [];
    float[] _radius = [];
    NavAgent[] _agent = [];
    public int Count { get; private set; }

    public void Build(List<NavAgent> agents)
    {
        int n = agents.Count;
        if (_next.Length < n)
        {
            int cap = Math.Max(n, _next.Length * 2);
            _next = new int[cap]; _pos = new Vector3[cap]; _radius = new float[cap]; _agent = new NavAgent[cap];
        }
        Array.Fill(_head, -1);
        Count = n;
        for (int k = 0; k < n; k++)
        {
            var a = agents[k];
            var p = a.Transform.Position;
            _pos[k] = p; _radius[k] = a.Radius; _agent[k] = a;
            int b = Bucket(p.X, p.Z);
            _next[k] = _head[b];
            _head[b] = k;
        }
    }

    static int Bucket(float x, float z)
    {
        int i = (int)MathF.Floor(x / BucketSize), j = (int)MathF.Floor(z / BucketSize);
        return (int)((uint)(i * 73856093 ^ j * 19349663) % Buckets);
    }

    /// <summary>A push away from agents overlapping the given circle (zero when clear).</summary>
    public Vector3 Separation(NavAgent self, Vector3 p, float radius)
    {
        var push = Vector3.Zero;
        int ci = (int)MathF.Floor(p.X / BucketSize), cj = (int)MathF.Floor(p.Z / BucketSize);
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int i = ci + di, j = cj + dj;
                int b = (int)((uint)(i * 73856093 ^ j * 19349663) % Buckets);
                for (int k = _head[b]; k >= 0; k = _next[k])
                {
                    if (ReferenceEquals(_agent[k], self)) continue;
                    var o = _pos[k];
                    float dx = p.X - o.X, dz = p.Z - o.Z;
                    float reach = radius + _radius[k] + 0.2f;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f) { dx = (self.GetHashCode() & 1) == 0 ? 1 : -1; dz = 0.3f; d = 1f; }
                    push += new Vector3(dx / d, 0, dz / d) * ((reach - MathF.Min(d, reach)) / reach);
                }
            }
        return push;
    }
}
