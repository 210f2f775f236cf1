using Tanvale.Engine.UI;

namespace Tanvale.Menu;

/// <summary>A window with a back button that returns to the window opened before it.</summary>
public class BackButtonNavigationElement : NavigationElement
{
    public Button backButton = null!;

    public override void Open()
    {
        base.Open();
        backButton.OnClick.RemoveAllListeners();
        backButton.OnClick.AddListener(() => NavigationController.BackMenuElement()?.Open());
    }
}
