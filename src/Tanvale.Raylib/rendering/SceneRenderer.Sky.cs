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
    Shader _starrySky;

    void DrawSky(Frame f, RenderSettings s, Light? sun)
    {
        if (!Matrix4x4.Invert(f.ViewProjection, out var inv)) return;
        bool stars = s.StarBrightness > 0f;
        if (stars && _starrySky.Id == 0) _starrySky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment(stars: true));
        var sh = stars ? _starrySky : _skyShader;
        _skyMaterial.Shader = sh;
        Set(sh, "invViewProj", inv);
        Set(sh, "skyTop", ToVec3(s.SkyTopColor));
        Set(sh, "skyHorizon", ToVec3(s.SkyHorizonColor));
        Set(sh, "skyGround", ToVec3(s.SkyGroundColor));
        Set(sh, "sunDir", sun?.Direction ?? -Vector3.UnitY);
        Set(sh, "sunColor", sun is { } l ? ToVec3(l.Color) * l.Intensity : Vector3.Zero);
        Set(sh, "fogColor", ToVec3(s.FogColor));
        Set(sh, "stars", s.StarBrightness);
        Set(sh, "fogBlend", s.FogEnabled && f.Camera.UseFog ? 0.85f : 0f);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_screenQuad, _skyMaterial, Matrix4x4.Identity);
        _drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }
}
