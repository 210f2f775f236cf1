using System.Collections;
using System.Globalization;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Upgrades;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>
/// Keeps the carcasses in the player's reach, in order of arrival, and drives the two buttons: pick up (food for the
/// family) and eat (10 health). Eating shows the health gained over the wolf and a short feeding pose; the
/// carcass goes when the pose ends.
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
    public PopupController? popup;
    /// <summary>The wolf's rig, lowered to the carcass while it eats.</summary>
    public QuadrupedRig? rig;
    public float eatPoseSeconds = 0.8f;


    readonly HashSet<EatableBot> _beingEaten = new();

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
        if (eatables.Contains(eatableBot) || _beingEaten.Contains(eatableBot)) return;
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
        carcass.Eaten();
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
        if (player != null)
        {
            float before = player.Health;
            player.Health += EAT_HEALTH;
            ShowGain(player.Health - before);
        }
        GameState.instance?.AteFood();
        SetButtons();
        _beingEaten.Add(carcass);
        StartRoutine(Feed(carcass));
        float volume = Engine.Random.Range(0.5f, 0.7f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play("eat", volume, pitch);
    }

    /// <summary>Takes the first carcass off the list; the caller hands it on with <see cref="EatableBot.Eaten"/>.</summary>
    EatableBot? TakeFirst()
    {
        if (eatables.Count == 0) return null;
        var first = eatables[0];
        // Eating hands the body back to its spawner, which disables it and reports it lost: remove it first.
        eatables.RemoveAt(0);
        return first;
    }

    void ShowGain(float gained)
    {
        if (popup == null || player == null) return;
        int shown = (int)MathF.Round(gained);
        var at = player.Transform.Position + Vector3.UnitY;
        popup.Show(at, "+" + shown.ToString(CultureInfo.InvariantCulture), PopupController.HealColor, 1.6f, 0.35f);
    }

    /// <summary>The wolf's head goes down to the carcass for a moment; then the body leaves the world.</summary>
    IEnumerator Feed(EatableBot carcass)
    {
        if (rig != null) rig.Feeding = true;
        yield return Wait.Seconds(eatPoseSeconds);
        if (rig != null) rig.Feeding = false;
        _beingEaten.Remove(carcass);
        eatables.Remove(carcass);
        // A carcass whose time ran out during the pose has already left.
        if (carcass.IsActiveAndEnabled) carcass.Eaten();
        SetButtons();
    }

    protected override void OnDisabled()
    {
        if (rig != null) rig.Feeding = false;
        _beingEaten.Clear();
    }
}
