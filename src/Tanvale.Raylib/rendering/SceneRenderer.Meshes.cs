/*
 * Draws single meshes directly and gathers instanced renderers into shared batches. For a single
 * mesh, the opaque pass tests visibility, queues see-through ones in _transparent with their
 * distance and draws the rest; a queued one is drawn when it comes back with transparentPass set.
 * DrawInstanced sorts visible instances into the batch buffers, which FlushInstanceBatch draws
 * when the mesh or material changes or when it is called after the last renderer. Mesh draws here
 * keep one order: ApplyMaterial, BeginSurface, the mesh parts, EndSurface. The batch fields and
 * each shader's material are shared state, so one batch is open at a time.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EColor = Tanvale.Engine.Color;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;
using BlendMode = Raylib_cs.BlendMode;

public sealed unsafe partial class SceneRenderer
{
    static readonly EMaterial DefaultMaterial = new("Default");

    void DrawMeshRenderer(MeshRenderer mr, Frame f, bool transparentPass)
    {
        // A grouped part is drawn by its group (which hands its see-through parts back here).
        if (!transparentPass && mr.InActiveGroup) return;
        if (!transparentPass && DrawnByStatics(mr, f)) return;
        DrawMeshRendererCore(mr, f, transparentPass);
    }

    /// <summary>
    /// Goes round the group and statics tests, which would turn a grouped member away. A
    /// see-through member is still queued for later, because this counts as the opaque pass.
    /// </summary>
    void DrawMemberAlone(MeshRenderer mr, Frame f) => DrawMeshRendererCore(mr, f, transparentPass: false);

    void DrawMeshRendererCore(MeshRenderer mr, Frame f, bool transparentPass)
    {
        var mesh = mr.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var mat = mr.SharedMaterial ?? DefaultMaterial;
        if (!transparentPass)
        {
            // Tested in the opaque pass alone: a queued renderer has passed this test before it
            // entered _transparent.
            if (!Visible(mr, f)) return;
            // The squared distance from the camera to the centre of the bounds is stored as the
            // depth key; squaring keeps the order and saves a root.
            if (mat.IsTransparent) { _transparent.Add((Vector3.DistanceSquared(mr.WorldBounds.Center, f.Position), mr)); return; }
        }
        // Blended parts are asked for per renderer, with the weights and their version, since two
        // renderers can share a mesh yet hold different weights. Without active blend shapes the
        // mesh's common parts serve.
        var parts = mesh.BlendShapeCount > 0 && mr.HasActiveBlendShapes
            ? _cache.BlendedMesh(mr, mesh, mr.BlendShapeWeights, mr.WeightsVersion)
            : _cache.Mesh(mesh);
        // System.Numerics keeps the translation in the last row, while raylib wants it in the last
        // column, hence the transpose.
        var world = Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix);
        // A negative determinant means an odd number of flipped axes: scale (-1, 1, 1) gives -1,
        // (-1, -1, 1) gives 1. Such a flip reverses the triangles' winding, so the culled side has
        // to change too.
        bool mirrored = mr.Transform.LocalToWorldMatrix.GetDeterminant() < 0;
        // Bounds outside the reach of the shadow map get the unshadowed shader.
        var sh = MayTakeShadows(f.Shadows, f.ShadowReach, mr.WorldBounds) ? _lit : _litUnshadowed;
        ApplyMaterial(sh, mat, mr.ReceiveShadows);
        BeginSurface(mat, mirrored);
        foreach (var p in parts)
        {
            Raylib.DrawMesh(p, sh.Material, world);
            _drawCalls++; _triangles += p.TriangleCount;
        }
        EndSurface(mat);
    }

    /// <summary>
    /// Sets the culling, blending and depth state for one surface; pair it with EndSurface, or the
    /// state leaks into the next draw. Double-sided wins over mirrored, as no side is culled then.
    /// </summary>
    void BeginSurface(EMaterial mat, bool mirrored)
    {
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        if (mat.IsTransparent)
        {
            Rlgl.SetBlendMode(mat.Blend == Tanvale.Engine.BlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // A see-through surface must not hide what is drawn after it, so it leaves the depth
            // buffer unwritten.
            Rlgl.DisableDepthMask();
        }
    }

    static void EndSurface(EMaterial mat)
    {
        // Culling is restored without asking what BeginSurface changed, so drawing between
        // surfaces can count on back-face culling with the usual side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        if (mat.IsTransparent)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// Writes the material into the shader's one shared Material and its uniforms. The values last
    /// until the next call on the same shader, so call it before drawing with another material.
    /// </summary>
    void ApplyMaterial(LitShader sh, EMaterial mat, bool receiveShadows)
    {
        var tex = mat.Texture;
        // Without a texture, raylib's 1x1 default is bound and SetSurface is told that the surface
        // is untextured.
        sh.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex != null ? _cache.Texture(tex) : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        sh.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.Color);
        sh.SetBlades(mat.DoubleSided && mat.GetFloat("_Blades") > 0f);
        sh.SetSurface(ToVec3(mat.Emission), mat.TextureScale, mat.Unlit, mat.DoubleSided, mat.Fog, receiveShadows && mat.ReceiveShadows, tex != null);
    }

    // Consecutive instanced renderers of one mesh and material (the tiles of one kind of plant) are drawn as one
    // batch: each tile still culls its own instances, but the kind costs one draw call for the instances that take
    // shadows, one for those that do not, and one for its far cards, instead of up to two per tile.
    InstancedRenderer? _batchFirst;
    /// <summary>
    /// Counts of the open batch, each also the next free index in its buffer. Entries beyond a
    /// count are left over from earlier batches and must not be drawn.
    /// </summary>
    int _batchLit, _batchUnshadowed, _batchCards, _batchLowLit, _batchLowUnshadowed;
    Matrix4x4[] _batchLitBuffer = new Matrix4x4[256], _batchUnshadowedBuffer = new Matrix4x4[256];
    // The far instances of a kind with a cheaper mesh.
    Matrix4x4[] _batchLowLitBuffer = new Matrix4x4[256], _batchLowUnshadowedBuffer = new Matrix4x4[256];
    Impostor? _batchImpostor;

    /// <summary>
    /// Flushing draws with the first renderer's meshes, material and shadow setting, so these have
    /// to agree across a batch. Meshes and materials are compared by reference: two equal copies of
    /// a material make two batches.
    /// </summary>
    static bool SameBatch(InstancedRenderer a, InstancedRenderer b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.SharedMaterial, b.SharedMaterial) && a.ReceiveShadows == b.ReceiveShadows
        && ReferenceEquals(a.LowDetailMesh, b.LowDetailMesh) && a.LowDetailDistance == b.LowDetailDistance;

    /// <summary>
    /// Adds one renderer to the open batch, or flushes that batch and opens a new one. The last
    /// batch stays undrawn until FlushInstanceBatch is called. A culled renderer returns before the
    /// batch is touched, so its neighbours can still join up.
    /// </summary>
    void DrawInstanced(InstancedRenderer ir, Frame f, QualityLevel q)
    {
        var mesh = ir.Mesh;
        if (mesh == null || ir.Count == 0 || mesh.VertexCount == 0) return;
        if (!f.Camera.Sees(ir.WorldBounds, ir.SceneObject.Layer) || f.BehindGround(ir.WorldBounds)) return;
        if (_batchFirst != null && !SameBatch(_batchFirst, ir)) FlushInstanceBatch();
        var mat = ir.SharedMaterial ?? DefaultMaterial;
        // A draw distance of 0 means the frame's own. With 80 set, 200 for the frame and an
        // impostor distance of 50, far is 80, meshes are kept up to 50 and cards are collected for
        // 50 to 80. Without cards near stays equal to far.
        float far = ir.DrawDistance > 0 ? MathF.Min(ir.DrawDistance, f.DrawDistance) : f.DrawDistance, near = far;
        // Beyond the impostor distance the trees become cards (until their pictures exist, the meshes go on).
        Impostor? cards = ir.ImpostorDistance > 0f && ir.ImpostorDistance < far && !f.Camera.Orthographic ? ReadyImpostor(mesh, mat) : null;
        if (_batchFirst == null) { _batchFirst = ir; _batchLit = _batchUnshadowed = _batchCards = _batchLowLit = _batchLowUnshadowed = 0; _batchImpostor = null; }
        if (cards != null)
        {
            near = ir.ImpostorDistance;
            _batchImpostor = cards;
            _batchCards = CollectImpostors(ir, cards, f, q, near, far, _batchCards);
        }
        CollectBatchInstances(ir, f, q, near);
    }

    /// <summary>Sorts the renderer's visible instances into the batch's shadowed and unshadowed lists.</summary>
    void CollectBatchInstances(InstancedRenderer ir, Frame f, QualityLevel q, float maxDistance)
    {
        var list = ir.Instances;
        // Room for the worst case, where the whole tile lands in the fullest list, so the loop
        // below needs no length checks. With a highest count of 200 and 100 instances, need is 300
        // and a buffer of 256 grows to 512.
        int need = Math.Max(Math.Max(_batchLit, _batchUnshadowed), Math.Max(_batchLowLit, _batchLowUnshadowed)) + list.Count;
        if (_batchLitBuffer.Length < need) Array.Resize(ref _batchLitBuffer, Math.Max(need, _batchLitBuffer.Length * 2));
        if (_batchUnshadowedBuffer.Length < need) Array.Resize(ref _batchUnshadowedBuffer, Math.Max(need, _batchUnshadowedBuffer.Length * 2));
        bool low = ir.LowDetailMesh is { VertexCount: > 0 } && ir.LowDetailDistance > 0f;
        if (low && _batchLowLitBuffer.Length < need) Array.Resize(ref _batchLowLitBuffer, Math.Max(need, _batchLowLitBuffer.Length * 2));
        if (low && _batchLowUnshadowedBuffer.Length < need) Array.Resize(ref _batchLowUnshadowedBuffer, Math.Max(need, _batchLowUnshadowedBuffer.Length * 2));
        // The switch distance varies from 0.85 to just under 1.15 of this: 40 gives 34 to 46. The
        // index is altered before hashing there, since thinning keeps the low hashes and reusing
        // them would pull the switches towards the near end.
        float lowFrom = ir.LowDetailDistance;
        var mb = ir.Mesh!.Bounds;
        float radius = mb.Extents.Length();
        var localCenter = mb.Center;
        float density = ir.Thinnable ? Math.Clamp(q.VegetationDensity, 0f, 1f) : 1f;
        float layerDist = f.Camera.LayerCullDistances[ir.SceneObject.Layer];
        // A layer distance of 0 sets no limit of its own.
        if (layerDist > 0) maxDistance = MathF.Min(maxDistance, layerDist);
        float max2 = maxDistance * maxDistance;
        // The whole tile outside the shadow map's volume, or wholly inside it, decides for all its instances at once.
        bool tileShadowed = MayTakeShadows(f.Shadows, f.ShadowReach, ir.WorldBounds);
        var eye = f.Position;
        for (int i = 0; i < list.Count; i++)
        {
            // The hash depends on the index alone, so the same instances survive from frame to
            // frame, and raising the density adds instances without swapping out those already
            // shown.
            if (density < 1f && KeepHash(i) >= density) continue;
            var m = list[i];
            if (!InstanceInView(m, localCenter, radius, eye, maxDistance, max2, f.Frustum, out var c, out float r) || f.BehindGround(c, r)) continue;
            // The sphere is widened by 0.5 so that an instance just outside the shadow volume
            // still gets the shadowed shader.
            bool lit = tileShadowed && f.ShadowReach.IntersectsSphere(c, r + 0.5f);
            // Each instance switches at its own distance round the set one, so no ring on the ground marks the change.
            if (low && Vector3.DistanceSquared(c, eye) > Square(lowFrom * (0.85f + 0.3f * KeepHash(i ^ 0x5bd1))))
            {
                if (lit) _batchLowLitBuffer[_batchLowLit++] = Matrix4x4.Transpose(m);
                else _batchLowUnshadowedBuffer[_batchLowUnshadowed++] = Matrix4x4.Transpose(m);
            }
            else if (lit) _batchLitBuffer[_batchLit++] = Matrix4x4.Transpose(m);
            else _batchUnshadowedBuffer[_batchUnshadowed++] = Matrix4x4.Transpose(m);
        }
    }

    /// <summary>Draws the batch gathered so far (if any) and starts none.</summary>
    void FlushInstanceBatch()
    {
        var ir = _batchFirst;
        if (ir == null) return;
        // Closing the batch first makes a second flush do nothing; the counts are reset when
        // DrawInstanced opens the next batch.
        _batchFirst = null;
        if (_batchImpostor != null && _batchCards > 0) _instances += DrawImpostorBatch(_batchImpostor, _batchCards);
        if (_batchLit > 0) DrawInstanceList(ir, ir.Mesh!, _litInstanced, _batchLitBuffer, _batchLit);
        if (_batchUnshadowed > 0) DrawInstanceList(ir, ir.Mesh!, _litInstancedUnshadowed, _batchUnshadowedBuffer, _batchUnshadowed);
        if (_batchLowLit > 0) DrawInstanceList(ir, ir.LowDetailMesh!, _litInstanced, _batchLowLitBuffer, _batchLowLit);
        if (_batchLowUnshadowed > 0) DrawInstanceList(ir, ir.LowDetailMesh!, _litInstancedUnshadowed, _batchLowUnshadowedBuffer, _batchLowUnshadowed);
        _batchImpostor = null;
    }

    static float Square(float x) => x * x;

    /// <summary>
    /// Draws the first n matrices of the buffer, one instanced call per mesh part.
    /// </summary>
    void DrawInstanceList(InstancedRenderer ir, EMesh mesh, LitShader sh, Matrix4x4[] buffer, int n)
    {
        var mat = ir.SharedMaterial ?? DefaultMaterial;
        ApplyMaterial(sh, mat, ir.ReceiveShadows);
        sh.SetSway(mat.GetFloat("_Sway"));
        BeginSurface(mat, false);
        foreach (var p in _cache.Mesh(mesh))
        {
            Raylib.DrawMeshInstanced(p, sh.Material, buffer, n);
            _drawCalls++; _triangles += p.TriangleCount * n;
        }
        EndSurface(mat);
        // The uniform outlives this draw, so sway goes back to 0 before other surfaces use the
        // shader.
        sh.SetSway(0f);
        _instances += n;
    }

    /// <summary>Adds the visible, density-kept instances (transposed for raylib) to the instance buffer from <paramref name="n"/> on; answers its new length.</summary>
    int CollectInstances(InstancedRenderer ir, in Frustum frustum, Vector3 eye, float maxDistance, QualityLevel q, Camera? cam, int layer, int n = 0)
    {
        var list = ir.Instances;
        // Resizing keeps the first n entries, so a caller can append one renderer after another.
        if (_instanceBuffer.Length < n + list.Count) Array.Resize(ref _instanceBuffer, Math.Max(n + list.Count, _instanceBuffer.Length * 2));
        var mb = ir.Mesh!.Bounds;
        float radius = mb.Extents.Length();
        var localCenter = mb.Center;
        float density = ir.Thinnable ? Math.Clamp(q.VegetationDensity, 0f, 1f) : 1f;
        float layerDist = cam != null ? cam.LayerCullDistances[layer] : 0f;
        if (layerDist > 0) maxDistance = MathF.Min(maxDistance, layerDist);
        float max2 = maxDistance * maxDistance;
        for (int i = 0; i < list.Count; i++)
        {
            if (density < 1f && KeepHash(i) >= density) continue;
            var m = list[i];
            if (!InstanceInView(m, localCenter, radius, eye, maxDistance, max2, frustum, out _, out _)) continue;
            _instanceBuffer[n++] = Matrix4x4.Transpose(m);
        }
        return n;
    }

    /// <summary>
    /// Whether one instance's bounding sphere (the mesh's, moved and scaled by its matrix) is within the distance and
    /// the frustum; gives the sphere for the caller's own tests.
    /// </summary>
    static bool InstanceInView(in Matrix4x4 m, Vector3 localCenter, float radius, Vector3 eye, float maxDistance, float max2,
        in Frustum frustum, out Vector3 center, out float r)
    {
        center = Vector3.Transform(localCenter, m);
        // The longest axis row is the largest stretch, so the sphere still covers a mesh scaled
        // unevenly: radius 2 at scale (1, 3, 1) becomes 6.
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        r = radius * scale;
        float d2 = Vector3.DistanceSquared(center, eye);
        // The sphere's near edge decides, not its centre. With a distance of 50 and r of 3, a
        // centre at 52 stays and one at 54 is dropped.
        if (d2 > (maxDistance + r) * (maxDistance + r) && d2 > max2) return false;
        return frustum.IntersectsSphere(center, r);
    }

    /// <summary>
    /// Turns an index into a repeatable fraction from 0 up to but not including 1: the low 24 bits
    /// divided by 2 to the 24th. Index 0 gives 0, so it is kept at densities above 0.
    /// </summary>
    static float KeepHash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 16; h *= 0x7feb352du; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
