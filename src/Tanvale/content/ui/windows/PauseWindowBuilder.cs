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
        var open = UiStyle.IconButton(holder.Transform, "Pause Button", "pause", Vector2.Zero, 96, UiStyle.Secondary);
        UiStyle.Anchor(open, new Vector2(1, 1), new Vector2(-36, -36));

        var screen = Widgets.Stretched(holder.Transform, "Pause Window");
        UiStyle.Dim(screen.Transform, "Dim");
        var panel = UiStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(640, 740), UiStyle.WindowColor);
        UiStyle.Icon(panel.Transform, "Icon", "pause", new Vector2(0, 270), 84, UiStyle.Xp);
        UiStyle.LocalizedLabel(panel.Transform, "Title", "paused", new Vector2(0, 180), new Vector2(560, 90), 68, bold: true);
        var resume = UiStyle.Button(panel.Transform, "Resume", "", new Vector2(0, 45), new Vector2(440, 110), UiStyle.Primary, "play");
        UiStyle.Localize(UiStyle.LabelOf(resume), "resume");
        var settings = UiStyle.Button(panel.Transform, "Settings", "", new Vector2(0, -95), new Vector2(440, 110), UiStyle.Secondary, "gear");
        UiStyle.Localize(UiStyle.LabelOf(settings), "settings");
        var menu = UiStyle.Button(panel.Transform, "Menu", "", new Vector2(0, -235), new Vector2(440, 110), UiStyle.Secondary, "home");
        UiStyle.Localize(UiStyle.LabelOf(menu), "menu");
        var close = UiStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 72, UiStyle.Danger);
        UiStyle.Anchor(close, new Vector2(1, 1), new Vector2(-22, -22));

        SettingsWindow(holder.Transform, settings, panel.SceneObject);
        UiStyle.Shortcut(open, "Pause");
        UiStyle.Focusable(screen.SceneObject, resume);
        UiStyle.Shortcut(resume, "Pause", "Cancel");
        var pause = holder.SceneObject.AddComponent<PauseState>();
        pause.openPauseMenuButton = open;
        pause.continueButton = resume;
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
        UiStyle.Dim(window.Transform, "Dim");
        var panel = UiStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(1200, 980), UiStyle.WindowColor);
        UiStyle.Icon(panel.Transform, "Icon", "gear", new Vector2(-290, 410), 70, UiStyle.SubtleText);
        UiStyle.LocalizedLabel(panel.Transform, "Title", "settings", new Vector2(30, 410), new Vector2(500, 90), 62, bold: true);
        var rows = SettingsRowsBuilder.Build(panel.Transform, 280f, window.SceneObject);
        var done = UiStyle.Button(panel.Transform, "Done", "", new Vector2(0, -405), new Vector2(380, 100), UiStyle.Primary, "check", 40);
        UiStyle.Localize(UiStyle.LabelOf(done), "close");
        UiStyle.Shortcut(done, "Cancel");
        UiStyle.Focusable(window.SceneObject, rows.First);
        open.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(true));
        done.OnClick.AddAuthoredListener(() => window.SceneObject.SetActive(false));
        // The pause panel steps aside while the settings are up, so its edges do not show around them.
        window.SceneObject.AddComponent<Menu.Settings.HideWhileOpen>().hidden = [pausePanel];
        window.SceneObject.SetActive(false);
    }
}
