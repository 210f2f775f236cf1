/*
 * Lays out the level-up window and hands its live parts to a LevelUpMenu component, which the
 * caller gets back. There are two nested objects: a holder that carries the component, and the
 * window inside it with everything visible. Only the inner window is switched off at the end, so
 * the component sits on an object that this hiding does not touch.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The level-up window: a title, three stars, the wolf's name with its new level, the XP to the next one and the close button.</summary>
public static class LevelUpWindowBuilder
{
    /// <summary>
    /// The close button's object name comes from Autopilot's constant, so the two cannot drift
    /// apart; a literal here would break that tie.
    /// </summary>
    public const string CloseName = Autopilot.LevelUpCloseName;

    /// <summary>Builds the window (hidden) under the HUD canvas; <paramref name="winMenu"/> is the level-finished screen's object.</summary>
    public static LevelUpMenu Build(Transform canvasRoot, GameTimeController time, SceneObject winMenu)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var holder = Widgets.Stretched(canvasRoot, "Level Up");
        var window = Widgets.Stretched(holder.Transform, "Level Up Window");
        UIStyle.Dim(window.Transform, "Dim", new Color(0.03f, 0.04f, 0.1f, 0.6f));
        // Opaque: after a quest win it opens over the win window, whose title would show through a see-through panel.
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, new Vector2(900, 700), UIStyle.WindowColor with { A = 1f });
        UIStyle.IconBadge(panel.Transform, "Badge", "xp", new Vector2(0, 330), 110, UIStyle.Xp);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "levelUpTitleWindow", new Vector2(0, 225), new Vector2(820, 90), 66, bold: true);

        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 this gives x = -170, 0, 170; the middle star also sits 20 higher and
            // is larger (150 against 122).
            float x = (i - 1) * 170f;
            float y = i == 1 ? 105f : 85f;
            float size = i == 1 ? 150f : 122f;
            // The dark socket shares its star's centre and size and is created first, so it lies
            // beneath the gold star and shows wherever the star does not cover it.
            UIStyle.Icon(panel.Transform, "Socket " + (i + 1), "star", new Vector2(x, y), size, new Color(0.2f, 0.24f, 0.4f, 0.9f));
            stars[i] = UIStyle.Icon(panel.Transform, "Star " + (i + 1), "star", new Vector2(x, y), size, UIStyle.Gold);
        }

        // Starts empty because the text is not a fixed phrase; the label is handed to the menu
        // below, as is the "0" value label.
        var message = UIStyle.Label(panel.Transform, "Message", "", new Vector2(0, -25), new Vector2(820, 70), 44, bold: true);
        var row = Widgets.Image(panel.Transform, "Next Level", new Vector2(0, -110), new Vector2(620, 84), new Color(1, 1, 1, 0.06f), 42);
        row.RaycastTarget = false;
        UIStyle.LocalizedLabel(row.Transform, "Label", "levelUpNextLevel", new Vector2(-70, 0), new Vector2(420, 60), 32, UIStyle.SubtleText, Alignment.MiddleLeft);
        var next = UIStyle.Label(row.Transform, "Value", "0", new Vector2(200, 0), new Vector2(180, 64), 44, UIStyle.Xp, Alignment.MiddleRight, bold: true);
        UIStyle.LocalizedLabel(panel.Transform, "Skill Point", "levelUpSkillPointEarned", new Vector2(0, -180), new Vector2(700, 50), 32, UIStyle.Gold, bold: true);

        var close = UIStyle.Button(panel.Transform, CloseName, "", new Vector2(0, -275), new Vector2(420, 106), UIStyle.Primary, "check", 40);
        UIStyle.Localize(UIStyle.LabelOf(close), "continue");
        UIStyle.Shortcut(close, "Submit");

        var menu = holder.SceneObject.AddComponent<LevelUpMenu>();
        menu.winmenu = winMenu;
        menu.gameTime = time;
        menu.close = close;
        menu.closeRectTr = close.RectTransform;
        menu.levelUpMessage = message;
        menu.nextLevelTextValue = next;
        menu.lvlUpMenu = window.SceneObject;
        menu.star1 = stars[0];
        menu.star2 = stars[1];
        menu.star3 = stars[2];
        menu.starColor = UIStyle.Gold;
        // Comes after the wiring; the menu keeps its own reference to this object in lvlUpMenu, so
        // the window can still be reached while inactive.
        window.SceneObject.SetActive(false);
        return menu;
    }
}
