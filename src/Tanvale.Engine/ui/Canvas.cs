using System.Numerics;

namespace Tanvale.Engine.UI;

/// <summary>
/// The root of a screen interface. Widgets are laid out in a reference resolution (1920×1080 by default)
/// and scaled to the window: the scale blends the width ratio and the height ratio geometrically by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height). Canvases draw in ascending
/// <see cref="SortOrder"/>; a canvas inside another draws as part of it.
/// </summary>
public sealed class Canvas : Component
{
    Vector2 _placedFor = new(-1);
    float _placedScale = -1;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder { get; set; }

    internal int RegistrationOrder;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public Vector2 ScreenSize => Engine.UI.ScreenSize;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRoot) return Canvas.Root(this)?.ScaleFactor ?? 1f;
            return ComputeScale(ScreenSize, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale).</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float m = Mathf.Clamp01(match);
        float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in canvas units from the bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    static Canvas? Root(Canvas c)
    {
        Canvas? found = null;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } x) found = x;
        return found;
    }

    /// <summary>Re-lays out the whole canvas when the window size changed since the last layout.</summary>
    internal void Refresh()
    {
        if (!IsRoot) return;
        float s = ScaleFactor;
        if (_placedFor == ScreenSize && _placedScale == s) return;
        RectTransform.Apply();
    }

    /// <summary>The canvas object spans the screen: its pivot at the centre, scaled to pixels.</summary>
    internal void PlaceRoot()
    {
        float s = ScaleFactor;
        var screen = ScreenSize;
        _placedFor = screen; _placedScale = s;
        var target = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        if (Transform.Position != target) Transform.Position = target;
        // A screen canvas may sit under a moving 3D object; it never turns with it.
        if (Transform.Parent != null && Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-8f ? 1f : v;

    protected internal override void Wake() => RectTransform.Apply();
}
