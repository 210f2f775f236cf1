namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The object pool: presets by name, acquire and release.</summary>
    public Pool Pool => GetSystem<Pool>();
}
