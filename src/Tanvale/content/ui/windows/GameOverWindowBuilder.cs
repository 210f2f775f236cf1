/*
 * Lays out the game-over window and hands its parts to a GameOverState, which is returned to the
 * caller. Build only creates and connects: the restart and menu buttons get no click handlers
 * here, and the state receives them along with the game hub, the time controller and the scene
 * loader. The state sits on the holder, outside the screen object it is given to control.
 */
using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The window shown when the player dies: restart or go back to the menu.</summary>
public static class GameOverWindowBuilder
{
    /// <summary>Builds the window (hidden) under the HUD canvas and returns the wired <see cref="GameOverState"/>.</summary>
    public static GameOverState Build(Transform canvasRoot, GameState hub, GameTimeController time, SceneLoader loader)
    {
        var holder = Widgets.Stretched(canvasRoot, "Game Over");
        var screen = Widgets.Stretched(holder.Transform, "Game Over Window");
        UIStyle.Dim(screen.Transform, "Dim", new Color(0.16f, 0.02f, 0.03f, 0.66f));
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(700, 620), UIStyle.WindowColor);
        var badge = UIStyle.IconBadge(panel.Transform, "Skull", GameOverState.DEATH_ICON, new Vector2(0, 205), 130, UIStyle.Danger);
        var title = UIStyle.LocalizedLabel(panel.Transform, "Title", GameOverState.TITLE_KEY, new Vector2(0, 85), new Vector2(640, 90), 66, bold: true);
        var hint = UIStyle.LocalizedLabel(panel.Transform, "Subtitle", GameOverState.HINT_KEY, new Vector2(0, 20), new Vector2(600, 50), 32, UIStyle.SubtleText);
        var restart = UIStyle.Button(panel.Transform, "Restart", "", new Vector2(0, -95), new Vector2(460, 110), UIStyle.Primary, "play");
        UIStyle.Localize(UIStyle.LabelOf(restart), "restart");
        var menu = UIStyle.Button(panel.Transform, "Menu", "", new Vector2(0, -230), new Vector2(460, 110), UIStyle.Secondary, "home");
        UIStyle.Localize(UIStyle.LabelOf(menu), "menu");

        UIStyle.Shortcut(restart, "Submit");
        UIStyle.Focusable(screen.SceneObject, restart);
        var state = holder.SceneObject.AddComponent<GameOverState>();
        state.game = hub;
        state.restartButton = restart;
        state.menuButton = menu;
        state.gameOverScreen = screen.SceneObject;
        state.gameTime = time;
        state.sceneLoader = loader;
        // The state gets the LocalizedText components rather than the plain labels, so it can work
        // with the translated text of the title and hint.
        state.title = title.SceneObject.GetComponent<LocalizedText>();
        state.hint = hint.SceneObject.GetComponent<LocalizedText>();
        // The picture is looked up by name among the badge's children. If there is no child called
        // "Icon", the icon stays null and the build still succeeds.
        state.icon = badge.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        return state;
    }
}
