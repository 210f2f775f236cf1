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

/// <summary>Counts from the last <see cref="SceneRenderer.Render"/>.</summary>
public readonly record struct RenderStats(int Cameras, int DrawCalls, int Triangles, int TerrainChunks, int Instances, bool Shadows, double Milliseconds, int ShadowTriangles = 0);

/// <summary>
/// Draws the engine's rendering description with raylib: every enabled camera into the window or its render target.
/// The host calls <see cref="Initialize"/> once the window exists and <see cref="Render"/> between its
/// BeginDrawing and EndDrawing, before drawing the interface.
/// </summary>
/// <remarks>
/// The world is left-handed; the projection matrices map it straight to GL clip space with +X to the right, so
/// front faces (clockwise in the world) arrive clockwise on screen and the renderer culls GL's "front" faces.
/// </remarks>
public sealed unsafe partial class SceneRenderer : IRenderBackend, IDisposable
{
    const int CullFront = 0, CullBack = 1;

    EngineRuntime? _engine;
    readonly GpuCache _cache = new();
    readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<TerrainRenderer, TerrainChunks> _terrains = new(ReferenceEqualityComparer.Instance);
    readonly List<(float distance, Renderer renderer)> _transparent = new();
    Matrix4x4[] _instanceBuffer = new Matrix4x4[256];

    LitShader _lit = null!, _litInstanced = null!;
    // The shadowless program pair, for what lies wholly outside the shadow map this frame.
    LitShader _litUnshadowed = null!, _litInstancedUnshadowed = null!;
    DepthShader _depth = null!, _depthInstanced = null!;
    Shader _skyShader, _waterShader, _smoothShader;
    RenderTexture2D _sceneTarget;
    RMaterial _skyMaterial, _waterMaterial;
    RMesh _screenQuad, _waterGrid;
    ShadowMap? _shadow;
    Texture2D _particleTexture;
    Font _font;
    bool _ownFont;
    bool _initialized;

    int _drawCalls, _triangles, _chunks, _instances, _shadowTriangles;

    public RenderStats LastStats { get; private set; }

    /// <summary>Window flags a quality level asks for (MSAA); set them before the window opens.</summary>
    public static ConfigFlags WindowFlagsFor(QualityLevel level) => WindowFlagsFor(level, software: false);

    /// <summary>
    /// Window flags a quality level asks for on a device: a software rasteriser never gets a multisampled window
    /// (it costs it more than half a frame); the renderer smooths the edges of a single-sample picture instead.
    /// </summary>
    public static ConfigFlags WindowFlagsFor(QualityLevel level, bool software) => level.Msaa >= 2 && !software ? ConfigFlags.Msaa4xHint : 0;

    string? _deviceName;
    int _windowSamples = -1;

    /// <summary>The GL renderer string of the window's device ("" when it cannot be asked); needs the window open.</summary>
    public string DeviceName => _deviceName ??= GlDevice.Renderer();

    /// <summary>Whether the window draws through a CPU rasteriser (llvmpipe, softpipe, swrast).</summary>
    public bool SoftwareDevice => RenderDevice.IsSoftware(DeviceName);

    /// <summary>Whether the window's own framebuffer is multisampled (asked when the renderer starts).</summary>
    public bool WindowMultisampled => _windowSamples > 1;

    /// <summary>Loads shaders and shared resources; call after the window exists.</summary>
    public void Initialize(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        if (_initialized) { engine.Rendering.Backend = this; return; }
        PrepareDevice(engine.Log);
        LitVariant(ShadowFilterFor(engine.Quality.CurrentLevel, true, GlDevice.CanCompare));
        engine.Rendering.Backend = this;
        _initialized = true;
    }

    bool _prepared;

    /// <summary>
    /// What <see cref="Initialize"/> makes that no setting chooses (programs, shared meshes, the 3D font): it
    /// needs the window alone, so a host can make it while the engine is still busy elsewhere.
    /// </summary>
    public void PrepareDevice(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (_prepared) return;
        _prepared = true;
        // Where GL cannot be asked, the window's own record of the flag it was opened with stands in.
        _windowSamples = GlDevice.Samples() ?? (Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? 4 : 0);
        (_lit, _litInstanced) = LitVariant(ShadowFilter.None);
        (_litUnshadowed, _litInstancedUnshadowed) = (_lit, _litInstanced);
        _smoothShader = Raylib.LoadShaderFromMemory(null, ShaderSources.SmoothFragment);
        _depth = new DepthShader(false);
        _depthInstanced = new DepthShader(true);
        _skyShader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment(stars: false));
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        _waterShader = Raylib.LoadShaderFromMemory(ShaderSources.WaterVertex, ShaderSources.WaterFragment);
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _waterShader;
        _screenQuad = BuildScreenQuad();
        _waterGrid = BuildWaterGrid(WaterDivisions);
        _particleTexture = BuildParticleTexture();
        LoadFont(log);
    }

    Task<UI.FontCache.Rasterised?>? _fontGlyphs;

    /// <summary>
    /// Starts rasterising the 3D text's font on a worker thread, so <see cref="PrepareDevice"/> only hands its atlas
    /// to the device. Call once raylib's messages have somewhere to go (it may speak from that thread).
    /// </summary>
    public void BeginPreparing() => _fontGlyphs ??= Task.Run(RasteriseFont);

    /// <summary>The first font file that reads, rasterised as raylib's loading would; null where none does.</summary>
    static UI.FontCache.Rasterised? RasteriseFont()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        ];
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 0xA0; c < 0x180; c++) codepoints.Add(c);
        for (int c = 0x400; c < 0x460; c++) codepoints.Add(c);
        var arr = codepoints.ToArray();
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var made = UI.FontCache.Rasterise(path, 48, arr);
            if (made.Read) return made;
        }
        return null;
    }

    void LoadFont(Log log)
    {
        var made = (_fontGlyphs ??= Task.FromResult(RasteriseFont())).GetAwaiter().GetResult();
        _fontGlyphs = null;
        if (made != null)
        {
            _font = made.Finish();
            if (_font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownFont = true;
                return;
            }
        }
        log.WarningOnce("renderer-font", "No TTF font found for 3D text (install fonts-dejavu-core); using raylib's built-in font.");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Draws every enabled camera in depth order. No BeginDrawing/EndDrawing here.</summary>
    public void Render(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!_initialized) Initialize(engine);
        _engine = engine;
        long started = Stopwatch.GetTimestamp();
        _cache.Frame++;
        _cache.UploadsThisFrame = 0;
        _drawCalls = _triangles = _chunks = _instances = _shadowTriangles = 0;
        var rendering = engine.Rendering;
        rendering.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        BakeIcons();
        BakeImpostors();
        UpdateStatics();
        // The sorted list is replaced, never reordered, when cameras change, so holding it through the frame is safe.
        var cameras = rendering.Cameras;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        // A level that wants smooth edges from a window without multisampling draws the screen's cameras into a
        // single-sample picture and smooths its edges on the way to the window.
        bool smooth = NeedsSmoothing(engine.Quality.CurrentLevel, WindowMultisampled) && AnyScreenCamera(cameras);
        uint screenFbo = smooth ? BeginSceneTarget(screenW, screenH) : 0;
        bool screenDrawn = false, shadows = false;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.RenderTarget is { } t)
            {
                if (!t.IsReleased)
                {
                    RenderToTarget(cam, t, allowShadows: false);
                    if (smooth) Raylib.BeginTextureMode(_sceneTarget);
                }
                continue;
            }
            bool castShadows = !screenDrawn && cam.IsMain;
            shadows |= DrawCamera(cam, screenW, screenH, castShadows, screenFbo);
            screenDrawn = true;
        }
        PassBegin();
        if (smooth) EndSceneTarget(screenW, screenH);
        PassEnd("smoothing");
        PassReport();
        if (!screenDrawn)
        {
            var c = ToRaylib(engine.RenderSettings.SkyHorizonColor);
            Raylib.ClearBackground(c);
        }
        RestoreDefaults();
        ReleaseDeadTargets();
        if (_cache.Frame % 300 == 0) { _cache.Collect(); CollectGroups(); }
        LastStats = new RenderStats(cameras.Count, _drawCalls, _triangles, _chunks, _instances, shadows, Stopwatch.GetElapsedTime(started).TotalMilliseconds, _shadowTriangles);
    }

    static bool AnyScreenCamera(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++) if (cameras[i].IsActiveAndEnabled && cameras[i].RenderTarget == null) return true;
        return false;
    }

    /// <summary>Renders one camera now into its target and reads the pixels back (portraits, avatars).</summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!_initialized || _engine == null) return;
        if (camera.RenderTarget is not { IsReleased: false } t)
        {
            _engine.Log.WarningOnce($"render-no-target-{camera.SceneObject.Id}", $"Camera '{camera.Name}' was asked to render but has no render target; nothing drawn.");
            return;
        }
        RenderToTarget(camera, t, allowShadows: false);
        RestoreDefaults();
    }

    void RenderToTarget(Camera cam, RenderTarget target, bool allowShadows)
    {
        if (!_targets.TryGetValue(target, out var rt) || rt.Texture.Width != target.Width || rt.Texture.Height != target.Height)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            _targets[target] = rt;
        }
        _targetUsed[target] = _cache.Frame;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        DrawCamera(cam, target.Width, target.Height, allowShadows, rt.Id);
        Raylib.EndTextureMode();
        ReadBack(rt, target);
    }

    static void ReadBack(RenderTexture2D rt, RenderTarget target)
    {
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        try { target.StorePixels(new ReadOnlySpan<byte>(img.Data, target.Width * target.Height * 4)); }
        finally { Raylib.UnloadImage(img); }
    }

    readonly Dictionary<RenderTarget, long> _targetUsed = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTarget> _deadTargets = new();

    void ReleaseDeadTargets()
    {
        // Released targets go at once; ones nobody rendered into for a minute or so (a camera destroyed without
        // releasing its target) go too, as do the chunk sets of terrains that no longer exist.
        _deadTargets.Clear();
        foreach (var (t, _) in _targets)
            if (t.IsReleased || _cache.Frame - _targetUsed.GetValueOrDefault(t) > 3600) _deadTargets.Add(t);
        foreach (var t in _deadTargets)
        {
            Raylib.UnloadRenderTexture(_targets[t]);
            _targets.Remove(t);
            _targetUsed.Remove(t);
        }
        if (_cache.Frame % 120 == 0) ReleaseDeadWater();
        if (_cache.Frame % 120 == 0)
            foreach (var tr in _terrains.Keys.Where(k => k.IsDestroyed).ToArray())
            {
                _terrains[tr].Dispose();
                _terrains.Remove(tr);
            }
    }

    /// <summary>The device picture of a render target, for painters that show it without reading pixels back.</summary>
    public bool TryGetTargetTexture(RenderTarget target, out Texture2D texture)
    {
        if (_targets.TryGetValue(target, out var rt)) { texture = rt.Texture; return true; }
        texture = default;
        return false;
    }

    /// <summary>The device copy of an engine texture (uploaded on first use and after changes).</summary>
    public Texture2D GetTexture(Tanvale.Engine.Texture texture) => _cache.Texture(texture);

    // ---------- one camera ----------

    sealed class Frame
    {
        public Camera Camera = null!;
        public Matrix4x4 View, Projection, ViewProjection;
        public Frustum Frustum;
        public Vector3 Position;
        public float DrawDistance;
        public bool Shadows;
        public Matrix4x4 LightViewProjection;
        /// <summary>The volume the sampled shadow map covers; outside it every surface reads as lit.</summary>
        public Frustum ShadowReach;
        public int X, Y, Width, Height;
        /// <summary>What the ground hides from this view (null where nothing is tested against it).</summary>
        public TerrainHorizon? Horizon;

        /// <summary>Whether the ground hides all of a box from the eye.</summary>
        public bool BehindGround(in Bounds box) => Horizon != null && Horizon.Hidden(box);

        /// <summary>Whether the ground hides all of a sphere from the eye.</summary>
        public bool BehindGround(Vector3 center, float radius) => Horizon != null && Horizon.Hidden(center, radius);
    }

    readonly TerrainHorizon _horizon = new();

    /// <summary>
    /// The ground's horizon for a perspective view over a terrain drawn last frame, so that what lies behind hills is
    /// never submitted: the rasteriser would set up its triangles on this thread only for the depth test to drop them.
    /// </summary>
    TerrainHorizon? HorizonFor(Camera cam, Frame f)
    {
        if (cam.Orthographic) return null;
        TerrainData? data = null;
        foreach (var (tr, set) in _terrains)
            if (set.Data != null && !tr.IsDestroyed && tr.IsActiveAndEnabled && (cam.CullingMask & (1 << tr.SceneObject.Layer)) != 0) { data = set.Data; break; }
        if (data == null) return null;
        // The bearings of the view's four corner rays bound the bearings of everything it sees.
        var rot = cam.Transform.Rotation;
        var forward = cam.Transform.Forward;
        float ty = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * f.Width / f.Height;
        float mid = MathF.Atan2(forward.X, forward.Z), lo = 0f, hi = 0f;
        for (int c = 0; c < 4; c++)
        {
            var d = Vector3.Transform(new Vector3((c & 1) == 0 ? -tx : tx, (c & 2) == 0 ? -ty : ty, 1f), rot);
            // Looking straight up or down every bearing is in view: nothing is tested.
            if (d.X * d.X + d.Z * d.Z < 1e-4f * d.LengthSquared()) return null;
            float a = MathF.Atan2(d.X, d.Z) - mid;
            a -= MathF.Tau * MathF.Round(a / MathF.Tau);
            lo = MathF.Min(lo, a); hi = MathF.Max(hi, a);
        }
        _horizon.Build(data, f.Position, mid + lo - 0.02f, mid + hi + 0.02f, f.DrawDistance);
        return _horizon.Valid ? _horizon : null;
    }

    readonly Frame _frame = new();

    /// <summary>Whether a level's picture goes through the single-sample target and the edge smoothing.</summary>
    internal static bool NeedsSmoothing(QualityLevel level, bool windowMultisampled) => level.Msaa >= 2 && !windowMultisampled;

    uint BeginSceneTarget(int w, int h)
    {
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(w, h);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(new RColor(18, 22, 30, 255));
        return _sceneTarget.Id;
    }

    void EndSceneTarget(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // An opaque copy: the picture's alpha is whatever the translucent passes left there.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_smoothShader);
        Raylib.DrawTextureRec(_sceneTarget.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <param name="surfaceFbo">The framebuffer the camera draws into (0 for the window), bound again after the shadow pass.</param>
    bool DrawCamera(Camera cam, int surfaceW, int surfaceH, bool allowShadows, uint surfaceFbo)
    {
        var engine = _engine!;
        var settings = engine.RenderSettings;
        var quality = engine.Quality.CurrentLevel;
        var vp = cam.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * surfaceW), y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * surfaceH);
        int w = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.Width, 0f, 1f) * surfaceW)), h = Math.Max(1, (int)MathF.Round(Math.Clamp(vp.Height, 0f, 1f) * surfaceH));

        var f = _frame;
        f.Camera = cam;
        f.X = x; f.Y = y; f.Width = w; f.Height = h;
        f.View = cam.ViewMatrix;
        f.Projection = cam.ProjectionFor((float)w / h);
        f.ViewProjection = f.View * f.Projection;
        f.Frustum = new Frustum(f.ViewProjection);
        f.Position = cam.Transform.Position;
        // An orthographic view (a map from above) shows all of its box: the corners lie beyond the quality's reach.
        f.DrawDistance = cam.Orthographic
            ? MathF.Sqrt(cam.FarClip * cam.FarClip + cam.OrthographicSize * cam.OrthographicSize * (1f + cam.Aspect * cam.Aspect))
            : MathF.Min(cam.FarClip, quality.DrawDistance);

        var sun = settings.ActiveSun;
        f.Shadows = allowShadows && quality.Shadows != ShadowQuality.Off && quality.ShadowMapSize > 0 && sun is { Shadows: not LightShadows.None };
        PassBegin();
        if (f.Shadows) UseShadowMap(sun!, quality, surfaceFbo);
        PassEnd("shadow map");
        (_lit, _litInstanced) = LitVariant(ShadowFilterFor(quality, f.Shadows, GlDevice.CanCompare));
        (_litUnshadowed, _litInstancedUnshadowed) = LitVariant(ShadowFilter.None);
        if (f.Shadows) f.ShadowReach = new Frustum(f.LightViewProjection);
        f.Horizon = HorizonFor(cam, f);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(f.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(f.View));
        Rlgl.Viewport(x, y, w, h);

        // Clear this camera's rectangle only; depth-only clearing masks the colour writes of the clear.
        if (cam.Clear != CameraClear.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            var bg = cam.Clear == CameraClear.Sky ? settings.SkyHorizonColor : cam.BackgroundColor;
            var (r, g, b, a) = bg.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            bool depthOnly = cam.Clear == CameraClear.DepthOnly;
            if (depthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (depthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        SetFrameUniforms(f, settings, sun, quality);

        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        _transparent.Clear();
        var renderers = engine.Rendering.Renderers;
        // A software rasteriser bins triangles on this thread and draws only when told to: hand it the terrain at
        // once, so it draws that while the rest is submitted. Only the terrain: llvmpipe keeps very few batches in
        // flight, and a flush after the forests as well made the frame slower on a busy machine, not faster.
        bool flushes = SoftwareDevice;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (_batchFirst != null && (r is not InstancedRenderer next || !SameBatch(_batchFirst, next))) FlushInstanceBatch();
            bool timed = Profiling && r is TerrainRenderer or MeshRenderer or MeshGroup or InstancedRenderer;
            if (timed) PassSwitch(PassName(r));
            switch (r)
            {
                case TerrainRenderer tr:
                    DrawTerrain(tr, f, quality);
                    if (flushes) GlDevice.Flush();
                    break;
                case MeshRenderer mr: DrawMeshRenderer(mr, f, transparentPass: false); break;
                case MeshGroup g: DrawGroup(g, f); break;
                case InstancedRenderer ir: DrawInstanced(ir, f, quality); break;
                default:
                    if (Visible(r, f)) _transparent.Add((Vector3.DistanceSquared(r.WorldBounds.Center, f.Position), r));
                    break;
            }
        }
        FlushInstanceBatch();
        PassSwitch(null);

        // The sky after the opaque world: the depth test leaves it only the pixels nothing covers.
        PassBegin();
        if (cam.Clear == CameraClear.Sky) DrawSky(f, settings, sun);
        PassEnd("sky");

        // Water first (it is the far background of everything translucent), then the rest back to front.
        _transparent.Sort((a, b) =>
        {
            bool wa = a.renderer is WaterSurface, wb = b.renderer is WaterSurface;
            if (wa != wb) return wa ? -1 : 1;
            return b.distance.CompareTo(a.distance);
        });
        PassBegin();
        foreach (var (_, r) in _transparent)
        {
            switch (r)
            {
                case WaterSurface ws: DrawWater(ws, f, settings, sun); break;
                case MeshRenderer mr: DrawMeshRenderer(mr, f, transparentPass: true); break;
            }
        }
        PassEnd("translucent");
        PassBegin();
        DrawEffects(f);
        PassEnd("effects");

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
        return f.Shadows;
    }

    static void RestoreDefaults()
    {
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Whether a box may take shadows this frame. The shadow lookup finds every point outside the map's volume lit,
    /// so a surface wholly outside it looks the same drawn by the program without shadow code, which saves a
    /// software rasteriser the lookup on each of its pixels. The margin covers the normal offset of the lookup.
    /// </summary>
    internal static bool MayTakeShadows(bool shadows, in Frustum shadowReach, Bounds box) => shadows && shadowReach.Intersects(box.Expand(0.5f));

    bool Visible(Renderer r, Frame f)
    {
        var b = r.WorldBounds;
        if (!f.Camera.Sees(b, r.SceneObject.Layer)) return false;
        if (!(r is WaterSurface) && Vector3.DistanceSquared(b.ClosestPoint(f.Position), f.Position) > f.DrawDistance * f.DrawDistance) return false;
        return !f.BehindGround(b);
    }

    void SetFrameUniforms(Frame f, RenderSettings s, Light? sun, QualityLevel q)
    {
        var sunDir = sun?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunColor = sun is { } l ? ToVec3(l.Color) * l.Intensity : Vector3.Zero;
        var ambient = ToVec3(s.AmbientColor) * s.AmbientIntensity;
        // Distance fog would grey out a map seen from high above, so orthographic views go without.
        float fogMode = !s.FogEnabled || !f.Camera.UseFog || f.Camera.Orthographic ? 0f : s.FogMode == FogMode.Linear ? 1f : 2f;
        // Never let the fog end beyond what the quality level draws, or far chunks would pop.
        float fogEnd = MathF.Min(s.FogEnd, f.DrawDistance * 0.97f);
        float fogStart = MathF.Min(s.FogStart, fogEnd * 0.8f);
        var fogParams = new Vector4(fogStart, fogEnd, s.FogDensity, fogMode);
        float time = (float)(_engine!.Time.RealTime % 3600.0);
        for (int k = 0; k < 4; k++)
        {
            var sh = k switch { 0 => _lit, 1 => _litInstanced, 2 => _litUnshadowed, _ => _litInstancedUnshadowed };
            if (k >= 2 && (ReferenceEquals(sh, _lit) || ReferenceEquals(sh, _litInstanced))) continue;
            bool shadowed = f.Shadows && k < 2;
            sh.SetFrame(f.ViewProjection, f.LightViewProjection, f.Position, ToVec3(s.FogColor), fogParams, sunDir, sunColor, ambient, time,
                shadowed, sun?.ShadowStrength ?? 0f, shadowed ? 1f / _shadow!.Size : 0f, shadowed ? _shadow!.Texture : default);
            sh.SetWaterLevel(s.WaterLevel ?? float.NegativeInfinity);
        }
        SetImpostorFrame(f, ToVec3(s.FogColor), fogParams, sunDir, sunColor, ambient);
        SetTerrainFrame(f, ToVec3(s.FogColor), fogParams, sunDir, sunColor, ambient, sun?.ShadowStrength ?? 0f, s.WaterLevel ?? float.NegativeInfinity);
        SetCommon(_waterShader, f.Position, ToVec3(s.FogColor), fogParams, sunDir, sunColor, ambient);
        Set(_waterShader, "viewProj", f.ViewProjection);
        Set(_waterShader, "time", time);
    }

    static void SetCommon(Shader sh, Vector3 camPos, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir, Vector3 sunColor, Vector3 ambient)
    {
        Set(sh, "camPos", camPos); Set(sh, "fogColor", fogColor); Set(sh, "fogParams", fogParams);
        Set(sh, "sunDir", sunDir); Set(sh, "sunColor", sunColor); Set(sh, "ambient", ambient);
    }

    // ---------- resources ----------

    static RMesh BuildScreenQuad()
    {
        var m = new RMesh(4, 2);
        m.AllocVertices(); m.AllocIndices(); m.AllocTexCoords(); m.AllocNormals();
        var v = m.VerticesAs<Vector3>();
        v[0] = new(-1, -1, 0); v[1] = new(1, -1, 0); v[2] = new(1, 1, 0); v[3] = new(-1, 1, 0);
        var idx = m.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 1; idx[2] = 2; idx[3] = 0; idx[4] = 2; idx[5] = 3;
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A unit grid in XZ (−0.5..0.5) with enough vertices for the waves.</summary>
    static RMesh BuildWaterGrid(int div)
    {
        int row = div + 1;
        var m = new RMesh(row * row, div * div * 2);
        m.AllocVertices(); m.AllocIndices(); m.AllocTexCoords(); m.AllocNormals();
        var v = m.VerticesAs<Vector3>(); var t = m.TexCoordsAs<Vector2>(); var n = m.NormalsAs<Vector3>();
        for (int z = 0; z <= div; z++)
            for (int x = 0; x <= div; x++)
            {
                int i = z * row + x;
                v[i] = new Vector3((float)x / div - 0.5f, 0, (float)z / div - 0.5f);
                t[i] = new Vector2((float)x / div, (float)z / div);
                n[i] = Vector3.UnitY;
            }
        var idx = m.IndicesAs<ushort>();
        int k = 0;
        for (int z = 0; z < div; z++)
            for (int x = 0; x < div; x++)
            {
                int a = z * row + x, c = a + row;
                idx[k++] = (ushort)a; idx[k++] = (ushort)c; idx[k++] = (ushort)(c + 1);
                idx[k++] = (ushort)a; idx[k++] = (ushort)(c + 1); idx[k++] = (ushort)(a + 1);
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static Texture2D BuildParticleTexture()
    {
        const int size = 64;
        var img = Raylib.GenImageColor(size, size, new RColor(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor(255, 255, 255, (int)(a * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        if (_fontGlyphs != null)
        {
            _fontGlyphs.GetAwaiter().GetResult()?.Discard();
            _fontGlyphs = null;
        }
        if (!_initialized) return;
        _initialized = false;
        if (_engine != null && ReferenceEquals(_engine.Rendering.Backend, this)) _engine.Rendering.Backend = null;
        foreach (var t in _terrains.Values) t.Dispose();
        _terrains.Clear();
        _cache.Dispose();
        DisposeGroups();
        DisposeImpostors();
        DisposeStatics();
        _terrainShader?.Dispose();
        _terrainShader = null;
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        foreach (var rt in _icons.Values) Raylib.UnloadRenderTexture(rt);
        _icons.Clear();
        foreach (var m in _shadowMaps) m?.Dispose();
        _shadow = null;
        foreach (var (plain, instanced) in _litVariants.Values) { plain.Dispose(); instanced.Dispose(); }
        _litVariants.Clear();
        _depth.Dispose(); _depthInstanced.Dispose();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
        Raylib.UnloadShader(_smoothShader);
        Raylib.UnloadShader(_skyShader);
        if (_starrySky.Id != 0) Raylib.UnloadShader(_starrySky);
        Raylib.UnloadShader(_waterShader);
        Raylib.UnloadMesh(_screenQuad);
        Raylib.UnloadMesh(_waterGrid);
        DisposeWater();
        Raylib.UnloadTexture(_particleTexture);
        if (_ownFont) Raylib.UnloadFont(_font);
    }

    // ---------- helpers ----------

    internal static Vector3 ToVec3(EColor c) => new(c.R, c.G, c.B);
    internal static RColor ToRaylib(EColor c) { var (r, g, b, a) = c.ToBytes(); return new RColor(r, g, b, a); }

    internal static void Set(Shader sh, string name, float v) { int loc = Raylib.GetShaderLocation(sh, name); if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float); }
    internal static void Set(Shader sh, string name, Vector2 v) { int loc = Raylib.GetShaderLocation(sh, name); if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec2); }
    internal static void Set(Shader sh, string name, Vector3 v) { int loc = Raylib.GetShaderLocation(sh, name); if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3); }
    internal static void Set(Shader sh, string name, Vector4 v) { int loc = Raylib.GetShaderLocation(sh, name); if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec4); }
    /// <summary>A row-vector System.Numerics matrix, transposed for GL.</summary>
    internal static void Set(Shader sh, string name, Matrix4x4 m) { int loc = Raylib.GetShaderLocation(sh, name); if (loc >= 0) Raylib.SetShaderValueMatrix(sh, loc, Matrix4x4.Transpose(m)); }
}
