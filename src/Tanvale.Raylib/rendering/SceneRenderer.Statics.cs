using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EColor = Tanvale.Engine.Color;
using EMaterial = Tanvale.Engine.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;

// Still objects (fences, saplings, stones, the valley's rim) merged into a few device meshes, one per kind of surface,
// so a view of the valley costs a few draw calls instead of one per object: a software rasteriser spends tens of
// microseconds of the main thread on every call. Each object is still culled on its own: a merged mesh's index list
// holds the triangles of the objects in view and is rewritten when that set changes. Anything that moves, changes
// its mesh or its material leaves its batch (which is rebuilt without it) and is drawn alone until it keeps still.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Frames an object must keep unchanged before it joins a batch.</summary>
    internal const int StaticSettleFrames = 30;
    /// <summary>Meshes bigger than this keep their own draw call, which is then a small part of their cost.</summary>
    const int StaticMaxVertices = 8192;
    /// <summary>
    /// A big object (a side of the valley's rim) is culled in runs of this many triangles, since a rasteriser on the
    /// CPU spends time on every triangle submitted, in view or not.
    /// </summary>
    const int StaticClusterTriangles = 64;

    sealed class StaticEntry
    {
        public int Signature;
        public long StableSince, SeenFrame;
        public StaticBatch? Batch;
    }

    /// <summary>What the lit pass takes from a material besides its colour, which the merged vertices carry.</summary>
    readonly record struct StaticKey(EColor Emission, bool Unlit, bool DoubleSided, bool Fog, bool Receive, int Layer);

    sealed class StaticPart
    {
        public RMesh Mesh;
        /// <summary>Indices in the device buffer now.</summary>
        public int Count;
        /// <summary>The runs whose triangles the device buffer holds, and those this camera wants in it.</summary>
        public ulong[] Drawn = [], Want = [];
    }

    sealed class StaticBatch : IDisposable
    {
        public StaticKey Key;
        public EMaterial Surface = null!;
        public MeshRenderer[] Members = [];
        public StaticEntry[] Entries = [];
        public int[] IndexStart = [], IndexCount = [];
        /// <summary>The runs of triangles culled one by one: each member's first run and how many it has, and each run's indices and box.</summary>
        public int[] MemberFirstUnit = [], MemberUnits = [];
        public int[] UnitStart = [], UnitCount = [];
        public Bounds[] UnitBounds = [];
        /// <summary>Every member's triangles in member order, into the merged vertices.</summary>
        public ushort[] Indices = [];
        /// <summary>The same vertices twice: the members that take shadows this frame and those that do not.</summary>
        public readonly StaticPart Shadowed = new(), Unshadowed = new();
        public bool Broken;

        public void Dispose()
        {
            if (Shadowed.Mesh.VaoId != 0) Raylib.UnloadMesh(Shadowed.Mesh);
            if (Unshadowed.Mesh.VaoId != 0) Raylib.UnloadMesh(Unshadowed.Mesh);
            Shadowed.Mesh = Unshadowed.Mesh = default;
        }
    }

    readonly Dictionary<MeshRenderer, StaticEntry> _statics = new(ReferenceEqualityComparer.Instance);
    readonly List<StaticBatch> _staticBatches = new();
    readonly HashSet<StaticKey> _staticKeys = new();
    readonly List<MeshRenderer> _staticGone = new();
    bool _staticsPending;
    long _staticsDrawnFrame = -1;
    Camera? _staticsDrawnCamera;

    static StaticKey KeyOf(MeshRenderer mr)
    {
        var mat = mr.SharedMaterial ?? DefaultMaterial;
        return new StaticKey(mat.Emission, mat.Unlit, mat.DoubleSided, mat.Fog, mr.ReceiveShadows && mat.ReceiveShadows, mr.SceneObject.Layer);
    }

    /// <summary>Everything about a renderer that its merged copy depends on; 0 for one that cannot be merged.</summary>
    internal static int StaticSignature(MeshRenderer mr)
    {
        if (!mr.IsActiveAndEnabled || mr.InActiveGroup) return 0;
        var mesh = mr.Mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.VertexCount > StaticMaxVertices || mesh.BlendShapeCount > 0) return 0;
        var mat = mr.SharedMaterial ?? DefaultMaterial;
        if (mat.IsTransparent || mat.Texture != null) return 0;
        var h = new HashCode();
        h.Add(mr.Transform.Version);
        h.Add(mesh.Id); h.Add(mesh.Version);
        h.Add(mat.Color); h.Add(mat.Emission);
        h.Add(mat.Unlit); h.Add(mat.DoubleSided); h.Add(mat.Fog); h.Add(mat.ReceiveShadows);
        h.Add(mr.ReceiveShadows); h.Add(mr.SceneObject.Layer);
        int s = h.ToHashCode();
        return s == 0 ? 1 : s;
    }

    /// <summary>Once a frame, before any camera: notes what changed and rebuilds the batches that it touches.</summary>
    void UpdateStatics()
    {
        if (!GlDevice.CanRefill) return;
        long frame = _cache.Frame;
        var renderers = _engine!.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr) continue;
            if (!_statics.TryGetValue(mr, out var e)) _statics[mr] = e = new StaticEntry { StableSince = frame };
            e.SeenFrame = frame;
            int sig = StaticSignature(mr);
            if (sig != e.Signature)
            {
                e.Signature = sig;
                e.StableSince = frame;
                if (e.Batch != null) e.Batch.Broken = true;
            }
            else if (sig != 0 && e.Batch == null && frame - e.StableSince >= StaticSettleFrames) _staticsPending = true;
        }
        // A member no longer among the renderers (disabled, destroyed) breaks its batch too.
        foreach (var b in _staticBatches)
        {
            if (b.Broken) continue;
            foreach (var e in b.Entries)
                if (e.SeenFrame != frame) { b.Broken = true; break; }
        }
        bool broken = false;
        foreach (var b in _staticBatches) broken |= b.Broken;
        if (broken || _staticsPending) RebuildStatics(frame);
        if (frame % 600 == 0) ForgetStatics(frame);
    }

    /// <summary>Makes every batch of each surface touched anew: its members still fit, and those waiting join.</summary>
    void RebuildStatics(long frame)
    {
        _staticsPending = false;
        _staticKeys.Clear();
        foreach (var b in _staticBatches) if (b.Broken) _staticKeys.Add(b.Key);
        foreach (var (mr, e) in _statics)
            if (e.Batch == null && Settled(e, frame)) _staticKeys.Add(KeyOf(mr));
        for (int i = _staticBatches.Count - 1; i >= 0; i--)
        {
            var b = _staticBatches[i];
            if (!_staticKeys.Contains(b.Key)) continue;
            foreach (var e in b.Entries) if (e.Batch == b) e.Batch = null;
            b.Dispose();
            _staticBatches.RemoveAt(i);
        }
        var byKey = new Dictionary<StaticKey, List<MeshRenderer>>();
        foreach (var (mr, e) in _statics)
        {
            if (e.Batch != null || !Settled(e, frame)) continue;
            var key = KeyOf(mr);
            if (!_staticKeys.Contains(key)) continue;
            if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<MeshRenderer>();
            list.Add(mr);
        }
        foreach (var (key, members) in byKey)
        {
            // Split where 16-bit indices would overflow.
            int start = 0;
            while (start < members.Count)
            {
                int verts = 0, end = start;
                while (end < members.Count && verts + members[end].Mesh!.VertexCount <= 65535) verts += members[end++].Mesh!.VertexCount;
                var b = BuildStatic(key, members.GetRange(start, end - start));
                _staticBatches.Add(b);
                foreach (var e in b.Entries) e.Batch = b;
                start = end;
            }
        }
    }

    static bool Settled(StaticEntry e, long frame) => e.Signature != 0 && e.SeenFrame == frame && frame - e.StableSince >= StaticSettleFrames;

    /// <summary>Drops the records of renderers gone for a while.</summary>
    void ForgetStatics(long frame)
    {
        _staticGone.Clear();
        foreach (var (mr, e) in _statics) if (frame - e.SeenFrame > 300 && e.Batch == null) _staticGone.Add(mr);
        foreach (var mr in _staticGone) _statics.Remove(mr);
    }

    StaticBatch BuildStatic(StaticKey key, List<MeshRenderer> members)
    {
        var b = new StaticBatch
        {
            Key = key,
            Surface = new EMaterial("Static batch") { Emission = key.Emission, Unlit = key.Unlit, DoubleSided = key.DoubleSided, Fog = key.Fog, ReceiveShadows = key.Receive },
            Members = members.ToArray(),
            Entries = new StaticEntry[members.Count],
            IndexStart = new int[members.Count],
            IndexCount = new int[members.Count],
        };
        int verts = 0, indices = 0;
        for (int k = 0; k < members.Count; k++)
        {
            b.Entries[k] = _statics[members[k]];
            var mesh = members[k].Mesh!;
            b.IndexStart[k] = indices;
            b.IndexCount[k] = mesh.Indices.Length / 3 * 3;
            verts += mesh.VertexCount;
            indices += b.IndexCount[k];
        }
        b.Indices = new ushort[indices];
        b.Shadowed.Mesh = MergeStatic(b, verts, indices);
        SplitUnits(b, b.Shadowed.Mesh.VerticesAs<Vector3>());
        b.Unshadowed.Mesh = MergeStatic(b, verts, indices);
        int words = (b.UnitStart.Length + 63) / 64;
        foreach (var part in new[] { b.Shadowed, b.Unshadowed })
        {
            part.Drawn = new ulong[words];
            part.Want = new ulong[words];
            part.Count = 0;
        }
        return b;
    }

    /// <summary>Cuts each big member's triangles into runs with their own boxes; a small member is one run.</summary>
    static void SplitUnits(StaticBatch b, ReadOnlySpan<Vector3> world)
    {
        const int runIndices = StaticClusterTriangles * 3;
        int members = b.Members.Length, units = 0;
        b.MemberFirstUnit = new int[members];
        b.MemberUnits = new int[members];
        for (int k = 0; k < members; k++)
        {
            b.MemberFirstUnit[k] = units;
            b.MemberUnits[k] = b.IndexCount[k] > 2 * runIndices ? (b.IndexCount[k] + runIndices - 1) / runIndices : 1;
            units += b.MemberUnits[k];
        }
        b.UnitStart = new int[units];
        b.UnitCount = new int[units];
        b.UnitBounds = new Bounds[units];
        for (int k = 0; k < members; k++)
        {
            int n = b.MemberUnits[k];
            for (int j = 0; j < n; j++)
            {
                int u = b.MemberFirstUnit[k] + j;
                int start = b.IndexStart[k] + (n == 1 ? 0 : j * runIndices);
                int count = n == 1 ? b.IndexCount[k] : Math.Min(runIndices, b.IndexStart[k] + b.IndexCount[k] - start);
                b.UnitStart[u] = start;
                b.UnitCount[u] = count;
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (int i = start; i < start + count; i++)
                {
                    var v = world[b.Indices[i]];
                    lo = Vector3.Min(lo, v);
                    hi = Vector3.Max(hi, v);
                }
                b.UnitBounds[u] = count > 0 ? new Bounds(lo, hi) : default;
            }
        }
    }

    /// <summary>The members' vertices in world space, their colours times their materials', uploaded with an empty index list.</summary>
    static RMesh MergeStatic(StaticBatch b, int verts, int indices)
    {
        var m = new RMesh(verts, indices / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<byte>();
        int v0 = 0;
        for (int k = 0; k < b.Members.Length; k++)
        {
            var mr = b.Members[k];
            var s = mr.Mesh!;
            var mat = mr.SharedMaterial ?? DefaultMaterial;
            var world = mr.Transform.LocalToWorldMatrix;
            var normal = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            if (s.Normals.Length != s.VertexCount) s.RecalculateNormals();
            bool hasUv = s.UV.Length == s.VertexCount, hasColor = s.Colors.Length == s.VertexCount;
            var tint = mat.Color;
            for (int i = 0; i < s.VertexCount; i++)
            {
                pv[v0 + i] = Vector3.Transform(s.Vertices[i], world);
                pn[v0 + i] = Vec3.SafeNormalize(Vector3.TransformNormal(s.Normals[i], normal), Vector3.UnitY);
                pt[v0 + i] = hasUv ? s.UV[i] : Vector2.Zero;
                var c = hasColor ? s.Colors[i] : EColor.White;
                var (r, g, bl, a) = new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A).ToBytes();
                int o = (v0 + i) * 4;
                pc[o] = r; pc[o + 1] = g; pc[o + 2] = bl; pc[o + 3] = a;
            }
            // A mirrored object turns its triangles round so its front faces stay front faces.
            bool mirrored = world.GetDeterminant() < 0f;
            var src = s.Indices;
            int at = b.IndexStart[k];
            for (int i = 0; i < b.IndexCount[k]; i += 3)
            {
                b.Indices[at + i] = (ushort)(v0 + src[i]);
                b.Indices[at + i + 1] = (ushort)(v0 + src[mirrored ? i + 2 : i + 1]);
                b.Indices[at + i + 2] = (ushort)(v0 + src[mirrored ? i + 1 : i + 2]);
            }
            v0 += s.VertexCount;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Whether a batch draws this renderer in the opaque pass (then the batches are drawn, once a camera).</summary>
    bool DrawnByStatics(MeshRenderer mr, Frame f)
    {
        if (_staticBatches.Count == 0 || !_statics.TryGetValue(mr, out var e) || e.Batch == null) return false;
        if (_staticsDrawnFrame != _cache.Frame || !ReferenceEquals(_staticsDrawnCamera, f.Camera))
        {
            _staticsDrawnFrame = _cache.Frame;
            _staticsDrawnCamera = f.Camera;
            DrawStatics(f);
        }
        return true;
    }

    void DrawStatics(Frame f)
    {
        foreach (var b in _staticBatches)
        {
            Array.Clear(b.Shadowed.Want);
            Array.Clear(b.Unshadowed.Want);
            for (int k = 0; k < b.Members.Length; k++)
            {
                var mr = b.Members[k];
                if (!Visible(mr, f)) continue;
                var part = MayTakeShadows(f.Shadows, f.ShadowReach, mr.WorldBounds) ? b.Shadowed : b.Unshadowed;
                int first = b.MemberFirstUnit[k], n = b.MemberUnits[k];
                for (int u = first; u < first + n; u++)
                    if (n == 1 || (f.Frustum.Intersects(b.UnitBounds[u]) && !f.BehindGround(b.UnitBounds[u]))) part.Want[u >> 6] |= 1UL << (u & 63);
            }
            DrawStaticPart(b, b.Shadowed, _lit);
            DrawStaticPart(b, b.Unshadowed, _litUnshadowed);
        }
    }

    void DrawStaticPart(StaticBatch b, StaticPart part, LitShader sh)
    {
        if (!part.Want.AsSpan().SequenceEqual(part.Drawn))
        {
            var dst = part.Mesh.IndicesAs<ushort>();
            int n = 0;
            for (int u = 0; u < b.UnitStart.Length; u++)
            {
                if ((part.Want[u >> 6] & (1UL << (u & 63))) == 0) continue;
                b.Indices.AsSpan(b.UnitStart[u], b.UnitCount[u]).CopyTo(dst[n..]);
                n += b.UnitCount[u];
            }
            part.Count = n;
            part.Want.CopyTo(part.Drawn, 0);
            if (n > 0) GlDevice.Refill(part.Mesh.VboId[6], part.Mesh.Indices, n * sizeof(ushort));
        }
        if (part.Count == 0) return;
        ApplyMaterial(sh, b.Surface, b.Key.Receive);
        BeginSurface(b.Surface, false);
        var m = part.Mesh;
        m.TriangleCount = part.Count / 3;
        Raylib.DrawMesh(m, sh.Material, Matrix4x4.Identity);
        EndSurface(b.Surface);
        _drawCalls++; _triangles += m.TriangleCount;
    }

    void DisposeStatics()
    {
        foreach (var b in _staticBatches) b.Dispose();
        _staticBatches.Clear();
        _statics.Clear();
    }
}
