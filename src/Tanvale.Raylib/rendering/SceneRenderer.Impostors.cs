/*
 * Pictures a mesh into an albedo and a normal texture, then draws its distant instances as upright
 * cards textured with them. ReadyImpostor returns current pictures or queues the mesh, and
 * BakeImpostors later works through that queue with Picture and Bake. When drawing,
 * CollectImpostors appends card matrices to the shared _cardBuffer and DrawImpostorBatch sends the
 * first n of them in one instanced call, so a batch must hold cards of a single impostor.
 * SetImpostorFrame has to supply the camera, fog and light before the cards are drawn. The GLSL
 * sources at the end must agree with the matrix layout and uniform names used here.
 */
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;

// Far trees as cards: each mesh is pictured once from the side (its colours and its normals), and instances beyond the
// renderer's impostor distance are drawn as camera-facing cards lit per pixel from the pictured normals, so the forest
// on the horizon keeps its look at a few triangles a tree. Cards cast no shadows.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The same size for every mesh: Picture stretches the mesh to fill it, and the card's own
    /// width and height undo the stretch.
    /// </summary>
    const int ImpostorWidth = 128, ImpostorHeight = 256;
    /// <summary>Across this many metres before the impostor distance the cards dither in over the trees, so nothing pops.</summary>
    internal const float ImpostorBlend = 12f;

    sealed class Impostor : IDisposable
    {
        /// <summary>
        /// The mesh version that was pictured; ReadyImpostor treats any other as out of date.
        /// </summary>
        public int MeshVersion;
        public RenderTexture2D Albedo, Normals;
        /// <summary>
        /// In the mesh's own units, before an instance's scale. Bottom is the lowest y relative to
        /// the mesh origin and may be negative.
        /// </summary>
        public float HalfWidth, Bottom, Height;

        public void Dispose()
        {
            if (Albedo.Id != 0) Raylib.UnloadRenderTexture(Albedo);
            if (Normals.Id != 0) Raylib.UnloadRenderTexture(Normals);
        }
    }

    readonly Dictionary<int, Impostor> _impostors = new();
    /// <summary>
    /// Grows as needed and is reused by each batch, so its contents matter just between collecting
    /// and drawing.
    /// </summary>
    Matrix4x4[] _cardBuffer = new Matrix4x4[256];
    Shader _bakeShader, _cardShader;
    RMaterial _bakeMaterial, _cardMaterial;
    RMesh _card;
    int _bakeProj = -1, _bakeMode = -1, _cardViewProj, _cardCamPos, _cardFogColor, _cardFogParams, _cardSunDir, _cardSunColor, _cardAmbient;
    bool _impostorsReady;

    /// <summary>
    /// Creates the shaders, materials and card mesh at the first bake, so a scene without impostors
    /// never loads them. Further calls return at once until DisposeImpostors resets the flag.
    /// </summary>
    void InitImpostors()
    {
        if (_impostorsReady) return;
        _impostorsReady = true;
        _bakeShader = Raylib.LoadShaderFromMemory(ImpostorShaders.BakeVertex, ImpostorShaders.BakeFragment);
        _bakeProj = Raylib.GetShaderLocation(_bakeShader, "bakeProj");
        _bakeMode = Raylib.GetShaderLocation(_bakeShader, "mode");
        _bakeMaterial = Raylib.LoadMaterialDefault();
        _bakeMaterial.Shader = _bakeShader;

        _cardShader = Raylib.LoadShaderFromMemory(ImpostorShaders.CardVertex, ImpostorShaders.CardFragment);
        var sh = _cardShader;
        // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in the model
        // matrix slot. Locs is a pointer, so writing through the copy also changes _cardShader.
        sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        sh.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(sh, "normalMap");
        _cardViewProj = Raylib.GetShaderLocation(sh, "viewProj");
        _cardCamPos = Raylib.GetShaderLocation(sh, "camPos");
        _cardFogColor = Raylib.GetShaderLocation(sh, "fogColor");
        _cardFogParams = Raylib.GetShaderLocation(sh, "fogParams");
        _cardSunDir = Raylib.GetShaderLocation(sh, "sunDir");
        _cardSunColor = Raylib.GetShaderLocation(sh, "sunColor");
        _cardAmbient = Raylib.GetShaderLocation(sh, "ambient");
        _cardMaterial = Raylib.LoadMaterialDefault();
        _cardMaterial.Shader = sh;

        // A unit card standing on its base: x across (-0.5..0.5), y up (0..1).
        var m = new RMesh(4, 2);
        m.AllocVertices(); m.AllocIndices(); m.AllocTexCoords(); m.AllocNormals();
        var v = m.VerticesAs<Vector3>(); var t = m.TexCoordsAs<Vector2>(); var n = m.NormalsAs<Vector3>();
        v[0] = new(-0.5f, 0, 0); v[1] = new(0.5f, 0, 0); v[2] = new(0.5f, 1, 0); v[3] = new(-0.5f, 1, 0);
        // v is 0 at the base, because a render texture stores its bottom row first and the
        // picture's bottom is the foot of the tree.
        t[0] = new(0, 0); t[1] = new(1, 0); t[2] = new(1, 1); t[3] = new(0, 1);
        for (int i = 0; i < 4; i++) n[i] = -Vector3.UnitZ;
        var idx = m.IndicesAs<ushort>();
        idx[0] = 0; idx[1] = 1; idx[2] = 2; idx[3] = 0; idx[4] = 2; idx[5] = 3;
        Raylib.UploadMesh(ref m, false);
        // Copied after the upload, which writes the buffer ids into m.
        _card = m;
    }

    readonly Dictionary<int, (EMesh Mesh, Raylib_cs.Color Tint)> _impostorQueue = new();

    /// <summary>The mesh's pictures when they are made and current; otherwise they are asked for (made before the next frame's cameras).</summary>
    Impostor? ReadyImpostor(EMesh mesh, EMaterial material)
    {
        if (_impostors.TryGetValue(mesh.Id, out var imp) && imp.MeshVersion == mesh.Version) return imp;
        // The first request wins: a mesh queued twice before baking is pictured once, in the
        // colour of the first material.
        _impostorQueue.TryAdd(mesh.Id, (mesh, ToRaylib(material.Color)));
        return null;
    }

    /// <summary>Pictures the meshes asked for; runs outside any camera, since a render texture resets raylib's matrices.</summary>
    void BakeImpostors()
    {
        if (_impostorQueue.Count == 0) return;
        InitImpostors();
        foreach (var (mesh, tint) in _impostorQueue.Values) Picture(mesh, tint);
        _impostorQueue.Clear();
    }

    void Picture(EMesh mesh, Raylib_cs.Color tint)
    {
        // The old textures are freed here, and the stale entry is replaced at the end of the
        // method.
        if (_impostors.TryGetValue(mesh.Id, out var old)) old.Dispose();
        var imp = new Impostor { MeshVersion = mesh.Version };
        var b = mesh.Bounds;
        // The farthest reach from the mesh origin in x or z, not half the box: x from -2 to 3 and
        // z from -1 to 1 give 3. The origin thus lies in the middle of the picture, where the card
        // is anchored.
        float half = MathF.Max(MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X)), MathF.Max(MathF.Abs(b.Min.Z), MathF.Abs(b.Max.Z)));
        imp.HalfWidth = MathF.Max(0.01f, half);
        imp.Bottom = b.Min.Y;
        // The lower limit keeps a flat or empty mesh from causing a division by zero in the
        // projection.
        imp.Height = MathF.Max(0.01f, b.Size.Y);
        // The extra 5 percent keeps points at the very front and back inside the clip range.
        float depth = MathF.Max(imp.HalfWidth, 0.01f) * 1.05f;
        // Seen from -Z looking along +Z: x to the right, y up, the nearest point at depth -1.
        var proj = new Matrix4x4(
            1f / imp.HalfWidth, 0, 0, 0,
            0, 2f / imp.Height, 0, 0,
            0, 0, 1f / depth, 0,
            0, -1f - 2f * imp.Bottom / imp.Height, 0, 1);
        // System.Numerics keeps the translation in the fourth row and raylib in the fourth column,
        // hence the transpose.
        Raylib.SetShaderValueMatrix(_bakeShader, _bakeProj, Matrix4x4.Transpose(proj));
        _bakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        // Both pictures share one projection, so a texel in one matches the same texel in the
        // other.
        imp.Albedo = Bake(mesh, 0);
        imp.Normals = Bake(mesh, 1);
        _impostors[mesh.Id] = imp;
    }

    /// <summary>
    /// Renders the mesh into a new texture that the caller owns: mode 0 writes colour, mode 1
    /// normals.
    /// </summary>
    RenderTexture2D Bake(EMesh mesh, int mode)
    {
        var rt = Raylib.LoadRenderTexture(ImpostorWidth, ImpostorHeight);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        // Uncovered texels: no colour, and a normal facing the viewer, so mipmaps blur toward sensible values.
        if (mode == 0) Rlgl.ClearColor(0, 0, 0, 0); else Rlgl.ClearColor(128, 128, 255, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Leaves and other single-sheet surfaces must show from behind too.
        Rlgl.DisableBackfaceCulling();
        int m = mode;
        Raylib.SetShaderValue(_bakeShader, _bakeMode, m, ShaderUniformDataType.Int);
        // One mesh may be several device meshes, all drawn into the same picture. The model matrix
        // stays identity since bakeProj does the whole transform.
        foreach (var p in _cache.Mesh(mesh)) Raylib.DrawMesh(p, _bakeMaterial, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        // Making mipmaps changes the texture's record of its levels, so the struct is taken out,
        // passed by reference and put back.
        var tex = rt.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        rt.Texture = tex;
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // Clamping stops the card's edges from picking up texels of the opposite side.
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    /// <summary>
    /// Adds the instances from <paramref name="from"/> to <paramref name="to"/> metres away to the card list (from
    /// <paramref name="n"/> on); answers the list's new length.
    /// </summary>
    int CollectImpostors(InstancedRenderer ir, Impostor imp, Frame f, QualityLevel q, float from, float to, int n)
    {
        var mesh = ir.Mesh!;
        var list = ir.Instances;
        // Makes room for the case that every instance passes, so the loop needs no check. Resizing
        // keeps the n cards already collected.
        if (_cardBuffer.Length < n + list.Count) Array.Resize(ref _cardBuffer, Math.Max(n + list.Count, _cardBuffer.Length * 2));
        var mb = mesh.Bounds;
        float radius = mb.Extents.Length();
        var localCenter = mb.Center;
        float density = ir.Thinnable ? Math.Clamp(q.VegetationDensity, 0f, 1f) : 1f;
        float layerDist = f.Camera.LayerCullDistances[ir.SceneObject.Layer];
        // A layer distance of 0 sets no limit.
        if (layerDist > 0) to = MathF.Min(to, layerDist);
        // Cards begin one blend band early: with from at 100 they start at 88, where they are
        // still fully dithered away.
        float start = MathF.Max(0f, from - ImpostorBlend);
        if (to <= start) return n;
        var eye = f.Position;
        for (int i = 0; i < list.Count; i++)
        {
            if (density < 1f && KeepHash(i) >= density) continue;
            var m = list[i];
            var c = Vector3.Transform(localCenter, m);
            float d = Vector3.Distance(c, eye);
            if (d < start || d > to) continue;
            // The longest of the three scaled axes. One factor serves the culling sphere and the
            // card, so an unevenly scaled tree gets a card sized by its largest scale.
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            if (!f.Frustum.IntersectsSphere(c, radius * scale) || f.BehindGround(c, radius * scale)) continue;
            var basePos = m.Translation;
            // Height is left out so that cards stand upright and turn about the vertical alone. An
            // eye right above the base leaves no direction, and UnitZ is used.
            var toward = new Vector3(eye.X - basePos.X, 0, eye.Z - basePos.Z);
            toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ;
            // For an eye on the -Z side this gives +X, the same left and right as in the picture.
            var right = Vector3.Cross(Vector3.UnitY, -toward);
            // A HalfWidth of 3 at scale 2 makes a card 12 wide.
            float w = imp.HalfWidth * 2f * scale, h = imp.Height * scale;
            // The fourth column carries how far into the blend band the tree stands (0 at its start, 1 beyond it).
            float fade = InstancedRenderer.CardShare(d, from, ImpostorBlend);
            // Rows are the card's x, y and z axes and its position. The z axis has unit length
            // because the card is flat, and the shader reads it as the direction toward the
            // viewer.
            var card = new Matrix4x4(
                right.X * w, right.Y * w, right.Z * w, fade,
                0, h, 0, 0,
                toward.X, toward.Y, toward.Z, 0,
                basePos.X, basePos.Y + imp.Bottom * scale, basePos.Z, 1);
            // Transposed for raylib's layout, which also brings fade to m[0].w in the vertex
            // shader.
            _cardBuffer[n++] = Matrix4x4.Transpose(card);
        }
        return n;
    }

    /// <summary>Draws the first <paramref name="n"/> cards of the card list; answers how many.</summary>
    int DrawImpostorBatch(Impostor imp, int n)
    {
        _cardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = imp.Albedo.Texture;
        _cardMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = imp.Normals.Texture;
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(_card, _cardMaterial, _cardBuffer, n);
        Rlgl.EnableBackfaceCulling();
        _drawCalls++; _triangles += 2 * n;
        return n;
    }

    void SetImpostorFrame(Frame f, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir, Vector3 sunColor, Vector3 ambient)
    {
        // Entries exist only after InitImpostors has run, so this test also keeps uniforms from
        // being set on a shader that has not been loaded.
        if (_impostors.Count == 0) return;
        var sh = _cardShader;
        Raylib.SetShaderValueMatrix(sh, _cardViewProj, Matrix4x4.Transpose(f.ViewProjection));
        Raylib.SetShaderValue(sh, _cardCamPos, f.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _cardFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _cardFogParams, fogParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, _cardSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _cardSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, _cardAmbient, ambient, ShaderUniformDataType.Vec3);
    }

    void DisposeImpostors()
    {
        foreach (var i in _impostors.Values) i.Dispose();
        _impostors.Clear();
        if (!_impostorsReady) return;
        // Lets a later bake load everything again.
        _impostorsReady = false;
        Raylib.UnloadShader(_bakeShader);
        Raylib.UnloadShader(_cardShader);
        Raylib.UnloadMesh(_card);
    }
}

/// <summary>GLSL 330 sources of the far-tree cards: the side picture of a mesh and the card drawn from it.</summary>
internal static class ImpostorShaders
{
    /// <summary>
    /// Normals and colours pass through untouched, so the normal picture is in the mesh's own
    /// space.
    /// </summary>
    public const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 bakeProj;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = bakeProj * vec4(vertexPosition, 1.0);
        }
        """;

    // Mode 0: the surface colour; mode 1: the normal as seen by the picture (x right, y up, z toward the viewer).
    public const string BakeFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            if (mode == 0) finalColor = vec4(colDiffuse.rgb * fragColor.rgb, 1.0);
            else
            {
                vec3 n = normalize(fragNormal);
                finalColor = vec4(vec3(n.x, n.y, -n.z) * 0.5 + 0.5, 1.0);
            }
        }
        """;

    /// <summary>
    /// Takes the fade out of m[0].w and clears it before the matrix is used; left in place it would
    /// disturb world.w. Linear fog from 50 to 250 at distance 150 gives (150 - 50) / 200 = 0.5.
    /// </summary>
    public const string CardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProj;
        uniform vec3 camPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exponential)
        out vec2 fragUV;
        out vec3 fragRight;
        out vec3 fragToward;
        out float fragFog;
        out float fragFade;
        void main()
        {
            mat4 m = instanceTransform;
            fragFade = m[0].w;
            m[0].w = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragUV = vertexTexCoord;
            fragRight = normalize(m[0].xyz);
            fragToward = normalize(m[2].xyz);
            float d = length(world.xyz - camPos);
            fragFog = fogParams.w < 0.5 ? 0.0
                : fogParams.w < 1.5 ? clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0)
                : 1.0 - exp(-fogParams.z * d);
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// The 16 thresholds run from 0.5/16 to 15.5/16, each once per 4x4 block, so fade 0 drops every
    /// pixel, 0.5 keeps 8 of 16 and 1 keeps all that are covered. Dividing by alpha removes the
    /// black that filtering mixes in from uncovered texels. The pictured normal is rebuilt from the
    /// card's right, world up and toward axes, so lighting follows the card as it turns. The sky
    /// factor lies between 0.44 for normals facing down and 1 for those facing up.
    /// </summary>
    public const string CardFragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragRight;
        in vec3 fragToward;
        in float fragFog;
        in float fragFade;
        uniform sampler2D texture0;
        uniform sampler2D normalMap;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUV);
            // A fixed 4x4 pattern of thresholds: a card entering the blend band shows more of itself pixel by pixel.
            ivec2 p = ivec2(gl_FragCoord.xy) & 3;
            int k = (p.x ^ p.y) * 4 + p.y;
            float threshold = (float((k * 7) & 15) + 0.5) / 16.0;
            if (albedo.a < 0.5 || fragFade < threshold) discard;
            vec3 t = texture(normalMap, fragUV).xyz * 2.0 - 1.0;
            vec3 n = normalize(fragRight * t.x + vec3(0.0, 1.0, 0.0) * t.y + fragToward * t.z);
            float ndl = max(dot(n, -sunDir), 0.0);
            float sky = 0.72 + 0.28 * n.y;
            vec3 color = albedo.rgb / max(albedo.a, 0.001) * (ambient * sky + sunColor * ndl);
            finalColor = vec4(mix(color, fogColor, fragFog), 1.0);
        }
        """;
}
