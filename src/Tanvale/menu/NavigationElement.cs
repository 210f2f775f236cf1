/*
 * Shows and hides one window and ties it to the static NavigationController. A window with
 * closeAllOtherWindows set closes the registered windows and joins the back stack before it shows;
 * without it, the window opens beside the others and leaves the stack alone.
 */
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu;

/// <summary>One window and the buttons that open it.</summary>
public class NavigationElement : Component
{
    public SceneObject element = null!;
    public NavigationElement[] otherNavigationElementsToOpen = [];
    public Button[] openButtons = [];
    public bool closeAllOtherWindows;

    public event Action? ElementOpened;
    public event Action? ElementClosed;

    protected override void Wake()
    {
        foreach (var button in openButtons) button.OnClick.AddListener(Open);
    }

    public virtual void Open()
    {
        if (closeAllOtherWindows)
        {
            // The sweep can close this window too, so it has to run before the window is activated
            // below.
            NavigationController.CloseAllNavigationElements();
            NavigationController.SetActiveNavigationElement(this);
        }
        element.SetActive(true);
        foreach (var sub in otherNavigationElementsToOpen) sub.Open();
        ElementOpened?.Invoke();
    }

    public void Close()
    {
        // Read before deactivating, since afterwards it is false; closing a hidden window thus
        // raises no event.
        bool wasOpen = element.ActiveInHierarchy;
        element.SetActive(false);
        if (wasOpen) ElementClosed?.Invoke();
    }
}
