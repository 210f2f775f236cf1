using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>Cameras that picture the player's wolf for the interface (the avatar and the first-launch portrait).</summary>
public static class WolfCameras
{
    /// <summary>Everything past this is left out, so only the wolf shows in front of the plain background.</summary>
    public const float PortraitDepth = 4.5f;
    public static readonly Color Backdrop = new(0.16f, 0.19f, 0.25f, 1f);

    /// <summary>Where a portrait camera sits and looks, in the wolf's own space.</summary>
    public readonly record struct Framing(Vector3 Eye, Vector3 Target);

    /// <summary>Close on the head from the front and a little to the side (the avatar).</summary>
    public static readonly Framing Head = new(new Vector3(0.6f, 1.1f, 1.75f), new Vector3(0f, 0.8f, 0.55f));

    /// <summary>Head and shoulders from further off, the snout and ears well inside the picture (the first-launch window).</summary>
    public static readonly Framing HeadAndShoulders = new(new Vector3(0.95f, 1.15f, 2.35f), new Vector3(0.12f, 0.8f, 0.45f));

    /// <summary>A camera riding with the wolf, looking at its head from the front and a little to the side, into a square target (none when <paramref name="pixels"/> is 0).</summary>
    public static Camera Portrait(EngineRuntime engine, Transform wolf, string name, int pixels, Framing? framing = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(wolf);
        var o = engine.CreateObject(name, wolf);
        var (eye, target) = framing ?? Head;
        o.Transform.LocalPosition = eye;
        o.Transform.LocalRotation = Quat.LookRotation(target - eye);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClip = 0.1f;
        cam.FarClip = PortraitDepth;
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Backdrop;
        cam.UseFog = false;
        cam.Depth = -10;
        if (pixels > 0) cam.RenderTarget = new RenderTarget(pixels, pixels, 24, name);
        return cam;
    }
}
