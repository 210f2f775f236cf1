/*
 * Keeps a cache of merged meshes, one model per group and detail level, and draws it in the camera
 * pass and the shadow pass. Both passes ask Merged, which compares a LayoutKey hash, calls Build
 * when it differs, and calls Move on each run once per frame. Build sorts parts into runs and
 * loose renderers, and Upload creates the device mesh with everything that does not depend on
 * pose. The scratch lists are shared between builds, so builds must not overlap. CollectGroups
 * frees models that have gone unused, and DisposeGroups frees them all.
 */
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;

// Grouped models (an animal's parts) drawn as one: the parts' vertices are moved to world space on the CPU once a
// frame into one dynamic mesh per material, so a model costs one draw call instead of one per part.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>The parts sharing a material and shadow flags, merged into one device mesh.</summary>
    sealed class MergedRun
    {
        public EMaterial Material = null!;
        public bool ReceiveShadows, CastShadows;
        /// <summary>
        /// Members[k] poses the vertices of Sources[k]. Their shared order fixes where each part's
        /// vertices sit in Mesh, so neither array may be reordered after Upload.
        /// </summary>
        public MeshRenderer[] Members = [];
        public EMesh[] Sources = [];
        public RMesh Mesh;
        public int VertexCount;
    }

    /// <summary>One detail level of one group: its runs and the parts drawn on their own (see-through, blend shapes).</summary>
    sealed class MergedModel : IDisposable
    {
        /// <summary>
        /// The LayoutKey value the runs were built for.
        /// </summary>
        public int Key;
        /// <summary>
        /// The frame of the last Move; -1 matches no frame and so forces one.
        /// </summary>
        public long UpdatedFrame = -1;
        public long UsedFrame;
        public MergedRun[] Runs = [];
        public MeshRenderer[] Loose = [];

        public void Dispose()
        {
            // A zero VaoId means nothing was uploaded. Emptying Runs afterwards makes a second
            // Dispose harmless, which matters because Build disposes the model before refilling
            // it.
            foreach (var r in Runs) if (r.Mesh.VaoId != 0) Raylib.UnloadMesh(r.Mesh);
            Runs = [];
        }
    }

    readonly Dictionary<(MeshGroup, int), MergedModel> _merged = new();
    readonly List<(MeshGroup, int)> _mergedDead = new();
    readonly List<MergedRun> _runScratch = new();
    readonly List<MeshRenderer> _looseScratch = new();

    void DrawGroup(MeshGroup g, Frame f)
    {
        if (g.Members.Count == 0 || !Visible(g, f)) return;
        // The level depends on distance to the camera, so a group crossing a threshold switches to
        // another cache entry and the former one ages until it is collected.
        var model = Merged(g, g.DetailLevelFor(f.Position));
        // Groups beyond the reach of the shadows take the shader variant without shadow lookups.
        var sh = MayTakeShadows(f.Shadows, f.ShadowReach, g.WorldBounds) ? _lit : _litUnshadowed;
        foreach (var run in model.Runs)
        {
            var mat = run.Material;
            ApplyMaterial(sh, mat, run.ReceiveShadows);
            BeginSurface(mat, false);
            // The vertices are already in world space, so the model matrix must be identity;
            // passing a part's matrix would move it twice.
            Raylib.DrawMesh(run.Mesh, sh.Material, Matrix4x4.Identity);
            EndSurface(mat);
            _drawCalls++; _triangles += run.Mesh.TriangleCount;
        }
        foreach (var mr in model.Loose) DrawMemberAlone(mr, f);
    }

    /// <summary>Into the shadow map: only near groups cast, at full detail.</summary>
    void DrawGroupShadow(MeshGroup g, in Frustum frustum, Vector3 eye)
    {
        // A level above 0 at the eye means the group is too far away to cast. Those that pass use
        // level 0, the same entry the camera pass uses up close, so one Move serves both passes.
        if (g.Members.Count == 0 || !frustum.Intersects(g.WorldBounds) || g.DetailLevelFor(eye) > 0) return;
        var model = Merged(g, 0);
        foreach (var run in model.Runs)
        {
            if (!run.CastShadows) continue;
            // Merged parts keep their front faces in front, mirrored ones included.
            if (run.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(run.Mesh, _depth.Material, Matrix4x4.Identity);
            if (run.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            _drawCalls++; _shadowTriangles += run.Mesh.TriangleCount;
        }
        foreach (var mr in model.Loose)
        {
            // See-through parts cast nothing, while parts kept loose for their active blend shapes
            // still cast here, one by one.
            if (!mr.CastShadows || mr.Mesh is not { VertexCount: > 0 } mesh || (mr.SharedMaterial ?? DefaultMaterial).IsTransparent) continue;
            DrawShadowCaster(mr, mesh);
        }
    }

    /// <summary>The group's merged model at a detail level, rebuilt when its parts change and moved once a frame.</summary>
    MergedModel Merged(MeshGroup g, int level)
    {
        int key = LayoutKey(g, level);
        // A new entry starts with a key that differs from the current one, so the test below is
        // sure to build it.
        if (!_merged.TryGetValue((g, level), out var model)) _merged[(g, level)] = model = new MergedModel { Key = key + 1 };
        model.UsedFrame = _cache.Frame;
        if (model.Key != key)
        {
            Build(model, g, level);
            model.Key = key;
            // Makes the move below run for the new meshes even if this model was already moved
            // this frame.
            model.UpdatedFrame = -1;
        }
        if (model.UpdatedFrame != _cache.Frame)
        {
            model.UpdatedFrame = _cache.Frame;
            foreach (var run in model.Runs) Move(run);
        }
        return model;
    }

    /// <summary>
    /// Any level above 0 takes the group's low detail mesh for that member; the result may be null,
    /// which callers must allow for.
    /// </summary>
    static EMesh? Source(MeshGroup g, int member, int level) => level > 0 ? g.LowDetailMesh(member) : g.Members[member].Mesh;

    /// <summary>
    /// Active blend shapes rule out merging because Move reads the mesh's plain vertices. A part
    /// changes sides as its shapes become active or idle, and LayoutKey includes this answer so
    /// that the model is rebuilt then.
    /// </summary>
    static bool Alone(MeshRenderer mr) =>
        (mr.SharedMaterial ?? DefaultMaterial).IsTransparent || (mr.Mesh is { BlendShapeCount: > 0 } && mr.HasActiveBlendShapes);

    /// <summary>Everything that changes the merged layout: which parts draw, with which meshes, materials and facing.</summary>
    static int LayoutKey(MeshGroup g, int level)
    {
        var h = new HashCode();
        h.Add(g.MembersVersion);
        var members = g.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var mr = members[i];
            // A hidden part adds just a marker, so changes to it cause no rebuild until it is
            // shown again.
            if (!mr.IsActiveAndEnabled) { h.Add(-1); continue; }
            var mesh = Source(g, i, level);
            h.Add(mesh?.Id ?? 0);
            h.Add(mesh?.Version ?? 0);
            h.Add(mr.SharedMaterial);
            h.Add(mr.ReceiveShadows);
            h.Add(mr.CastShadows);
            h.Add(Alone(mr));
            // Poses are left out, as Move handles them each frame. The sign of the determinant
            // counts because Upload fixes the winding: a part flipped from scale 1 to -1 needs its
            // triangles turned.
            h.Add(mr.Transform.LocalToWorldMatrix.GetDeterminant() < 0f);
        }
        return h.ToHashCode();
    }

    void Build(MergedModel model, MeshGroup g, int level)
    {
        model.Dispose();
        _runScratch.Clear();
        _looseScratch.Clear();
        var members = g.Members;
        // Runs parallel to _runScratch. It holds member indices rather than renderers because
        // Source looks meshes up by index.
        var runMembers = new List<List<int>>();
        for (int i = 0; i < members.Count; i++)
        {
            var mr = members[i];
            if (!mr.IsActiveAndEnabled || mr.Mesh is not { VertexCount: > 0 }) continue;
            // Decided before the low detail mesh is looked at, so a loose part stays in the model
            // at every level, while a merged part without a mesh for this level is left out of it.
            if (Alone(mr)) { _looseScratch.Add(mr); continue; }
            if (Source(g, i, level) is not { VertexCount: > 0 }) continue;
            var mat = mr.SharedMaterial ?? DefaultMaterial;
            // Materials are matched by reference: two equal but separate material objects make two
            // runs.
            int r = _runScratch.FindIndex(x => ReferenceEquals(x.Material, mat) && x.ReceiveShadows == mr.ReceiveShadows && x.CastShadows == mr.CastShadows);
            if (r < 0)
            {
                _runScratch.Add(new MergedRun { Material = mat, ReceiveShadows = mr.ReceiveShadows, CastShadows = mr.CastShadows });
                runMembers.Add(new List<int>());
                r = _runScratch.Count - 1;
            }
            runMembers[r].Add(i);
        }
        var runs = new List<MergedRun>();
        for (int r = 0; r < _runScratch.Count; r++)
        {
            var run = _runScratch[r];
            var idx = runMembers[r];
            // Split where 16-bit indices would overflow (never for an animal, but a group may hold anything).
            int start = 0;
            while (start < idx.Count)
            {
                int verts = 0, end = start;
                // Fills each part greedily: meshes of 40000, 20000 and 10000 vertices become 60000
                // and 10000, as all three would pass 65535. The end == start test takes at least
                // one mesh each time, so the loop always advances.
                while (end < idx.Count && (end == start || verts + Source(g, idx[end], level)!.VertexCount <= 65535))
                    verts += Source(g, idx[end++], level)!.VertexCount;
                var part = new MergedRun { Material = run.Material, ReceiveShadows = run.ReceiveShadows, CastShadows = run.CastShadows };
                part.Members = new MeshRenderer[end - start];
                part.Sources = new EMesh[end - start];
                for (int k = start; k < end; k++) { part.Members[k - start] = members[idx[k]]; part.Sources[k - start] = Source(g, idx[k], level)!; }
                if (Upload(part)) runs.Add(part);
                start = end;
            }
        }
        model.Runs = runs.ToArray();
        model.Loose = _looseScratch.ToArray();
    }

    /// <summary>
    /// Creates the device mesh for a run. It answers false, before allocating anything, when there
    /// are no vertices or triangles or when the vertices exceed what a ushort index can reach.
    /// </summary>
    static bool Upload(MergedRun run)
    {
        int verts = 0, tris = 0;
        foreach (var s in run.Sources) { verts += s.VertexCount; tris += s.Indices.Length / 3; }
        if (verts == 0 || tris == 0 || verts > 65535) return false;
        var m = new RMesh(verts, tris);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<byte>();
        var pi = m.IndicesAs<ushort>();
        int v0 = 0, i0 = 0;
        for (int k = 0; k < run.Sources.Length; k++)
        {
            var s = run.Sources[k];
            // Fills in normals on the source mesh itself, so Move finds one for each vertex.
            if (s.Normals.Length != s.VertexCount) s.RecalculateNormals();
            // UVs and colours count only if there is one per vertex; otherwise the part gets zero
            // UVs and white, which leaves the material's colour unchanged.
            bool hasUv = s.UV.Length == s.VertexCount, hasColor = s.Colors.Length == s.VertexCount;
            for (int i = 0; i < s.VertexCount; i++)
            {
                pt[v0 + i] = hasUv ? s.UV[i] : Vector2.Zero;
                var (r, gr, b, a) = hasColor ? s.Colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                int c = (v0 + i) * 4;
                pc[c] = r; pc[c + 1] = gr; pc[c + 2] = b; pc[c + 3] = a;
            }
            // A mirrored part turns its triangles round so its front faces stay front faces.
            bool mirrored = run.Members[k].Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
            var src = s.Indices;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                // Indices shift by the vertices placed before this part. With v0 at 100, triangle
                // 0, 1, 2 becomes 100, 101, 102, or 100, 102, 101 when mirrored.
                pi[i0++] = (ushort)(v0 + src[i]);
                pi[i0++] = (ushort)(v0 + src[mirrored ? i + 2 : i + 1]);
                pi[i0++] = (ushort)(v0 + src[mirrored ? i + 1 : i + 2]);
            }
            v0 += s.VertexCount;
        }
        run.VertexCount = verts;
        run.Mesh = m;
        // Poses the vertices in memory first, without touching device buffers that do not exist
        // yet; UploadMesh then creates them. Mesh must already be assigned, since Move writes
        // through it.
        Move(run, upload: false);
        Raylib.UploadMesh(ref run.Mesh, true);
        return true;
    }

    /// <summary>Each part's vertices and normals into world space at its current pose.</summary>
    static void Move(MergedRun run, bool upload = true)
    {
        var pv = run.Mesh.VerticesAs<Vector3>();
        var pn = run.Mesh.NormalsAs<Vector3>();
        int v0 = 0;
        for (int k = 0; k < run.Sources.Length; k++)
        {
            var s = run.Sources[k];
            var world = run.Members[k].Transform.LocalToWorldMatrix;
            // Normals go through the inverse transpose, as the lit shader's normal matrix would take them.
            var normal = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            var sv = s.Vertices;
            var sn = s.Normals;
            // Guards against a source whose normals no longer match its vertex count.
            int n = Math.Min(s.VertexCount, sn.Length);
            for (int i = 0; i < s.VertexCount; i++) pv[v0 + i] = Vector3.Transform(sv[i], world);
            // A part scaled by 2 along x has its normal's x halved, which keeps normals square to
            // the stretched surface. The results are not brought back to unit length here.
            for (int i = 0; i < n; i++) pn[v0 + i] = Vector3.TransformNormal(sn[i], normal);
            v0 += s.VertexCount;
        }
        if (!upload) return;
        int bytes = run.VertexCount * sizeof(Vector3);
        // Buffer 0 holds positions and 2 normals in raylib's mesh layout. UVs, colours and indices
        // do not depend on the pose, so they stay as Upload sent them.
        Raylib.UpdateMeshBuffer(run.Mesh, 0, run.Mesh.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(run.Mesh, 2, run.Mesh.Normals, bytes, 0);
    }

    /// <summary>Frees merged models of groups gone or unseen for a while.</summary>
    void CollectGroups(long unusedFrames = 600)
    {
        _mergedDead.Clear();
        foreach (var (k, m) in _merged)
            if (k.Item1.IsDestroyed || _cache.Frame - m.UsedFrame > unusedFrames) _mergedDead.Add(k);
        foreach (var k in _mergedDead)
        {
            _merged[k].Dispose();
            _merged.Remove(k);
        }
    }

    void DisposeGroups()
    {
        foreach (var m in _merged.Values) m.Dispose();
        _merged.Clear();
    }
}
