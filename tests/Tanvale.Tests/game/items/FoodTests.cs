/*
 * Covers how carcasses become food: how many units a pickup gives, when a carcass is offered, and
 * what the Eat and Pick up buttons do. The unit count is a plain function checked by a table. The
 * other tests use Fixture, which wires a FoodController to two buttons, the player and the hub of
 * a BotWorld with save data. Carcasses reach the eatables list when a bot dies near the player,
 * when the player walks up to one, or through a direct FoodFound call, and the buttons show while
 * that list holds something.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

public class FoodTests
{
    /// <summary>
    /// The rows fit one unit plus one for each roll strictly below its chance, the second roll
    /// being held against the chance minus 1. With 1.3, a first roll of 0.9 passes and the second
    /// needs to be under 0.3, so 0.29 gives three units and 0.3 gives two. With 0.5 the second roll
    /// cannot pass, even at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1)]
    [InlineData(0f, 0.99f, 0.99f, 1)]
    [InlineData(0.5f, 0.49f, 0f, 2)]
    [InlineData(0.5f, 0.5f, 0f, 1)]
    [InlineData(1.3f, 0.9f, 0.29f, 3)]
    [InlineData(1.3f, 0.9f, 0.3f, 2)]
    public void HunterChanceGivesOneToThreeUnits(float chance, float r1, float r2, int units) =>
        Assert.Equal(units, FoodController.FoodUnits(chance, r1, r2));

    sealed class Fixture : IDisposable
    {
        public readonly BotWorld W = new(withData: true);
        public readonly FoodController Food;
        public readonly Button Eat, PickUp;

        public Fixture()
        {
            var canvas = Widgets.Canvas(W.E, "hud");
            Eat = Widgets.Button(canvas.Transform, "eat", "Eat", Vector2.Zero, new Vector2(100, 50));
            PickUp = Widgets.Button(canvas.Transform, "pick", "Pick up", new Vector2(0, 60), new Vector2(100, 50));
            Food = W.E.CreateObject("food").AddComponent<FoodController>();
            Food.eatFoodBtn = Eat;
            Food.pickUpFoodBtn = PickUp;
            Food.player = W.Player;
            W.Hub.foodController = Food;
            // The first frame runs only after the wiring, so the controller starts with its
            // buttons and player already set.
            W.Host.Step(1);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void ACarcassIsOfferedOnlyWhileTheBotIsDeadAndThePlayerInside()
    {
        using var f = new Fixture();
        var w = f.W;
        var spot = new Vector3(20, 0, 20);
        // Speed 0 keeps the bot where it is, so the distances to the player below hold.
        var alive = w.MakeBot<AnimalBotPeasful>(spot, b => b.speed = 0f);
        w.MovePlayer(alive.Transform.Position + new Vector3(1, 0, 0));
        w.Host.Step(3);
        Assert.Empty(f.Food.eatables);

        alive.GetHit(w.Player, 100f); // dies with the player already inside
        // No frame is stepped after the hit: the offer has to be made within GetHit itself, as the
        // player will not enter the area anew.
        Assert.Equal([alive.eatableBot!], f.Food.eatables);
        Assert.True(f.Eat.SceneObject.ActiveSelf && f.PickUp.SceneObject.ActiveSelf);

        w.MovePlayer(alive.Transform.Position + new Vector3(10, 0, 0));
        w.Host.Step(3);
        Assert.Empty(f.Food.eatables);
        Assert.False(f.Eat.SceneObject.ActiveSelf || f.PickUp.SceneObject.ActiveSelf);

        var other = w.MakeBot<AnimalBotCoward>(spot + new Vector3(0, 0, 30), b => b.speed = 0f);
        w.Host.Step(1);
        other.GetHit(w.Player, 100f); // dies with the player outside
        Assert.Empty(f.Food.eatables);
        w.MovePlayer(other.Transform.Position + new Vector3(0.5f, 0, 0));
        w.Host.Step(3);
        Assert.Equal([other.eatableBot!], f.Food.eatables);
        // Reporting a carcass that is already listed must not add it a second time.
        f.Food.FoodFound(other.eatableBot!);
        Assert.Single(f.Food.eatables);
    }

    [Fact]
    public void EatingTakesTheFirstCarcassHealsTenAndTheButtonsStayUntilTheListIsEmpty()
    {
        using var f = new Fixture();
        var w = f.W;
        w.Player.Health = 50f;
        var a = w.MakeBot<AnimalBotPeasful>(new Vector3(10, 0, 10), b => b.speed = 0f);
        var b = w.MakeBot<AnimalBotPeasful>(new Vector3(10, 0, 12), b => b.speed = 0f);
        w.Host.Step(1);
        a.GetHit(w.Player, 100f);
        b.GetHit(w.Player, 100f);
        // The player is not moved to the bodies, so they are reported by hand. The order matters,
        // because Eat takes the first in the list.
        f.Food.FoodFound(a.eatableBot!);
        f.Food.FoodFound(b.eatableBot!);

        f.Eat.OnClick.Invoke();
        Assert.Equal(60f, w.Player.Health);
        // Health and the list change at the click, while the body itself disappears only later,
        // between 0.4 and 1 second on.
        Assert.Equal([b.eatableBot!], f.Food.eatables);
        Assert.True(f.Eat.SceneObject.ActiveSelf);
        w.Host.RunFor(0.4f);
        f.Food.FoodFound(a.eatableBot!); // the wolf walks out and back in while it chews: not offered twice
        Assert.True(a.SceneObject.ActiveInHierarchy); // the body lies while the wolf eats
        w.Host.RunFor(0.6f);
        Assert.False(a.SceneObject.ActiveInHierarchy);
        Assert.Equal([b.eatableBot!], f.Food.eatables);

        int food = w.Data!.moneyData.Food;
        f.PickUp.OnClick.Invoke();
        Assert.Equal(food + 1, w.Data.moneyData.Food); // no hunter upgrade: exactly one unit
        // This was the last carcass, so the list is empty and only now do the buttons hide.
        Assert.Empty(f.Food.eatables);
        Assert.False(f.Eat.SceneObject.ActiveSelf);

        f.Eat.OnClick.Invoke(); // nothing left: nothing happens
        Assert.Equal(60f, w.Player.Health);
    }
}
