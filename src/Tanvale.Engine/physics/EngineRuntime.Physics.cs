namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The physics world (created on first use).</summary>
    public PhysicsWorld Physics => GetSystem<PhysicsWorld>();
}
