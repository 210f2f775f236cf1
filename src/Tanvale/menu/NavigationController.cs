using Tanvale.Engine;

namespace Tanvale.Menu;

/// <summary>The scene's registry of windows and the stack of windows opened one after another.</summary>
public class NavigationController : Component
{
    public NavigationElement? startElement;

    public static NavigationElement[]? allNavigationElements;
    public static Stack<NavigationElement> elementCallStack = new();

    protected override void Wake()
    {
        allNavigationElements = Engine.FindAll<NavigationElement>();
        elementCallStack = new Stack<NavigationElement>();
        startElement?.Open();
    }

    public static void CloseAllNavigationElements()
    {
        if (allNavigationElements == null) return;
        foreach (var e in allNavigationElements) e.Close();
    }

    /// <summary>Pushes a window; a window already on top is not pushed twice, so going back never finds itself.</summary>
    public static void SetActiveNavigationElement(NavigationElement element)
    {
        if (elementCallStack.TryPeek(out var top) && ReferenceEquals(top, element)) return;
        elementCallStack.Push(element);
    }

    /// <summary>Drops the current window and answers the one below it, or null when there is nothing to go back to.</summary>
    public static NavigationElement? BackMenuElement()
    {
        if (elementCallStack.Count < 2) return null;
        elementCallStack.Pop();
        return elementCallStack.Peek();
    }
}
