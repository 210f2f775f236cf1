/*
 * Builds the window where the player dresses and reshapes the wolf, together with the separate
 * stage that its preview picture comes from. Build first equips the player's own wolf, then calls
 * BuildStage for a second wolf and a camera that draws it into a texture, then lays out the window
 * and finally wires the controllers. Browser makes the two matching rows for coats and worn items.
 * The skin, item and shape controllers all act on the same preview rig, and the skin controller
 * also holds the item controller, the reward button and the player's customisation. The stage has
 * to exist before the preview image, which takes its texture from the stage's camera.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Customization;
using Tanvale.Utils;

namespace Tanvale.Content.UI;

/// <summary>
/// The customisation window: a turntable preview of the wolf (drawn by its own camera on a stage far outside the
/// valley), the coat and worn-item browsers with their buy buttons, the nine body-shape sliders and a rewarded video.
/// Also dresses the player's wolf through <see cref="PlayerCustomization"/>.
/// </summary>
public static class CustomizationWindowBuilder
{
    public const string WindowName = "Customization Window";
    /// <summary>Far outside the valley and beyond the game camera's reach, so neither view sees the other's subject.</summary>
    public static readonly Vector3 StagePosition = new(4000f, 0f, 4000f);
    /// <summary>
    /// The layout below is measured from the panel's centre with these figures, so changing them
    /// moves whatever is placed from top and left, while the column at cx stays where it is.
    /// </summary>
    static readonly Vector2 PanelSize = new(1720, 1000);

    public sealed record Result(CustomizationSkinController Skins, CustomizationHatController Items, CustomizationPhenotype Shape,
        CustomizationCharacterRotation Turntable, PlayerCustomization Player, QuadrupedRig PreviewRig);

    /// <summary>
    /// The order is binding: the sliders are handed to CustomizationPhenotype by index further
    /// down, so swapping two entries here would put a label on the wrong body part. The first five
    /// fill the left column and the last four the right.
    /// </summary>
    static readonly (string key, string field)[] SliderKeys =
    [
        ("shapeEyes", "eyes"), ("shapeBellyFat", "bellyFat"), ("shapeBellyThin", "bellyThin"), ("shapeLegs", "legs"), ("shapeBack", "back"),
        ("shapeFace1", "face1"), ("shapeFace2", "face2"), ("shapeFaceHair", "faceHair"), ("shapeTail", "tail"),
    ];

    /// <summary>
    /// Expects a wolf that is already built, with its root and rig, and adds to it as well as to
    /// the canvas: a worn-item object under the rig, and the portrait camera and
    /// PlayerCustomization for the root.
    /// </summary>
    public static Result Build(EngineRuntime engine, Transform canvasRoot, GameTimeController time, Button openButton, RawImage avatar, PlayerBuilder.Result wolf)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(wolf);

        // The player's wolf: its worn item and the avatar camera.
        var worn = engine.CreateObject("Worn Item", wolf.Rig.Transform);
        var wornRenderer = worn.AddComponent<MeshRenderer>();
        // The object starts hidden with an empty renderer, because nothing is worn until
        // PlayerCustomization, which gets the renderer below, puts something on it.
        worn.SetActive(false);
        var player = wolf.Root.AddComponent<PlayerCustomization>();
        player.avatar = avatar;
        player.cameraAvatar = WolfCameras.Portrait(engine, wolf.Root.Transform, "Avatar Camera", 0);
        // Starts switched off so that it does not draw by itself; PlayerCustomization holds it and
        // decides when the avatar picture is taken.
        player.cameraAvatar.Enabled = false;
        player.rig = wolf.Rig;
        player.magicPlayer = wornRenderer;

        var holder = Widgets.Stretched(canvasRoot, "Customization");
        // Returns the stage itself and, through the out parameters, the four parts that the
        // controllers below need.
        var stage = BuildStage(engine, out var previewRig, out var previewItem, out var previewCamera, out var turntableObject);

        var frame = MetaUI.Window(holder.Transform, WindowName, PanelSize, "customizationTitle", "brush", new Color(0.55f, 0.42f, 0.85f, 1f));
        var panel = frame.Panel.Transform;
        // Half the panel gives top = 500 and left = -860, so the preview frame at left + 400 is
        // centred on x = -460 and spans -810 to -110.
        float top = PanelSize.Y / 2, left = -PanelSize.X / 2;

        // Left: the preview, turned by dragging it or holding the arrows.
        var frameImage = Widgets.Image(panel, "Preview Frame", new Vector2(left + 400, -20), new Vector2(700), new Color(1, 1, 1, 0.12f), 22);
        frameImage.RaycastTarget = false;
        // The picture is 680 square inside a frame of 700, which leaves a border of 10 on each
        // side.
        var preview = Widgets.Rect(frameImage.Transform, "Preview", Vector2.Zero, new Vector2(680)).SceneObject.AddComponent<RawImage>();
        // RenderTarget is certain to be set here because BuildStage assigns it; the image shows
        // that texture directly, so each new render by the camera appears without copying.
        preview.Texture = previewCamera.RenderTarget!.Texture;
        var turnLeft = MetaUI.Arrow(panel, "Turn Left", false, new Vector2(left + 120, -top + 78), 84);
        var turnRight = MetaUI.Arrow(panel, "Turn Right", true, new Vector2(left + 680, -top + 78), 84);
        // The arrows get press callbacks rather than click listeners, since turning has to last as
        // long as an arrow is held.
        var turnLeftHold = turnLeft.SceneObject.AddComponent<EventTriggerCallbacks>();
        var turnRightHold = turnRight.SceneObject.AddComponent<EventTriggerCallbacks>();
        UIStyle.LocalizedLabel(panel, "Drag Hint", "dragToTurn", new Vector2(left + 400, -top + 78), new Vector2(440, 50), 28, UIStyle.SubtleText);

        // Coins, top right beside the close button.
        var coins = Widgets.Image(panel, "Coins", new Vector2(PanelSize.X / 2 - 260, top - 70), new Vector2(250, 76), new Color(0, 0, 0, 0.35f), 38);
        coins.RaycastTarget = false;
        UIStyle.IconBadge(coins.Transform, "Badge", "coin", new Vector2(-88, 0), 60, UIStyle.Gold);
        var money = UIStyle.Label(coins.Transform, "Count", "0", new Vector2(28, 0), new Vector2(160, 66), 42, Color.White, Alignment.MiddleRight, bold: true);
        holder.SceneObject.AddComponent<Tanvale.Data.MoneyTextRefresh>().moneyText = money;

        // Right: coat, worn item, body shape.
        float cx = 390;
        var skin = Browser(panel, "Coat", "coat", new Vector2(cx, top - 200));
        var item = Browser(panel, "Item", "wornItem", new Vector2(cx, top - 350));

        UIStyle.LocalizedLabel(panel, "Shape Label", "bodyShape", new Vector2(cx, top - 460), new Vector2(860, 50), 34, UIStyle.SubtleText, bold: true);
        // The length and the loop bound are both 9 and must match SliderKeys and the nine
        // assignments to the shape component below.
        var sliders = new Slider[9];
        for (int i = 0; i < 9; i++)
        {
            // Entries 0 to 4 take column 0 and entries 5 to 8 column 1, each starting again from
            // row 0. Entry 6, for example, is column 1, row 1.
            int col = i < 5 ? 0 : 1, row = i < 5 ? i : i - 5;
            // Entry 6 gets x = 390 - 215 + 450 = 625 and y = 500 - 530 - 74 = -104. The right
            // column has only four rows, which leaves space under it for the video button.
            var at = new Vector2(cx - 215 + col * 450, top - 530 - row * 74);
            // Around each point the label covers -205 to -35 and the slider -30 to 200, so a pair
            // is 405 wide and fits the column step of 450.
            UIStyle.LocalizedLabel(panel, SliderKeys[i].key + " Label", SliderKeys[i].key, at + new Vector2(-120, 0), new Vector2(170, 50), 26, alignment: Alignment.MiddleLeft);
            // Each slider runs from 0 to 100 and is named after its shape field, not after its
            // text key.
            var s = Widgets.Slider(panel, SliderKeys[i].field, at + new Vector2(85, 0), new Vector2(230, 22), 0, 100);
            s.FillRect!.SceneObject.GetComponent<Image>()!.Color = new Color(0.62f, 0.5f, 0.95f, 1f);
            sliders[i] = s;
        }

        // A rewarded video for coins, under the sliders.
        var watch = UIStyle.Button(panel, "Watch", "", new Vector2(cx + 215, -top + 78), new Vector2(380, 84), new Color(0.62f, 0.42f, 0.95f, 1f), "video", 30);
        UIStyle.Localize(UIStyle.LabelOf(watch), "watchForCoins");
        var reward = watch.SceneObject.AddComponent<RewardVideoButton>();

        // Opening the window with keys or pad starts on the coat's next arrow.
        UIStyle.Focusable(frame.Window, skin.Right);
        // The controllers go on the holder, which is the parent of the window, so hiding the
        // window does not switch them off.
        var skins = holder.SceneObject.AddComponent<CustomizationSkinController>();
        // This is the rectangle of the panel's parent, not of the panel itself, so it relies on
        // MetaUI.Window nesting the panel inside another rectangle.
        skins.customizationRect = frame.Panel.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        skins.imageCamera = previewCamera;
        // BuildStage puts the animation controller on the same object as the rig, which is why
        // looking it up from the rig cannot come back empty.
        skins.customizationCharAnimator = previewRig.GetComponent<AnimationController>()!;
        skins.previewRig = previewRig;
        skins.customizationButton = openButton;
        skins.customizationMenu = frame.Window;
        skins.customizationElement = frame.Close;
        skins.rightButtonChangeSkin = skin.Right;
        skins.leftButtonChangeSkin = skin.Left;
        skins.buySkinButton = skin.Buy;
        skins.priceText = skin.Price;
        skins.ownedMark = skin.Owned;
        skins.skinNameText = skin.Name;
        skins.gameTime = time;
        skins.reward = reward;
        skins.playerCustomization = player;

        var items = holder.SceneObject.AddComponent<CustomizationHatController>();
        items.rightButtonChangeDress = item.Right;
        items.leftButtonChangeDress = item.Left;
        items.buyDressButton = item.Buy;
        items.dressPriceText = item.Price;
        items.ownedMark = item.Owned;
        items.dressNameText = item.Name;
        items.magicTransform = previewItem.SceneObject;
        items.magicRenderer = previewItem;
        items.previewRig = previewRig;
        // Links the two browsers, so that the skin controller, which owns the opening and closing
        // buttons, can reach the item controller too.
        skins.magicDress = items;

        // The tuples below unpack the sliders in SliderKeys order, indexes 0 to 4 first and then 5
        // to 8.
        var shape = holder.SceneObject.AddComponent<CustomizationPhenotype>();
        (shape.eyesSlider, shape.bellyFatSlider, shape.bellyThinSlider, shape.legsSlider, shape.backSlider) = (sliders[0], sliders[1], sliders[2], sliders[3], sliders[4]);
        (shape.face1Slider, shape.face2Slider, shape.faceHairSlider, shape.tailSlider) = (sliders[5], sliders[6], sliders[7], sliders[8]);
        shape.customizationSMR = previewRig;

        // Holding an arrow and dragging the picture both go through this one component, so they
        // turn the same object and cannot disagree about its angle.
        var turntable = stage.AddComponent<CustomizationCharacterRotation>();
        turntable.rotationObj = turntableObject;
        turntable.rightButton = turnRightHold;
        turntable.leftButton = turnLeftHold;
        preview.SceneObject.AddComponent<CustomizationPreviewDrag>().rotation = turntable;
        return new Result(skins, items, shape, turntable, player, previewRig);
    }

    /// <summary>
    /// Price is the buy button's own label, not a separate text, so hiding Buy hides the price with
    /// it.
    /// </summary>
    sealed record BrowserParts(Button Left, Button Right, Button Buy, Text Price, Text Name, SceneObject Owned);

    /// <summary>A row: its label, arrows round the shown entry's name, and a buy button with the price, or an owned mark.</summary>
    static BrowserParts Browser(Transform panel, string name, string labelKey, Vector2 at)
    {
        var row = Widgets.Image(panel, name, at, new Vector2(880, 130), new Color(1, 1, 1, 0.05f), 22);
        row.RaycastTarget = false;
        UIStyle.LocalizedLabel(row.Transform, "Label", labelKey, new Vector2(-320, 40), new Vector2(220, 40), 26, UIStyle.SubtleText, Alignment.MiddleLeft, bold: true);
        var leftArrow = MetaUI.Arrow(row.Transform, "Previous", false, new Vector2(-380, -18), 72);
        // The name's box runs from -335 to -35 between arrows that end at -344 and begin at -26,
        // so a wider box would run into them.
        var shown = UIStyle.Label(row.Transform, "Name", "", new Vector2(-185, -18), new Vector2(300, 60), 36, Color.White, bold: true);
        var rightArrow = MetaUI.Arrow(row.Transform, "Next", true, new Vector2(10, -18), 72);
        var buy = UIStyle.Button(row.Transform, "Buy", "", new Vector2(270, 0), new Vector2(300, 92), UIStyle.Primary, "cart", 34);
        var label = UIStyle.LabelOf(buy);
        // The button's label serves as the price: aligned right and made narrower, it leaves room
        // for the cart and the coin drawn on the same face.
        label.Alignment = Alignment.MiddleRight;
        label.RectTransform.SizeDelta = new Vector2(-60, -20);
        // Copies the button's colours and changes only the disabled one, so a button that cannot
        // be pressed looks faded while its other states keep their style.
        buy.Colors = buy.Colors with { Disabled = new Color(0.7f, 0.7f, 0.7f, 0.38f) };
        UIStyle.Icon(buy.TargetGraphic!.Transform, "Coin", "coin", new Vector2(20, 0), 44, UIStyle.Gold);
        // Has the same place and size as the buy button, so the two would overlap if both were
        // shown; the controllers receive both and have to show one at a time.
        var owned = Widgets.Rect(row.Transform, "Owned", new Vector2(270, 0), new Vector2(300, 92));
        UIStyle.IconBadge(owned.Transform, "Check", "check", new Vector2(-100, 0), 60, UIStyle.Primary);
        UIStyle.LocalizedLabel(owned.Transform, "Text", "owned", new Vector2(40, 0), new Vector2(200, 60), 34, UIStyle.Primary, Alignment.MiddleLeft, bold: true);
        return new BrowserParts(leftArrow, rightArrow, buy, label, shown, owned.SceneObject);
    }

    /// <summary>The preview's stage: a wolf on a low plinth on a turntable, lit by the sun, and the camera that draws it into a picture.</summary>
    static SceneObject BuildStage(EngineRuntime engine, out QuadrupedRig rig, out MeshRenderer item, out Camera camera, out Transform turntable)
    {
        var stage = engine.CreateObject("Customization Stage");
        stage.Transform.Position = StagePosition;
        var plinth = engine.CreateObject("Plinth", stage.Transform);
        plinth.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(0.95f, 0.08f, 40, new Color(0.24f, 0.27f, 0.34f));
        plinth.Transform.LocalPosition = new Vector3(0, -0.08f, 0);
        // Only the wolf hangs under the turntable; the plinth and the camera belong to the stage,
        // so turning it never moves the view.
        turntable = engine.CreateObject("Turntable", stage.Transform).Transform;
        turntable.LocalRotation = Quat.Euler(0, -40, 0);
        var model = engine.CreateObject("Preview Wolf", turntable);
        // The head reaches further forward than the tail back, so the body sits a little behind the turntable's axis.
        model.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        var animator = model.AddComponent<AnimationController>();
        // Unscaled time keeps the preview wolf moving even when the game's time scale is zero.
        animator.UpdateMode = AnimationUpdateMode.UnscaledTime;
        rig = model.AddComponent<QuadrupedRig>();
        rig.Proportions = PlayerBuilder.WolfProportions();
        // Keeps the rig updating even when it counts as out of view, which matters for a model
        // standing so far from the game's camera.
        rig.SkipWhenInvisible = false;
        var worn = engine.CreateObject("Preview Item", model.Transform);
        item = worn.AddComponent<MeshRenderer>();
        worn.SetActive(false);

        var eye = new Vector3(0f, 1.15f, 4.1f);
        var look = new Vector3(0f, 0.5f, 0f);
        var camObject = engine.CreateObject("Customization Camera", stage.Transform);
        camObject.Transform.LocalPosition = eye;
        // The camera looks from 4.1 in front and 1.15 up towards a point 0.5 up, a drop of 0.65
        // over 4.1, or about 9 degrees downwards.
        camObject.Transform.LocalRotation = Quat.LookRotation(look - eye);
        camera = camObject.AddComponent<Camera>();
        // At the distance of about 4.15 a view of 30 degrees covers roughly 2 * 4.15 * tan(15°) =
        // 2.2 units, which has to hold the wolf at each angle of the turntable.
        camera.FieldOfView = 30f;
        camera.NearClip = 0.2f;
        // The wolf stands about 4 away, so a limit of 9 takes in the stage and cuts off everything
        // beyond it.
        camera.FarClip = 9f;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = WolfCameras.Backdrop;
        camera.UseFog = false;
        camera.Depth = -10;
        // The target is square like the 680 by 680 preview image, so the picture is enlarged
        // without being stretched.
        camera.RenderTarget = new RenderTarget(512, 512, 24, "customization preview");
        // Starts off, so the stage costs no rendering until the skin controller, which gets it as
        // imageCamera, turns it on.
        camera.Enabled = false;
        return stage;
    }
}
