namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Scale, colour, alpha and position tweens.</summary>
    public TweenSystem Tweens => GetSystem<TweenSystem>();
}
