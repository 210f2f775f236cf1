namespace Tanvale.Engine;

/// <summary>
/// A service of the engine (input, physics, navigation, tweens, audio...). The built-in ones are made when the
/// engine starts and run where <see cref="EngineFrame"/> puts them; a game's own is made on first use through
/// <see cref="EngineRuntime.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Engine { get; internal set; } = null!;

    /// <summary>Called once right after the system joins the engine.</summary>
    protected internal virtual void Attached() { }
    /// <summary>A scene is about to be unloaded (its objects are still there).</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }
    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
