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

        public ShadowMap(int size)
        {
            Size = size;
            Fbo = Rlgl.LoadFramebuffer();
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Complete = Rlgl.FramebufferComplete(Fbo);
            Texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(Texture.Id);
        }
    }

    static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    void RenderShadowMap(Light sun, QualityLevel q)
    {
        var f = _frame;
        int size = Math.Clamp(q.ShadowMapSize, 256, 4096);
        if (_shadow == null || _shadow.Size != size)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(size);
            if (!_shadow.Complete) _engine!.Log.WarningOnce("shadow-fbo", "The shadow framebuffer is incomplete; shadows are off.");
        }
        if (!_shadow.Complete) { f.Shadows = false; return; }

        float dist = MathF.Max(10f, q.ShadowDistance);
        var forward = f.Camera.Transform.Forward;
        var center = f.Position + forward * (dist * 0.45f);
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
        var eye = center - dir * back;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        var lvp = view * Ortho(radius, radius, 1f, back + radius * 2f);
        f.LightViewProjection = lvp;
        var frustum = new Frustum(lvp);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadow.Fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _depth.SetViewProjection(lvp);
        _depthInstanced.SetViewProjection(lvp);
        var renderers = _engine!.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled) continue;
            if (r is MeshGroup g) { DrawGroupShadow(g, frustum); continue; }
            if (r is MeshRenderer { Mesh: { VertexCount: > 0 } mesh } mr)
            {
                if (mr.InActiveGroup) continue;
                if ((mr.SharedMaterial ?? DefaultMaterial).IsTransparent || !frustum.Intersects(mr.WorldBounds)) continue;
                var parts = mesh.BlendShapeCount > 0 && mr.HasActiveBlendShapes ? _cache.BlendedMesh(mr, mesh, mr.BlendShapeWeights, mr.WeightsVersion) : _cache.Mesh(mesh);
                var world = Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix);
                foreach (var p in parts) { Raylib.DrawMesh(p, _depth.Material, world); _drawCalls++; }
            }
            else if (r is InstancedRenderer { Mesh: { VertexCount: > 0 } imesh } ir && ir.Count > 0)
            {
                // Ground clutter (grass, flowers) would only shadow itself in speckles; it casts nothing.
                if (imesh.Bounds.Extents.Length() < InstancedRenderer.SmallClutterRadius) continue;
                if (!frustum.Intersects(ir.WorldBounds)) continue;
                int n = CollectInstances(ir, frustum, center, radius * 1.5f, q, null, 0);
                if (n == 0) continue;
                foreach (var p in _cache.Mesh(imesh)) { Raylib.DrawMeshInstanced(p, _depthInstanced.Material, _instanceBuffer, n); _drawCalls++; }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
    }
}
