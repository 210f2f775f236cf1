namespace Tanvale.Engine.UI;

/// <summary>Fades, disables or makes click-through a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
