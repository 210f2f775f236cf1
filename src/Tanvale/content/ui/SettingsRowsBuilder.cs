/*
 * Lays out five stacked setting rows under a panel and attaches the controllers that drive them to
 * a scene object the caller picks. Private helpers create the widgets on a common row plate and
 * hand back the buttons, texts and sliders as tuples. Build then copies those references into the
 * controllers' fields and returns the controllers as one record. No state is kept here, so each
 * call makes a new set of rows and controllers.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Settings;

namespace Tanvale.Content.UI;

/// <summary>
/// The rows of a settings panel, shared by the title and the pause window: graphics quality, sound on or off with
/// the volume slider beside it, the mouse's orbit speed with the invert-Y switch, the day and weather, and the window
/// mode and language.
/// </summary>
public static class SettingsRowsBuilder
{
    /// <summary>
    /// First is the left arrow of the graphics row, the topmost control of the panel.
    /// </summary>
    public sealed record Rows(GraphicSettingsController Graphics, SoundSettings Sound, VolumeSetting Volume, MouseSettings Mouse, WorldSettings World, DisplaySettings Display, Selectable First);

    /// <summary>
    /// With these defaults neighbouring rows are 135 - 116 = 19 units apart. A rowStep below
    /// RowHeight makes them overlap. The fifth row sits four steps below topY, 540 units at the
    /// default step.
    /// </summary>
    public const float RowWidth = 1100f, RowHeight = 116f, RowStep = 135f;

    /// <summary>Builds the five rows from <paramref name="topY"/> down; the controllers go on <paramref name="controllersOn"/>.</summary>
    public static Rows Build(Transform panel, float topY, SceneObject controllersOn, float rowStep = RowStep)
    {
        var (graphicsLeft, graphicsRight, graphicsText, _) = Row(panel, "Graphics", "graphics", "gear", new Vector2(0, topY), withSlider: false);
        var (soundLeft, soundRight, soundText, volumeSlider) = Row(panel, "Sound", "sound", "sound", new Vector2(0, topY - rowStep), withSlider: true);
        // Climbs from the value text through "Value Back" to the row itself, then down to the
        // badge's icon. The path depends on the nesting made in Row and on the names "Badge" and
        // "Icon"; the null-forgiving marks check nothing, so changing either breaks the build of
        // the panel at run time.
        var soundBadge = soundText.Transform.Parent!.Parent!.Find("Badge/Icon")!.SceneObject;
        soundBadge.AddComponent<SoundStateIcon>().icon = soundBadge.GetComponent<Image>()!;
        var (sensitivity, invert, invertText) = MouseRow(panel, new Vector2(0, topY - 2 * rowStep));
        var (dayButton, dayText, weatherButton, weatherText) = PairRow(panel, "World", "worldSetting", "leaf", new Vector2(0, topY - 3 * rowStep));
        var (fullscreenButton, fullscreenText, languageButton, languageText) = PairRow(panel, "Display", "displaySetting", "video", new Vector2(0, topY - 4 * rowStep));

        var graphics = controllersOn.AddComponent<GraphicSettingsController>();
        graphics.moveLeftButton = graphicsLeft;
        graphics.moveRightButton = graphicsRight;
        graphics.textCurrentQuailty = graphicsText;
        var sound = controllersOn.AddComponent<SoundSettings>();
        sound.moveLeftButton = soundLeft;
        sound.moveRightButton = soundRight;
        sound.textCurrentState = soundText;
        var volume = controllersOn.AddComponent<VolumeSetting>();
        // Not null here, because the sound row was requested with withSlider: true; the graphics
        // row gets null and discards it.
        volume.slider = volumeSlider!;
        var mouse = controllersOn.AddComponent<MouseSettings>();
        mouse.sensitivity = sensitivity;
        mouse.invertButton = invert;
        mouse.invertText = invertText;
        var world = controllersOn.AddComponent<WorldSettings>();
        (world.dayButton, world.dayText, world.weatherButton, world.weatherText) = (dayButton, dayText, weatherButton, weatherText);
        // Comes after the graphics, sound and mouse controllers because it is given references to
        // all three.
        var display = controllersOn.AddComponent<DisplaySettings>();
        (display.fullscreenButton, display.fullscreenText, display.languageButton, display.languageText) = (fullscreenButton, fullscreenText, languageButton, languageText);
        (display.graphics, display.sound, display.mouse) = (graphics, sound, mouse);
        return new Rows(graphics, sound, volume, mouse, world, display, graphicsLeft);
    }

    /// <summary>
    /// Offsets are measured from the row's centre, so -RowWidth / 2 is its left edge: the badge
    /// lands at -550 + 60 = -490 and the label at -300. The label is 260 wide and ends at -170, so
    /// controls added by the callers must start to the right of that.
    /// </summary>
    static Image RowBack(Transform parent, string name, string labelKey, string iconId, Vector2 position)
    {
        var row = Widgets.Image(parent, name, position, new Vector2(RowWidth, RowHeight), new Color(1f, 1f, 1f, 0.05f), 24);
        row.RaycastTarget = false;
        UiStyle.IconBadge(row.Transform, "Badge", iconId, new Vector2(-RowWidth / 2 + 60, 0), 76, UiStyle.Secondary);
        UiStyle.LocalizedLabel(row.Transform, "Label", labelKey, new Vector2(-RowWidth / 2 + 250, 0), new Vector2(260, 80), 40, alignment: Alignment.MiddleLeft);
        return row;
    }

    /// <summary>‹ value ›, and a slider to the right of it when asked for.</summary>
    static (Button left, Button right, Text value, Slider? slider) Row(Transform parent, string name, string labelKey, string iconId, Vector2 position, bool withSlider)
    {
        var row = RowBack(parent, name, labelKey, iconId, position);
        // The arrows and value move left to make room for the slider. From -90 the right arrow is
        // centred at 240 and ends at 280, while the slider covers 300 to 520, inside the row's
        // edge at 550. Without a slider the group starts at 40.
        float x = withSlider ? -90f : 40f;
        var left = UiStyle.IconButton(row.Transform, "Left", "arrowLeft", new Vector2(x, 0), 80, UiStyle.Secondary);
        var valueBack = Widgets.Image(row.Transform, "Value Back", new Vector2(x + 165, 0), new Vector2(220, 80), new Color(0, 0, 0, 0.3f), 20);
        valueBack.RaycastTarget = false;
        var value = UiStyle.Label(valueBack.Transform, "Value", "", Vector2.Zero, new Vector2(210, 76), 40, UiStyle.Gold, bold: true);
        var right = UiStyle.IconButton(row.Transform, "Right", "arrowRight", new Vector2(x + 330, 0), 80, UiStyle.Secondary);
        Slider? slider = withSlider ? Widgets.Slider(row.Transform, "Volume", new Vector2(410, 0), new Vector2(220, 30), 0f, 1f, 1f) : null;
        return (left, right, value, slider);
    }

    /// <summary>Two switches side by side, each showing its current choice.</summary>
    static (Button a, Text aText, Button b, Text bText) PairRow(Transform parent, string name, string labelKey, string iconId, Vector2 position)
    {
        var row = RowBack(parent, name, labelKey, iconId, position);
        // Each button is 310 wide, so the pair covers -110 to 200 and 220 to 530. Captions start
        // empty, and their text objects are returned for a controller to hold.
        var a = UiStyle.Button(row.Transform, "First", "", new Vector2(45, 0), new Vector2(310, 84), UiStyle.Secondary, null, 32);
        var b = UiStyle.Button(row.Transform, "Second", "", new Vector2(375, 0), new Vector2(310, 84), UiStyle.Secondary, null, 32);
        return (a, UiStyle.LabelOf(a), b, UiStyle.LabelOf(b));
    }

    /// <summary>
    /// Keeps the slider's range tied to the StoredSettings limits, so changing those moves its ends
    /// too. The slider covers -110 to 250 and the invert button 290 to 520.
    /// </summary>
    static (Slider sensitivity, Button invert, Text invertText) MouseRow(Transform parent, Vector2 position)
    {
        var row = RowBack(parent, "Mouse", "mouseSetting", "eye", position);
        var slider = Widgets.Slider(row.Transform, "Sensitivity", new Vector2(70, 0), new Vector2(360, 30), StoredSettings.MinMouseSensitivity, StoredSettings.MaxMouseSensitivity, 1f);
        var invert = UiStyle.Button(row.Transform, "Invert Y", "", new Vector2(405, 0), new Vector2(230, 84), UiStyle.Secondary, null, 32);
        return (slider, invert, UiStyle.LabelOf(invert));
    }
}
