/*
 * Checks that the far clip distance and the cull distances by layer reach the camera with the
 * first step, not when the components are added.
 */
using Tanvale.Engine;
using Tanvale.Utils;

namespace Tanvale.Tests;

public class SettingsCameraTests
{
    [Fact]
    public void CameraDistanceComponentsApplyTheirValuesOnTheFirstFrame()
    {
        using var host = new HeadlessHost(1);
        var o = host.Engine.CreateObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        var cull = o.AddComponent<CameraCullDistances>();
        var distances = new float[32];
        distances[9] = 80f;
        distances[12] = 35f;
        cull.distances = distances;
        o.AddComponent<PlatformDependentCameraDistances>();
        Assert.Equal(1000f, cam.FarClip);

        host.Step();
        Assert.Equal(120f, cam.FarClip);
        // Layer 0 was given no distance and stays at 0.
        Assert.Equal((80f, 35f, 0f), (cam.LayerCullDistances[9], cam.LayerCullDistances[12], cam.LayerCullDistances[0]));
    }
}
