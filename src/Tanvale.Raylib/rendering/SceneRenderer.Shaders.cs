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
    /// <summary>
    /// The sun-and-fog shader of one shadow filter: a family of programs, one per <see cref="LitSurface"/>, compiled
    /// when first used. A CPU rasteriser runs both sides of every branch, so a surface without a texture, seen
    /// from one side and standing still, gets a program without those parts. All share one material (its maps);
    /// <see cref="SetSurface"/> and <see cref="SetSway"/> put the right program in it.
    /// </summary>
    sealed class LitShader : IDisposable
    {
        sealed class Program
        {
            public Shader Shader;
            public int ViewProj, LightViewProj, NormalOffset, CamPos, FogColor, FogParams, SunDir, SunColor, Ambient, Time, Sway,
                Emission, UvScale, Unlit, UseFog, ShadowsOn, ShadowStrength, ShadowTexel, WaterLevel;
            public long FrameStamp = -1;
        }

        public RMaterial Material;
        public readonly ShadowFilter Filter;
        readonly bool _instanced;
        readonly Program?[] _programs = new Program?[16];
        Program _current;
        long _frameStamp;
        bool _frameShadows;

        // This frame's values, handed to each program when it is first used in the frame.
        Matrix4x4 _viewProj, _lightViewProj;
        Vector3 _camPos, _fogColor, _sunDir, _sunColor, _ambient;
        Vector4 _fogParams;
        float _time, _shadowStrength, _shadowTexel, _waterLevel = -1e6f;
        // The surface's values.
        Vector3 _emission;
        Vector2 _uvScale = Vector2.One;
        bool _unlit, _fog = true, _receive, _textured, _doubleSided;
        float _sway;
        bool _blades;

        public LitShader(bool instanced, ShadowFilter filter)
        {
            _instanced = instanced;
            Filter = filter;
            Material = Raylib.LoadMaterialDefault();
            _current = Get(LitSurface.None);
            Material.Shader = _current.Shader;
        }

        Program Get(LitSurface surface)
        {
            if (_programs[(int)surface] is { } p) return p;
            var sh = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(_instanced, Filter, surface), ShaderSources.LitFragment(Filter, surface));
            if (_instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            sh.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(sh, "shadowMap");
            int Loc(string name) => Raylib.GetShaderLocation(sh, name);
            p = new Program
            {
                Shader = sh,
                ViewProj = Loc("viewProj"), LightViewProj = Loc("lightViewProj"), NormalOffset = Loc("normalOffset"),
                CamPos = Loc("camPos"), FogColor = Loc("fogColor"), FogParams = Loc("fogParams"), SunDir = Loc("sunDir"),
                SunColor = Loc("sunColor"), Ambient = Loc("ambient"), Time = Loc("time"), Sway = Loc("sway"),
                Emission = Loc("emission"), UvScale = Loc("uvScale"), Unlit = Loc("unlit"), UseFog = Loc("useFog"),
                ShadowsOn = Loc("shadowsOn"), ShadowStrength = Loc("shadowStrength"), ShadowTexel = Loc("shadowTexel"),
                WaterLevel = Loc("waterLevel"),
            };
            _programs[(int)surface] = p;
            return p;
        }

        static void F(Shader s, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
        static void V2(Shader s, int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
        static void V3(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
        static void V4(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
        static void M(Shader s, int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(m)); }

        public void SetFrame(Matrix4x4 viewProj, Matrix4x4 lightViewProj, Vector3 camPos, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir,
            Vector3 sunColor, Vector3 ambient, float time, bool shadows, float shadowStrength, float shadowTexel, Texture2D shadowMap)
        {
            _viewProj = viewProj; _lightViewProj = lightViewProj; _camPos = camPos; _fogColor = fogColor; _fogParams = fogParams;
            _sunDir = sunDir; _sunColor = sunColor; _ambient = ambient; _time = time;
            _shadowStrength = shadowStrength; _shadowTexel = shadowTexel;
            _frameShadows = shadows && Filter != ShadowFilter.None;
            // A shadow variant drawn without this frame's map (a portrait) still needs a texture; the white default serves.
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameShadows ? shadowMap
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _frameStamp++;
            _sway = 0f;
            Select();
        }

        /// <summary>The water surface's height; ground deeper below it than a hand's width takes no shadows.</summary>
        public void SetWaterLevel(float level)
        {
            _waterLevel = float.IsFinite(level) ? level : -1e6f;
            _frameStamp++;
            Select();
        }

        public void SetSurface(Vector3 emission, Vector2 uvScale, bool unlit, bool doubleSided, bool fog, bool receiveShadows, bool textured)
        {
            _emission = emission; _uvScale = uvScale; _unlit = unlit; _doubleSided = doubleSided; _fog = fog;
            _receive = receiveShadows; _textured = textured;
            Select();
        }

        /// <summary>Whether the next surface is grass blades drawn from both sides with one winding (<see cref="EMaterial"/> "_Blades").</summary>
        public void SetBlades(bool blades) => _blades = blades;

        public void SetSway(float amount)
        {
            if (amount == _sway) return;
            _sway = amount;
            Select();
        }

        /// <summary>Puts the program for the current surface into the material, with this frame's and the surface's values.</summary>
        void Select()
        {
            // Blades are two-sided by their own normals, not by the surface's slopes.
            var surface = (_textured ? LitSurface.Textured : 0) | (_blades ? LitSurface.Blades : _doubleSided ? LitSurface.DoubleSided : 0) | (_sway > 0f ? LitSurface.Sway : 0);
            var p = _current = Get(surface);
            var s = p.Shader;
            Material.Shader = s;
            if (p.FrameStamp != _frameStamp)
            {
                p.FrameStamp = _frameStamp;
                M(s, p.ViewProj, _viewProj); M(s, p.LightViewProj, _lightViewProj);
                V3(s, p.CamPos, _camPos); V3(s, p.FogColor, _fogColor); V4(s, p.FogParams, _fogParams);
                V3(s, p.SunDir, _sunDir); V3(s, p.SunColor, _sunColor); V3(s, p.Ambient, _ambient); F(s, p.Time, _time);
                F(s, p.ShadowStrength, _shadowStrength); F(s, p.ShadowTexel, _shadowTexel);
                F(s, p.NormalOffset, _frameShadows ? 0.08f : 0f);
                F(s, p.WaterLevel, _waterLevel);
            }
            F(s, p.Sway, _sway);
            V3(s, p.Emission, _emission); V2(s, p.UvScale, _uvScale); F(s, p.Unlit, _unlit ? 1f : 0f);
            F(s, p.UseFog, _fog ? 1f : 0f); F(s, p.ShadowsOn, _frameShadows && _receive ? 1f : 0f);
        }

        public void Dispose()
        {
            foreach (var p in _programs) if (p != null) Raylib.UnloadShader(p.Shader);
            Array.Clear(_programs);
        }
    }

    /// <summary>The lit shader pair (single and instanced) of each shadow filter, compiled when first asked for.</summary>
    readonly Dictionary<ShadowFilter, (LitShader plain, LitShader instanced)> _litVariants = new();

    (LitShader plain, LitShader instanced) LitVariant(ShadowFilter filter)
    {
        if (!_litVariants.TryGetValue(filter, out var pair))
            _litVariants[filter] = pair = (new LitShader(false, filter), new LitShader(true, filter));
        return pair;
    }

    /// <summary>
    /// The shadow filter a level's frame uses: none where it draws no shadows, so the shader carries no shadow code;
    /// Medium a single fetch, High the smooth one. With comparison textures the texture unit blends four texels
    /// in one fetch, which is as smooth as the four fetches by hand and cheaper.
    /// </summary>
    internal static ShadowFilter ShadowFilterFor(QualityLevel level, bool shadowsDrawn, bool comparisonTextures)
    {
        if (!shadowsDrawn || level.Shadows == ShadowQuality.Off || level.ShadowMapSize <= 0) return ShadowFilter.None;
        if (comparisonTextures) return ShadowFilter.Hardware;
        return level.Shadows == ShadowQuality.High ? ShadowFilter.Bilinear : ShadowFilter.Nearest;
    }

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
}
