/*
 * Finds a route between two cells of a navigation grid and reduces it to corner points. Resize
 * allocates one record per cell, Begin seeds the search, Step is called until it stops answering
 * Running, and Smooth then reads the result. Step pops the cheapest cell from a binary heap kept
 * in two parallel arrays, closes it and relaxes its open neighbours, which are pushed through
 * Visit. The goal and the parent links stay in fields, so Smooth must run after Found and before
 * the next Begin.
 */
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
    byte[] _area = [];
    int _nx, _nz;
    int _goal, _mask;
    Status _status;
    float _gi, _gj;
    readonly List<int> _cells = new();

    public int Expanded { get; private set; }
    const float HeuristicWeight = 1.25f;

    public void Resize(int cells)
    {
        // Fresh records carry stamp 0 and Begin raises the run to at least 1, so none of them
        // looks visited.
        _nodes = new Node[cells];
        _run = 0;
    }

    public void Begin(NavMesh mesh, int start, int goal, int mask)
    {
        _goal = goal; _mask = mask;
        _area = mesh.AreaGrid;
        _nx = mesh.CellCountX; _nz = mesh.CellCountZ;
        _run++;
        // Restarting the count without clearing would let stamps from old searches match new runs.
        if (_run == int.MaxValue) { Array.Clear(_nodes); _run = 1; }
        _heapCount = 0;
        Expanded = 0;
        // Cells are numbered row by row: with 10 columns, goal 37 is column 7, row 3.
        _gi = goal % _nx; _gj = goal / _nx;
        Visit(start, start % _nx, start / _nx, 0f, -1);
        _status = Status.Running;
    }

    float Heuristic(int i, int j)
    {
        // For offsets 3 and 1 the octile distance is 3.41, and the weight makes it 4.27.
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
        // 255 is closed under every mask; any other area picks one bit, so area 3 needs bit value
        // 8.
        byte a = _area[cell];
        return a != 255 && (_mask & (1 << a)) != 0;
    }

    public Status Step(int budget)
    {
        if (_status != Status.Running) return _status;
        int nx = _nx, nz = _nz;
        while (_heapCount > 0)
        {
            // Skipped duplicates use up budget too. Heap and records stay as they are, so the next
            // call carries on from here.
            if (budget-- <= 0) return Status.Running;
            int c = Pop();
            ref var node = ref _nodes[c];
            // A cell reached again more cheaply is pushed a second time; the cheaper entry pops
            // first and the leftover is dropped here.
            if (node.Closed == _run) continue;
            node.Closed = _run;
            Expanded++;
            if (c == _goal) return _status = Status.Found;
            float gc = node.G;
            // Column and row are needed for the edge checks: with 10 columns, cell 9 plus one
            // would wrap to the start of the next row.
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
        // A closed cell is not reopened even for a cheaper route, which the weighted heuristic
        // makes possible; each cell is expanded at most once per search.
        if (node.Closed == _run) return;
        if (node.Stamp == _run && node.G <= g) return;
        Visit(n, i, j, g, from);
    }

    /// <summary>The found path's corners between start and goal (both excluded), pulled tight along straight walkable lines.</summary>
    public Vector3[] Smooth(NavMesh mesh, int mask)
    {
        _cells.Clear();
        // Parents lead from the goal back to the start, whose parent of -1 ends the loop.
        for (int c = _goal; c >= 0; c = _nodes[c].Parent) _cells.Add(c);
        _cells.Reverse();
        var result = new List<Vector3>();
        int anchor = 0;
        while (anchor < _cells.Count - 1)
        {
            var a = mesh.CellCenter(_cells[anchor]);
            // The next cell is accepted without a line test, so the anchor moves on each round and
            // the loop ends.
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
                // Take the smaller child; lifting the larger would put it above its sibling and
                // break the heap order.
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
