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
    /// <summary>
    /// From this far from the camera (m) instances are drawn as camera-facing cards pictured once from the mesh, which cast no
    /// shadows; 0 draws the mesh at any distance.
    /// </summary>
    public float ImpostorDistance { get; set; }
    /// <summary>A cheaper mesh of the same thing for instances beyond <see cref="LowDetailDistance"/>, where its few pixels cannot show the difference (null: the mesh at every distance).</summary>
    public Mesh? LowDetailMesh { get; set; }
    /// <summary>From about this far from the camera (m) instances draw <see cref="LowDetailMesh"/>; 0 never.</summary>
    public float LowDetailDistance { get; set; }
    public IReadOnlyList<Matrix4x4> Instances => _instances;

    /// <summary>
    /// How much of an instance's card shows at a distance from the camera: none nearer than <paramref name="blend"/> metres before
    /// <paramref name="impostorDistance"/>, then more of it up to all at that distance, where the mesh itself stops.
    /// </summary>
    public static float CardShare(float distance, float impostorDistance, float blend)
    {
        if (impostorDistance <= 0f) return 0f;
        if (distance >= impostorDistance) return 1f;
        if (blend <= 0f) return 0f;
        return Math.Clamp((distance - (impostorDistance - blend)) / blend, 0f, 1f);
    }
    public int Count => _instances.Count;
    /// <summary>Bumped when instances change.</summary>
    public int InstancesVersion => _version;

    public void Add(Matrix4x4 world) { _instances.Add(world); _boundsDirty = true; _version++; }
    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
    public void Clear() { _instances.Clear(); _boundsDirty = true; _version++; }

    /// <summary>Replaces one instance's matrix (a zero scale hides it).</summary>
    public void SetInstance(int index, Matrix4x4 world) { _instances[index] = world; _boundsDirty = true; _version++; }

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
