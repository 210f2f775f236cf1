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
    bool _visible;

    /// <summary>Seen by some camera on the last visibility pass; a member of an enabled group answers with the group.</summary>
    public bool IsVisible
    {
        get => this is MeshRenderer { Group: { IsActiveAndEnabled: true } g } ? g._visible && IsActiveAndEnabled : _visible;
        internal set => _visible = value;
    }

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
