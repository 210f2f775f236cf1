using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu;

namespace Tanvale.Content.UI;

/// <summary>Registers a scene's windows with the window navigation: which window opens first and which ones go back.</summary>
public static class NavigationBuilder
{
    /// <summary>
    /// The title: the main column is the start window; the settings panel replaces it and its Done button goes back
    /// to it. Call after the title's interface is built.
    /// </summary>
    public static NavigationController Menu(EngineRuntime engine, MenuSceneUi.Result ui, SceneObject mainLayer)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(ui);
        var root = engine.CreateObject("Navigation");
        root.SetActive(false);
        var main = engine.CreateObject("Main Window", root.Transform).AddComponent<NavigationElement>();
        main.element = mainLayer;
        main.closeAllOtherWindows = true;
        var settings = engine.CreateObject("Settings Window", root.Transform).AddComponent<BackButtonNavigationElement>();
        settings.element = ui.Menu.settingsObject;
        settings.openButtons = [ui.Menu.settings];
        settings.closeAllOtherWindows = true;
        settings.backButton = ui.Menu.closeSettings;
        var controller = root.AddComponent<NavigationController>();
        controller.startElement = main;
        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The game screen: play (the HUD) is the start window; the pause window opens over it without leaving the stack,
    /// so windows opened from the pause window can be stacked above play and go back to it.
    /// </summary>
    public static NavigationController Game(EngineRuntime engine, SceneObject hud, SceneObject pauseWindow, Button pauseButton)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("Navigation");
        root.SetActive(false);
        var play = engine.CreateObject("Play Window", root.Transform).AddComponent<NavigationElement>();
        play.element = hud;
        play.closeAllOtherWindows = true;
        var pause = engine.CreateObject("Pause Window", root.Transform).AddComponent<NavigationElement>();
        pause.element = pauseWindow;
        pause.openButtons = [pauseButton];
        var controller = root.AddComponent<NavigationController>();
        controller.startElement = play;
        root.SetActive(true);
        return controller;
    }
}
