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
    void DrawWater(WaterSurface ws, Frame f, RenderSettings s, Light? sun)
    {
        float level = ws.SurfaceHeight;
        var c = ws.SurfaceColor;
        Set(_waterShader, "waterColor", c.ToVector4());
        Set(_waterShader, "skyColor", ToVec3(Tanvale.Engine.Color.Lerp(s.SkyHorizonColor, s.SkyTopColor, 0.4f)));
        Set(_waterShader, "waveHeight", ws.WaveHeight);
        Set(_waterShader, "waveSpeed", ws.WaveSpeed);
        var center = ws.Transform.Position;
        Set(_waterShader, "offset", new Vector3(center.X, level, center.Z));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // The grid is a unit square; the shader scales and places it.
        Set(_waterShader, "gridScale", new Vector2(ws.Size.X, ws.Size.Y));
        Raylib.DrawMesh(_waterGrid, _waterMaterial, Matrix4x4.Identity);
        _drawCalls++; _triangles += _waterGrid.TriangleCount;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
