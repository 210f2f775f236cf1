using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu;

namespace Tanvale.Content.UI;

/// <summary>Registers a scene's windows with the window navigation: which window opens first and which ones go back.</summary>
public static class NavigationBuilder
{
    /// <summary>
    /// The title: the main column is the start window; the settings panel replaces it and its Done button goes back
    /// to it. Call after the title's interface is built.
    /// </summary>
    public static NavigationController Menu(EngineRuntime engine, MenuSceneUI.Result ui, SceneObject mainLayer)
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
    /// The game screen: play is the start window, an empty marker of its own (the HUD stays up under every window);
    /// the pause window replaces it on the stack, so a window opened from the pause window goes back to it, and
    /// resuming brings play back to the bottom of the stack.
    /// </summary>
    public static NavigationController Game(EngineRuntime engine, Transform canvasRoot, PauseState pause)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(pause);
        var root = engine.CreateObject("Navigation");
        root.SetActive(false);
        var marker = Widgets.Stretched(canvasRoot, "Playing").SceneObject;
        var play = engine.CreateObject("Play Window", root.Transform).AddComponent<NavigationElement>();
        play.element = marker;
        play.closeAllOtherWindows = true;
        var paused = engine.CreateObject("Pause Window", root.Transform).AddComponent<NavigationElement>();
        paused.element = pause.gamePauseScreen;
        paused.openButtons = [pause.openPauseMenuButton];
        paused.closeAllOtherWindows = true;
        foreach (var resume in new[] { pause.continueButton, pause.continueButton2 })
            resume.OnClick.AddAuthoredListener(play.Open);
        var controller = root.AddComponent<NavigationController>();
        controller.startElement = play;
        root.SetActive(true);
        return controller;
    }
}
