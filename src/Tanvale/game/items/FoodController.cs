using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Upgrades;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>
/// Keeps the carcasses in the player's reach, in order of arrival, and drives the two buttons: pick up (food for the
/// family) and eat (10 health).
/// </summary>
public class FoodController : Component
{
    public const float EAT_HEALTH = 10f;

    public Button? pickUpFoodBtn;
    public Button? eatFoodBtn;
    public Player? player;
    public PlayerUpgrades? playerUpgrades;
    public List<EatableBot> eatables = new();
    public MoneyData? moneyData;

    protected override void FirstFrame()
    {
        eatables = new List<EatableBot>();
        moneyData = GameData.Instance?.moneyData;
        var hub = GameState.instance;
        if (hub != null && hub.foodController == null) hub.foodController = this;
        pickUpFoodBtn?.OnClick.AddListener(PickUpFood);
        eatFoodBtn?.OnClick.AddListener(EatFood);
    }

    public void FoodFound(EatableBot eatableBot)
    {
        if (eatables.Contains(eatableBot)) return;
        eatables.Add(eatableBot);
        SetButtons();
    }

    public void FoodLost(EatableBot eatableBot)
    {
        if (!eatables.Remove(eatableBot)) return;
        SetButtons();
    }

    public void SetButtons()
    {
        bool show = eatables.Count > 0;
        pickUpFoodBtn?.SceneObject.SetActive(show);
        eatFoodBtn?.SceneObject.SetActive(show);
    }

    /// <summary>Food units one carcass gives for a hunter chance and two draws from [0, 1).</summary>
    public static int FoodUnits(float chance, float r1, float r2) => 1 + (chance > r1 ? 1 : 0) + (chance > r2 + 1f ? 1 : 0);

    /// <summary>The pick-up button: the first carcass becomes food.</summary>
    public void PickUpFood()
    {
        var carcass = TakeFirst();
        if (carcass == null) return;
        float chance = playerUpgrades?.currentHunterChanceToGetMoreFood ?? 0f;
        float r1 = Engine.Random.Value, r2 = Engine.Random.Value;
        int units = FoodUnits(chance, r1, r2);
        if (moneyData != null) moneyData.AddFood(units);
        GameState.instance?.GotFood(units);
        SetButtons();
    }

    /// <summary>The eat button: the first carcass becomes 10 health.</summary>
    public void EatFood()
    {
        var carcass = TakeFirst();
        if (carcass == null) return;
        if (player != null) player.Health += EAT_HEALTH;
        GameState.instance?.AteFood();
        SetButtons();
        float volume = Engine.Random.Range(0.5f, 0.7f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play("eat", volume, pitch);
    }

    EatableBot? TakeFirst()
    {
        if (eatables.Count == 0) return null;
        var first = eatables[0];
        // Eating hands the body back to its spawner, which disables it and reports it lost: remove it first.
        eatables.RemoveAt(0);
        first.Eaten();
        eatables.Remove(first);
        return first;
    }
}
