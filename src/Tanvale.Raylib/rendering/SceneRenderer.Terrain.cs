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
        /// <summary>One slot per chunk, level and set of skirted sides; built when first drawn, dropped when long unused.</summary>
        public EMesh?[] Meshes = [];
        /// <summary>Each mesh's runs of indices, block by block (see <see cref="TerrainRenderer.BlockCells"/>).</summary>
        public TerrainBlock[]?[] Blocks = [];
        public long[] Used = [];
        /// <summary>This frame's level of each chunk (−1 where it is not drawn), its distance and whether the shadow map reaches it.</summary>
        public sbyte[] Lod = [];
        public float[] Distance = [];
        public bool[] Shadowed = [];
        public void Dispose() { Meshes = []; Blocks = []; Used = []; }
    }

    const int SkirtSets = 16;

    /// <summary>
    /// The sides of a chunk that need a skirt: those facing a neighbour drawn at another level (its coarser edge
    /// leaves cracks), one not drawn or the field's border. Neighbours at the same level share every edge vertex.
    /// </summary>
    internal static TerrainEdges SkirtsFor(int cx, int cz, int perSide, ReadOnlySpan<sbyte> lods)
    {
        int lod = lods[cz * perSide + cx];
        var skirts = TerrainEdges.None;
        if (cx == 0 || lods[cz * perSide + cx - 1] != lod) skirts |= TerrainEdges.West;
        if (cx == perSide - 1 || lods[cz * perSide + cx + 1] != lod) skirts |= TerrainEdges.East;
        if (cz == 0 || lods[(cz - 1) * perSide + cx] != lod) skirts |= TerrainEdges.South;
        if (cz == perSide - 1 || lods[(cz + 1) * perSide + cx] != lod) skirts |= TerrainEdges.North;
        return skirts;
    }

    static readonly EMaterial TerrainMaterial = new("Terrain");

    TerrainShader? _terrainShader;
    readonly List<(float distance, int chunk)> _chunkOrder = new();

    // A cached delegate: sorting through an IComparer wraps its Compare in a new delegate on every call.
    static readonly Comparison<(float distance, int chunk)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);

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

    /// <summary>
    /// Draws one chunk with what <see cref="BeginChunks"/> bound: only its blocks in view (and not behind the ground)
    /// where they are known, in as few runs as they make. Answers the triangles drawn, or −1 when the chunk has no
    /// vertex array to draw from. A CPU rasteriser spends time on every triangle submitted, in view or not, and most of
    /// the nearest chunks lies behind the camera or beside the view.
    /// </summary>
    int DrawChunk(RMesh mesh, TerrainBlock[]? blocks, Frame f)
    {
        if (mesh.Indices == null || !Rlgl.EnableVertexArray(mesh.VaoId)) return -1;
        if (blocks == null || blocks.Length <= 1)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            _drawCalls++;
            return mesh.TriangleCount;
        }
        int start = 0, count = 0, drawn = 0;
        foreach (var b in blocks)
        {
            if (f.Frustum.Intersects(b.Bounds) && !f.BehindGround(b.Bounds))
            {
                if (count > 0 && start + count == b.FirstIndex) count += b.IndexCount;
                else
                {
                    if (count > 0) { Rlgl.DrawVertexArrayElements(start, count, null); _drawCalls++; }
                    start = b.FirstIndex; count = b.IndexCount;
                }
                drawn += b.IndexCount / 3;
            }
        }
        if (count > 0) { Rlgl.DrawVertexArrayElements(start, count, null); _drawCalls++; }
        return drawn;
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
            int count = set.PerSide * set.PerSide;
            set.Bounds = new Bounds[count];
            set.Meshes = new EMesh?[count * TerrainRenderer.LodCount * SkirtSets];
            set.Blocks = new TerrainBlock[]?[set.Meshes.Length];
            set.Used = new long[set.Meshes.Length];
            set.Lod = new sbyte[count];
            set.Distance = new float[count];
            set.Shadowed = new bool[count];
            for (int cz = 0; cz < set.PerSide; cz++)
                for (int cx = 0; cx < set.PerSide; cx++) set.Bounds[cz * set.PerSide + cx] = tr.ChunkBounds(cx, cz);
        }
        if (!f.Camera.Sees(tr.WorldBounds, tr.SceneObject.Layer)) return;
        var mat = tr.SharedMaterial ?? TerrainMaterial;
        // Plain coloured ground takes the per-vertex program; a textured or unlit one keeps the general program.
        bool ownProgram = mat.Texture == null && !mat.Unlit;
        // Which chunks this view draws and at what level, first for all of them: a chunk's skirts depend on its
        // neighbours' levels.
        float max = f.DrawDistance;
        for (int ci = 0; ci < set.Bounds.Length; ci++)
        {
            var b = set.Bounds[ci];
            set.Lod[ci] = -1;
            if (!f.Frustum.Intersects(b)) continue;
            float d = Vector3.Distance(b.ClosestPoint(f.Position), f.Position);
            if (d > max || f.BehindGround(b)) continue;
            set.Lod[ci] = (sbyte)tr.LodFor(d, q.TerrainDetail);
            set.Distance[ci] = d;
            set.Shadowed[ci] = MayTakeShadows(f.Shadows && tr.ReceiveShadows, f.ShadowReach, b);
        }
        // Two passes over the chunks: those the shadow map reaches with the shadow program, the rest (most of the
        // view beyond the first few tens of metres) with the cheaper one. Each pass goes near to far, so a hill in
        // front leaves the depth test nothing to shade behind it.
        for (int pass = 0; pass < 2; pass++)
        {
            bool shadowPass = pass == 0;
            if (shadowPass && !f.Shadows) continue;
            _chunkOrder.Clear();
            for (int ci = 0; ci < set.Bounds.Length; ci++)
                if (set.Lod[ci] >= 0 && set.Shadowed[ci] == shadowPass) _chunkOrder.Add((set.Distance[ci], ci));
            if (_chunkOrder.Count == 0) continue;
            _chunkOrder.Sort(NearFirst);
            RMaterial material;
            if (ownProgram) { Ground.Use(shadowPass ? _lit.Filter : ShadowFilter.None, mat, tr.ReceiveShadows); material = Ground.Material; }
            else
            {
                var sh = shadowPass ? _lit : _litUnshadowed;
                ApplyMaterial(sh, mat, tr.ReceiveShadows);
                material = sh.Material;
            }
            if (ownProgram) BeginChunks(material);
            foreach (var (_, ci) in _chunkOrder)
            {
                int lod = set.Lod[ci], cx = ci % set.PerSide, cz = ci / set.PerSide;
                var skirts = SkirtsFor(cx, cz, set.PerSide, set.Lod);
                int slot = (ci * TerrainRenderer.LodCount + lod) * SkirtSets + (int)skirts;
                if (set.Meshes[slot] is not { } mesh)
                {
                    set.Meshes[slot] = mesh = tr.BuildChunkMesh(cx, cz, lod, skirts, out var blocks);
                    set.Blocks[slot] = blocks;
                }
                set.Used[slot] = _cache.Frame;
                var parts = _cache.Mesh(mesh);
                foreach (var p in parts)
                {
                    int drawn = ownProgram ? DrawChunk(p, parts.Length == 1 ? set.Blocks[slot] : null, f) : -1;
                    if (drawn < 0)
                    {
                        Raylib.DrawMesh(p, material, Matrix4x4.Identity);
                        if (ownProgram) BeginChunks(material);
                        drawn = p.TriangleCount;
                        _drawCalls++;
                    }
                    _triangles += drawn;
                }
                _chunks++;
            }
            if (ownProgram) EndChunks(material);
        }
        // Skirt sets come and go as the view moves; ones unused for a minute or so are dropped (their device copies
        // go with the cache's own collection).
        if (_cache.Frame % 600 == 0)
            for (int i = 0; i < set.Meshes.Length; i++)
                if (set.Meshes[i] != null && _cache.Frame - set.Used[i] > 3600) { set.Meshes[i] = null; set.Blocks[i] = null; }
    }
}
