using System.Numerics;
using System.Threading;

namespace Tanvale.Engine;

/// <summary>
/// Triangles on the CPU: positions, normals, vertex colours, texture coordinates and indices.
/// Front faces wind clockwise seen from the front (normal = (b − a) × (c − a)), as the left-handed world expects.
/// A backend uploads the mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    static int _nextId;
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Color[] _colors = [];
    Vector2[] _uv = [];
    int[] _indices = [];
    readonly List<BlendShape> _blendShapes = new();

    public Mesh(string? name = null)
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name ?? $"mesh{Id}";
    }

    /// <summary>Unique for the life of the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }
    public string Name { get; set; }
    /// <summary>Bumped by every change; a backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }
    /// <summary>Vertex data changes often (a backend keeps it in dynamic buffers).</summary>
    public bool Dynamic { get; set; }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Changed(); }
    }

    /// <summary>One per vertex, or empty (then <see cref="RecalculateNormals"/> runs on first use by a backend).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }
    /// <summary>One per vertex, or empty for white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }
    /// <summary>One per vertex, or empty for (0, 0).</summary>
    public Vector2[] UV { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>Three per triangle.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': the index count {value.Length} is not a multiple of 3.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.", nameof(value));
            _indices = value;
            Changed();
        }
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Changed(); }

    void Changed() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        // Blend shapes may push vertices outside; grow by the largest offset so culling stays safe.
        float grow = 0f;
        foreach (var s in _blendShapes)
            foreach (var d in s.Deltas) grow = MathF.Max(grow, d.Length());
        Bounds = new Bounds(lo - new Vector3(grow), hi + new Vector3(grow));
    }

    /// <summary>Smooth normals: the area-weighted mean of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.SafeNormalize(n[i], Vector3.UnitY);
        _normals = n;
        Changed();
    }

    /// <summary>Every vertex painted one colour.</summary>
    public Mesh SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        Colors = c;
        return this;
    }

    // ---------- blend shapes ----------

    public int BlendShapeCount => _blendShapes.Count;
    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    /// <summary>Adds a shape: per-vertex offsets applied in full at weight 100.</summary>
    public int AddBlendShape(string name, Vector3[] deltas, Vector3[]? normalDeltas = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltas);
        if (deltas.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {deltas.Length} offsets for {_vertices.Length} vertices.", nameof(deltas));
        if (normalDeltas != null && normalDeltas.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {normalDeltas.Length} normal offsets for {_vertices.Length} vertices.", nameof(normalDeltas));
        _blendShapes.Add(new BlendShape(name, deltas, normalDeltas));
        RecalculateBounds();
        Changed();
        return _blendShapes.Count - 1;
    }

    /// <summary>Index of the shape with this name, or −1.</summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(s => s.Name == name);
    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>
    /// Writes the base shape plus the weighted offsets (weights 0..100 per shape) into the given arrays.
    /// Used by backends for skinned copies; positions and normals must have <see cref="VertexCount"/> entries.
    /// </summary>
    public void ApplyBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> positions, Span<Vector3> normals)
    {
        _vertices.CopyTo(positions);
        bool hasNormals = _normals.Length == _vertices.Length;
        if (hasNormals) _normals.CopyTo(normals);
        bool anyNormalDelta = false;
        for (int s = 0; s < _blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0f || !float.IsFinite(w)) continue;
            var shape = _blendShapes[s];
            for (int i = 0; i < positions.Length; i++) positions[i] += shape.Deltas[i] * w;
            if (hasNormals && shape.NormalDeltas != null)
            {
                anyNormalDelta = true;
                for (int i = 0; i < normals.Length; i++) normals[i] += shape.NormalDeltas[i] * w;
            }
        }
        if (anyNormalDelta)
            for (int i = 0; i < normals.Length; i++) normals[i] = Vec3.SafeNormalize(normals[i], Vector3.UnitY);
    }

    /// <summary>A deep copy (own arrays, new id).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _indices = (int[])_indices.Clone(),
            Dynamic = Dynamic,
        };
        foreach (var s in _blendShapes) m._blendShapes.Add(s);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Builds a mesh from arrays in one go (validated like the setters).</summary>
    public static Mesh Create(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uv = null)
    {
        var m = new Mesh(name) { Vertices = vertices };
        m.Indices = indices;
        if (uv != null) m.UV = uv;
        if (colors != null) m.Colors = colors;
        if (normals != null) m.Normals = normals; else m.RecalculateNormals();
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>Per-vertex offsets of one blend shape.</summary>
public sealed record BlendShape(string Name, Vector3[] Deltas, Vector3[]? NormalDeltas);
