namespace Tanvale.Engine;

/// <summary>Builds a scene by name. Each yielded value is the build progress from 0 to 1; the loader spreads steps over frames.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    IEnumerable<float> Build(Scene scene, EngineRuntime engine);
}

/// <summary>A scene builder from a plain function that builds in one step.</summary>
public sealed class SceneBuilder(string name, Action<Scene, EngineRuntime> build) : ISceneBuilder
{
    public string Name { get; } = name;
    public IEnumerable<float> Build(Scene scene, EngineRuntime engine) { build(scene, engine); yield return 1f; }
}
