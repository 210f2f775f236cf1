/*
 * Keeps the points, widths and colours of a line and works out its bounds. Edits to the points
 * raise a version number, which the base class compares to decide whether its cached world box
 * still holds. UseWorldSpace decides whether points and bounds pass through the object's matrix or
 * are used as they stand.
 */
using System.Numerics;

namespace Tanvale.Engine;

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
        // Growing appends points at zero and shrinking drops the tail; a negative count is
        // ignored.
        set { if (value >= 0 && value != _points.Length) { Array.Resize(ref _points, value); _version++; } }
    }

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPosition(int index, Vector3 p)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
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
            // Evaluated lazily, with the matrix read when the property was called.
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
            // Pads every side by the larger width: X from 0 to 2 with widths 0.1 and 0.4 gives
            // -0.4 to 2.4.
            float w = MathF.Max(StartWidth, EndWidth);
            return new Bounds(lo - new Vector3(w), hi + new Vector3(w));
        }
    }

    protected override int BoundsVersion => _version;
    protected override bool BoundsInWorldSpace => UseWorldSpace;
}
