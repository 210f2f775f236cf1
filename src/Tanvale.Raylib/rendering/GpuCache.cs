/*
 * Uploads engine meshes and textures on first request and hands back the same device copy until
 * the source's version changes. Each lookup stamps its entry with Frame, and Collect frees entries
 * whose stamp has grown too old; Frame is only read here, so the caller must advance it. Mesh and
 * BlendedMesh share Upload, which splits large meshes and lets UploadPart fill the native arrays.
 * The cache owns what it returns: callers must not unload it, or keep it past a later refresh,
 * Collect or Dispose. As with other raylib graphics calls, the window's GL context must be
 * current.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = Tanvale.Engine.Mesh;
using ETexture = Tanvale.Engine.Texture;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;
using BlendMode = Raylib_cs.BlendMode;

/// <summary>
/// Device copies of engine meshes and textures, keyed by id and refreshed when the version moves.
/// Meshes above 65,535 vertices are split into several indexed parts (raylib's indices are 16-bit).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    sealed class MeshEntry
    {
        /// <summary>
        /// Starts at -1 to differ from the mesh's version, so the first lookup uploads. Blended
        /// entries store their combined key here instead.
        /// </summary>
        public int Version = -1;
        public Raylib_cs.Mesh[] Parts = [];
        public long LastUsedFrame;
    }

    sealed class TextureEntry
    {
        public int Version = -1;
        public Texture2D Texture;
        /// <summary>
        /// Filter and wrap last applied to the device texture, compared with the engine texture's
        /// on each lookup.
        /// </summary>
        public bool Smooth, Repeat;
        public long LastUsedFrame;
    }

    readonly Dictionary<int, MeshEntry> _meshes = new();
    readonly Dictionary<int, TextureEntry> _textures = new();
    /// <summary>
    /// Compared by reference, so two owners that count as equal still get separate copies. The key
    /// keeps its owner alive until Collect or Dispose removes it.
    /// </summary>
    readonly Dictionary<object, MeshEntry> _blended = new(ReferenceEqualityComparer.Instance);
    public long Frame;

    /// <summary>
    /// Raised by one for each mesh or texture refreshed, however many parts it has; nothing here
    /// resets it.
    /// </summary>
    public int UploadsThisFrame { get; set; }

    public Raylib_cs.Mesh[] Mesh(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var e)) _meshes[mesh.Id] = e = new MeshEntry();
        e.LastUsedFrame = Frame;
        if (e.Version != mesh.Version)
        {
            // Frees the native arrays and device buffers of the old parts; replacing the array
            // alone would leak them.
            foreach (var p in e.Parts) Raylib.UnloadMesh(p);
            e.Parts = Upload(mesh, null, null, mesh.Dynamic);
            e.Version = mesh.Version;
            UploadsThisFrame++;
        }
        return e.Parts;
    }

    /// <summary>A per-renderer copy with blend shapes applied; positions and normals are refreshed when the weights move.</summary>
    public Raylib_cs.Mesh[] BlendedMesh(object owner, EMesh mesh, ReadOnlySpan<float> weights, int weightsVersion)
    {
        if (!_blended.TryGetValue(owner, out var e)) _blended[owner] = e = new MeshEntry();
        e.LastUsedFrame = Frame;
        // Folds mesh version, weights version and id into one number, so a change in any of them
        // prompts a new upload. Version 2, weights 3 and id 5 give 15838 + 93 + 5 = 15936; weights
        // 4 gives 15967.
        int key = mesh.Version * 7919 + weightsVersion * 31 + mesh.Id;
        if (e.Version != key)
        {
            // Blending starts from the base normals, so there must be one for each vertex first.
            if (mesh.Normals.Length != mesh.VertexCount) mesh.RecalculateNormals();
            var pos = new Vector3[mesh.VertexCount];
            var nor = new Vector3[mesh.VertexCount];
            mesh.ApplyBlendShapes(weights, pos, nor);
            foreach (var p in e.Parts) Raylib.UnloadMesh(p);
            e.Parts = Upload(mesh, pos, nor, true);
            e.Version = key;
            UploadsThisFrame++;
        }
        return e.Parts;
    }

    /// <summary>
    /// Null positions or normals mean the mesh's own. The result is empty when there are no
    /// vertices or no indices, so a caller looping over the parts draws nothing.
    /// </summary>
    static Raylib_cs.Mesh[] Upload(EMesh mesh, Vector3[]? positions, Vector3[]? normals, bool dynamic)
    {
        var v = positions ?? mesh.Vertices;
        if (mesh.Normals.Length != mesh.VertexCount) mesh.RecalculateNormals();
        var n = normals ?? mesh.Normals;
        var idx = mesh.Indices;
        if (v.Length == 0 || idx.Length == 0) return [];
        if (v.Length <= 65535) return [UploadPart(mesh, v, n, idx, null, dynamic)];

        // Split by triangles, remapping vertices, so each part fits 16-bit indices.
        var parts = new List<Raylib_cs.Mesh>();
        // For the part being built, remap goes from source vertex to local index, order goes back
        // from local index to source vertex, and local holds the triangles in local indices.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Checked before each triangle, which may add three vertices: a part holding 65,532
            // can still grow to 65,535, and its highest index is then 65,534. Vertices shared
            // across a boundary are copied into both parts.
            if (order.Count > 65535 - 3)
            {
                parts.Add(UploadPart(mesh, v, n, local.ToArray(), order.ToArray(), dynamic));
                remap.Clear(); order.Clear(); local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                // A vertex gets the next local index when first met and keeps it: a part starting
                // with triangle 70000, 5, 70001 stores 0, 1, 2, and a later 5 becomes 1 again.
                if (!remap.TryGetValue(src, out var dst)) { dst = order.Count; remap[src] = dst; order.Add(src); }
                local.Add(dst);
            }
        }
        if (local.Count > 0) parts.Add(UploadPart(mesh, v, n, local.ToArray(), order.ToArray(), dynamic));
        return parts.ToArray();
    }

    /// <summary>
    /// Builds and uploads one part. With a vertexOrder, entry i names the source vertex for slot i
    /// and indices are local; without one, vertices are copied straight across.
    /// </summary>
    static Raylib_cs.Mesh UploadPart(EMesh mesh, Vector3[] v, Vector3[] n, int[] indices, int[]? vertexOrder, bool dynamic)
    {
        int count = vertexOrder?.Length ?? v.Length;
        var m = new Raylib_cs.Mesh(count, indices.Length / 3);
        // Native memory that belongs to the mesh from here on; UnloadMesh releases it.
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pc = m.ColorsAs<byte>();
        var pi = m.IndicesAs<ushort>();
        // UVs and colours count only with one per vertex. Otherwise they fall back to zero and
        // opaque white, which leaves a multiplied colour unchanged.
        bool hasUv = mesh.UV.Length == mesh.VertexCount, hasColor = mesh.Colors.Length == mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int s = vertexOrder?[i] ?? i;
            pv[i] = v[s];
            pn[i] = n[s];
            pt[i] = hasUv ? mesh.UV[s] : Vector2.Zero;
            var (r, g, b, a) = hasColor ? mesh.Colors[s].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            pc[i * 4] = r; pc[i * 4 + 1] = g; pc[i * 4 + 2] = b; pc[i * 4 + 3] = a;
        }
        // The cast loses nothing for indices within the part, as Upload keeps each part to at most
        // 65,535 vertices.
        for (int i = 0; i < indices.Length; i++) pi[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    public Texture2D Texture(ETexture texture)
    {
        if (!_textures.TryGetValue(texture.Id, out var e)) _textures[texture.Id] = e = new TextureEntry();
        e.LastUsedFrame = Frame;
        // An id of 0 means there is no device texture, so a failed load is tried again on the next
        // lookup.
        if (e.Version != texture.Version || e.Texture.Id == 0)
        {
            var pixels = texture.Pixels;
            // At an unchanged size the pixels are replaced in place and the device id stays the
            // same. With no pixels to send, the old contents remain.
            if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
            {
                if (!pixels.IsEmpty) Raylib.UpdateTexture(e.Texture, pixels);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                // A texture without pixels gets zeroed storage, transparent black, at four bytes
                // each: 16 by 8 needs 512.
                var bytes = pixels.IsEmpty ? new byte[texture.Width * texture.Height * 4] : pixels.ToArray();
                fixed (byte* p = bytes)
                {
                    // The image only borrows the pinned array, so it must not be passed to
                    // UnloadImage. The load has to finish inside the fixed block.
                    var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Texture = Raylib.LoadTextureFromImage(img);
                }
                e.Smooth = !texture.Smooth; // force the filter below
            }
            e.Version = texture.Version;
            UploadsThisFrame++;
        }
        // Checked apart from the version, so a changed filter or wrap takes effect without
        // uploading pixels again.
        if (e.Smooth != texture.Smooth || e.Repeat != texture.Repeat)
        {
            Raylib.SetTextureFilter(e.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(e.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Smooth = texture.Smooth; e.Repeat = texture.Repeat;
        }
        return e.Texture;
    }

    /// <summary>Frees copies nobody drew for a while (meshes of destroyed objects, old read-backs).</summary>
    public void Collect(long unusedFrames = 600)
    {
        // ToArray takes a snapshot, since the loop removes entries from the dictionary being
        // searched. With the default limit, an entry last used at frame 100 survives frame 700 and
        // goes at 701.
        foreach (var (id, e) in _meshes.Where(kv => Frame - kv.Value.LastUsedFrame > unusedFrames).ToArray())
        {
            foreach (var p in e.Parts) Raylib.UnloadMesh(p);
            _meshes.Remove(id);
        }
        foreach (var (owner, e) in _blended.Where(kv => Frame - kv.Value.LastUsedFrame > unusedFrames).ToArray())
        {
            foreach (var p in e.Parts) Raylib.UnloadMesh(p);
            _blended.Remove(owner);
        }
        foreach (var (id, e) in _textures.Where(kv => Frame - kv.Value.LastUsedFrame > unusedFrames).ToArray())
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            _textures.Remove(id);
        }
    }

    /// <summary>
    /// Must run while the GL context still exists. Clearing the tables leaves a second call nothing
    /// to free.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        foreach (var e in _blended.Values) foreach (var p in e.Parts) Raylib.UnloadMesh(p);
        foreach (var e in _textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear(); _blended.Clear(); _textures.Clear();
    }
}
