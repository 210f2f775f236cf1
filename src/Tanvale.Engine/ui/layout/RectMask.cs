namespace Tanvale.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its descendants to its own rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
