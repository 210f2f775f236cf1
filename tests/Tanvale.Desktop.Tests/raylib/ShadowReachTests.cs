using System.Numerics;
using Tanvale.Engine;
using Tanvale.Raylib;

namespace Tanvale.Tests;

/// <summary>Which surfaces are drawn with the shadow program: never one the shadow map could darken.</summary>
public sealed class ShadowReachTests
{
    // A light box like the shadow pass builds: 24 m half-size, seen from 150 m back along a slanted sun.
    static Matrix4x4 LightViewProjection(Vector3 sunDir, Vector3 center, float radius)
    {
        var dir = Vector3.Normalize(sunDir);
        var rot = Quat.LookRotation(dir, Vector3.UnitY);
        var eye = center - dir * 150f;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        return view * SceneRenderer.Ortho(radius, radius, 1f, 150f + radius * 2f);
    }

    [Theory]
    [InlineData(0.3f, -1f, 0.4f)]
    [InlineData(0.9f, -0.25f, 0.1f)]
    [InlineData(0f, -1f, 0f)]
    public void EveryBoxTheMapReachesKeepsTheShadowProgramAndFarOnesDropIt(float x, float y, float z)
    {
        var center = new Vector3(10f, 5f, -20f);
        var lvp = LightViewProjection(new Vector3(x, y, z), center, 24f);
        var reach = new Frustum(lvp);
        int far = 0, farDropped = 0;
        for (float px = -300f; px <= 300f; px += 7f)
            for (float pz = -300f; pz <= 300f; pz += 7f)
                for (float py = -40f; py <= 120f; py += 20f)
                {
                    var p = new Vector3(px, py, pz) + center;
                    var box = new Bounds(p - new Vector3(2f), p + new Vector3(2f));
                    var clip = Vector4.Transform(new Vector4(p, 1f), lvp);
                    var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                    // Nearer the sun than the map's near plane, the depth compared is below every stored depth: lit.
                    bool mapCovers = MathF.Abs(ndc.X) < 1f && MathF.Abs(ndc.Y) < 1f && MathF.Abs(ndc.Z) < 1f;
                    bool kept = SceneRenderer.MayTakeShadows(true, reach, box);
                    if (mapCovers) Assert.True(kept, $"a point the shadow map covers, {p}, was given the shadowless program");
                    Assert.False(SceneRenderer.MayTakeShadows(false, reach, box));
                    if (Vector3.Distance(p, center) > 150f) { far++; if (!kept) farDropped++; }
                }
        Assert.True(farDropped > far * 0.9, $"only {farDropped} of {far} distant boxes dropped the shadow lookup");
    }
}
