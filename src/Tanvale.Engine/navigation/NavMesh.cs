using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The walkable ground as a grid of square cells with 8-way links (no corner cutting), built once per scene from
/// the terrain and the static obstacles. Answers nearest-point queries and A* paths (string-pulled to a few corners),
/// and moves every <see cref="NavAgent"/> once per frame. Path searches run under a per-frame budget so a crowd of
/// agents asking at once never stalls a frame; repeated searches come from a cache.
/// </summary>
public sealed class NavMesh : EngineSystem
{
    const byte Blocked = 255;

    NavMeshSource? _source;
    NavMeshBuildSettings _settings = new();
    byte[] _area = [];
    int[] _component = [];
    int _nx, _nz;
    float _cell;
    Vector2 _min;

    readonly NavPathfinder _finder = new();
    readonly Queue<NavAgent> _requests = new();
    NavAgent? _searching;
    readonly List<NavAgent> _agents = new();
    readonly NavPathCache _cache = new(2048);
    readonly NavCrowd _crowd = new();
    readonly List<AnimalBody> _blockers = new();


    /// <summary>Cells expanded by path searches per frame, at most (a count, not a time, so runs repeat exactly; about 1 ms).</summary>
    public int SearchBudgetPerFrame { get; set; } = 6000;

    /// <summary>How far an off-mesh destination is moved to the nearest walkable point before the request fails.</summary>
    public float DestinationSnapDistance { get; set; } = 8f;

    public bool IsBuilt => _source != null;
    /// <summary>The water surface the mesh was built against; minus infinity with no water.</summary>
    public float WaterLevel => _source is { } s && float.IsFinite(s.WaterLevel) ? s.WaterLevel : float.NegativeInfinity;
    public NavMeshBuildSettings Settings => _settings;
    public int CellCountX => _nx;
    public int CellCountZ => _nz;
    public float CellSize => _cell;
    public int WalkableCellCount { get; private set; }
    public IReadOnlyList<NavAgent> Agents => _agents;
    public int PendingRequests => _requests.Count + (_searching != null ? 1 : 0);
    /// <summary>Searches answered from the cache, and searches run (for benchmarks and tuning).</summary>
    public int CacheHits { get; private set; }
    public int SearchesRun { get; private set; }

    // ---------- building ----------

    /// <summary>Builds the grid; agents already on the old one keep going on the new one.</summary>
    public void Build(NavMeshSource source, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        settings ??= new NavMeshBuildSettings();
        float cell = settings.CellSize > 0.1f && float.IsFinite(settings.CellSize) ? settings.CellSize : 2f;
        var size = source.Max - source.Min;
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
            throw new ArgumentException("The navigation rectangle must have a positive finite size.", nameof(source));

        _settings = settings;
        _cell = cell;
        _min = source.Min;
        _nx = Math.Max(1, (int)MathF.Floor(size.X / cell));
        _nz = Math.Max(1, (int)MathF.Floor(size.Y / cell));
        _source = source;
        _area = new byte[_nx * _nz];
        _component = new int[_nx * _nz];

        // Heights at the cell corners, shared between neighbours.
        var corner = new float[(_nx + 1) * (_nz + 1)];
        for (int j = 0; j <= _nz; j++)
            for (int i = 0; i <= _nx; i++)
            {
                float h = source.Height(_min.X + i * cell, _min.Y + j * cell);
                corner[j * (_nx + 1) + i] = float.IsFinite(h) ? h : float.NegativeInfinity;
            }

        float maxGradient = MathF.Tan(Math.Clamp(settings.MaxSlope, 0f, 89f) * Mathf.Deg2Rad);
        float dry = source.WaterLevel - settings.MaxWadeDepth;
        int defaultArea = Math.Clamp(settings.DefaultArea, 0, 31);
        int walkable = 0;
        var centreHeight = new float[_nx * _nz];
        for (int j = 0; j < _nz; j++)
            for (int i = 0; i < _nx; i++)
            {
                float h00 = corner[j * (_nx + 1) + i], h10 = corner[j * (_nx + 1) + i + 1];
                float h01 = corner[(j + 1) * (_nx + 1) + i], h11 = corner[(j + 1) * (_nx + 1) + i + 1];
                var c = CellCenter2(i, j);
                float hc = source.Height(c.X, c.Y);
                centreHeight[j * _nx + i] = hc;
                float lowest = MathF.Min(MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11)), hc);
                float gx = ((h10 + h11) - (h00 + h01)) / (2 * cell), gz = ((h01 + h11) - (h00 + h10)) / (2 * cell);
                bool ok = float.IsFinite(lowest) && float.IsFinite(hc) && lowest >= dry && MathF.Sqrt(gx * gx + gz * gz) <= maxGradient;
                byte area = Blocked;
                if (ok)
                {
                    area = (byte)defaultArea;
                    foreach (var (box, a) in source.Areas)
                        if (box.Contains(new Vector3(c.X, hc, c.Y))) area = (byte)Math.Clamp(a, 0, 31);
                    walkable++;
                }
                _area[j * _nx + i] = area;
            }
        foreach (var b in source.Obstacles) walkable -= CloseCellsUnder(b, centreHeight);
        WalkableCellCount = walkable;
        LabelComponents();
        _finder.Resize(_nx * _nz);
        _cache.Clear();
        _searching = null;
        _requests.Clear();
        foreach (var a in _agents) a.MeshRebuilt();
        Engine.Log.Info($"Navigation mesh: {_nx}x{_nz} cells of {cell} m, {walkable} walkable.");
    }

    /// <summary>Builds from a terrain height field, with its water level.</summary>
    public void Build(TerrainData terrain, IReadOnlyList<Bounds>? obstacles = null, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        Build(new NavMeshSource
        {
            Min = terrain.Origin,
            Max = terrain.Origin + new Vector2(terrain.Size),
            Height = terrain.HeightAt,
            WaterLevel = terrain.WaterLevel,
            Obstacles = obstacles ?? [],
        }, settings);
    }

    /// <summary>
    /// Closes the open cells whose inner half the box overlaps at a height a body would walk into; answers how many.
    /// Only the cells under the box's footprint are visited, a cell of margin each side so rounding never skips one.
    /// </summary>
    int CloseCellsUnder(Bounds b, float[] centreHeight)
    {
        // The cell's inner half: a small stone at a cell's rim does not close the whole cell.
        float inset = _cell * 0.25f;
        double i0 = Math.Ceiling((b.Min.X - _min.X + inset) / (double)_cell - 1) - 1, i1 = Math.Floor((b.Max.X - _min.X - inset) / (double)_cell) + 1;
        double j0 = Math.Ceiling((b.Min.Z - _min.Y + inset) / (double)_cell - 1) - 1, j1 = Math.Floor((b.Max.Z - _min.Y - inset) / (double)_cell) + 1;
        // NaN fails every comparison here, as it fails the overlap test itself.
        if (!(i0 <= i1 && j0 <= j1 && i1 >= 0 && j1 >= 0 && i0 < _nx && j0 < _nz)) return 0;
        int ia = (int)Math.Max(0, i0), ib = (int)Math.Min(_nx - 1, i1);
        int ja = (int)Math.Max(0, j0), jb = (int)Math.Min(_nz - 1, j1);
        int closed = 0;
        for (int j = ja; j <= jb; j++)
        {
            float z0 = _min.Y + j * _cell + inset, z1 = z0 + _cell - 2 * inset;
            if (!(b.Min.Z <= z1 && b.Max.Z >= z0)) continue;
            for (int i = ia; i <= ib; i++)
            {
                int cell = j * _nx + i;
                if (_area[cell] == Blocked) continue;
                float x0 = _min.X + i * _cell + inset, x1 = x0 + _cell - 2 * inset;
                float ground = centreHeight[cell];
                if (b.Min.X <= x1 && b.Max.X >= x0 && b.Max.Y > ground + 0.3f && b.Min.Y < ground + 1.8f)
                {
                    _area[cell] = Blocked;
                    closed++;
                }
            }
        }
        return closed;
    }

    void LabelComponents()
    {
        Array.Fill(_component, -1);
        var stack = new Stack<int>();
        int label = 0;
        for (int start = 0; start < _area.Length; start++)
        {
            if (_area[start] == Blocked || _component[start] >= 0) continue;
            _component[start] = label;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int n = Neighbour(c, d, NavAreas.AllAreas);
                    if (n >= 0 && _component[n] < 0) { _component[n] = label; stack.Push(n); }
                }
            }
            label++;
        }
    }

    // ---------- cells ----------

    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The neighbour in direction d (4 straight, then 4 diagonal), or -1; diagonals need both straight cells open.</summary>
    internal int Neighbour(int cell, int d, int mask)
    {
        int i = cell % _nx + Dx[d], j = cell / _nx + Dz[d];
        if ((uint)i >= (uint)_nx || (uint)j >= (uint)_nz) return -1;
        int n = j * _nx + i;
        if (!Open(n, mask)) return -1;
        if (d >= 4 && (!Open(j * _nx + (cell % _nx), mask) || !Open((cell / _nx) * _nx + i, mask))) return -1;
        return n;
    }

    internal bool Open(int cell, int mask) => _area[cell] != Blocked && (mask & (1 << _area[cell])) != 0;
    internal int CellCount => _area.Length;
    internal byte[] AreaGrid => _area;
    internal int NxInternal => _nx;
    internal int ComponentOf(int cell) => cell >= 0 ? _component[cell] : -1;

    Vector2 CellCenter2(int i, int j) => new(_min.X + (i + 0.5f) * _cell, _min.Y + (j + 0.5f) * _cell);

    internal Vector3 CellCenter(int cell)
    {
        var c = CellCenter2(cell % _nx, cell / _nx);
        return new Vector3(c.X, GroundHeight(c.X, c.Y), c.Y);
    }

    /// <summary>The cell under (x, z), or -1 outside the grid.</summary>
    internal int CellAt(float x, float z)
    {
        if (!IsBuilt || !float.IsFinite(x) || !float.IsFinite(z)) return -1;
        int i = (int)MathF.Floor((x - _min.X) / _cell), j = (int)MathF.Floor((z - _min.Y) / _cell);
        if ((uint)i >= (uint)_nx || (uint)j >= (uint)_nz) return -1;
        return j * _nx + i;
    }

    internal bool IsWalkable(float x, float z, int mask)
    {
        int c = CellAt(x, z);
        return c >= 0 && Open(c, mask);
    }

    /// <summary>Height of the source ground at (x, z).</summary>
    public float GroundHeight(float x, float z)
    {
        if (_source == null) return 0f;
        float h = _source.Height(x, z);
        return float.IsFinite(h) ? h : 0f;
    }

    /// <summary>The area index (0..31) of walkable ground at a point, or -1 where nothing is walkable.</summary>
    public int AreaAt(Vector3 position)
    {
        int c = CellAt(position.X, position.Z);
        return c >= 0 && _area[c] != Blocked ? _area[c] : -1;
    }

    // ---------- queries ----------

    /// <summary>The nearest walkable point within maxDistance of position, on an area of areaMask. Not found: Hit false, Distance infinite, Position the query.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = NavHit.None(position);
        if (!IsBuilt || !Mathf.IsFinite(position) || float.IsNaN(maxDistance) || maxDistance < 0)
        {
            if (IsBuilt && (!Mathf.IsFinite(position) || float.IsNaN(maxDistance)))
                Engine.Log.WarningOnce("nav-sample-nan", $"Navigation: nearest point asked for a bad position {position} / distance {maxDistance}; answered not found.");
            return false;
        }
        float fi = (position.X - _min.X) / _cell, fj = (position.Z - _min.Y) / _cell;
        int ci = (int)MathF.Floor(fi), cj = (int)MathF.Floor(fj);
        // Rings of cells around the query, nearest first; stop once a ring cannot beat the best.
        float gridSpan = MathF.Max(_nx, _nz) * _cell;
        float outside = MathF.Max(MathF.Max(-fi, fi - _nx), MathF.Max(-fj, fj - _nz)) * _cell;
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, gridSpan + MathF.Max(0, outside)) / _cell) + 1;
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        int bestArea = -1;
        for (int r = 0; r <= maxRing; r++)
        {
            if ((r - 1) * _cell > MathF.Min(best, maxDistance)) break;
            int iMin = Math.Max(ci - r, 0), iMax = Math.Min(ci + r, _nx - 1);
            int jMin = Math.Max(cj - r, 0), jMax = Math.Min(cj + r, _nz - 1);
            if (iMin > iMax || jMin > jMax) continue;
            for (int j = jMin; j <= jMax; j++)
            {
                bool edgeRow = j == cj - r || j == cj + r;
                for (int i = iMin; i <= iMax; i++)
                {
                    if (!edgeRow && i != ci - r && i != ci + r) { i = Math.Max(i, ci + r - 1); continue; }
                    int c = j * _nx + i;
                    if (!Open(c, areaMask)) continue;
                    float x0 = _min.X + i * _cell, z0 = _min.Y + j * _cell;
                    float px = Math.Clamp(position.X, x0, x0 + _cell), pz = Math.Clamp(position.Z, z0, z0 + _cell);
                    // Keep the answer inside the cell so it is walkable itself.
                    const float margin = 0.01f;
                    px = Math.Clamp(px, x0 + margin, x0 + _cell - margin);
                    pz = Math.Clamp(pz, z0 + margin, z0 + _cell - margin);
                    var p = new Vector3(px, GroundHeight(px, pz), pz);
                    float d = Vector3.Distance(p, position);
                    if (d < best) { best = d; bestPoint = p; bestArea = _area[c]; }
                }
            }
        }
        if (best > maxDistance) return false;
        hit = new NavHit(bestPoint, best, true, bestArea);
        return true;
    }

    /// <summary>Whether the straight segment between two points stays on walkable cells of the mask.</summary>
    public bool Raycast(Vector3 from, Vector3 to, int areaMask) => IsBuilt && LineWalkable(from.X, from.Z, to.X, to.Z, areaMask);

    internal bool LineWalkable(float x0, float z0, float x1, float z1, int mask)
    {
        // Cells crossed by the segment (grid traversal); every one must be open.
        float fx = (x0 - _min.X) / _cell, fz = (z0 - _min.Y) / _cell;
        float tx = (x1 - _min.X) / _cell, tz = (z1 - _min.Y) / _cell;
        int i = (int)MathF.Floor(fx), j = (int)MathF.Floor(fz);
        int ei = (int)MathF.Floor(tx), ej = (int)MathF.Floor(tz);
        if (!CellOpen(i, j, mask)) return false;
        float dx = tx - fx, dz = tz - fz;
        int si = Math.Sign(dx), sj = Math.Sign(dz);
        float tdx = si != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity, tdz = sj != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = si > 0 ? (i + 1 - fx) * tdx : si < 0 ? (fx - i) * tdx : float.PositiveInfinity;
        float tmz = sj > 0 ? (j + 1 - fz) * tdz : sj < 0 ? (fz - j) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ei - i) + Math.Abs(ej - j) + 2;
        while ((i != ei || j != ej) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a corner: both side cells must be open, as for a diagonal step.
                if (!CellOpen(i + si, j, mask) || !CellOpen(i, j + sj, mask)) return false;
                i += si; j += sj; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { i += si; tmx += tdx; }
            else { j += sj; tmz += tdz; }
            if (!CellOpen(i, j, mask)) return false;
        }
        return true;
    }

    bool CellOpen(int i, int j, int mask) => (uint)i < (uint)_nx && (uint)j < (uint)_nz && Open(j * _nx + i, mask);

    /// <summary>The walkable cell nearest to a point within a radius in cells, optionally in one connected component; -1 if none.</summary>
    internal int NearestOpenCell(float x, float z, int mask, int radiusCells, int component = -1)
    {
        int ci = (int)MathF.Floor((x - _min.X) / _cell), cj = (int)MathF.Floor((z - _min.Y) / _cell);
        int best = -1; float bestD = float.PositiveInfinity;
        for (int r = 0; r <= radiusCells; r++)
        {
            if (best >= 0 && (r - 1) * _cell > MathF.Sqrt(bestD)) break;
            for (int j = cj - r; j <= cj + r; j++)
                for (int i = ci - r; i <= ci + r; i++)
                {
                    if (Math.Max(Math.Abs(i - ci), Math.Abs(j - cj)) != r) continue;
                    if ((uint)i >= (uint)_nx || (uint)j >= (uint)_nz) continue;
                    int c = j * _nx + i;
                    if (!Open(c, mask) || (component >= 0 && _component[c] != component)) continue;
                    var cc = CellCenter2(i, j);
                    float d = Vector2.DistanceSquared(cc, new Vector2(x, z));
                    if (d < bestD) { bestD = d; best = c; }
                }
        }
        return best;
    }

    /// <summary>
    /// A path now (no budget): corners from start to end, or false when the end cannot be reached.
    /// Off-mesh ends are moved to the nearest walkable point first.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!IsBuilt || !Mathf.IsFinite(start) || !Mathf.IsFinite(end)) return false;
        if (!Resolve(start, end, areaMask, out int sc, out int gc, out var goal)) return false;
        var from = CellAt(start.X, start.Z) == sc ? start : CellCenter(sc);
        if (LineWalkable(from.X, from.Z, goal.X, goal.Z, areaMask)) { corners.Add(Ground(from)); corners.Add(goal); return true; }
        var interior = _cache.TryGet(sc, gc, areaMask);
        if (interior == null)
        {
            _finder.Begin(this, sc, gc, areaMask);
            if (_finder.Step(int.MaxValue) != NavPathfinder.Status.Found) return false;
            interior = _finder.Smooth(this, areaMask);
            _cache.Add(sc, gc, areaMask, interior);
        }
        Assemble(from, goal, interior, corners);
        return true;
    }

    Vector3 Ground(Vector3 p) => new(p.X, GroundHeight(p.X, p.Z), p.Z);

    void Assemble(Vector3 from, Vector3 goal, Vector3[] interior, List<Vector3> corners)
    {
        corners.Add(Ground(from));
        // Drop cached corners the exact start or goal can already see past.
        int first = 0, last = interior.Length - 1;
        while (first < interior.Length - 1 && LineWalkable(from.X, from.Z, interior[first + 1].X, interior[first + 1].Z, NavAreas.AllAreas)) first++;
        while (last > first && LineWalkable(interior[last - 1].X, interior[last - 1].Z, goal.X, goal.Z, NavAreas.AllAreas)) last--;
        for (int k = first; k <= last; k++) corners.Add(interior[k]);
        corners.Add(goal);
    }

    /// <summary>Start and goal cells for a request, the goal moved onto the start's island when it lies elsewhere.</summary>
    bool Resolve(Vector3 start, Vector3 end, int mask, out int startCell, out int goalCell, out Vector3 goal)
    {
        goalCell = -1; goal = end;
        int tol = Math.Max(1, (int)MathF.Ceiling(_settings.PlacementTolerance / _cell));
        startCell = CellAt(start.X, start.Z);
        if (startCell < 0 || !Open(startCell, mask)) startCell = NearestOpenCell(start.X, start.Z, mask, tol);
        if (startCell < 0) return false;
        if (!SamplePosition(end, DestinationSnapDistance, mask, out var hit)) return false;
        goal = hit.Position;
        goalCell = CellAt(goal.X, goal.Z);
        int island = _component[startCell];
        if (_component[goalCell] != island)
        {
            int near = NearestOpenCell(goal.X, goal.Z, mask, (int)MathF.Ceiling(DestinationSnapDistance * 2 / _cell), island);
            if (near < 0) return false;
            goalCell = near;
            goal = CellCenter(near);
        }
        return true;
    }

    // ---------- agents ----------

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    /// <summary>A body agents keep out of (the player's body moves itself, so agents give way to it).</summary>
    internal void AddBlocker(AnimalBody body) { if (!_blockers.Contains(body)) _blockers.Add(body); }

    internal void RemoveBlocker(AnimalBody body) => _blockers.Remove(body);

    /// <summary>Moves a point out of every blocking body it overlaps (ignoring the agent's own object); the point itself when clear.</summary>
    internal Vector3 ResolveBlockers(NavAgent agent, Vector3 p, float radius)
    {
        for (int k = 0; k < _blockers.Count; k++)
        {
            var b = _blockers[k];
            if (ReferenceEquals(b.SceneObject, agent.SceneObject) || !b.IsActiveAndEnabled) continue;
            var c = b.Transform.Position;
            float reach = radius + b.BodyRadius;
            float dx = p.X - c.X, dz = p.Z - c.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            if (d < 1e-4f) { var f = Vec3.SafeNormalize(Vec3.Flat(b.Transform.Forward), Vector3.UnitZ); dx = f.X; dz = f.Z; d = 1f; }
            p.X = c.X + dx / d * reach;
            p.Z = c.Z + dz / d * reach;
        }
        return p;
    }

    internal void Unregister(NavAgent agent)
    {
        _agents.Remove(agent);
        if (_searching == agent) _searching = null;
    }

    /// <summary>Takes a destination for an agent: snaps it, answers a straight or cached path at once, or queues a search.</summary>
    internal bool RequestPath(NavAgent agent, Vector3 start, Vector3 destination, out Vector3 snapped)
    {
        snapped = destination;
        if (!IsBuilt) return false;
        int mask = agent.AreaMask;
        if (!Resolve(start, destination, mask, out int sc, out int gc, out var goal)) return false;
        snapped = goal;
        var from = CellAt(start.X, start.Z) == sc ? start : CellCenter(sc);
        if (LineWalkable(from.X, from.Z, goal.X, goal.Z, mask))
        {
            var path = agent.NewPath();
            path.Add(Ground(from));
            path.Add(goal);
            agent.AcceptPath(goal);
            return true;
        }
        var interior = _cache.TryGet(sc, gc, mask);
        if (interior != null)
        {
            CacheHits++;
            Assemble(from, goal, interior, agent.NewPath());
            agent.AcceptPath(goal);
            return true;
        }
        agent.QueueSearch(sc, gc, goal);
        if (_searching != agent && !_requests.Contains(agent)) _requests.Enqueue(agent);
        return true;
    }

    internal void Frame()
    {
        if (!IsBuilt) return;
        var profiler = Engine.Profiler;
        long t = profiler != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        RunSearches();
        if (profiler != null) { long now = System.Diagnostics.Stopwatch.GetTimestamp(); profiler.AddSection("path searches", now - t); t = now; }
        float dt = Engine.Time.FrameDeltaTime;
        _crowd.Build(_agents);
        for (int k = 0; k < _agents.Count; k++)
        {
            var a = _agents[k];
            try { a.Simulate(this, _crowd, dt); }
            catch (Exception ex) { Engine.Log.Exception(ex, a.ToString()); }
        }
        profiler?.AddSection("agents", System.Diagnostics.Stopwatch.GetTimestamp() - t);
    }

    void RunSearches()
    {
        int budget = SearchBudgetPerFrame;
        while (budget > 0)
        {
            if (_searching == null)
            {
                if (_requests.Count == 0) return;
                var next = _requests.Dequeue();
                if (!next.WantsSearch) continue;
                var cached = _cache.TryGet(next.SearchStart, next.SearchGoal, next.AreaMask);
                if (cached != null) { CacheHits++; Deliver(next, cached); continue; }
                _searching = next;
                _finder.Begin(this, next.SearchStart, next.SearchGoal, next.AreaMask);
                SearchesRun++;
            }
            int before = _finder.Expanded;
            var status = _finder.Step(budget);
            budget -= Math.Max(1, _finder.Expanded - before);
            if (status == NavPathfinder.Status.Running) return;
            var agent = _searching;
            _searching = null;
            if (agent == null || !agent.WantsSearch) continue;
            if (status == NavPathfinder.Status.Found)
            {
                var interior = _finder.Smooth(this, agent.AreaMask);
                _cache.Add(agent.SearchStart, agent.SearchGoal, agent.AreaMask, interior);
                Deliver(agent, interior);
            }
            else agent.SearchFailed();
        }
    }

    void Deliver(NavAgent agent, Vector3[] interior)
    {
        var pos = agent.Transform.Position;
        var from = CellAt(pos.X, pos.Z) == agent.SearchStart ? pos : CellCenter(agent.SearchStart);
        Assemble(from, agent.SearchGoalPoint, interior, agent.NewPath());
        agent.AcceptPath(agent.SearchGoalPoint);
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        _requests.Clear();
        _searching = null;
    }
}
