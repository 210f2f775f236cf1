using System.Numerics;

namespace Tanvale.Engine;

/// <summary>
/// The mesh renderers of one model (an animal's body parts) treated as one: the visibility pass tests the group's
/// box once and hands the answer to every member, and a backend may draw the members merged in one call, with
/// coarser stand-in meshes when the model is far. While the group is disabled its members are on their own again.
/// </summary>
public sealed class MeshGroup : Renderer
{
    readonly List<MeshRenderer> _members = new();
    readonly List<Mesh?> _lowDetail = new();
    Bounds _local;
    int _version;

    public IReadOnlyList<MeshRenderer> Members => _members;
    /// <summary>Bumped when a member or a stand-in mesh changes.</summary>
    public int MembersVersion => _version;

    /// <summary>
    /// From this far from the camera the group draws its members' low-detail meshes and casts no shadow; 0 keeps full detail at
    /// any distance.
    /// </summary>
    public float LowDetailDistance { get; set; }

    /// <summary>Takes a renderer into the group; its low-detail mesh (null: its own mesh) stands in for it when far.</summary>
    public void Add(MeshRenderer renderer, Mesh? lowDetail = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Group != null && renderer.Group != this) renderer.Group.Remove(renderer);
        int i = _members.IndexOf(renderer);
        if (i >= 0) _lowDetail[i] = lowDetail;
        else
        {
            _members.Add(renderer);
            _lowDetail.Add(lowDetail);
            renderer.Group = this;
            SceneObject?.Engine.Rendering.MembershipChanged();
        }
        _version++;
    }

    public void Remove(MeshRenderer renderer)
    {
        int i = _members.IndexOf(renderer);
        if (i < 0) return;
        _members.RemoveAt(i);
        _lowDetail.RemoveAt(i);
        renderer.Group = null;
        SceneObject?.Engine.Rendering.MembershipChanged();
        _version++;
    }

    /// <summary>The stand-in mesh of a member when far (its own mesh when it has none).</summary>
    public Mesh? LowDetailMesh(int member) => _lowDetail[member] ?? _members[member].Mesh;

    public void SetLowDetail(MeshRenderer renderer, Mesh? lowDetail)
    {
        int i = _members.IndexOf(renderer);
        if (i < 0 || ReferenceEquals(_lowDetail[i], lowDetail)) return;
        _lowDetail[i] = lowDetail;
        _version++;
    }

    /// <summary>A box in this object's space holding every member in any pose; the owner keeps it current.</summary>
    public Bounds Box
    {
        get => _local;
        set { _local = value; _version++; }
    }

    public override Bounds LocalBounds => _local;
    protected override int BoundsVersion => _version;

    /// <summary>0 for full detail, 1 for the low-detail stand-ins, by the distance from the eye to the group's box.</summary>
    public int DetailLevelFor(Vector3 eye)
    {
        if (LowDetailDistance <= 0f) return 0;
        var b = WorldBounds;
        return DetailLevel(Vector3.Distance(b.ClosestPoint(eye), eye), LowDetailDistance);
    }

    /// <summary>The detail level at a distance: full detail nearer than <paramref name="lowDetailDistance"/>.</summary>
    public static int DetailLevel(float distance, float lowDetailDistance) =>
        lowDetailDistance > 0f && distance >= lowDetailDistance ? 1 : 0;

    protected internal override void OnDestroyed()
    {
        foreach (var m in _members) if (m.Group == this) m.Group = null;
        if (_members.Count > 0) SceneObject?.Engine.Rendering.MembershipChanged();
        _members.Clear();
        _lowDetail.Clear();
    }
}
