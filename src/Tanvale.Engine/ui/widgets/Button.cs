namespace Tanvale.Engine.UI;

/// <summary>A push button: a click (press and release over it) runs <see cref="OnClick"/> when interactable.</summary>
public sealed class Button : Selectable, IPointerClickReceiver
{
    public UIEvent OnClick { get; } = new();

    /// <summary>The button's image (its target graphic when that is an image).</summary>
    public Image? Image => TargetGraphic as Image;

    public void PointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        OnClick.Log ??= Log;
        OnClick.Invoke();
    }

    protected internal override void Submit()
    {
        if (!IsInteractable()) return;
        OnClick.Log ??= Log;
        OnClick.Invoke();
    }

    protected internal override void Wake() { base.Wake(); OnClick.Log = Log; }
}
