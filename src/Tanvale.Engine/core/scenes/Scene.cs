namespace Tanvale.Engine;

/// <summary>A set of root scene objects that load and unload together.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(string name, bool live) { Name = name; IsLive = live; }

    public string Name { get; }
    /// <summary>False while the scene is still being built in the background.</summary>
    public bool IsLive { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}
