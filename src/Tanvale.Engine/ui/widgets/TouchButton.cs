namespace Tanvale.Engine.UI;

/// <summary>
/// An on-screen button that holds a virtual button of the input layer while a pointer presses it
/// (touch controls for jumping, attacking and the like). The press shows from the next frame.
/// </summary>
public sealed class TouchButton : Component, IPointerDownReceiver, IPointerUpReceiver
{
    /// <summary>The input layer's button it holds (the game's name).</summary>
    public string ButtonName { get; set; } = "";
    public bool IsHeld { get; private set; }

    public void PointerDown(PointerEvent e) { IsHeld = true; Engine.Input.SetButtonFeed(this, ButtonName, true); }
    public void PointerUp(PointerEvent e) => Let();

    void Let() { IsHeld = false; Engine.Input.ClearFeeds(this); }

    protected internal override void Wake() { if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>(); }
    protected internal override void OnDisabled() => Let();
}
