using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The column of round window buttons on the right edge of the game screen, each with its key.</summary>
public static class GameScreenButtonsBuilder
{
    public sealed record Result(GameScreenButtons Buttons, RawImage Avatar, Image PrizeFill);

    const float Size = 108, Step = 140, Top = -190;

    public static Result Build(Transform canvasRoot)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var column = Widgets.Stretched(canvasRoot, "Window Buttons");
        int row = 0;
        Button Make(string name, string icon, Color color, string input)
        {
            var b = UIStyle.IconButton(column.Transform, name, icon, Vector2.Zero, Size, color);
            UIStyle.Anchor(b, new Vector2(1, 1), new Vector2(-40, Top - Step * row++));
            column.SceneObject.Engine.Input.RegisterButton(input);
            UIStyle.Shortcut(b, input);
            var hint = Widgets.Image(b.Transform, "Key", new Vector2(-Size / 2 - 14, -Size / 2 - 14), new Vector2(40), new Color(0.05f, 0.06f, 0.08f, 0.85f), 10);
            // Grows to the right from the button's corner when the key has a longer name.
            hint.RectTransform.Pivot = new Vector2(0, 0);
            hint.RaycastTarget = false;
            var letter = UIStyle.Label(hint.Transform, "Letter", "", Vector2.Zero, new Vector2(40), 26, Color.White, bold: true);
            letter.Shadow = false;
            var badge = hint.SceneObject.AddComponent<KeyBadge>();
            (badge.action, badge.back, badge.label) = (input, hint, letter);
            return b;
        }
        var customization = Make("Customization Button", "brush", new Color(0.55f, 0.42f, 0.85f, 1f), "Customization");
        // The customisation button shows the wolf's avatar picture over its icon.
        var avatar = Widgets.Rect(customization.TargetGraphic!.Transform, "Avatar", Vector2.Zero, new Vector2(Size - 16)).SceneObject.AddComponent<RawImage>();
        avatar.RaycastTarget = false;
        avatar.Enabled = false;
        var upgrades = Make("Upgrades Button", "shop", new Color(0.93f, 0.62f, 0.20f, 1f), "Upgrades");
        var prize = Make("Free Prize Button", "gift", UIStyle.Primary, "FreePrize");
        // A clock sweep around the gift fills over the hour; the time left shows under it.
        var fill = Widgets.Image(prize.Transform, "Timer", Vector2.Zero, new Vector2(Size + 14), new Color(1f, 0.83f, 0.26f, 0.9f), (Size + 14) / 2);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        fill.Transform.SetAsFirstSibling();
        // Windows other parts of the game bring come last, so a missing one leaves no gap.
        var family = Make("Family Button", "family", new Color(0.86f, 0.40f, 0.52f, 1f), "Family");
        var map = Make("Map Button", "map", new Color(0.25f, 0.62f, 0.70f, 1f), "Map");

        // Each stays hidden until the builder of its window wires it.
        foreach (var b in new[] { customization, upgrades, prize, family, map }) b.SceneObject.SetActive(false);
        var buttons = column.SceneObject.AddComponent<GameScreenButtons>();
        buttons.customization = customization;
        buttons.upgrades = upgrades;
        buttons.family = family;
        buttons.map = map;
        buttons.freePrize = prize;
        return new Result(buttons, avatar, fill);
    }
}
