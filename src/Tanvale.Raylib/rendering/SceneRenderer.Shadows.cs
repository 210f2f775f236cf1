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
    sealed class ShadowMap : IDisposable
    {
        public readonly uint Fbo;
        public readonly Texture2D Texture;
        public readonly int Size;
        public readonly bool Complete;
        /// <summary>Whether the texture compares depths itself (sampled through a shadow sampler).</summary>
        public readonly bool Comparison;
        /// <summary>The light's view-projection the map was drawn with, and the frame it was drawn in.</summary>
        public Matrix4x4 LightViewProjection;
        public long DrawnForFrame = -1;

        public ShadowMap(int size)
        {
            Size = size;
            Fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Complete = Rlgl.FramebufferComplete(Fbo);
            Comparison = GlDevice.MakeShadowComparison(depth);
            Texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(Texture.Id);
        }
    }

    internal static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Casters smaller than this (an animal's body parts, a post) cast only in the nearer part of the shadow range.</summary>
    const float SmallCasterRadius = 2f;

    // Two maps taking turns: the frame samples the one drawn in the frame before while this frame's is drawn, so
    // a rasteriser that works behind the CPU never has to finish the shadow pass before the lit scene can start.
    // The shadows are one frame late, which nobody sees. (Drawing the next frame's map at the end of a frame instead
    // was measured slower: its rasterising then lands in the frame's tail, where nothing hides it.)
    readonly ShadowMap?[] _shadowMaps = new ShadowMap?[2];

    /// <summary>
    /// Draws this frame's shadow map and picks the one the lit pass samples (<see cref="_shadow"/>, with its light
    /// matrix in the frame). Ends bound to <paramref name="surfaceFbo"/>, the framebuffer the camera draws into.
    /// </summary>
    void UseShadowMap(Light sun, QualityLevel q, uint surfaceFbo)
    {
        var f = _frame;
        int size = Math.Clamp(q.ShadowMapSize, 256, 4096);
        for (int i = 0; i < 2; i++)
        {
            if (_shadowMaps[i] is { } m && m.Size == size) continue;
            _shadowMaps[i]?.Dispose();
            _shadowMaps[i] = new ShadowMap(size);
            if (!_shadowMaps[i]!.Complete) _engine!.Log.WarningOnce("shadow-fbo", "The shadow framebuffer is incomplete; shadows are off.");
        }
        var target = _shadowMaps[_cache.Frame & 1]!;
        var previous = _shadowMaps[(_cache.Frame & 1) ^ 1]!;
        if (!target.Complete || !RenderShadowMap(target, sun, q, f.Camera, f.Position, surfaceFbo)) { f.Shadows = false; _shadow = null; return; }
        // Last frame's map, when there is one of the same size, is finished by now; the first frame samples its own.
        _shadow = previous.Complete && previous.DrawnForFrame == _cache.Frame - 1 ? previous : target;
        f.LightViewProjection = _shadow.LightViewProjection;
    }

    /// <summary>Draws the casters around <paramref name="eye"/> into <paramref name="target"/>; ends bound to <paramref name="surfaceFbo"/>.</summary>
    bool RenderShadowMap(ShadowMap target, Light sun, QualityLevel q, Camera cam, Vector3 eye, uint surfaceFbo)
    {
        int size = target.Size;
        float dist = MathF.Max(10f, q.ShadowDistance);
        var forward = cam.Transform.Forward;
        var center = eye + forward * (dist * 0.45f);
        float radius = dist * 0.6f;
        var dir = Vec3.SafeNormalize(sun.Direction, -Vector3.UnitY);
        var rot = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole shadow texels so the edges do not shimmer as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var ls = Vector3.Transform(center, inv);
        float texel = 2f * radius / size;
        ls.X = MathF.Floor(ls.X / texel) * texel; ls.Y = MathF.Floor(ls.Y / texel) * texel;
        center = Vector3.Transform(ls, rot);
        const float back = 150f;
        var lightEye = center - dir * back;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(lightEye), out var view);
        var lvp = view * Ortho(radius, radius, 1f, back + radius * 2f);
        var frustum = new Frustum(lvp);
        float near2 = dist * 0.5f * dist * 0.5f;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Only the faces turned to the sun go in: a closed body's nearest depth is one of them anyway, and the
        // rasteriser bins half the triangles. Two-sided surfaces (blades) keep both.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _depth.SetViewProjection(lvp);
        _depthInstanced.SetViewProjection(lvp);
        var renderers = _engine!.Rendering.Renderers;
        EMesh? casterMesh = null;
        EMaterial? casterMaterial = null;
        int casters = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled) continue;
            if (r is MeshGroup g) { DrawGroupShadow(g, frustum, eye); continue; }
            if (r is MeshRenderer { Mesh: { VertexCount: > 0 } mesh } mr)
            {
                if (mr.InActiveGroup) continue;
                var wb = mr.WorldBounds;
                if ((mr.SharedMaterial ?? DefaultMaterial).IsTransparent || !frustum.Intersects(wb)) continue;
                // A small body's shadow is a few pixels beyond the nearer half of the range; it is not worth a draw.
                if (wb.Extents.Length() < SmallCasterRadius && Vector3.DistanceSquared(wb.ClosestPoint(eye), eye) > near2) continue;
                DrawShadowCaster(mr, mesh);
            }
            else if (r is InstancedRenderer { Mesh: { VertexCount: > 0 } imesh } ir && ir.Count > 0)
            {
                // Ground clutter (grass, flowers) would only shadow itself in speckles; it casts nothing.
                if (imesh.Bounds.Extents.Length() < InstancedRenderer.SmallClutterRadius) continue;
                if (!frustum.Intersects(ir.WorldBounds)) continue;
                // The tiles of one kind in a row go into the map in one draw.
                if (!ReferenceEquals(imesh, casterMesh) || !ReferenceEquals(ir.SharedMaterial, casterMaterial))
                {
                    DrawShadowInstances(casterMesh, casterMaterial, casters);
                    casters = 0; casterMesh = imesh; casterMaterial = ir.SharedMaterial;
                }
                casters = CollectInstances(ir, frustum, center, radius * 1.5f, q, null, 0, casters);
            }
        }
        DrawShadowInstances(casterMesh, casterMaterial, casters);
        Rlgl.DrawRenderBatchActive();
        // Back to the camera's own surface: the window, or the render target it draws into.
        if (surfaceFbo != 0) Rlgl.EnableFramebuffer(surfaceFbo); else Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        target.LightViewProjection = lvp;
        target.DrawnForFrame = _cache.Frame;
        return true;
    }

    void DrawShadowInstances(EMesh? mesh, EMaterial? material, int n)
    {
        if (mesh == null || n == 0) return;
        bool twoSided = (material ?? DefaultMaterial).DoubleSided;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        foreach (var p in _cache.Mesh(mesh))
        {
            Raylib.DrawMeshInstanced(p, _depthInstanced.Material, _instanceBuffer, n);
            _drawCalls++; _shadowTriangles += p.TriangleCount * n;
        }
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One mesh renderer into the shadow map, its faces culled as the lit pass culls them.</summary>
    void DrawShadowCaster(MeshRenderer mr, EMesh mesh)
    {
        var parts = mesh.BlendShapeCount > 0 && mr.HasActiveBlendShapes ? _cache.BlendedMesh(mr, mesh, mr.BlendShapeWeights, mr.WeightsVersion) : _cache.Mesh(mesh);
        var m = mr.Transform.LocalToWorldMatrix;
        bool twoSided = (mr.SharedMaterial ?? DefaultMaterial).DoubleSided, mirrored = m.GetDeterminant() < 0;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
        var world = Matrix4x4.Transpose(m);
        foreach (var p in parts) { Raylib.DrawMesh(p, _depth.Material, world); _drawCalls++; _shadowTriangles += p.TriangleCount; }
        if (twoSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
    }
}
