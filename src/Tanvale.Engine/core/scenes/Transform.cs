/*
 * Places a scene object in a tree of transforms, holding local position, rotation and scale and
 * deriving world values from the parent chain. Setters check the value, store it and call
 * MarkDirty, which marks the subtree so that world matrices are rebuilt only when next read. Reads
 * of LocalToWorldMatrix or Version clear the pending mark up the chain, so a later change walks
 * down again. World-space setters convert into the parent's space and go through the local ones.
 * SetParent keeps both child lists, the scene's root list and the dirty marks in step.
 */
using System.Numerics;

namespace Tanvale.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent.</summary>
public class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first read computes _world, which is valid only while this is false.
    /// </summary>
    bool _dirty = true;
    // This transform and everything under it are dirty and none has been read since: a further change above need not
    // walk down again. Cleared up the chain on any read, so a clear node never has a pending parent.
    bool _pending;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    /// <summary>Bumped on every change of this transform or a parent; lets caches (physics, renderer) skip work.</summary>
    public int Version
    {
        // Reading ends the pending state, so the next change above walks down and bumps this
        // number again. Three moves of a parent with no read between add 3 to its own version but
        // 1 to a child's, so compare versions for difference, not for how many changes happened.
        get { if (_pending) ClearPending(); return _version; }
    }

    int _version;

    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (!Mathf.IsFinite(value)) { SceneObject.WarnBadValue("position"); return; } _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Adding the components lets one test catch NaN or infinity in any of them. A length
            // under 1e-6 has no usable direction to normalize, so the old rotation stays.
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W) || value.LengthSquared() < 1e-12f) { SceneObject.WarnBadValue("rotation"); return; }
            _localRotation = Quaternion.Normalize(value); MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (!Mathf.IsFinite(value)) { SceneObject.WarnBadValue("scale"); return; } _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles { get => Quat.ToEuler(_localRotation); set => LocalRotation = Quat.Euler(value); }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotate, then move.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world (row-vector convention of System.Numerics: point * matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_pending) ClearPending();
            if (_dirty)
            {
                // Reading the parent's property rebuilds any dirty ancestors first, so a read
                // costs only the stale part of the chain.
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, gives identity, and
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set
        {
            if (!Mathf.IsFinite(value)) { SceneObject.WarnBadValue("position"); return; }
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, so the local rotation comes before
        // the parent's, the reverse of the written order of the matrices.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation, so under a rotated, unevenly scaled parent
    /// it only approximates the matrix.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Quat.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Rotates and scales a vector into world space.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>
    /// Does nothing when the target is within about 1e-5 units, where no direction can be told.
    /// </summary>
    public void LookAt(Vector3 worldTarget, Vector3? up = null)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Quat.LookRotation(dir, up);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length in world units is
    /// kept.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // On the left, q turns about the world axes after the current rotation; on the right,
        // about the object's own axes.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        }
        set
        {
            if (_parent != null)
            {
                var list = _parent._children;
                list.Remove(this);
                // Clamped after the removal, so the count is the last slot: with three siblings,
                // int.MaxValue becomes 2.
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else SceneObject.Scene?.SetRootIndex(SceneObject, value);
            // Order does not affect matrices, so only the version changes and no subtree is
            // marked.
            _version++;
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Counts a transform as a child of itself, which also makes SetParent refuse parenting to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child of that name and does not come back to try a namesake if the
            // rest of the path fails.
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException($"'{Name}' cannot be parented to its own descendant '{parent.Name}'.");
        // World values and the active state must be read before the links change, as they come
        // from the old parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null)
        {
            // A pending node may have no clear child, and the one being added may be clear.
            if (parent._pending) parent.ClearPending();
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            // Writes the fields directly so that the single MarkDirty below covers all three.
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.HierarchyActiveMayHaveChanged(wasActive);
    }

    /// <summary>
    /// Dividing by a parent scale near zero would blow up, so the world scale is kept: 6 over 2
    /// gives 3, 6 over 0 gives 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Drops only the list entry; the child's own parent link is left as it was.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    void MarkDirty()
    {
        _version++;
        // An animal's root moves several times a frame and its rig sets each part after: only the first change since
        // the last read walks the subtree.
        if (_pending) return;
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        _pending = true;
    }

    void ClearPending()
    {
        // Can stop at the first clear node, since everything above it is clear too.
        for (var t = this; t != null && t._pending; t = t._parent) t._pending = false;
    }
}
