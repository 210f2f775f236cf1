/*
 * Draws the sky as one screen-filling mesh whose shader gets the inverse view-projection. DrawSky
 * tests against the depth already in the target but writes none, so geometry drawn earlier stays
 * in front. SkyFloorRows projects the ground's skyline to find bottom rows that need no sky, and
 * DrawSky scissors them away. The star variant of the shader is kept between calls.
 */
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

    /// <summary>
    /// Rows at the bottom of the view that the ground's skyline (<see cref="TerrainHorizon.SkylineDirection"/>) covers
    /// wholly, less a margin for the ground between its rays; 0 where there is no skyline to trust.
    /// </summary>
    static int SkyFloorRows(Frame f)
    {
        if (f.Horizon is not { Valid: true } horizon) return 0;
        float lowest = 1f;
        for (int r = 0; r < TerrainHorizon.Rays; r++)
        {
            var d = horizon.SkylineDirection(r);
            if (d == Vector3.Zero) return 0;
            var clip = Vector4.Transform(new Vector4(f.Position + d * 100f, 1f), f.ViewProjection);
            // A point at or behind the camera plane has no usable screen height, so one such ray
            // gives up the trimming.
            if (clip.W <= 1e-3f) return 0;
            lowest = MathF.Min(lowest, clip.Y / clip.W);
        }
        // Maps -1..1 to rows counted from the bottom: lowest 0 at height 720 gives 360 - 18 - 2 =
        // 340.
        int rows = (int)MathF.Floor((lowest * 0.5f + 0.5f) * f.Height) - f.Height / 40 - 2;
        return Math.Clamp(rows, 0, f.Height);
    }

    void DrawSky(Frame f, RenderSettings s, Light? sun)
    {
        if (!Matrix4x4.Invert(f.ViewProjection, out var inv)) return;
        bool stars = s.StarBrightness > 0f;
        // Compiled the first time stars are wanted; an Id of 0 means not loaded yet.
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
        // The ground covers the view below its skyline: a CPU rasteriser need not depth-test those rows for the sky.
        int floor = SkyFloorRows(f);
        if (floor > 0)
        {
            // Flushes geometry still batched, which the scissor would otherwise clip too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(f.X, f.Y + floor, f.Width, f.Height - floor);
        }
        Raylib.DrawMesh(_screenQuad, _skyMaterial, Matrix4x4.Identity);
        _drawCalls++;
        if (floor > 0) Rlgl.DisableScissorTest();
        // Later draws need depth writes and front-face culling back; the depth test stays on.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }
}
