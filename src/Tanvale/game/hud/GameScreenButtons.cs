using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// The game screen's row of window buttons (customisation, upgrades, family, map, free prize). A button stays
/// hidden until the builder of its window wires it (<see cref="Claim"/>), so no button opens nothing.
/// </summary>
public class GameScreenButtons : Component
{
    public Button customization = null!;
    public Button upgrades = null!;
    public Button family = null!;
    public Button map = null!;
    public Button freePrize = null!;

    readonly Dictionary<Button, SceneObject> _windows = new();

    /// <summary>Shows a button that opens <paramref name="window"/>; <paramref name="open"/> is added as its click when the window's own code does not listen already.</summary>
    public Button Claim(Button button, SceneObject window, Action? open = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(window);
        if (open != null) button.OnClick.AddListener(open);
        _windows[button] = window;
        button.SceneObject.SetActive(true);
        return button;
    }

    /// <summary>The window a claimed button opens, or null.</summary>
    public SceneObject? WindowOf(Button button) => _windows.GetValueOrDefault(button);
}
