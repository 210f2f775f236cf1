/*
 * Puts a freshly killed deer beside the player, attaches the autopilot and checks which carcass
 * button it used, by the change in health and food. At 40 health it eats, ending at 50 with no
 * food gained; at 100 it picks up, gaining one food and no health.
 */
using System.Numerics;
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class BotAutopilotTests
{
    /// <summary>The autopilot goes through the screen like a person: it clicks the carcass buttons with the pointer.</summary>
    [Theory]
    [InlineData(40f, 50f, 0)]
    [InlineData(100f, 100f, 1)]
    public void AtACarcassItEatsWhenHurtAndTakesTheFoodOtherwise(float health, float healthAfter, int food)
    {
        using var w = new BotWorld(withData: true);
        var buttons = CarcassButtonsBuilder.Build(w.E);
        var controller = w.E.CreateObject("food").AddComponent<FoodController>();
        controller.eatFoodBtn = buttons.Eat;
        controller.pickUpFoodBtn = buttons.PickUp;
        controller.player = w.Player;
        w.Hub.foodController = controller;
        w.Player.Health = health;
        // Zero speed keeps the deer one unit from the player, so the carcass is within reach when
        // it dies.
        var deer = w.MakeBot<AnimalBotPeasful>(w.Player.Transform.Position + new Vector3(1, 0, 0), b => b.speed = 0f);
        w.Host.Step(2);
        deer.GetHit(w.Player, 100f);
        Assert.Single(controller.eatables);
        // Food is compared with this starting amount, so the test does not depend on what the
        // player begins with.
        int before = w.Data!.moneyData.Food;

        var pilot = Autopilot.Attach(w.E);
        w.Host.RunFor(1f);
        Assert.Empty(controller.eatables);
        Assert.Equal(healthAfter, w.Player.Health);
        Assert.Equal(before + food, w.Data.moneyData.Food);
        Assert.False(deer.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("idle", pilot.Activity);
    }
}
