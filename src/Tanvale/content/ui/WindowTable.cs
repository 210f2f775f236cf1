using System.Collections;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Customization;

namespace Tanvale.Content.UI;

/// <summary>
/// The game scene's windows by name, for opening one at the start of a run (the command line's --open).
/// Each opener opens its window as the player would and answers the window's object, or null when the window is
/// not in the scene. A window reached through a game-screen button needs no entry of its own beyond the button.
/// </summary>
public static class WindowTable
{
    static readonly Dictionary<string, Func<EngineRuntime, SceneObject?>> Openers = new(StringComparer.Ordinal)
    {
        ["customization"] = e => Press(e, b => b.customization),
        ["upgrades"] = e => Press(e, b => b.upgrades),
        ["family"] = e => Press(e, b => b.family),
        ["map"] = e => Press(e, b => b.map),
        ["freeprize"] = e => Press(e, b => b.freePrize),
        ["sexandname"] = e =>
        {
            var w = e.Find<CustomizationSexAndName>();
            w?.Show();
            return w?.customizationMenu;
        },
    };

    /// <summary>The names, sorted.</summary>
    public static IReadOnlyList<string> Names => Openers.Keys.Order(StringComparer.Ordinal).ToArray();

    public static bool Has(string name) => Openers.ContainsKey(name);

    /// <summary>Adds or replaces a window's opener.</summary>
    public static void Register(string name, Func<EngineRuntime, SceneObject?> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(open);
        lock (Openers) Openers[name] = open;
    }

    /// <summary>Opens the window now; null when it is not in the scene.</summary>
    public static SceneObject? Open(EngineRuntime engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Func<EngineRuntime, SceneObject?>? open;
        lock (Openers) Openers.TryGetValue(name, out open);
        var window = open?.Invoke(engine);
        // Drawn over whatever else is up on its canvas (the first-launch window on a new game).
        for (var t = window?.Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent) t.SetAsLastSibling();
        return window;
    }

    /// <summary>Opens the window once the current scene has run its first frames; an absent window is logged as an error.</summary>
    public static void OpenAtStart(EngineRuntime engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.CreateObject("Open " + name).AddComponent<StartWindow>().windowName = name;
    }

    /// <summary>Clicks a claimed game-screen button and answers its window.</summary>
    static SceneObject? Press(EngineRuntime e, Func<GameScreenButtons, Button> pick)
    {
        var buttons = e.Find<GameScreenButtons>(includeInactive: true);
        if (buttons == null) return null;
        var button = pick(buttons);
        var window = buttons.WindowOf(button);
        if (window == null || !button.IsInteractable()) return null;
        button.OnClick.Invoke();
        return window.ActiveInHierarchy ? window : null;
    }

    sealed class StartWindow : Component
    {
        public string windowName = "";

        protected override void FirstFrame() => StartRoutine(OpenSoon());

        IEnumerator OpenSoon()
        {
            // The windows' own first frames (and the first-launch window's one-frame wait) come first.
            for (int i = 0; i < 3; i++) yield return Wait.Frame;
            if (Open(Engine, windowName) == null) Log.Error($"--open {windowName}: that window is not in this scene.");
            Engine.Destroy(SceneObject);
        }
    }
}
