namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Clips, master volume and playing voices.</summary>
    public AudioSystem Audio => GetSystem<AudioSystem>();
}
