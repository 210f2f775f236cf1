using Tanvale.Engine;

namespace Tanvale.Utils;

/// <summary>Sets the camera's far clipping distance.</summary>
public class PlatformDependentCameraDistances : Component
{
    public float mobileDistance = 120f;

    protected override void FirstFrame() => GetComponent<Camera>()!.FarClip = mobileDistance;
}
