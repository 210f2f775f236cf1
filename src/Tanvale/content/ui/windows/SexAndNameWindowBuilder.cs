/*
 * Builds the window where the player picks the wolf's sex and name, and passes its controls to a
 * CustomizationSexAndName component on the holder. A portrait camera renders the wolf into a
 * texture that the window displays. Choosing a sex and starting the game are left to that
 * component; only the name die is handled here, by a listener that writes a random name into the
 * input field.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Skills;

namespace Tanvale.Content.UI;

/// <summary>The first-launch window: a live picture of the wolf, the two sex buttons, the name field with a name die, and start.</summary>
public static class SexAndNameWindowBuilder
{
    public const string WindowName = "Sex And Name Window";

    /// <summary>
    /// The die's listener captures names and the returned component, so both stay in use for as
    /// long as the button lives.
    /// </summary>
    public static CustomizationSexAndName Build(Transform canvasRoot, GameTimeController time, Transform wolf, WolfNames names)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var engine = canvasRoot.SceneObject.Engine;
        // The component sits on an always-active holder: the window itself starts hidden.
        var holder = Widgets.Stretched(canvasRoot, "Sex And Name");
        // The shared frame comes back already inactive, and closable: false also switches off its
        // close button, so the window offers no cross to dismiss it.
        var frame = MetaUI.Window(holder.Transform, WindowName, new Vector2(1240, 780), "sexAndNameTitle", "paw", UIStyle.Xp, closable: false);
        var panel = frame.Panel.Transform;

        // Left: the wolf as the avatar camera sees it, live, in a round frame.
        var camera = WolfCameras.Portrait(engine, wolf, "Sex And Name Camera", 320, WolfCameras.HeadAndShoulders);
        var ring = Widgets.Image(panel, "Portrait Frame", new Vector2(-360, -20), new Vector2(420), new Color(1, 1, 1, 0.14f), 18);
        ring.RaycastTarget = false;
        var portrait = Widgets.Rect(ring.Transform, "Portrait", Vector2.Zero, new Vector2(400)).SceneObject.AddComponent<RawImage>();
        // The texture is read once here; giving the camera another render target later would leave
        // the picture showing the old one.
        portrait.Texture = camera.RenderTarget!.Texture;
        portrait.RaycastTarget = false;

        // Right: sex, name, start.
        const float x = 250;
        UIStyle.LocalizedLabel(panel, "Sex Label", "chooseSex", new Vector2(x, 220), new Vector2(620, 50), 34, UIStyle.SubtleText);
        // The sex buttons sit 155 either side of the column's centre, at 95 and 405; being 290
        // wide, they leave a gap of 20.
        var (male, maleMark) = SexButton(panel, "Male", "male", new Vector2(x - 155, 130), new Color(0.30f, 0.52f, 0.86f, 1f));
        var (female, femaleMark) = SexButton(panel, "Female", "female", new Vector2(x + 155, 130), new Color(0.84f, 0.38f, 0.58f, 1f));

        UIStyle.LocalizedLabel(panel, "Name Label", "wolfName", new Vector2(x, 20), new Vector2(620, 50), 34, UIStyle.SubtleText);
        var input = Widgets.InputField(panel, "Name", new Vector2(x - 50, -60), new Vector2(520, 92));
        input.TextComponent!.FontSize = 40;
        ((Text)input.Placeholder!).FontSize = 36;
        UIStyle.Localize((Text)input.Placeholder!, "namePlaceholder");
        var dice = UIStyle.IconButton(panel, "Random Name", "dice", new Vector2(x + 265, -60), 92, UIStyle.Secondary);

        var message = UIStyle.Label(panel, "Message", "", new Vector2(x, -150), new Vector2(660, 80), 30, new Color(1f, 0.62f, 0.55f, 1f), bold: true);
        message.LineSpacing = 1.05f;
        var start = UIStyle.Button(panel, "Start", "", new Vector2(x, -270), new Vector2(460, 116), UIStyle.Primary, "play", 42);
        UIStyle.Localize(UIStyle.LabelOf(start), "startGame");
        UIStyle.Shortcut(start, "Submit");

        // Enter starts (the shortcut above) wherever the mouse happens to rest; keys still steer to and press the others.
        UIStyle.Focusable(frame.Window, start).SubmitOnHover = false;
        var window = holder.SceneObject.AddComponent<CustomizationSexAndName>();
        window.cameraAvatar = camera;
        window.time = time;
        window.customizationMenu = frame.Window;
        window.input = input;
        window.male = male;
        window.female = female;
        window.maleChosenMarks = maleMark;
        window.femaleChosenMarks = femaleMark;
        window.startGame = start;
        // The fade component goes on the holder, not on the message, because the message object
        // itself is deactivated just below.
        var fade = holder.SceneObject.AddComponent<GUITextFadeOut>();
        fade.textUI = message;
        fade.objectToFade = message.SceneObject;
        message.SceneObject.SetActive(false);
        window.textMessage = fade;
        // The camera is left off along with the hidden window; the component holds it as
        // cameraAvatar.
        camera.Enabled = false;

        var random = new Random();
        dice.OnClick.AddListener(() =>
        {
            // Before a sex is chosen, Next(2) yields 0 or 1 and so flips a coin for each press.
            // That only selects which name list to draw from; it does not set the player's choice.
            var gender = window.sexChosen ? window.playerInfo.Gender : random.Next(2) == 0 ? SkillData.Gender.Male : SkillData.Gender.Female;
            var list = names.For(gender);
            // Next(Count) excludes its upper bound, so three names give indexes 0 to 2. Each list
            // needs at least one name, as indexing an empty one throws. The same name can come up
            // twice running.
            input.Text = list[random.Next(list.Count)];
        });
        return window;
    }

    static readonly Vector2 SexButtonSize = new(290, 104);

    /// <summary>A sex button with its chosen marks (hidden): a gold ring drawn under the button and a check on its corner.</summary>
    static (Button button, SceneObject[] marks) SexButton(Transform panel, string name, string key, Vector2 position, Color color)
    {
        // Created before the button so that it is drawn behind it. At 312 by 126 it is 22 larger
        // each way, and the shift of 1 down leaves a rim of 10 above and 12 below.
        var ring = Widgets.Image(panel, name + " Chosen Ring", position + new Vector2(0, -1), SexButtonSize + new Vector2(22), UIStyle.Gold, 38);
        ring.RaycastTarget = false;
        // The key does double duty as icon id and localisation key, so a new one must exist in
        // both sets.
        var button = UIStyle.Button(panel, name, "", position, SexButtonSize, color, key, 36);
        UIStyle.Localize(UIStyle.LabelOf(button), key);
        var check = UIStyle.IconBadge(button.Transform, "Chosen", "check", Vector2.Zero, 46, UIStyle.Gold);
        UIStyle.Anchor(check, new Vector2(1, 1), new Vector2(-2, -4));
        // Recolours the badge's glyph dark so it stands out on gold; this relies on the glyph's
        // Image being on the badge's first child.
        check.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color = new Color(0.16f, 0.13f, 0.05f, 1f);
        ring.SceneObject.SetActive(false);
        check.SceneObject.SetActive(false);
        // Ring and check are returned as one array, so the caller can switch both marks together.
        return (button, [ring.SceneObject, check.SceneObject]);
    }
}
