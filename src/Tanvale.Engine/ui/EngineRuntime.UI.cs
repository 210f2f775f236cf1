namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Canvases, layout, the paint list and pointer routing.</summary>
    public global::Tanvale.Engine.UI.UiSystem UI => GetSystem<global::Tanvale.Engine.UI.UiSystem>();
}
