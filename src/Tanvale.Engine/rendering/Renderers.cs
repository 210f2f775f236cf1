using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Many copies of one mesh (trees, grass, rocks) drawn in one instanced batch. Instances are world-space
/// matrices (row-vector convention); the object's own transform is ignored. Quality levels thin the batch
/// by <see cref="QualityLevel.VegetationDensity"/> when <see cref="Thinnable"/>.
/// </summary>
public sealed class InstancedRenderer : Renderer
{
    readonly List<Matrix4x4> _instances = new();
    Bounds _bounds;
    bool _boundsDirty = true;
    int _version;

    public Mesh? Mesh { get; set; }
    /// <summary>Meshes whose bounding radius is below this (grass, flowers) never cast sun shadows.</summary>
    public const float SmallClutterRadius = 0.75f;
    /// <summary>Lower-quality levels draw only a share of the instances.</summary>
    public bool Thinnable { get; set; } = true;
    /// <summary>Instances further than this from the camera are skipped (0: the quality level's draw distance).</summary>
    public float DrawDistance { get; set; }
    public IReadOnlyList<Matrix4x4> Instances => _instances;
    public int Count => _instances.Count;
    /// <summary>Bumped when instances change.</summary>
    public int InstancesVersion => _version;

    public void Add(Matrix4x4 world) { _instances.Add(world); _boundsDirty = true; _version++; }
    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
    public void Clear() { _instances.Clear(); _boundsDirty = true; _version++; }

    public void SetInstances(IEnumerable<Matrix4x4> worlds)
    {
        _instances.Clear();
        _instances.AddRange(worlds);
        _boundsDirty = true; _version++;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (_boundsDirty)
            {
                _boundsDirty = false;
                var mb = Mesh?.Bounds ?? default;
                if (_instances.Count == 0) _bounds = default;
                else
                {
                    var b = mb.TransformedBy(_instances[0]);
                    foreach (var m in _instances) b = b.Encapsulate(mb.TransformedBy(m));
                    _bounds = b;
                }
            }
            return _bounds;
        }
    }

    protected override bool BoundsInWorldSpace => true;
}

/// <summary>A polyline of points with a width and colour (ropes, strings, trails), drawn as a camera-facing strip.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _points = [];
    int _version;

    /// <summary>Points are in world space when true, else in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _points.Length;
        set { if (value >= 0 && value != _points.Length) { Array.Resize(ref _points, value); _version++; } }
    }

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_points.Length || !Mathf.IsFinite(p)) return;
        _points[index] = p; _version++;
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points.ToArray(); _version++;
    }

    /// <summary>The points in world space.</summary>
    public IEnumerable<Vector3> WorldPoints
    {
        get
        {
            if (UseWorldSpace) return _points;
            var m = Transform.LocalToWorldMatrix;
            return _points.Select(p => Vector3.Transform(p, m));
        }
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (_points.Length == 0) return default;
            Vector3 lo = _points[0], hi = _points[0];
            foreach (var p in _points) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            float w = MathF.Max(StartWidth, EndWidth);
            return new Bounds(lo - new Vector3(w), hi + new Vector3(w));
        }
    }

    protected override int BoundsVersion => _version;
    protected override bool BoundsInWorldSpace => UseWorldSpace;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the 3D world (damage numbers, pop-ups); it turns to face the camera when <see cref="FaceCamera"/>.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool FaceCamera { get; set; } = true;
    /// <summary>A thin dark outline for readability over bright ground.</summary>
    public bool Outline { get; set; } = true;

    public override Bounds LocalBounds
    {
        get
        {
            float w = CharacterSize * 0.6f * Math.Max(1, Text.Length), h = CharacterSize;
            float r = MathF.Max(w, h);
            return new Bounds(new Vector3(-r, -r, -r), new Vector3(r, r, r));
        }
    }
}

/// <summary>A picture in the 3D world, facing the camera unless <see cref="Billboard"/> is off.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>World size of the picture (width, height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; } = true;
    public bool FlipX { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            float r = MathF.Max(Size.X, Size.Y) * 0.75f;
            return new Bounds(new Vector3(-r), new Vector3(r));
        }
    }
}

/// <summary>
/// The water surface: a translucent, gently animated plane at <see cref="RenderSettings.WaterLevel"/>
/// (or its own <see cref="Level"/>), covering <see cref="Size"/> around its object.
/// </summary>
public sealed class WaterSurface : Renderer
{
    public float? Level { get; set; }
    public Vector2 Size { get; set; } = new(600f, 600f);
    public Color? Color { get; set; }
    public float WaveHeight { get; set; } = 0.08f;
    public float WaveSpeed { get; set; } = 1f;

    public float SurfaceHeight => Level ?? Engine.RenderSettings.WaterLevel ?? Transform.Position.Y;
    public Color SurfaceColor => Color ?? Engine.RenderSettings.WaterColor;

    public override Bounds LocalBounds => SurfaceBounds;
    protected override bool BoundsInWorldSpace => true;

    public Bounds SurfaceBounds
    {
        get
        {
            var c = Transform.Position; float h = SurfaceHeight;
            return new Bounds(new Vector3(c.X - Size.X * 0.5f, h - 0.5f, c.Z - Size.Y * 0.5f), new Vector3(c.X + Size.X * 0.5f, h + 0.5f, c.Z + Size.Y * 0.5f));
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        CastShadows = false;
    }
}
