using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// Anything drawn in the 3D world. Renderers register with the <see cref="RenderingSystem"/> while enabled;
/// the system tells the object's components when it becomes visible or invisible to any camera.
/// </summary>
public abstract class Renderer : Component
{
    Material? _shared;
    Material? _own;
    Bounds _worldBounds;
    int _boundsTransformVersion = -1;
    int _boundsSourceVersion = -1;

    /// <summary>The material as assigned, possibly shared with other renderers (its own copy once <see cref="Material"/> was read).</summary>
    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes touch no other renderer.</summary>
    public Material Material
    {
        get => _own ??= _shared != null ? new Material(_shared) : new Material("Default");
        set { _shared = value; _own = value; }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Seen by some camera on the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Box in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }
    /// <summary>Changes whenever <see cref="LocalBounds"/> may have changed.</summary>
    protected virtual int BoundsVersion => 0;
    /// <summary>True when the bounds are already in world space (particles, lines in world space).</summary>
    protected virtual bool BoundsInWorldSpace => false;

    /// <summary>The axis-aligned world box, cached until the transform or the shape moves.</summary>
    public Bounds WorldBounds
    {
        get
        {
            int tv = Transform.Version, sv = BoundsVersion;
            if (tv != _boundsTransformVersion || sv != _boundsSourceVersion || BoundsInWorldSpace)
            {
                _worldBounds = BoundsInWorldSpace ? LocalBounds : LocalBounds.TransformedBy(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = tv; _boundsSourceVersion = sv;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);
}

/// <summary>Draws a <see cref="Mesh"/> with a material at its object's transform, with optional blend-shape weights.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? _mesh;
    float[] _weights = [];

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; if (_weights.Length != (value?.BlendShapeCount ?? 0)) Array.Resize(ref _weights, value?.BlendShapeCount ?? 0); WeightsVersion++; }
    }

    /// <summary>One weight (0..100) per blend shape of the mesh.</summary>
    public float[] BlendShapeWeights
    {
        get
        {
            int n = _mesh?.BlendShapeCount ?? 0;
            if (_weights.Length != n) Array.Resize(ref _weights, n);
            return _weights;
        }
    }

    /// <summary>Bumped when a weight changes; a backend rebuilds the blended vertices then.</summary>
    public int WeightsVersion { get; private set; }
    public bool HasActiveBlendShapes { get { foreach (var w in BlendShapeWeights) if (w != 0f) return true; return false; } }

    public void SetBlendShapeWeight(int index, float weight)
    {
        var w = BlendShapeWeights;
        if ((uint)index >= (uint)w.Length)
        {
            Log.WarningOnce($"blend-{_mesh?.Name}-{index}", $"'{Name}': mesh '{_mesh?.Name}' has no blend shape {index} ({w.Length} shapes).");
            return;
        }
        if (!float.IsFinite(weight)) return;
        if (w[index] == weight) return;
        w[index] = weight;
        WeightsVersion++;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)BlendShapeWeights.Length ? _weights[index] : 0f;

    public override Bounds LocalBounds => _mesh?.Bounds ?? default;
    protected override int BoundsVersion => (_mesh?.Version ?? 0) * 31 + (_mesh?.Id ?? 0);
}
