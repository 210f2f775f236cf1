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
    void DrawSky(Frame f, RenderSettings s, Light? sun)
    {
        if (!Matrix4x4.Invert(f.ViewProjection, out var inv)) return;
        Set(_skyShader, "invViewProj", inv);
        Set(_skyShader, "skyTop", ToVec3(s.SkyTopColor));
        Set(_skyShader, "skyHorizon", ToVec3(s.SkyHorizonColor));
        Set(_skyShader, "skyGround", ToVec3(s.SkyGroundColor));
        Set(_skyShader, "sunDir", sun?.Direction ?? -Vector3.UnitY);
        Set(_skyShader, "sunColor", sun is { } l ? ToVec3(l.Color) * l.Intensity : Vector3.Zero);
        Set(_skyShader, "fogColor", ToVec3(s.FogColor));
        Set(_skyShader, "stars", s.StarBrightness);
        Set(_skyShader, "fogBlend", s.FogEnabled && f.Camera.UseFog ? 0.85f : 0f);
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
