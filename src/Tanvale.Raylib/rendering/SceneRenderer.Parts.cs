/*
 * Holds the scene's shader and shadow-map wrappers and draws the shadow map, the terrain and the
 * blended effects. RenderShadowMap draws casters into a depth texture from the sun and leaves the
 * light matrix in the frame; LitShader.SetFrame takes such a matrix and texture for lit surfaces,
 * and SetSurface then adds the settings of each material. DrawTerrain builds chunk meshes when
 * they are first needed. DrawEffects walks _transparent and sends particles, sprites, text and
 * lines as camera-facing or oriented quads through rlgl's batch. BakeIcons has to run before it,
 * or icon sprites show the particle texture.
 */
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EColor = Tanvale.Engine.Color;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;
using BlendMode = Raylib_cs.BlendMode;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>The sun-and-fog shader with its uniform locations looked up once.</summary>
    sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        /// <summary>
        /// Passed to raylib with each draw. Its maps are rewritten per surface by ApplyMaterial,
        /// while the metalness slot belongs to SetFrame.
        /// </summary>
        public RMaterial Material;
        readonly int _viewProj, _lightViewProj, _normalOffset, _camPos, _fogColor, _fogParams, _sunDir, _sunColor, _ambient, _time, _sway,
            _emission, _uvScale, _unlit, _doubleSided, _useFog, _shadowsOn, _shadowStrength, _shadowTexel, _hasTexture;
        /// <summary>
        /// Remembered from SetFrame so that SetSurface can refuse shadows in a frame that has none.
        /// </summary>
        bool _frameShadows;

        public LitShader(bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced), ShaderSources.LitFragment);
            var sh = Shader;
            // Raylib's instanced draw feeds the matrices to whatever the model-matrix slot names,
            // so the slot has to hold the vertex attribute here. Locs is a pointer, so writing
            // through the local copy changes the shared table.
            if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            // Borrows the metalness slot: raylib binds that map's texture when it draws, and so
            // the shadow map reaches its sampler without separate binding code.
            sh.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(sh, "shadowMap");
            _viewProj = Loc("viewProj"); _lightViewProj = Loc("lightViewProj"); _normalOffset = Loc("normalOffset");
            _camPos = Loc("camPos"); _fogColor = Loc("fogColor"); _fogParams = Loc("fogParams"); _sunDir = Loc("sunDir");
            _sunColor = Loc("sunColor"); _ambient = Loc("ambient"); _time = Loc("time"); _sway = Loc("sway");
            _emission = Loc("emission"); _uvScale = Loc("uvScale"); _unlit = Loc("unlit"); _doubleSided = Loc("doubleSided");
            _useFog = Loc("useFog"); _shadowsOn = Loc("shadowsOn"); _shadowStrength = Loc("shadowStrength"); _shadowTexel = Loc("shadowTexel"); _hasTexture = Loc("hasTexture");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = sh;
        }

        /// <summary>
        /// Gives -1 for a uniform the linked shader does not have, such as one the GLSL compiler
        /// dropped; the setters below skip negative locations.
        /// </summary>
        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        void F(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        void V2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        void V4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }
        /// <summary>
        /// Takes matrices in System.Numerics layout and transposes them here, so callers pass them
        /// untransposed.
        /// </summary>
        void M(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m)); }

        /// <summary>
        /// Sets what stays the same for a whole frame. Call it before SetSurface, which reads the
        /// shadow flag stored here. Sway starts at 0 for surfaces that do not set it.
        /// </summary>
        public void SetFrame(Matrix4x4 viewProj, Matrix4x4 lightViewProj, Vector3 camPos, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir,
            Vector3 sunColor, Vector3 ambient, float time, bool shadows, float shadowStrength, float shadowTexel, Texture2D shadowMap)
        {
            M(_viewProj, viewProj); M(_lightViewProj, lightViewProj);
            V3(_camPos, camPos); V3(_fogColor, fogColor); V4(_fogParams, fogParams);
            V3(_sunDir, sunDir); V3(_sunColor, sunColor); V3(_ambient, ambient); F(_time, time); F(_sway, 0f);
            F(_shadowStrength, shadowStrength); F(_shadowTexel, shadowTexel);
            F(_normalOffset, shadows ? 0.08f : 0f);
            _frameShadows = shadows;
            // Without shadows the sampler still needs a texture; the white default serves.
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? shadowMap
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        /// <summary>
        /// Sets what changes with the material. Flags travel as floats, 1 or 0, and shadows need
        /// both the frame and the surface to agree.
        /// </summary>
        public void SetSurface(Vector3 emission, Vector2 uvScale, bool unlit, bool doubleSided, bool fog, bool receiveShadows, bool textured)
        {
            F(_hasTexture, textured ? 1f : 0f);
            V3(_emission, emission); V2(_uvScale, uvScale); F(_unlit, unlit ? 1f : 0f); F(_doubleSided, doubleSided ? 1f : 0f);
            F(_useFog, fog ? 1f : 0f); F(_shadowsOn, _frameShadows && receiveShadows ? 1f : 0f);
        }

        /// <summary>
        /// Stays in force until the next SetSway or SetFrame, so a caller that sets it for one
        /// surface should put it back to 0.
        /// </summary>
        public void SetSway(float amount) => F(_sway, amount);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// A shader and material for drawing casters into the shadow map. Its one frame-wide input is
    /// the light's view-projection, which has to be set before the casters are drawn.
    /// </summary>
    sealed class DepthShader : IDisposable
    {
        public readonly Shader Shader;
        public RMaterial Material;
        readonly int _viewProj;

        public DepthShader(bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex(instanced), ShaderSources.DepthFragment);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            _viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetViewProjection(Matrix4x4 m) { if (_viewProj >= 0) Raylib.SetShaderValueMatrix(Shader, _viewProj, Matrix4x4.Transpose(m)); }
        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// A framebuffer with a depth texture and no colour attachment. The size is fixed at creation,
    /// so another size needs a new object.
    /// </summary>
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
            // False asks for a texture instead of a renderbuffer, because the lit shader has to
            // sample the depths later.
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Creation can fail on the driver's side without an exception, so the result is kept
            // for RenderShadowMap to check before drawing.
            Complete = Rlgl.FramebufferComplete(Fbo);
            Texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        }

        public void Dispose()
        {
            Rlgl.UnloadFramebuffer(Fbo);
            Rlgl.UnloadTexture(Texture.Id);
        }
    }

    /// <summary>
    /// Builds an orthographic projection for row vectors, looking along +Z. Depth near maps to -1
    /// and far to 1: with 1 and 11, z = 1 gives 0.2 - 1.2 = -1 and z = 11 gives 2.2 - 1.2 = 1. Near
    /// and far must differ, as must the half sizes from 0.
    /// </summary>
    static Matrix4x4 Ortho(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Draws the sun's casters into the depth texture and stores the matching matrix in the frame.
    /// If the framebuffer is incomplete it turns the frame's shadows off and draws nothing.
    /// </summary>
    void RenderShadowMap(Light sun, QualityLevel q)
    {
        var f = _frame;
        int size = Math.Clamp(q.ShadowMapSize, 256, 4096);
        // The map is replaced when the clamped size changes. An incomplete one is kept, so a
        // failing size is not created again on each call.
        if (_shadow == null || _shadow.Size != size)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(size);
            if (!_shadow.Complete) _engine!.Log.WarningOnce("shadow-fbo", "The shadow framebuffer is incomplete; shadows are off.");
        }
        if (!_shadow.Complete) { f.Shadows = false; return; }

        float dist = MathF.Max(10f, q.ShadowDistance);
        var forward = f.Camera.Transform.Forward;
        // The covered square sits ahead of the camera, where most of the view lies. For a distance
        // of 100 the centre is 45 ahead and the radius 60, so with the view straight across the
        // light it reaches from 15 behind to 105 ahead.
        var center = f.Position + forward * (dist * 0.45f);
        float radius = dist * 0.6f;
        var dir = Vec3.SafeNormalize(sun.Direction, -Vector3.UnitY);
        // Looking almost straight up or down, the Y axis is nearly parallel to the light and gives
        // no usable up direction, so Z takes its place.
        var rot = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole shadow texels so the edges do not shimmer as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var ls = Vector3.Transform(center, inv);
        // World size of one texel: radius 60 at 1024 texels gives 120 / 1024, about 0.117. Only X
        // and Y are snapped in light space, since Z runs along the light and does not slide the
        // texel grid.
        float texel = 2f * radius / size;
        ls.X = MathF.Floor(ls.X / texel) * texel; ls.Y = MathF.Floor(ls.Y / texel) * texel;
        center = Vector3.Transform(ls, rot);
        // The light's viewpoint is moved this far towards the sun so that tall or distant casters
        // outside the covered area still fall in front of the near plane.
        const float back = 150f;
        var eye = center - dir * back;
        // The light's pose is rotation then translation in row-vector order, and its inverse takes
        // world points to light space. Such a pose can always be inverted, so the result flag is
        // not read.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        var lvp = view * Ortho(radius, radius, 1f, back + radius * 2f);
        f.LightViewProjection = lvp;
        // Casters are culled against the light's volume, not the camera's, because something out
        // of view can still throw a shadow into it.
        var frustum = new Frustum(lvp);

        // Sends geometry that is already queued to the current target; otherwise it would end up
        // in the shadow map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadow.Fbo);
        // This viewport is still in force when the method returns.
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // With culling off both sides write depth, so mirrored and open meshes cast without the
        // special handling BeginSurface gives them.
        Rlgl.DisableBackfaceCulling();
        _depth.SetViewProjection(lvp);
        _depthInstanced.SetViewProjection(lvp);
        var renderers = _engine!.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled) continue;
            if (r is MeshRenderer { Mesh: { VertexCount: > 0 } mesh } mr)
            {
                if ((mr.SharedMaterial ?? DefaultMaterial).IsTransparent || !frustum.Intersects(mr.WorldBounds)) continue;
                // Chooses the parts as the visible draw does, so that a blended mesh casts the
                // shadow of its current shape.
                var parts = mesh.BlendShapeCount > 0 && mr.HasActiveBlendShapes ? _cache.BlendedMesh(mr, mesh, mr.BlendShapeWeights, mr.WeightsVersion) : _cache.Mesh(mesh);
                var world = Matrix4x4.Transpose(mr.Transform.LocalToWorldMatrix);
                foreach (var p in parts) { Raylib.DrawMesh(p, _depth.Material, world); _drawCalls++; }
            }
            else if (r is InstancedRenderer { Mesh: { VertexCount: > 0 } imesh } ir && ir.Count > 0)
            {
                // Ground clutter (grass, flowers) would only shadow itself in speckles; it casts nothing.
                if (imesh.Bounds.Extents.Length() < InstancedRenderer.SmallClutterRadius) continue;
                if (!frustum.Intersects(ir.WorldBounds)) continue;
                // The snapped centre stands where the eye would, and 1.5 radii reach past the
                // square's corners at about 1.41. With no camera given, no layer distance applies.
                // The buffer is filled from 0 each time, so it must be drawn before the next
                // renderer is collected.
                int n = CollectInstances(ir, frustum, center, radius * 1.5f, q, null, 0);
                if (n == 0) continue;
                foreach (var p in _cache.Mesh(imesh)) { Raylib.DrawMeshInstanced(p, _depthInstanced.Material, _instanceBuffer, n); _drawCalls++; }
            }
        }
        // The batch has to be sent while the shadow framebuffer is still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
    }

    // ---------- terrain ----------

    sealed class TerrainChunks : IDisposable
    {
        public int Version = int.MinValue;
        /// <summary>
        /// What the arrays below were built from; another object or version makes DrawTerrain start
        /// them afresh.
        /// </summary>
        public TerrainData? Data;
        public int PerSide;
        public Bounds[] Bounds = [];
        /// <summary>
        /// One slot per chunk and detail level, null until that mesh is first drawn.
        /// </summary>
        public EMesh?[] Meshes = [];
        /// <summary>
        /// Drops the references and releases no GPU resource itself.
        /// </summary>
        public void Dispose() { Meshes = []; }
    }

    static readonly EMaterial TerrainMaterial = new("Terrain");

    void DrawTerrain(TerrainRenderer tr, Frame f, QualityLevel q)
    {
        var data = tr.Data;
        if (data == null) return;
        if (!_terrains.TryGetValue(tr, out var set)) _terrains[tr] = set = new TerrainChunks();
        // Bounds are computed for the whole grid at once, as culling needs them, but meshes are
        // left empty to be built on demand. PerSide is copied so that the indexing agrees with the
        // array sizes until the next rebuild.
        if (set.Version != tr.DataVersion || !ReferenceEquals(set.Data, data))
        {
            set.Version = tr.DataVersion;
            set.Data = data;
            set.PerSide = tr.ChunksPerSide;
            set.Bounds = new Bounds[set.PerSide * set.PerSide];
            set.Meshes = new EMesh?[set.PerSide * set.PerSide * TerrainRenderer.LodCount];
            for (int cz = 0; cz < set.PerSide; cz++)
                for (int cx = 0; cx < set.PerSide; cx++) set.Bounds[cz * set.PerSide + cx] = tr.ChunkBounds(cx, cz);
        }
        if (!f.Camera.Sees(tr.WorldBounds, tr.SceneObject.Layer)) return;
        var mat = tr.SharedMaterial ?? TerrainMaterial;
        // One call serves the whole terrain, since its chunks share the material and shader and
        // nothing in the loops changes them.
        ApplyMaterial(_lit, mat, tr.ReceiveShadows);
        float max = f.DrawDistance;
        for (int cz = 0; cz < set.PerSide; cz++)
            for (int cx = 0; cx < set.PerSide; cx++)
            {
                int ci = cz * set.PerSide + cx;
                var b = set.Bounds[ci];
                if (!f.Frustum.Intersects(b)) continue;
                // Measured to the nearest point of the chunk's box, so a camera inside a chunk
                // gets 0 and a large chunk is not dropped while its near edge is in range.
                float d = Vector3.Distance(b.ClosestPoint(f.Position), f.Position);
                if (d > max) continue;
                int lod = tr.LodFor(d, q.TerrainDetail);
                // Levels of one chunk lie side by side: with four levels, chunk 5 at level 2 is
                // slot 22.
                int mi = ci * TerrainRenderer.LodCount + lod;
                var mesh = set.Meshes[mi] ??= tr.BuildChunkMesh(cx, cz, lod);
                foreach (var p in _cache.Mesh(mesh))
                {
                    // The identity matrix means that the chunk vertices are used as world
                    // positions.
                    Raylib.DrawMesh(p, _lit.Material, Matrix4x4.Identity);
                    _drawCalls++; _triangles += p.TriangleCount;
                }
                _chunks++;
            }
    }

    // ---------- particles, sprites, text, lines ----------

    readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Draws each interface icon a sprite renderer shows into a small texture once, so 3D sprites can show icons.</summary>
    void BakeIcons()
    {
        var renderers = _engine!.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            // The dictionary ignores case, so ids that differ only in case share one picture, and
            // a picture that exists is not drawn again.
            if (renderers[i] is not SpriteRenderer { Sprite: { IsIcon: true, IconId: { } id } } || _icons.ContainsKey(id)) continue;
            var rt = Raylib.LoadRenderTexture(128, 128);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            // Flushes what is queued for the present target before switching. EndTextureMode goes
            // back to the default framebuffer, so call this method outside any other texture mode.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(rt);
            // Clear but white, so that filtering at the icon's edges does not mix in black.
            Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            // The 4-pixel margin on each side (4 + 120 + 4 = 128) keeps the picture off the
            // texture's border.
            Tanvale.Raylib.UI.Icons.Draw(id, new Rectangle(4, 4, 120, 120), Raylib_cs.Color.White, _engine.Log);
            Raylib.EndTextureMode();
            _icons[id] = rt;
        }
    }

    /// <summary>
    /// Draws in the order _transparent has on entry, which decides how the effects blend over one
    /// another; no sorting happens here. Mesh renderers in the list fall to the default case and
    /// are passed over.
    /// </summary>
    void DrawEffects(Frame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Effects do not write depth, so one cannot cut holes in those drawn after it.
        Rlgl.DisableDepthMask();
        var right = f.Camera.Transform.Right;
        var up = f.Camera.Transform.Up;
        foreach (var (_, r) in _transparent)
        {
            switch (r)
            {
                case ParticleSystem ps: DrawParticles(ps, right, up); break;
                case SpriteRenderer sr: DrawSprite(sr, right, up); break;
                case TextMesh tm: DrawText(tm, right, up); break;
                case LineRenderer lr: DrawLine(lr, f.Position); break;
                default: continue;
            }
            // Each effect is submitted before the next one changes blend mode or texture, which
            // also keeps the list's order on screen.
            Rlgl.DrawRenderBatchActive();
            _drawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Adds four vertices, so it belongs between Begin with quads and End. Right and up are half
    /// sizes: a width of 2 needs a right vector of length 1. Texture v grows downwards, so the
    /// bottom corners take v1 and the top ones v0.
    /// </summary>
    static void Quad(Vector3 c, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var a = c - right - up; var b = c + right - up; var d = c + right + up; var e = c - right + up;
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var list = ps.Particles;
        if (list.Count == 0) return;
        Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var tint = (ps.SharedMaterial?.Color) ?? EColor.White;
        // The batch buffer is finite, so particles go in runs of at most 1000, or 4000 vertices:
        // 2500 particles make runs of 1000, 1000 and 500.
        for (int start = 0; start < list.Count; start += 1000)
        {
            int end = Math.Min(list.Count, start + 1000);
            // Room is made before Begin, so that a full batch is sent ahead of the run and not in
            // the middle of it.
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                var p = list[i];
                // The size is a full width, and Quad takes half.
                float s = ps.SizeOf(p) * 0.5f;
                Quad(p.Position, right * s, up * s, 0, 0, 1, 1, ToRaylib(ps.ColorOf(p) * tint));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _instances += list.Count;
    }

    /// <summary>
    /// Picks a picture in order: the sprite's own texture, its baked icon, then the particle
    /// texture when there is neither.
    /// </summary>
    void DrawSprite(SpriteRenderer sr, Vector3 camRight, Vector3 camUp)
    {
        var sprite = sr.Sprite;
        uint texId; float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite?.Texture is { } t)
        {
            var tex = _cache.Texture(t);
            texId = tex.Id;
            var rc = sprite.Rect;
            // Turns the pixel rectangle into fractions of the texture: X 64 and width 64 in a
            // texture 256 wide give 0.25 to 0.5.
            u0 = (float)rc.X / t.Width; v0 = (float)rc.Y / t.Height; u1 = (float)(rc.X + rc.Width) / t.Width; v1 = (float)(rc.Y + rc.Height) / t.Height;
        }
        else if (sprite is { IsIcon: true, IconId: { } id } && _icons.TryGetValue(id, out var icon))
        {
            // Render textures hold their picture bottom row first.
            texId = icon.Texture.Id;
            v0 = 1; v1 = 0;
        }
        else texId = _particleTexture.Id;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        var scale = sr.Transform.LossyScale;
        // The scale's sign is dropped, so a negative scale does not mirror the sprite; FlipX does
        // that by swapping u.
        var right = (sr.Billboard ? camRight : sr.Transform.Right) * (sr.Size.X * 0.5f * MathF.Abs(scale.X));
        var up = (sr.Billboard ? camUp : sr.Transform.Up) * (sr.Size.Y * 0.5f * MathF.Abs(scale.Y));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Quad(sr.Transform.Position, right, up, u0, v0, u1, v1, ToRaylib(sr.Color));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(TextMesh tm, Vector3 camRight, Vector3 camUp)
    {
        // The alpha limit lies just above one step of an 8-bit channel (1/255 is about 0.0039), so
        // text that would hardly show is skipped.
        if (string.IsNullOrEmpty(tm.Text) || tm.Color.A <= 0.004f) return;
        var scale = tm.Transform.LossyScale;
        // World units per font pixel. Character size 0.5, scale 2 and a base size of 32 give
        // 0.03125, so one line is 1 unit high. The lower limit of 1 avoids dividing by 0.
        float unit = tm.CharacterSize * MathF.Abs(scale.Y) / MathF.Max(1, _font.BaseSize);
        var right = tm.FaceCamera ? camRight : tm.Transform.Right;
        var up = tm.FaceCamera ? camUp : tm.Transform.Up;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (tm.Outline)
        {
            var shadow = new EColor(0f, 0f, 0f, tm.Color.A * 0.7f);
            // The outline is four darker copies moved diagonally by 5% of the base size, in font
            // pixels. They go first so that the real text covers their middle.
            float o = _font.BaseSize * 0.05f;
            foreach (var (dx, dy) in new[] { (o, -o), (-o, o), (o, o), (-o, -o) })
                DrawTextPass(tm, right, up, unit, shadow, dx, dy);
        }
        DrawTextPass(tm, right, up, unit, tm.Color, 0f, 0f);
    }

    /// <summary>
    /// Lays out and draws the whole text once, working in font pixels with y down and turning to
    /// world units at each glyph. The offsets are in font pixels too.
    /// </summary>
    void DrawTextPass(TextMesh tm, Vector3 right, Vector3 up, float unit, EColor color, float offX, float offY)
    {
        var lines = tm.Text.Split('\n');
        float lineH = _font.BaseSize;
        float totalH = lineH * lines.Length;
        var anchor = tm.Anchor;
        // How far the block is raised above the origin: three lines of 32 make 96, so upper
        // anchors give 0, middle ones 48 and lower ones 96.
        float ay = anchor is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 0f
            : anchor is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight ? totalH * 0.5f : totalH;
        var col = ToRaylib(color);
        var texW = (float)_font.Texture.Width; var texH = (float)_font.Texture.Height;
        var origin = tm.Transform.Position;
        Rlgl.SetTexture(_font.Texture.Id);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            // Each line is measured by itself, so centred and right-aligned lines line up
            // independently. An empty line has width 0 but still takes up its height.
            float width = MeasureLine(line);
            float ax = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? 0f
                : anchor is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? width * 0.5f : width;
            float penX = -ax + offX, penY = -ay + li * lineH + offY;
            // Length counts UTF-16 units, which are at least as many as the runes, so the room
            // asked for is enough for one quad per rune.
            Rlgl.CheckRenderBatchLimit(line.Length * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = Raylib.GetGlyphIndex(_font, rune.Value);
                var rec = _font.Recs[gi];
                var glyph = _font.Glyphs[gi];
                float pad = _font.GlyphPadding;
                // A space gets no quad but still moves the pen.
                if (rune.Value != ' ')
                {
                    float gx = penX + glyph.OffsetX - pad, gy = penY + glyph.OffsetY - pad;
                    // Quad and texture rectangle grow by the same padding, so the glyph keeps its
                    // scale while its soft edge is included.
                    float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                    // Font space runs down; the world's up is its minus.
                    var center = origin + right * ((gx + gw * 0.5f) * unit) - up * ((gy + gh * 0.5f) * unit);
                    Quad(center, right * (gw * 0.5f * unit), up * (gh * 0.5f * unit),
                        (rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH, col);
                }
                // A glyph without an advance moves the pen by its picture's width. One font pixel
                // is then added between glyphs.
                penX += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
                penX += 1f;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Adds up the same advances as DrawTextPass, including the extra pixel after the last glyph.
    /// Change both together, or centred and right-aligned text will shift.
    /// </summary>
    float MeasureLine(string line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(_font, rune.Value);
            var g = _font.Glyphs[gi];
            w += (g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[gi].Width) + 1f;
        }
        return w;
    }

    /// <summary>
    /// Draws the line as a ribbon, one quad per segment, turned towards the eye. Fewer than two
    /// points draw nothing.
    /// </summary>
    void DrawLine(LineRenderer lr, Vector3 eye)
    {
        var pts = lr.WorldPoints.ToArray();
        if (pts.Length < 2) return;
        // A loop has one more segment, from the last point to the first, which the modulo below
        // supplies: four points give three segments open and four closed.
        int segs = lr.Loop ? pts.Length : pts.Length - 1;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(segs * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            // Progress goes by segment number, not by length. With four segments and widths from 1
            // to 0, the second runs from t 0.25 to 0.5, so its half widths go from 0.375 to 0.25.
            float t0 = (float)i / segs, t1 = (float)(i + 1) / segs;
            float w0 = Mathf.Lerp(lr.StartWidth, lr.EndWidth, t0) * 0.5f, w1 = Mathf.Lerp(lr.StartWidth, lr.EndWidth, t1) * 0.5f;
            var c0 = ToRaylib(EColor.Lerp(lr.StartColor, lr.EndColor, t0)); var c1 = ToRaylib(EColor.Lerp(lr.StartColor, lr.EndColor, t1));
            // Square to both the segment and the line from its middle to the eye, so the flat side
            // faces the camera. A segment pointing straight at the eye has no such direction and
            // takes the X axis.
            var side = Vec3.SafeNormalize(Vector3.Cross(b - a, eye - (a + b) * 0.5f), Vector3.UnitX);
            // Corners go round the quad: both sides of a, then both sides of b in reverse. Colour
            // is set once per end, and the GPU blends between the two.
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(0, 0); var p = a - side * w0; Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = a + side * w0; Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); p = b + side * w1; Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = b - side * w1; Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
