using System.Collections;
using System.Globalization;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.FreePrize;

/// <summary>
/// A free coin prize every hour of real time: two images fill over the hour, the time left counts down, and a
/// full timer lets the player claim between <see cref="minPrize"/> and <see cref="maxPrize"/> (excluded) coins.
/// </summary>
public class FreePrizeManager : Component
{
    public const int REWARD_TIME_SECONDS = 3600;
    public const string PREF_KEY = "freePrize";

    public int minPrize = 20;
    public int maxPrize = 60;
    public Image imageBackground = null!;
    public Image freePrizeIcon = null!;
    public Text timeRewardText = null!;
    public SceneObject rewardObject = null!;
    public Button getRewardButton = null!;
    public Text prizeText = null!;
    public Button closePrizeMenuButton = null!;

    /// <summary>The calendar clock; tests set their own.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    /// <summary>Raised after a claim with the coins won.</summary>
    public event Action<int>? Claimed;

    /// <summary>
    /// The time of the last claim, stored as text in the current culture's general format. Nothing stored counts as
    /// an hour ago. A text the current culture cannot read (the culture changed) is tried in the invariant culture;
    /// failing that the prize counts as ready now and the stored text is replaced.
    /// </summary>
    public DateTime LastReward
    {
        get => ReadLastReward(clock());
        set => Engine.Preferences.SetString(PREF_KEY, value.ToString("G", CultureInfo.CurrentCulture));
    }

    /// <summary>The last claim as seen at <paramref name="now"/>: one reading of the clock serves a whole step.</summary>
    DateTime ReadLastReward(DateTime now)
    {
        var prefs = Engine.Preferences;
        if (!prefs.HasKey(PREF_KEY)) return now.AddSeconds(-REWARD_TIME_SECONDS);
        string text = prefs.GetString(PREF_KEY, "");
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t)) return t;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)) return t;
        Log.Warning($"Free prize: the stored time '{text}' cannot be read; the prize is ready now.");
        var ready = now.AddSeconds(-REWARD_TIME_SECONDS);
        LastReward = ready;
        return ready;
    }

    protected override void FirstFrame()
    {
        getRewardButton.OnClick.AddListener(ShowPrize);
        closePrizeMenuButton.OnClick.AddListener(() => rewardObject.SetActive(false));
        StartRoutine(TimerRoutine());
    }

    IEnumerator TimerRoutine()
    {
        while (true)
        {
            Tick();
            // Real time: the window that shows the countdown freezes play, and a clock that stands still while
            // watched looks broken.
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>One step of the timer: the fill, the time left and whether the prize can be claimed.</summary>
    public void Tick()
    {
        var now = clock();
        double elapsed = (now - ReadLastReward(now)).TotalSeconds;
        if (elapsed < 0)
        {
            // The clock went back: the hour starts again from now.
            LastReward = now;
            getRewardButton.Interactable = false;
            return;
        }
        elapsed = Math.Min(elapsed, REWARD_TIME_SECONDS);
        int secs = (int)(REWARD_TIME_SECONDS - (float)elapsed);
        string text = secs > 0 ? new Game.GameTime(secs).ToString() : "";
        SetGUI((float)elapsed / REWARD_TIME_SECONDS, text);
        getRewardButton.Interactable = elapsed >= REWARD_TIME_SECONDS;
    }

    public void SetGUI(float part, string textTime)
    {
        imageBackground.FillAmount = part;
        freePrizeIcon.FillAmount = part;
        timeRewardText.Value = textTime;
    }

    public void ShowPrize()
    {
        rewardObject.SetActive(true);
        LastReward = clock();
        int prize = Engine.Random.Range(minPrize, maxPrize);
        var money = GameData.Instance!.moneyData;
        money.Money += prize;
        prizeText.Value = prize.ToString(CultureInfo.InvariantCulture);
        GameData.Instance.saveData.Save();
        Tick();
        Claimed?.Invoke(prize);
    }
}
