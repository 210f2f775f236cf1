namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Texts by key and the font of the current language.</summary>
    public Localization Localization => GetSystem<Localization>();
}
