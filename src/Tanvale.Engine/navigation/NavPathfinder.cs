using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// A* over the cell grid that can pause after a number of expansions and resume next frame.
/// One search at a time; its per-cell arrays are reused between searches through stamps, never cleared.
/// </summary>
internal sealed class NavPathfinder
{
    public enum Status { Running, Found, Failed }

    // One record per cell, kept together so a search touches one cache line per cell.
    struct Node { public float G; public int Parent; public int Stamp; public int Closed; }
    Node[] _nodes = [];
    int _run;
    float[] _heapF = new float[1024];
    int[] _heapC = new int[1024];
    int _heapCount;
    NavMesh _mesh = null!;
    byte[] _area = [];
    int _nx, _nz;
    int _goal, _mask, _start;
    Status _status;
    float _gi, _gj;
    readonly List<int> _cells = new();

    public int Expanded { get; private set; }
    const float HeuristicWeight = 1.25f;

    public void Resize(int cells)
    {
        _nodes = new Node[cells];
        _run = 0;
    }

    public void Begin(NavMesh mesh, int start, int goal, int mask)
    {
        _mesh = mesh; _start = start; _goal = goal; _mask = mask;
        _area = mesh.AreaGrid;
        _nx = mesh.CellCountX; _nz = mesh.CellCountZ;
        _run++;
        if (_run == int.MaxValue) { Array.Clear(_nodes); _run = 1; }
        _heapCount = 0;
        Expanded = 0;
        _gi = goal % _nx; _gj = goal / _nx;
        Visit(start, start % _nx, start / _nx, 0f, -1);
        _status = Status.Running;
    }

    float Heuristic(int i, int j)
    {
        float dx = MathF.Abs(i - _gi), dz = MathF.Abs(j - _gj);
        // Octile distance weighted up: a slightly longer route found with far fewer expansions; string pulling
        // straightens it afterwards.
        return (MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz)) * HeuristicWeight;
    }

    void Visit(int cell, int i, int j, float g, int parent)
    {
        ref var node = ref _nodes[cell];
        node.Stamp = _run;
        node.G = g;
        node.Parent = parent;
        Push(g + Heuristic(i, j), cell);
    }

    bool Open(int cell)
    {
        byte a = _area[cell];
        return a != 255 && (_mask & (1 << a)) != 0;
    }

    public Status Step(int budget)
    {
        if (_status != Status.Running) return _status;
        int nx = _nx, nz = _nz;
        while (_heapCount > 0)
        {
            if (budget-- <= 0) return Status.Running;
            int c = Pop();
            ref var node = ref _nodes[c];
            if (node.Closed == _run) continue;
            node.Closed = _run;
            Expanded++;
            if (c == _goal) return _status = Status.Found;
            float gc = node.G;
            int ci = c % nx, cj = c / nx;
            // Straight neighbours first; a diagonal needs both straight cells beside it open.
            bool e = ci + 1 < nx && Open(c + 1), w = ci > 0 && Open(c - 1);
            bool n = cj + 1 < nz && Open(c + nx), s = cj > 0 && Open(c - nx);
            if (e) Relax(c + 1, ci + 1, cj, gc + 1f, c);
            if (w) Relax(c - 1, ci - 1, cj, gc + 1f, c);
            if (n) Relax(c + nx, ci, cj + 1, gc + 1f, c);
            if (s) Relax(c - nx, ci, cj - 1, gc + 1f, c);
            const float diagonal = 1.41421356f;
            if (e && n && Open(c + nx + 1)) Relax(c + nx + 1, ci + 1, cj + 1, gc + diagonal, c);
            if (e && s && Open(c - nx + 1)) Relax(c - nx + 1, ci + 1, cj - 1, gc + diagonal, c);
            if (w && n && Open(c + nx - 1)) Relax(c + nx - 1, ci - 1, cj + 1, gc + diagonal, c);
            if (w && s && Open(c - nx - 1)) Relax(c - nx - 1, ci - 1, cj - 1, gc + diagonal, c);
        }
        return _status = Status.Failed;
    }

    void Relax(int n, int i, int j, float g, int from)
    {
        ref var node = ref _nodes[n];
        if (node.Closed == _run) return;
        if (node.Stamp == _run && node.G <= g) return;
        Visit(n, i, j, g, from);
    }

    /// <summary>The found path's corners between start and goal (both excluded), pulled tight along straight walkable lines.</summary>
    public Vector3[] Smooth(NavMesh mesh, int mask)
    {
        _cells.Clear();
        for (int c = _goal; c >= 0; c = _nodes[c].Parent) _cells.Add(c);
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
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapC, _heapC.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= f) break;
            _heapF[i] = _heapF[p];
            _heapC[i] = _heapC[p];
            i = p;
        }
        _heapF[i] = f;
        _heapC[i] = cell;
    }

    int Pop()
    {
        int top = _heapC[0];
        int n = --_heapCount;
        if (n > 0)
        {
            float lf = _heapF[n];
            int lc = _heapC[n];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= n) break;
                int r = l + 1;
                int m = r < n && _heapF[r] < _heapF[l] ? r : l;
                if (_heapF[m] >= lf) break;
                _heapF[i] = _heapF[m];
                _heapC[i] = _heapC[m];
                i = m;
            }
            _heapF[i] = lf;
            _heapC[i] = lc;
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

    static int Bucket(float x, float z) => CellBucket((int)MathF.Floor(x / BucketSize), (int)MathF.Floor(z / BucketSize));

    static int CellBucket(int i, int j) => (int)((uint)(i * 73856093 ^ j * 19349663) % Buckets);

    /// <summary>
    /// Half of the overlap with every agent closer than the sum of the radii, as a move away from them: each of the
    /// two does its half, so a pair ends apart without either body passing into the other.
    /// </summary>
    public Vector3 Overlap(NavAgent self, Vector3 p, float radius)
    {
        var move = Vector3.Zero;
        int ci = (int)MathF.Floor(p.X / BucketSize), cj = (int)MathF.Floor(p.Z / BucketSize);
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int b = CellBucket(ci + di, cj + dj);
                for (int k = _head[b]; k >= 0; k = _next[k])
                {
                    if (ReferenceEquals(_agent[k], self) || !_agent[k].UpdatePosition) continue;
                    var o = _pos[k];
                    float dx = p.X - o.X, dz = p.Z - o.Z;
                    float reach = radius + _radius[k];
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f) { dx = (self.SceneObject.Id & 1) == 0 ? 1 : -1; dz = 0.3f; d = MathF.Sqrt(1.09f); }
                    move += new Vector3(dx / d, 0, dz / d) * ((reach - d) * 0.5f);
                }
            }
        return move;
    }

    /// <summary>A push away from agents overlapping the given circle (zero when clear).</summary>
    public Vector3 Separation(NavAgent self, Vector3 p, float radius)
    {
        var push = Vector3.Zero;
        int ci = (int)MathF.Floor(p.X / BucketSize), cj = (int)MathF.Floor(p.Z / BucketSize);
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int b = CellBucket(ci + di, cj + dj);
                for (int k = _head[b]; k >= 0; k = _next[k])
                {
                    if (ReferenceEquals(_agent[k], self)) continue;
                    var o = _pos[k];
                    float dx = p.X - o.X, dz = p.Z - o.Z;
                    float reach = radius + _radius[k] + 0.2f;
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f) { dx = (self.SceneObject.Id & 1) == 0 ? 1 : -1; dz = 0.3f; d = 1f; } // stacked exactly: split by a fixed rule so runs repeat
                    push += new Vector3(dx / d, 0, dz / d) * ((reach - MathF.Min(d, reach)) / reach);
                }
            }
        return push;
    }
}
