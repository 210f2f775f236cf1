using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Keeps a sign over the world (a name, a health bar) between a smallest and a largest height on screen: it grows
/// and shrinks with distance like the world around it, but close to the lens it stops growing and far off it stops
/// shrinking. Sizes are shares of the view's height, so they hold at any window size.
/// </summary>
public class ScreenSizeClamp : Component
{
    /// <summary>The sign's height in the world at its own scale (a text line, a bar's thickness).</summary>
    public float worldHeight = 0.2f;
    public float minScreenShare = 0.016f;
    public float maxScreenShare = 0.032f;

    Vector3 _baseScale = Vector3.One;

    /// <summary>The scale it was given, which the clamp multiplies.</summary>
    public Vector3 BaseScale => _baseScale;

    Renderer? _renderer;
    bool _placed;

    protected override void Wake()
    {
        _baseScale = Transform.LocalScale;
        _renderer = GetComponent<Renderer>();
    }

    /// <summary>How much the sign is scaled for a camera, given the depth of the sign in front of it; 1 inside the range.</summary>
    public float FactorFor(Camera camera, float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Orthographic || depth <= 0.01f || worldHeight <= 0f) return 1f;
        float parent = Transform.Parent is { } p ? MathF.Abs(p.LossyScale.Y) : 1f;
        float height = worldHeight * MathF.Abs(_baseScale.Y) * parent;
        float share = height / (2f * depth * MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f));
        if (!float.IsFinite(share) || share <= 0f) return 1f;
        return Math.Clamp(share, minScreenShare, maxScreenShare) / share;
    }

    // After the camera has followed, as the other signs place themselves.
    protected override void LateFrame()
    {
        // A sign drawn by its own renderer is sized only while seen (a herd's bars are mostly off screen); the pass
        // that finds it in view sizes it before it is drawn.
        if (_placed && _renderer != null && !_renderer.IsVisible) return;
        Place();
    }

    protected override void BecameVisible() => Place();

    void Place()
    {
        if (Engine.MainCamera is not { } camera) return;
        _placed = true;
        var eye = camera.Transform;
        float depth = Vector3.Dot(Transform.Position - eye.Position, eye.Forward);
        var scale = _baseScale * FactorFor(camera, depth);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
