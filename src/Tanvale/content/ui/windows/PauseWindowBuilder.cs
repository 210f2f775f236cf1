using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The round pause button in the top-right corner and the pause window with resume and menu.</summary>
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
        var panel = UiStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(640, 600), UiStyle.WindowColor);
        UiStyle.Icon(panel.Transform, "Icon", "pause", new Vector2(0, 200), 84, UiStyle.Xp);
        UiStyle.LocalizedLabel(panel.Transform, "Title", "paused", new Vector2(0, 110), new Vector2(560, 90), 68, bold: true);
        var resume = UiStyle.Button(panel.Transform, "Resume", "", new Vector2(0, -20), new Vector2(440, 110), UiStyle.Primary, "play");
        UiStyle.Localize(UiStyle.LabelOf(resume), "resume");
        var menu = UiStyle.Button(panel.Transform, "Menu", "", new Vector2(0, -170), new Vector2(440, 110), UiStyle.Secondary, "home");
        UiStyle.Localize(UiStyle.LabelOf(menu), "menu");
        var close = UiStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 72, UiStyle.Danger);
        UiStyle.Anchor(close, new Vector2(1, 1), new Vector2(-22, -22));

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
}
