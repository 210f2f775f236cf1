namespace Tanvale.Engine;

/// <summary>
/// A service of the engine that takes part in the frame (input, physics, navigation, tweens, audio...).
/// Created on first use through <see cref="Engine.GetSystem{T}"/>; hooks run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public EngineRuntime Engine { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Called once right after the system joins the engine.</summary>
    protected internal virtual void Attached() { }
    /// <summary>Start of the frame: read input.</summary>
    protected internal virtual void BeginFrame() { }
    /// <summary>One fixed step, after the components' physics-step hooks (world step, trigger pass).</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>After the components' every-frame hooks and routines (tweens, agents).</summary>
    protected internal virtual void Frame() { }
    /// <summary>After the components' late-frame hooks.</summary>
    protected internal virtual void LateFrame() { }
    /// <summary>After destruction at the end of the frame.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>A scene is about to be unloaded (its objects are still there).</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }
    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
