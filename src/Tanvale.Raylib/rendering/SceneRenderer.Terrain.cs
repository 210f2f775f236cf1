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
    sealed class TerrainChunks : IDisposable
    {
        public int Version = int.MinValue;
        public TerrainData? Data;
        public int PerSide;
        public Bounds[] Bounds = [];
        public EMesh?[] Meshes = [];
        public void Dispose() { Meshes = []; }
    }

    static readonly EMaterial TerrainMaterial = new("Terrain");

    TerrainShader? _terrainShader;
    readonly List<(float distance, int chunk)> _chunkOrder = new();

    sealed class NearFirst : IComparer<(float distance, int chunk)>
    {
        public static readonly NearFirst Instance = new();
        public int Compare((float distance, int chunk) a, (float distance, int chunk) b) => a.distance.CompareTo(b.distance);
    }

    TerrainShader Ground => _terrainShader ??= new TerrainShader();

    /// <summary>
    /// The ground's own program, lit per vertex (<see cref="ShaderSources.TerrainVertex"/>): one per shadow filter,
    /// compiled when first used, sharing one material that carries the shadow map.
    /// </summary>
    sealed class TerrainShader : IDisposable
    {
        sealed class Program
        {
            public Shader Shader;
            public int ViewProj, LightViewProj, NormalOffset, CamPos, FogColor, FogParams, UseFog, SunDir, SunColor, Ambient,
                Emission, ShadowsOn, ShadowStrength, ShadowTexel, WaterLevel;
            public long FrameStamp = -1;
        }

        public RMaterial Material = Raylib.LoadMaterialDefault();
        readonly Dictionary<ShadowFilter, Program> _programs = new();
        long _frameStamp;
        Matrix4x4 _viewProj, _lightViewProj;
        Vector3 _camPos, _fogColor, _sunDir, _sunColor, _ambient;
        Vector4 _fogParams;
        float _shadowStrength, _shadowTexel, _waterLevel = -1e6f;
        bool _frameShadows;

        Program Get(ShadowFilter filter)
        {
            if (_programs.TryGetValue(filter, out var p)) return p;
            var sh = Raylib.LoadShaderFromMemory(ShaderSources.TerrainVertex(filter), ShaderSources.TerrainFragment(filter));
            sh.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(sh, "shadowMap");
            int Loc(string name) => Raylib.GetShaderLocation(sh, name);
            p = new Program
            {
                Shader = sh,
                ViewProj = Loc("viewProj"), LightViewProj = Loc("lightViewProj"), NormalOffset = Loc("normalOffset"),
                CamPos = Loc("camPos"), FogColor = Loc("fogColor"), FogParams = Loc("fogParams"), UseFog = Loc("useFog"),
                SunDir = Loc("sunDir"), SunColor = Loc("sunColor"), Ambient = Loc("ambient"), Emission = Loc("emission"),
                ShadowsOn = Loc("shadowsOn"), ShadowStrength = Loc("shadowStrength"), ShadowTexel = Loc("shadowTexel"),
                WaterLevel = Loc("waterLevel"),
            };
            _programs[filter] = p;
            return p;
        }

        public void SetFrame(Matrix4x4 viewProj, Matrix4x4 lightViewProj, Vector3 camPos, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir,
            Vector3 sunColor, Vector3 ambient, bool shadows, float shadowStrength, float shadowTexel, Texture2D shadowMap, float waterLevel)
        {
            _viewProj = viewProj; _lightViewProj = lightViewProj; _camPos = camPos; _fogColor = fogColor; _fogParams = fogParams;
            _sunDir = sunDir; _sunColor = sunColor; _ambient = ambient;
            _shadowStrength = shadowStrength; _shadowTexel = shadowTexel;
            _waterLevel = float.IsFinite(waterLevel) ? waterLevel : -1e6f;
            _frameShadows = shadows;
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows ? shadowMap
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _frameStamp++;
        }

        /// <summary>Puts the program of a shadow filter into the material with this frame's and the surface's values.</summary>
        public void Use(ShadowFilter filter, EMaterial mat, bool receiveShadows)
        {
            var p = Get(_frameShadows ? filter : ShadowFilter.None);
            var s = p.Shader;
            Material.Shader = s;
            if (p.FrameStamp != _frameStamp)
            {
                p.FrameStamp = _frameStamp;
                M(s, p.ViewProj, _viewProj); M(s, p.LightViewProj, _lightViewProj);
                V3(s, p.CamPos, _camPos); V3(s, p.FogColor, _fogColor); V4(s, p.FogParams, _fogParams);
                V3(s, p.SunDir, _sunDir); V3(s, p.SunColor, _sunColor); V3(s, p.Ambient, _ambient);
                F(s, p.ShadowStrength, _shadowStrength); F(s, p.ShadowTexel, _shadowTexel);
                F(s, p.NormalOffset, _frameShadows ? 0.08f : 0f);
                F(s, p.WaterLevel, _waterLevel);
            }
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.Color);
            V3(s, p.Emission, ToVec3(mat.Emission));
            F(s, p.UseFog, mat.Fog ? 1f : 0f);
            F(s, p.ShadowsOn, _frameShadows && receiveShadows && mat.ReceiveShadows ? 1f : 0f);
        }

        static void F(Shader s, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
        static void V3(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
        static void V4(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
        static void M(Shader s, int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(m)); }

        public void Dispose()
        {
            foreach (var p in _programs.Values) Raylib.UnloadShader(p.Shader);
            _programs.Clear();
        }
    }

    void SetTerrainFrame(Frame f, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, float shadowStrength, float waterLevel) =>
        Ground.SetFrame(f.ViewProjection, f.LightViewProjection, f.Position, fogColor, fogParams, sunDir, sunColor, ambient,
            f.Shadows, shadowStrength, f.Shadows ? 1f / _shadow!.Size : 0f, f.Shadows ? _shadow!.Texture : default, waterLevel);

    // The chunks of one pass share the program, its values and its textures, so they are bound once and each chunk
    // is only its vertex array and one draw: raylib's DrawMesh binds and releases all of it around every call,
    // which costs a software rasteriser tens of microseconds of the main thread each time.
    static void BeginChunks(RMaterial material)
    {
        var sh = material.Shader;
        Rlgl.EnableShader(sh.Id);
        int diffuse = sh.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(diffuse, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        int shadow = sh.Locs[(int)ShaderLocationIndex.MapMetalness];
        if (shadow >= 0)
        {
            int slot = (int)MaterialMapIndex.Metalness;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(material.Maps[slot].Texture.Id);
            Rlgl.SetUniform(shadow, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Draws one chunk with what <see cref="BeginChunks"/> bound; false when it has no vertex array to draw from.</summary>
    static bool DrawChunk(RMesh mesh)
    {
        if (mesh.Indices == null || !Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        return true;
    }

    static void EndChunks(RMaterial material)
    {
        Rlgl.DisableVertexArray();
        if (material.Shader.Locs[(int)ShaderLocationIndex.MapMetalness] >= 0)
        {
            Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Metalness);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableShader();
    }

    void DrawTerrain(TerrainRenderer tr, Frame f, QualityLevel q)
    {
        var data = tr.Data;
        if (data == null) return;
        if (!_terrains.TryGetValue(tr, out var set)) _terrains[tr] = set = new TerrainChunks();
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
        // Plain coloured ground takes the per-vertex program; a textured or unlit one keeps the general program.
        bool ownProgram = mat.Texture == null && !mat.Unlit;
        // Two passes over the chunks: those the shadow map reaches with the shadow program, the rest (most of the
        // view beyond the first few tens of metres) with the cheaper one. Each pass goes near to far, so a hill in
        // front leaves the depth test nothing to shade behind it.
        for (int pass = 0; pass < 2; pass++)
        {
            bool shadowPass = pass == 0;
            if (shadowPass && !f.Shadows) continue;
            float max = f.DrawDistance;
            _chunkOrder.Clear();
            for (int ci = 0; ci < set.Bounds.Length; ci++)
            {
                var b = set.Bounds[ci];
                if (!f.Frustum.Intersects(b)) continue;
                if (MayTakeShadows(f.Shadows && tr.ReceiveShadows, f.ShadowReach, b) != shadowPass) continue;
                float d = Vector3.Distance(b.ClosestPoint(f.Position), f.Position);
                if (d <= max) _chunkOrder.Add((d, ci));
            }
            if (_chunkOrder.Count == 0) continue;
            _chunkOrder.Sort(NearFirst.Instance);
            RMaterial material;
            if (ownProgram) { Ground.Use(shadowPass ? _lit.Filter : ShadowFilter.None, mat, tr.ReceiveShadows); material = Ground.Material; }
            else
            {
                var sh = shadowPass ? _lit : _litUnshadowed;
                ApplyMaterial(sh, mat, tr.ReceiveShadows);
                material = sh.Material;
            }
            if (ownProgram) BeginChunks(material);
            foreach (var (d, ci) in _chunkOrder)
            {
                int lod = tr.LodFor(d, q.TerrainDetail);
                var mesh = set.Meshes[ci * TerrainRenderer.LodCount + lod] ??= tr.BuildChunkMesh(ci % set.PerSide, ci / set.PerSide, lod);
                foreach (var p in _cache.Mesh(mesh))
                {
                    if (!ownProgram || !DrawChunk(p))
                    {
                        Raylib.DrawMesh(p, material, Matrix4x4.Identity);
                        if (ownProgram) BeginChunks(material);
                    }
                    _drawCalls++; _triangles += p.TriangleCount;
                }
                _chunks++;
            }
            if (ownProgram) EndChunks(material);
        }
    }
}
