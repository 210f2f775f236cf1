/*
 * Runs the upgrades window, which pauses game time while open and rebuilds its rows from the
 * upgrade data. FirstFrame copies the shared data into static fields that Buy, Save and
 * CanPlayerBuyUpgrade read, so it has to run before any of them. A change of money redraws the
 * coin count and the rows, and the Upgraded signal redraws the rows and the reward. Rebuilding
 * does nothing while the container is inactive, so Open fills it afresh.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Menu.Upgrades;

/// <summary>The upgrades window: one row per upgrade, the coin count, and a rewarded video for coins.</summary>
public partial class UpgradeController : Component
{
    public const int REWARD_COINS = 40;

    public RectTransform upgradeRect = null!;
    public Template upgradePrefab = null!;
    public Transform container = null!;
    public SceneObject upgradeGameobject = null!;
    public Button openButton = null!;
    public Button closeButton = null!;
    public Text moneyText = null!;
    public RewardVideoButton? reward;
    public GameTimeController time = null!;
    /// <summary>Shows what the rewarded video pays now; optional.</summary>
    public Text? rewardText;

    public UpgradeData data = null!;
    public Color moneyTextColor;
    public List<SceneObject> upgradesElementList = null!;

    public static SaveData? saveData;
    public static MoneyData? moneyData;

    protected override void FirstFrame()
    {
        openButton.OnClick.AddListener(Open);
        closeButton.OnClick.AddListener(Close);
        var game = GameData.Instance!;
        data = game.upgradeData;
        moneyData = game.moneyData;
        saveData = game.saveData;
        upgradesElementList = new List<SceneObject>();
        moneyData.MoneyChanged += FillContainerWithData;
        Upgraded += FillContainerWithData;
        // Read before the first ChangeMoneyText, whose flash turns the text green and then fades
        // back to this colour.
        moneyTextColor = moneyText.Color;
        moneyData.MoneyChanged += ChangeMoneyText;
        ChangeMoneyText();
        reward?.SetReward(() => moneyData.Money += RewardCoins(data));
    }

    /// <summary>What a rewarded video pays: 40 coins times the economy level, at least once.</summary>
    public static int RewardCoins(UpgradeData upgrades)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        int level = upgrades.GetUpgradeByName(UpgradeData.ECONOMY)?.currentUpgradeLevel ?? 0;
        // A missing upgrade or level 0 pays 40, and level 3 pays 120.
        return REWARD_COINS * Math.Max(1, level);
    }

    public bool IsOpen => upgradeGameobject.ActiveSelf;

    public void Open()
    {
        upgradeGameobject.SetActive(true);
        // Has to come after SetActive, because filling returns at once while the container is
        // inactive.
        FillContainerWithData();
        time.Pause();
        upgradeRect.Transform.LocalScale = Vector3.Zero;
        // Runs in real time since game time has just been paused.
        Engine.Tweens.Scale(upgradeRect.Transform, 1f, 0.5f).SetEase(Ease.OutBack).SetRealTime();
    }

    public void Close()
    {
        upgradeGameobject.SetActive(false);
        time.Resume();
    }

    protected override void OnDestroyed()
    {
        // Null when the window is destroyed before any FirstFrame has set the field.
        if (moneyData != null)
        {
            moneyData.MoneyChanged -= FillContainerWithData;
            moneyData.MoneyChanged -= ChangeMoneyText;
        }
        Upgraded -= FillContainerWithData;
    }

    /// <summary>
    /// Does not check the balance itself; CanPlayerBuyUpgrade is the test for that.
    /// </summary>
    public static void Buy(int price) => moneyData!.Money = moneyData.Money - price;

    public static void Save() => saveData!.Save();

    public static bool CanPlayerBuyUpgrade(UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Having exactly the price is enough.
        return moneyData!.Money >= info.Price;
    }

    public void FillContainerWithData()
    {
        if (!container.SceneObject.ActiveInHierarchy) return;
        foreach (var row in upgradesElementList)
        {
            // Out of the layout now; gone at the end of the frame.
            row.SetActive(false);
            Engine.Destroy(row);
        }
        upgradesElementList.Clear();
        foreach (var info in data)
        {
            var row = Engine.Instantiate(upgradePrefab, container);
            upgradesElementList.Add(row);
            var element = row.GetComponent<UpgradeElement>()!;
            // Set before SetupUpgrade, so the row already has its controller during setup.
            element.upgradeControllerRef = this;
            element.SetupUpgrade(info);
        }
        int level = data.GetUpgradeByName(UpgradeData.ECONOMY)?.currentUpgradeLevel ?? 0;
        int multiplier = level <= 0 ? 1 : level;
        // The multiplier is fixed at this rebuild, which keeps the payout equal to the amount
        // shown in rewardText; a later rebuild sets both again.
        reward?.SetReward(() => moneyData!.Money += REWARD_COINS * multiplier);
        if (rewardText != null) rewardText.Value = "+" + (REWARD_COINS * multiplier).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ChangeMoneyText()
    {
        moneyText.Value = moneyData!.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The number is already up to date here; a hidden text only skips the flash.
        if (!moneyText.SceneObject.ActiveInHierarchy) return;
        // Stops a flash still running, so two quick changes do not pull the colour in different
        // directions.
        Engine.Tweens.Kill(moneyText);
        Engine.Tweens.Color(moneyText, new Color(0, 1, 0, 1), 0.4f)
            .OnComplete(() => Engine.Tweens.Color(moneyText, moneyTextColor, 0.2f));
    }
}
