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
    /// <summary>The sun-and-fog shader with its uniform locations looked up once.</summary>
    sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        public RMaterial Material;
        readonly int _viewProj, _lightViewProj, _normalOffset, _camPos, _fogColor, _fogParams, _sunDir, _sunColor, _ambient, _time, _sway,
            _emission, _uvScale, _unlit, _doubleSided, _useFog, _shadowsOn, _shadowStrength, _shadowTexel, _hasTexture, _waterLevel;
        bool _frameShadows;

        public readonly ShadowFilter Filter;

        public LitShader(bool instanced, ShadowFilter filter)
        {
            Filter = filter;
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced, filter), ShaderSources.LitFragment(filter));
            var sh = Shader;
            if (instanced) sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            sh.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(sh, "shadowMap");
            _viewProj = Loc("viewProj"); _lightViewProj = Loc("lightViewProj"); _normalOffset = Loc("normalOffset");
            _camPos = Loc("camPos"); _fogColor = Loc("fogColor"); _fogParams = Loc("fogParams"); _sunDir = Loc("sunDir");
            _sunColor = Loc("sunColor"); _ambient = Loc("ambient"); _time = Loc("time"); _sway = Loc("sway");
            _emission = Loc("emission"); _uvScale = Loc("uvScale"); _unlit = Loc("unlit"); _doubleSided = Loc("doubleSided");
            _useFog = Loc("useFog"); _shadowsOn = Loc("shadowsOn"); _shadowStrength = Loc("shadowStrength"); _shadowTexel = Loc("shadowTexel"); _hasTexture = Loc("hasTexture");
            _waterLevel = Loc("waterLevel");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = sh;
        }

        int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        void F(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        void V2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        void V4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }
        void M(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m)); }

        public void SetFrame(Matrix4x4 viewProj, Matrix4x4 lightViewProj, Vector3 camPos, Vector3 fogColor, Vector4 fogParams, Vector3 sunDir,
            Vector3 sunColor, Vector3 ambient, float time, bool shadows, float shadowStrength, float shadowTexel, Texture2D shadowMap)
        {
            M(_viewProj, viewProj); M(_lightViewProj, lightViewProj);
            V3(_camPos, camPos); V3(_fogColor, fogColor); V4(_fogParams, fogParams);
            V3(_sunDir, sunDir); V3(_sunColor, sunColor); V3(_ambient, ambient); F(_time, time); F(_sway, 0f);
            F(_shadowStrength, shadowStrength); F(_shadowTexel, shadowTexel);
            F(_normalOffset, shadows ? 0.08f : 0f);
            _frameShadows = shadows && Filter != ShadowFilter.None;
            // A shadow variant drawn without this frame's map (a portrait) still needs a texture; the white default serves.
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = _frameShadows ? shadowMap
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        /// <summary>The water surface's height; ground deeper below it than a hand's width takes no shadows.</summary>
        public void SetWaterLevel(float level) => F(_waterLevel, float.IsFinite(level) ? level : -1e6f);

        public void SetSurface(Vector3 emission, Vector2 uvScale, bool unlit, bool doubleSided, bool fog, bool receiveShadows, bool textured)
        {
            F(_hasTexture, textured ? 1f : 0f);
            V3(_emission, emission); V2(_uvScale, uvScale); F(_unlit, unlit ? 1f : 0f); F(_doubleSided, doubleSided ? 1f : 0f);
            F(_useFog, fog ? 1f : 0f); F(_shadowsOn, _frameShadows && receiveShadows ? 1f : 0f);
        }

        public void SetSway(float amount) => F(_sway, amount);

        public void Dispose() => Raylib.UnloadShader(Shader);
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
