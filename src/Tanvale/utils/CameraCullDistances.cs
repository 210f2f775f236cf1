using Tanvale.Engine;

namespace Tanvale.Utils;

/// <summary>Sets the camera's per-layer culling distances (0 = the far clip).</summary>
public class CameraCullDistances : Component
{
    public float[] distances = new float[32];

    protected override void FirstFrame() => GetComponent<Camera>()!.LayerCullDistances = distances;
}
