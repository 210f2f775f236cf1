namespace Tanvale.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The input layer (virtual axes and buttons, pointer, typed text).</summary>
    public InputSystem Input => GetSystem<InputSystem>();
}
