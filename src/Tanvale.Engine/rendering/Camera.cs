using System.Numerics;

namespace Tanvale.Engine;

public enum Projection { Perspective, Orthographic }

/// <summary>What a camera draws before the scene.</summary>
public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>A rectangle in normalised coordinates (0..1), origin at the bottom-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A view of the world: perspective or orthographic, into the window (a viewport rectangle of it) or into a
/// <see cref="RenderTarget"/>. Looks along its object's +Z with +X to the right. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    float _fov = 60f, _near = 0.3f, _far = 1000f, _orthoSize = 5f;
    readonly float[] _layerCullDistances = new float[32];

    public Projection Projection { get; set; } = Projection.Perspective;
    public bool Orthographic { get => Projection == Projection.Orthographic; set => Projection = value ? Projection.Orthographic : Projection.Perspective; }
    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => _fov; set { if (float.IsFinite(value)) _fov = Math.Clamp(value, 1f, 179f); } }
    public float NearClip { get => _near; set { if (float.IsFinite(value) && value > 0) _near = value; } }
    public float FarClip { get => _far; set { if (float.IsFinite(value) && value > 0) _far = value; } }
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => _orthoSize; set { if (float.IsFinite(value) && value > 0) _orthoSize = value; } }
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Render into this picture instead of the window.</summary>
    public RenderTarget? RenderTarget { get; set; }
    /// <summary>Draw order: lower first (the main view below picture-in-picture views).</summary>
    public float Depth { get; set; }
    /// <summary>Layers this camera sees (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Distance fog in this view (orthographic views never fog).</summary>
    public bool UseFog { get; set; } = true;

    /// <summary>Per-layer distance beyond which that layer is not drawn; 0 uses the far clip.</summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Array.Clear(_layerCullDistances);
            Array.Copy(value, _layerCullDistances, Math.Min(value.Length, 32));
        }
    }

    public bool IsMain => CompareTag(BuiltInTags.MainCamera);

    // ---------- sizes ----------

    /// <summary>Pixel size of the whole surface this camera draws on (its target, or the window).</summary>
    public (int width, int height) SurfaceSize
    {
        get
        {
            if (RenderTarget is { } t) return (t.Width, t.Height);
            var rs = Engine.Rendering;
            return (rs.ScreenWidth, rs.ScreenHeight);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(SurfaceSize.width * Math.Clamp(Viewport.Width, 0f, 1f)));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(SurfaceSize.height * Math.Clamp(Viewport.Height, 0f, 1f)));
    public float Aspect => (float)PixelWidth / PixelHeight;

    // ---------- matrices (row-vector convention, GL clip space) ----------

    /// <summary>World to camera space: the camera at the origin looking along +Z, +X right, +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var v) ? v : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space; depth runs −1 at the near plane to +1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    public Matrix4x4 ProjectionFor(float aspect)
    {
        float n = _near, f = Math.Max(_far, _near + 1e-3f);
        if (Projection == Projection.Orthographic)
        {
            float h = _orthoSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f), x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjectionMatrix { get { Refresh(); return _viewProjection; } }

    /// <summary>The view volume, cached until the camera or its settings change.</summary>
    public Frustum Frustum { get { Refresh(); return _frustum; } }

    (int version, Projection projection, float fov, float near, float far, float ortho, float aspect) _cacheKey;
    Matrix4x4 _viewProjection;
    Frustum _frustum;

    void Refresh()
    {
        var key = (Transform.Version, Projection, _fov, _near, _far, _orthoSize, Aspect);
        if (key == _cacheKey && _cacheValid) return;
        _cacheKey = key;
        _cacheValid = true;
        _viewProjection = ViewMatrix * ProjectionMatrix;
        _frustum = new Frustum(_viewProjection);
    }

    bool _cacheValid;

    // ---------- projection of points ----------

    /// <summary>
    /// World point to screen pixels: x from the surface's left, y from its bottom, z the distance in front of the camera.
    /// Points behind the camera give a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var (sw, sh) = SurfaceSize;
        return new Vector3((Viewport.X + vp.X * Viewport.Width) * sw, (Viewport.Y + vp.Y * Viewport.Height) * sh, vp.Z);
    }

    /// <summary>World point to viewport coordinates (0..1 inside the view, origin bottom-left); z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Viewport point (0..1, z = distance in front) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        if (Projection == Projection.Orthographic) return ray.Origin + ray.Direction * (viewport.Z - _near);
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (viewport.Z / MathF.Max(cos, 1e-6f));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (sw, sh) = SurfaceSize;
        return ViewportToWorldPoint(new Vector3((screen.X / sw - Viewport.X) / Viewport.Width, (screen.Y / sh - Viewport.Y) / Viewport.Height, screen.Z));
    }

    /// <summary>The ray from the camera through a screen pixel (x from the left, y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (sw, sh) = SurfaceSize;
        return ViewportPointToRay(new Vector2((screen.X / sw - Viewport.X) / Viewport.Width, (screen.Y / sh - Viewport.Y) / Viewport.Height));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        if (Projection == Projection.Orthographic)
        {
            var local = new Vector3(nx * _orthoSize * Aspect, ny * _orthoSize, _near);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f);
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }

    /// <summary>True when the world box is inside this camera's view, mask and layer distance.</summary>
    public bool Sees(Bounds worldBounds, int layer) => View.Sees(worldBounds, layer);

    /// <summary>This camera's culling as it stands now, for testing many boxes in a row.</summary>
    internal CullView View => new(Frustum, CullingMask, _layerCullDistances, Transform.Position);

    internal readonly struct CullView(Frustum frustum, int mask, float[] layerDistances, Vector3 eye)
    {
        public bool Sees(Bounds worldBounds, int layer)
        {
            if ((mask & (1 << layer)) == 0) return false;
            if (!frustum.Intersects(worldBounds)) return false;
            float d = layerDistances[layer];
            if (d > 0f)
            {
                var p = worldBounds.ClosestPoint(eye);
                if (Vector3.DistanceSquared(p, eye) > d * d) return false;
            }
            return true;
        }
    }

    /// <summary>Renders this camera now (into its target, if any), even while disabled.</summary>
    public void Render() => Engine.Rendering.RenderNow(this);

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);
}
