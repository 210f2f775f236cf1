namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Opens web addresses in the system browser.</summary>
    public UrlOpener Urls => GetSystem<UrlOpener>();
}
