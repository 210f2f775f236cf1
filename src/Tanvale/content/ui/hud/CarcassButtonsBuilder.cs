using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.UI;


/// <summary>The two buttons shown while the wolf stands at a carcass: eat it (health) or carry it off (food).</summary>
public static class CarcassButtonsBuilder
{
    public sealed class Result
    {
        public required Button Eat { get; init; }
        public required Button PickUp { get; init; }
    }

    public const float ButtonSize = 150f;
    /// <summary>Virtual buttons for the two actions (E and Q, the pad's Y and right bumper).</summary>
    public const string EatButton = GameInput.Eat, PickUpButton = GameInput.PickUp;

    static void Caption(Button button, string key, string textKey)
    {
        var cap = Widgets.Image(button.Transform, "Key", new Vector2(ButtonSize * 0.36f, ButtonSize * 0.36f), new Vector2(52, 52), new Color(0.1f, 0.12f, 0.16f, 0.92f), 12);
        cap.RaycastTarget = false;
        UIStyle.Label(cap.Transform, "Letter", key, Vector2.Zero, new Vector2(52, 52), 32, Color.White, bold: true);
        var text = UIStyle.LocalizedLabel(button.Transform, "Caption", textKey, new Vector2(0, -ButtonSize * 0.5f - 26f), new Vector2(ButtonSize + 80f, 40), 28, bold: true);
        text.Outline = true;
    }

    /// <summary>Builds the buttons at the bottom centre of <paramref name="canvasRoot"/>, or of a canvas of their own; both start hidden.</summary>
    public static Result Build(EngineRuntime engine, Transform? canvasRoot = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        canvasRoot ??= Widgets.Canvas(engine, "Carcass Buttons", sortOrder: 5).Transform;
        var group = Widgets.Rect(canvasRoot, "Carcass", Vector2.Zero, new Vector2(2f * ButtonSize + 60f, ButtonSize));
        // Bottom right, under the thumb and clear of the notice line in the middle.
        UIStyle.Anchor(group, new Vector2(1f, 0f), new Vector2(-ButtonSize - 90f, 250f));
        var eat = UIStyle.IconButton(group.Transform, "EatFood", "meat", new Vector2(-ButtonSize * 0.5f - 30f, 0f), ButtonSize, UIStyle.Health);
        var pick = UIStyle.IconButton(group.Transform, "PickUpFood", "bone", new Vector2(ButtonSize * 0.5f + 30f, 0f), ButtonSize, UIStyle.Food);
        // Keys and pad work the buttons too; each shows its key and what it does.
        engine.Input.RegisterButton(EatButton);
        engine.Input.RegisterButton(PickUpButton);
        Caption(eat, "E", "carcassEat");
        Caption(pick, "Q", "carcassCarry");
        UIStyle.Shortcut(eat, EatButton);
        UIStyle.Shortcut(pick, PickUpButton);
        eat.SceneObject.SetActive(false);
        pick.SceneObject.SetActive(false);
        return new Result { Eat = eat, PickUp = pick };
    }
}
