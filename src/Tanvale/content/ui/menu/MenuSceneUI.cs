using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Settings;

namespace Tanvale.Content.UI;


/// <summary>The title screen's interface: title, Play, Settings and Quit, the settings panel with its two selectors, and the loading overlay.</summary>
public static class MenuSceneUI
{
    /// <summary>What the title screen's builder made, for the scene builder to wire further.</summary>
    public sealed record Result(Menu.Menu Menu, SceneLoader Loader, GraphicSettingsController Graphics, SoundSettings Sound, Button QuitButton, Canvas Canvas);

    /// <summary>Builds the title screen on a canvas of its own; call from the "menu" scene builder.</summary>
    public static Result Build(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var loader = LoadingOverlayBuilder.Build(engine);
        var canvas = Widgets.Canvas(engine, "Menu Canvas");

        // Exactly three layers, so the settings layer the menu raises to third place ends up on top.
        var background = Widgets.Stretched(canvas.Transform, "Background");
        var main = Widgets.Stretched(canvas.Transform, "Main");
        var settingsLayer = Widgets.Stretched(canvas.Transform, "Settings Layer");

        var shade = Widgets.Image(background.Transform, "Shade", Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.04f, 0.05f, 0.08f));
        shade.RectTransform.Stretch();
        shade.RaycastTarget = false;
        // A soft darkening behind the title that fades into the picture: strips from the top edge, each fainter.
        const int Strips = 32;
        for (int k = 0; k < Strips; k++)
        {
            float t = k / (float)(Strips - 1);
            var strip = Widgets.Image(background.Transform, "Title Shade " + k, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.05f, 0.07f, 0.032f * (1f - t)));
            strip.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            strip.RectTransform.Pivot = new Vector2(0.5f, 1);
            strip.RectTransform.SizeDelta = new Vector2(0, 520f * (k + 1) / Strips);
            strip.RectTransform.AnchoredPosition = Vector2.Zero;
            strip.RaycastTarget = false;
        }

        var titleArea = Widgets.Rect(main.Transform, "Title", Vector2.Zero, new Vector2(1200, 300));
        UIStyle.Anchor(titleArea, new Vector2(0.5f, 1f), new Vector2(0, -85));
        UIStyle.Icon(titleArea.Transform, "Paw", "paw", new Vector2(-380, 40), 110, new Color(0.93f, 0.84f, 0.62f, 1f));
        var title = UIStyle.Label(titleArea.Transform, "Name", TanvaleGame.Name, new Vector2(40, 40), new Vector2(800, 190), 168, new Color(0.98f, 0.95f, 0.86f, 1f), bold: true);
        title.Outline = true;
        // Over sky, trees and grass alike: outlined, so it reads on any of them.
        var tagline = UIStyle.LocalizedLabel(titleArea.Transform, "Tagline", "menuTagline", new Vector2(0, -95), new Vector2(1100, 60), 40, new Color(1f, 0.97f, 0.88f, 1f), bold: true);
        tagline.Outline = true;

        var column = Widgets.Rect(main.Transform, "Buttons", new Vector2(0, -170), new Vector2(560, 520));
        var play = UIStyle.Button(column.Transform, "Play", "", new Vector2(0, 170), new Vector2(540, 140), UIStyle.Primary, "play", 54);
        UIStyle.Localize(UIStyle.LabelOf(play), "play");
        var settingsButton = UIStyle.Button(column.Transform, "Settings", "", new Vector2(0, 10), new Vector2(460, 112), UIStyle.Secondary, "gear", 42);
        UIStyle.Localize(UIStyle.LabelOf(settingsButton), "settings");
        var quit = UIStyle.Button(column.Transform, "Quit", "", new Vector2(0, -130), new Vector2(460, 112), UIStyle.Secondary, "close", 42);
        UIStyle.Localize(UIStyle.LabelOf(quit), "quit");
        quit.OnClick.AddAuthoredListener(engine.Quit);
        UIStyle.Shortcut(play, "Submit");
        UIStyle.Focusable(main.SceneObject, play);

        var settingsObject = Widgets.Stretched(settingsLayer.Transform, "Settings");
        UIStyle.Dim(settingsObject.Transform, "Dim");
        var panel = UIStyle.Panel(settingsObject.Transform, "Panel", Vector2.Zero, new Vector2(1200, 1060), UIStyle.WindowColor);
        UIStyle.Icon(panel.Transform, "Icon", "gear", new Vector2(-290, 470), 70, UIStyle.SubtleText);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "settings", new Vector2(30, 470), new Vector2(500, 90), 62, bold: true);
        // The selectors sit on the always-active layer so the stored choices apply as the title opens, not when the panel first does.
        // Rows a little closer than in the pause window: the title's panel also holds the outreach buttons.
        var rows = SettingsRowsBuilder.Build(panel.Transform, 370f, settingsLayer.SceneObject, rowStep: 120f);
        var done = UIStyle.Button(panel.Transform, "Done", "", new Vector2(-210, -450), new Vector2(380, 100), UIStyle.Primary, "check", 40);
        ControlsWindowBuilder.Build(settingsObject.Transform, panel.Transform, new Vector2(210, -450), panel.Transform.Parent!.SceneObject);
        OutreachButtonsBuilder.Build(panel.Transform, new Vector2(0, -265), engine);
        // The title's buttons go while the panel is up, so none shows around its edges.
        settingsObject.SceneObject.AddComponent<HideWhileOpen>().hidden = [column.SceneObject];
        UIStyle.Localize(UIStyle.LabelOf(done), "close");
        UIStyle.Shortcut(done, "Cancel", "Submit");
        UIStyle.Focusable(settingsObject.SceneObject, done);

        var graphics = rows.Graphics;
        var sound = rows.Sound;

        var menu = canvas.SceneObject.AddComponent<Menu.Menu>();
        menu.playButton = play;
        menu.settings = settingsButton;
        menu.closeSettings = done;
        menu.settingsObject = settingsObject.SceneObject;
        menu.loader = loader;
        settingsObject.SceneObject.SetActive(false);
        return new Result(menu, loader, graphics, sound, quit, canvas);
    }
}
