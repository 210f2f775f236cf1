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

    /// <summary>Builds the buttons at the bottom centre of <paramref name="canvasRoot"/>, or of a canvas of their own; both start hidden.</summary>
    public static Result Build(EngineRuntime engine, Transform? canvasRoot = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        canvasRoot ??= Widgets.Canvas(engine, "Carcass Buttons", sortOrder: 5).Transform;
        var group = Widgets.Rect(canvasRoot, "Carcass", Vector2.Zero, new Vector2(2f * ButtonSize + 60f, ButtonSize));
        UiStyle.Anchor(group, new Vector2(0.5f, 0f), new Vector2(0f, 210f));
        var eat = UiStyle.IconButton(group.Transform, "EatFood", "meat", new Vector2(-ButtonSize * 0.5f - 30f, 0f), ButtonSize, UiStyle.Health);
        var pick = UiStyle.IconButton(group.Transform, "PickUpFood", "bone", new Vector2(ButtonSize * 0.5f + 30f, 0f), ButtonSize, UiStyle.Food);
        eat.SceneObject.SetActive(false);
        pick.SceneObject.SetActive(false);
        return new Result { Eat = eat, PickUp = pick };
    }
}
