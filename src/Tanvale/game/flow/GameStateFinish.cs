/*
 * Settles a won level while play is frozen. Win pauses the clock, works out the payout, books
 * coins, XP and the completion, then saves and starts the star animation and a delayed ad. The
 * amounts stay in currentReward and currentXpReward, so Reward can pay the same sums again if the
 * video button calls it. Play resumes only when the resume button's listener runs, which also
 * hands control back to the quest controller that was passed to Win.
 */
using System.Collections;
using System.Globalization;
using Tanvale.Ad;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Upgrades;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>The level-finished screen: pays the level's coins (with the economy bonus) and XP, counts and saves the win, and animates three stars.</summary>
public class GameStateFinish : Component
{
    public const string WIN_SND = "win";

    public SceneObject winMenu = null!;
    public GameTimeController time = null!;
    public Text moneyText = null!;
    public Text xpText = null!;
    public Button resumeButton = null!;
    public RewardVideoButton? doubleRewardButton;
    /// <summary>Shown in the button's place once its video has paid the reward again.</summary>
    public SceneObject? rewardDoubled;
    public const string DOUBLED_KEY = "rewardDoubled";
    public RectTransform resumeButtonRectTr = null!;
    public Image star1 = null!;
    public Image star2 = null!;
    public Image star3 = null!;
    public int currentReward;
    public int currentXpReward;
    public UpgradeInfo? upgradEconomy;
    /// <summary>The stars' full colour: white shows a picture as drawn; a shape icon takes this as its paint.</summary>
    public Color starColor = Color.White;

    /// <summary>
    /// Looked up once; if there is no game data the field stays null and Win counts the economy
    /// level as 0.
    /// </summary>
    protected override void FirstFrame() => upgradEconomy = GameData.Instance?.upgradeData.GetUpgradeByName(UpgradeData.ECONOMY);

    protected override void OnDestroyed() => StopAllRoutines();

    public void Win(QuestController questController, Level currentQuest)
    {
        time.Pause();
        winMenu.SetActive(true);
        int economyLevel = upgradEconomy?.currentUpgradeLevel ?? 0;
        // Each economy level adds 5% of the base reward, and the bonus is rounded down: reward 130
        // at level 3 gives 19.5, so 19 extra and 149 in total.
        currentReward = currentQuest.reward + (int)Math.Floor(economyLevel * currentQuest.reward * 0.05);
        moneyText.Value = currentReward.ToString(CultureInfo.InvariantCulture);
        currentXpReward = currentQuest.xpReward;
        xpText.Value = currentXpReward.ToString(CultureInfo.InvariantCulture);
        rewardDoubled?.SetActive(false);
        if (doubleRewardButton != null)
        {
            doubleRewardButton.SetReward(Reward);
            doubleRewardButton.SceneObject.SetActive(true);
        }
        else Log.WarningOnce("finish-no-reward-button", "Level finished: no rewarded-video button; the double reward is not offered.");

        var data = GameData.Instance;
        if (data != null)
        {
            data.moneyData.AddMoney(currentReward);
            data.skillData.GetPlayerStats()?.AddXp(currentQuest.xpReward);
        }
        // Must come before the save below, as must the coins and XP, or the stored game would lack
        // this win.
        currentQuest.completed += 1;
        WinAnimation();
        SoundController.Instance?.Play(WIN_SND, 1f, 1f);
        data?.saveData.Save();

        // Win can run once per quest, so the previous listener is dropped; otherwise one click
        // would also finish the earlier quest.
        resumeButton.OnClick.RemoveAllListeners();
        resumeButton.OnClick.AddListener(() =>
        {
            time.Resume();
            winMenu.SetActive(false);
            questController.FinishQuest();
        });
        StartRoutine(InterstitialAfterWin());
    }

    /// <summary>Pays the reward a second time (the rewarded video was watched).</summary>
    public void Reward()
    {
        var data = GameData.Instance;
        if (data != null)
        {
            data.moneyData.AddMoney(currentReward);
            data.skillData.GetPlayerStats()?.AddXp(currentXpReward);
        }
        // Only the shown figures double; the fields keep the single amount that was just added.
        moneyText.Value = (currentReward * 2).ToString(CultureInfo.InvariantCulture);
        xpText.Value = (currentXpReward * 2).ToString(CultureInfo.InvariantCulture);
        doubleRewardButton?.SceneObject.SetActive(false);
        rewardDoubled?.SetActive(true);
    }

    IEnumerator InterstitialAfterWin()
    {
        // Real seconds, because the paused clock would hold a scaled wait forever.
        yield return Wait.RealSeconds(3f);
        GameState.instance?.ShowInterstitialMobileAd();
    }

    void WinAnimation()
    {
        var tweens = Engine.Tweens;
        foreach (var star in new[] { star1, star2, star3 })
        {
            // Tweens left from an earlier win would fight the reset to transparent and triple
            // size.
            tweens.Kill(star);
            tweens.Kill(star.Transform);
            star.Color = starColor.WithAlpha(0f);
            star.Transform.LocalScale = new System.Numerics.Vector3(3f);
        }
        tweens.Kill(resumeButtonRectTr.Transform);
        resumeButtonRectTr.Transform.LocalScale = System.Numerics.Vector3.Zero;
        // Stars start at 1.2, 2.0 and 2.8 s, each taking 0.8 s; the resume button grows from 3.1
        // to 4.1 s, overlapping the last star. All run in real time since play is paused.
        float delay = 1.2f;
        foreach (var star in new[] { star1, star2, star3 })
        {
            tweens.Color(star, starColor, 0.8f).SetDelay(delay).SetRealTime();
            tweens.Scale(star.Transform, 1f, 0.8f).SetDelay(delay).SetRealTime();
            delay += 0.8f;
        }
        tweens.Scale(resumeButtonRectTr.Transform, 1f, 1f).SetDelay(3.1f).SetRealTime();
    }
}
