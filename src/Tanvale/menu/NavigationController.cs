using Tanvale.Engine;

namespace Tanvale.Menu;

/// <summary>The scene's registry of windows and the stack of windows opened one after another.</summary>
public class NavigationController : Component
{
    public NavigationElement? startElement;

    // One per thread rather than per process: each engine runs on its own thread, and the next scene's controller replaces them.
    [ThreadStatic] static NavigationElement[]? _all;
    [ThreadStatic] static Stack<NavigationElement>? _stack;

    public static NavigationElement[]? allNavigationElements { get => _all; set => _all = value; }
    public static Stack<NavigationElement> elementCallStack { get => _stack ??= new(); set => _stack = value; }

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

    /// <summary>
    /// Pushes a window. A window already in the stack is not pushed again: the windows above it are dropped, so
    /// the stack never holds a window twice and going back from it leads where it led before.
    /// </summary>
    public static void SetActiveNavigationElement(NavigationElement element)
    {
        var stack = elementCallStack;
        if (stack.Contains(element))
        {
            while (!ReferenceEquals(stack.Peek(), element)) stack.Pop();
            return;
        }
        stack.Push(element);
    }

    /// <summary>Drops the current window and answers the one below it, or null when there is nothing to go back to.</summary>
    public static NavigationElement? BackMenuElement()
    {
        var stack = elementCallStack;
        if (stack.Count < 2) return null;
        stack.Pop();
        return stack.Peek();
    }
}
