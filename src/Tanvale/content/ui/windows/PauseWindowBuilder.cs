/*
 * Creates the pause button, the pause window and a settings window, all as children of one holder.
 * The pause window's buttons are only created here and then passed to a PauseState on the holder,
 * while the settings window is opened and closed by listeners attached in this class. The pause
 * button sits outside the pause window, so showing or hiding that window leaves the button alone.
 */
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The round pause button in the top-right corner and the pause window with resume, settings and menu.</summary>
public static class PauseWindowBuilder
{
    /// <summary>Builds both under the HUD canvas and returns the wired <see cref="PauseState"/>.</summary>
    public static PauseState Build(Transform canvasRoot, GameTimeController time, SceneLoader loader)
    {
        var holder = Widgets.Stretched(canvasRoot, "Pause");
        var open = UIStyle.IconButton(holder.Transform, "Pause Button", "pause", Vector2.Zero, 96, UIStyle.Secondary);
        // The anchor (1, 1) is the parent's top-right corner and the offset moves the button 36
        // left and down from it, which is why the button is created at zero.
        UIStyle.Anchor(open, new Vector2(1, 1), new Vector2(-36, -36));

        var screen = Widgets.Stretched(holder.Transform, "Pause Window");
        UIStyle.Dim(screen.Transform, "Dim");
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(640, 740), UIStyle.WindowColor);
        UIStyle.Icon(panel.Transform, "Icon", "pause", new Vector2(0, 270), 84, UIStyle.Xp);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "paused", new Vector2(0, 180), new Vector2(560, 90), 68, bold: true);
        // The three main buttons step down by 140 (45, -95, -235); at a height of 110 that leaves
        // a gap of 30 between them.
        var resume = UIStyle.Button(panel.Transform, "Resume", "", new Vector2(0, 45), new Vector2(440, 110), UIStyle.Primary, "play");
        UIStyle.Localize(UIStyle.LabelOf(resume), "resume");
        var settings = UIStyle.Button(panel.Transform, "Settings", "", new Vector2(0, -95), new Vector2(440, 110), UIStyle.Secondary, "gear");
        UIStyle.Localize(UIStyle.LabelOf(settings), "settings");
        var menu = UIStyle.Button(panel.Transform, "Menu", "", new Vector2(0, -235), new Vector2(440, 110), UIStyle.Secondary, "home");
        UIStyle.Localize(UIStyle.LabelOf(menu), "menu");
        var close = UIStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 72, UIStyle.Danger);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-22, -22));

        // Called once the pause window exists, so the settings become a later sibling and draw
        // over it. They hang from the holder rather than the pause panel, because that panel is
        // hidden while they are open.
        SettingsWindow(holder.Transform, settings, panel.SceneObject);
        UIStyle.Shortcut(open, "Pause");
        UIStyle.Focusable(screen.SceneObject, resume);
        // The "Pause" action is bound to both the open button and resume, so one key can serve
        // both ways; "Cancel" is tied to resume only.
        UIStyle.Shortcut(resume, "Pause", "Cancel");
        var pause = holder.SceneObject.AddComponent<PauseState>();
        pause.openPauseMenuButton = open;
        pause.continueButton = resume;
        // The corner cross is a second continue button, so PauseState receives two buttons for
        // leaving the pause.
        pause.continueButton2 = close;
        pause.menuButton = menu;
        pause.gamePauseScreen = screen.SceneObject;
        pause.sceneLoader = loader;
        pause.timeController = time;
        return pause;
    }

    /// <summary>The settings over the pause window: the title's rows, opened by the pause window's settings button.</summary>
    static void SettingsWindow(Transform holder, Button open, SceneObject pausePanel)
    {
        var window = Widgets.Stretched(holder, "Pause Settings");
        UIStyle.Dim(window.Transform, "Dim");
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1200, 980), UIStyle.WindowColor);
        UIStyle.Icon(panel.Transform, "Icon", "gear", new Vector2(-290, 410), 70, UIStyle.SubtleText);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "settings", new Vector2(30, 410), new Vector2(500, 90), 62, bold: true);
        var rows = SettingsRowsBuilder.Build(panel.Transform, 280f, window.SceneObject);
        var done = UIStyle.Button(panel.Transform, "Done", "", new Vector2(-210, -405), new Vector2(380, 100), UIStyle.Primary, "check", 40);
        ControlsWindowBuilder.Build(window.Transform, panel.Transform, new Vector2(210, -405), panel.Transform.Parent!.SceneObject);
        UIStyle.Localize(UIStyle.LabelOf(done), "close");
        UIStyle.Shortcut(done, "Cancel");
        // Uses the first settings row returned by the rows builder, so the rows have to be built
        // before this call.
        UIStyle.Focusable(window.SceneObject, rows.First);
        open.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(true));
        done.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(false));
        // The pause panel steps aside while the settings are up, so its edges do not show around them.
        window.SceneObject.AddComponent<Menu.Settings.HideWhileOpen>().hidden = [pausePanel];
        // Starts closed; the listener on the pause window's settings button is what activates it.
        window.SceneObject.SetActive(false);
    }
}
