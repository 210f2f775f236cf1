using System.Numerics;

namespace Tanvale.Engine;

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

    /// <summary>The group this renderer belongs to (an animal's parts), or null.</summary>
    public MeshGroup? Group { get; internal set; }
    /// <summary>True while an enabled group tests and draws this renderer in its stead.</summary>
    public bool InActiveGroup => Group is { IsActiveAndEnabled: true };

    public override Bounds LocalBounds => _mesh?.Bounds ?? default;
    protected override int BoundsVersion => (_mesh?.Version ?? 0) * 31 + (_mesh?.Id ?? 0);
}
