namespace Tanvale.Engine;

/// <summary>A named recipe for a scene object: the builder fills the fresh root object with children and components.</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    public Action<SceneObject> Build { get; } = build;
    public override string ToString() => Name;
}
