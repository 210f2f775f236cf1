using System.Numerics;

namespace Tanvale.Engine;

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
