using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Family;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>
/// The family's part of the game screen: the make-family button a candidate offers, the button that opens the family
/// window, the window with one row per member (picture, name, level and XP, skill points, feeding, making a baby),
/// and the family's controller, spawner and portrait camera.
/// </summary>
public static class FamilyWindowBuilder
{
    public sealed record Result(
        FamilyController Controller, FamilyInfoController Window, FamilySpawner Spawner, FamilyPortraits Portraits,
        Button MakeFamily, Button Open, Button Close);

    public static readonly Color Heart = new(0.93f, 0.42f, 0.58f, 1f);
    public static readonly Color MaleColor = new(0.36f, 0.6f, 0.98f, 1f);
    public static readonly Color FemaleColor = new(0.96f, 0.45f, 0.66f, 1f);
    public static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    public const float RowWidth = 1500f, RowHeight = 160f, RowSpacing = 176f;
    public const float PanelWidth = 1600f, HeaderHeight = 140f, FooterHeight = 124f;

    /// <summary>
    /// Builds the family pieces under the HUD canvas; the window starts closed and the make-family button hidden. The
    /// founding notice goes to <paramref name="hudNotice"/> (the HUD's notice line) when given; the window opens from the
    /// family button of <paramref name="buttons"/> when given.
    /// </summary>
    public static Result Build(EngineRuntime engine, Transform canvasRoot, GameTimeController time, GUITextFadeOut? hudNotice = null, GameScreenButtons? buttons = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var root = engine.CreateObject("Family");
        var spawner = root.AddComponent<FamilySpawner>();
        var portraits = engine.CreateObject("Family Portraits", root.Transform).AddComponent<FamilyPortraits>();
        portraits.others = LayerMask.Of(Layers.Player) | LayerMask.Of(Layers.Animal);

        // The make-family button: big and warm, low on the left. The candidate follows the wolf about, so in the middle
        // it would hide the wolf itself in every fight and race; the carcass buttons have the right.
        var make = UIStyle.Button(canvasRoot, "Make Family", "", Vector2.Zero, new Vector2(520, 116), Heart, "heart", 40);
        UIStyle.Anchor(make, Vector2.Zero, new Vector2(60f, 300f));
        UIStyle.Localize(UIStyle.LabelOf(make), "makeFamily");
        make.SceneObject.SetActive(false);

        // The game screen's family button opens the window; without that column (a bare test canvas) the window brings its own.
        // (A scene being built is not searchable yet, so the game scene hands its column over.)
        var column = buttons ?? engine.Find<GameScreenButtons>(includeInactive: true);
        var open = column?.family;
        if (open == null)
        {
            open = UIStyle.IconButton(canvasRoot, "Family Button", "family", Vector2.Zero, 104, Heart);
            UIStyle.Anchor(open, new Vector2(1f, 1f), new Vector2(-90f, -170f));
        }

        var holder = Widgets.Stretched(canvasRoot, "Family Holder");
        var screen = Widgets.Stretched(holder.Transform, "Family Window");
        UIStyle.Dim(screen.Transform, "Dim");
        // The panel grows with the family: a header, one row per member, the notice line.
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(PanelWidth, HeaderHeight + RowSpacing + FooterHeight), UIStyle.WindowColor);
        var panelRoot = panel.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        foreach (var part in new[] { "Shadow", "Edge" })
            if (panelRoot.Transform.Find(part)?.SceneObject.GetComponent<RectTransform>() is { } rt)
            {
                rt.Stretch(part == "Shadow" ? -6f : -2f);
                if (part == "Shadow") rt.AnchoredPosition = new Vector2(0, -8);
            }
        var top = new Vector2(0.5f, 1f);
        UIStyle.Anchor(UIStyle.IconBadge(panel.Transform, "Badge", "family", Vector2.Zero, 84, Heart), top, new Vector2(-110, -26));
        UIStyle.Anchor(UIStyle.LocalizedLabel(panel.Transform, "Title", "familyTitle", Vector2.Zero, new Vector2(300, 90), 60, bold: true, alignment: Alignment.MiddleLeft),
            top, new Vector2(100, -24));

        var foodPill = Widgets.Image(panel.Transform, "Food", Vector2.Zero, new Vector2(220, 80), new Color(0, 0, 0, 0.3f), 40);
        foodPill.RaycastTarget = false;
        UIStyle.Anchor(foodPill, new Vector2(0f, 1f), new Vector2(40, -28));
        UIStyle.IconBadge(foodPill.Transform, "Badge", "meat", new Vector2(-68, 0), 62, UIStyle.Food);
        var food = UIStyle.Label(foodPill.Transform, "Count", "0", new Vector2(30, 0), new Vector2(130, 70), 44, Color.White, Alignment.MiddleRight, bold: true);

        var close = UIStyle.IconButton(panel.Transform, "Close", "close", Vector2.Zero, 80, UIStyle.Danger);
        UIStyle.Anchor(close, new Vector2(1, 1), new Vector2(-26, -26));
        UIStyle.Shortcut(close, "Cancel");

        // Rows hang from under the header, one under the other.
        var container = Widgets.Rect(panel.Transform, "Members", Vector2.Zero, new Vector2(RowWidth, RowHeight));
        UIStyle.Anchor(container, top, new Vector2(0, -HeaderHeight));

        var hint = UIStyle.Label(panel.Transform, "Hint", "", Vector2.Zero, new Vector2(1500, 50), 30, UIStyle.SubtleText);
        UIStyle.Anchor(hint, new Vector2(0.5f, 0f), new Vector2(0, 66));
        var noticeText = UIStyle.Label(panel.Transform, "Notice", "", Vector2.Zero, new Vector2(1500, 60), 36, new Color(1f, 0.86f, 0.55f, 1f), bold: true);
        UIStyle.Anchor(noticeText, new Vector2(0.5f, 0f), new Vector2(0, 14));
        noticeText.Outline = true;
        var notice = panel.SceneObject.AddComponent<GUITextFadeOut>();
        notice.textUI = noticeText;
        notice.objectToFade = noticeText.SceneObject;
        noticeText.SceneObject.SetActive(false);

        var controller = root.AddComponent<FamilyController>();
        controller.familySpawner = spawner;
        controller.makeFamily = make;
        controller.message = hudNotice ?? notice;

        var window = holder.SceneObject.AddComponent<FamilyInfoController>();
        window.rectFamily = panelRoot;
        window.textMessage = notice;
        window.familyController = controller;
        window.familyElementPrefab = RowTemplate();
        window.familyGameobject = screen.SceneObject;
        window.container = container.Transform;
        window.openButton = open;
        window.closeButton = close;
        window.time = time;
        window.portraits = portraits;
        window.foodText = food;
        window.hintText = hint;
        window.rowSpacing = RowSpacing;
        window.headerHeight = HeaderHeight;
        window.footerHeight = FooterHeight;
        UIStyle.Focusable(screen.SceneObject, close);
        screen.SceneObject.SetActive(false);
        column?.Claim(open, screen.SceneObject);
        return new Result(controller, window, spawner, portraits, make, open, close);
    }

    /// <summary>One member's row.</summary>
    public static Template RowTemplate() => new("Family Member", BuildRow);

    static void BuildRow(SceneObject o)
    {
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        rt.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 1f);
        var card = o.AddComponent<Image>();
        card.Color = RowColor;
        card.CornerRadius = 28f;
        card.RaycastTarget = false;
        var t = o.Transform;
        var e = o.AddComponent<FamilyElement>();

        // Picture in a rounded frame, with the sex sign on its corner.
        var frame = Widgets.Image(t, "Frame", new Vector2(-655, 0), new Vector2(158, 158), new Color(1f, 1f, 1f, 0.16f), 22);
        frame.RaycastTarget = false;
        var pic = Widgets.Rect(frame.Transform, "Avatar", Vector2.Zero, new Vector2(146, 146)).SceneObject.AddComponent<RawImage>();
        pic.RaycastTarget = false;
        e.avatar = pic;
        e.maleSign = Sign(frame.Transform, "Male", "male", MaleColor).SceneObject;
        e.femaleSign = Sign(frame.Transform, "Female", "female", FemaleColor).SceneObject;

        // Name (editable) and who this is.
        var input = Widgets.InputField(t, "Name", new Vector2(-385, 28), new Vector2(330, 70));
        input.CharacterLimit = 25;
        if (input.TargetGraphic is Image back) { back.Color = new Color(0f, 0f, 0f, 0.32f); back.CornerRadius = 18f; }
        else if (input.GetComponent<Image>() is { } img) { img.Color = new Color(0f, 0f, 0f, 0.32f); img.CornerRadius = 18f; }
        if (input.TextComponent is { } nameLabel) { nameLabel.Color = Color.White; nameLabel.FontSize = 40; nameLabel.Bold = true; e.nameText = nameLabel; }
        if (input.Placeholder is Text ph) ph.Color = new Color(1f, 1f, 1f, 0.35f);
        e.nameInput = input;
        e.roleText = UIStyle.Label(t, "Role", "", new Vector2(-385, -40), new Vector2(330, 44), 30, UIStyle.SubtleText, Alignment.MiddleLeft);

        // Level badge and the XP bar with its numbers.
        var levelBadge = Widgets.Image(t, "Level Badge", new Vector2(-150, 0), new Vector2(84, 84), UIStyle.Xp, 42);
        levelBadge.RaycastTarget = false;
        e.currentLevelText = UIStyle.Label(levelBadge.Transform, "Level", "1", Vector2.Zero, new Vector2(84, 84), 40, Color.White, bold: true);
        UIStyle.LocalizedLabel(t, "Xp Label", "familyXp", new Vector2(45, 32), new Vector2(240, 40), 28, UIStyle.SubtleText, Alignment.MiddleLeft);
        var xpBar = UIStyle.Bar(t, "Xp", new Vector2(45, -10), new Vector2(240, 30), UIStyle.Xp);
        e.xpFill = xpBar;
        e.xpToGetNextLvlText = UIStyle.Label(t, "Xp Numbers", "0/100", new Vector2(45, -48), new Vector2(240, 40), 28, Color.White);

        // Skill points: the points to spend, then attack, energy and life each with its count and add button.
        var ptsBadge = UIStyle.IconBadge(t, "Points Badge", "star", new Vector2(200, 22), 70, UIStyle.Gold);
        e.availableSkillPtsText = UIStyle.Label(t, "Points", "0", new Vector2(200, -40), new Vector2(110, 44), 34, UIStyle.Gold, bold: true);
        _ = ptsBadge;
        (e.attackSkillPtsText, e.addAttackSkillBtn) = Skill(t, "Attack", "fang", UIStyle.Health, 310);
        (e.energySkillPtsText, e.addEnergySkillBtn) = Skill(t, "Energy", "energy", UIStyle.Energy, 415);
        (e.lifeSkillPtsText, e.addLifeSkillBtn) = Skill(t, "Life", "heart", UIStyle.Primary, 520);

        // Feeding, and on the consort's row making a baby.
        var feed = UIStyle.Button(t, "Feed", "", new Vector2(655, 36), new Vector2(160, 70), UIStyle.Food, "meat", 28);
        UIStyle.Localize(UIStyle.LabelOf(feed), "familyFeed");
        e.feedBtn = feed;
        var baby = UIStyle.Button(t, "Make Baby", "", new Vector2(655, -42), new Vector2(160, 70), Heart, "plus", 28);
        UIStyle.Localize(UIStyle.LabelOf(baby), "familyMakeBaby");
        e.makeBabyBtn = baby;
    }

    static Image Sign(Transform parent, string name, string icon, Color color)
    {
        var badge = UIStyle.IconBadge(parent, name, icon, Vector2.Zero, 50, color);
        UIStyle.Anchor(badge, new Vector2(1, 0), new Vector2(-6, 6));
        return badge;
    }

    static (Text Count, Button Add) Skill(Transform row, string name, string icon, Color color, float x)
    {
        UIStyle.Icon(row, name + " Icon", icon, new Vector2(x - 22, 40), 44, color);
        var count = UIStyle.Label(row, name + " Points", "0", new Vector2(x + 24, 40), new Vector2(60, 44), 34, Color.White, Alignment.MiddleLeft, bold: true);
        var add = UIStyle.IconButton(row, "Add " + name, "plus", new Vector2(x, -34), 62, color);
        return (count, add);
    }
}
