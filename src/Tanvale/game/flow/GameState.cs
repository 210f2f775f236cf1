using Tanvale.Ad;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Game;

/// <summary>Runs a level's countdown; the HUD implements it. The countdown ends by calling <see cref="GameState.TimeIsUp"/>.</summary>
public interface ILevelTimer
{
    void StartTimer(float time);
    /// <summary>Stops a running countdown, so a clock of an ended level never reports its time-up.</summary>
    void StopTimer();
}

/// <summary>
/// The game scene's hub: in-game happenings are reported here and go out as its events, to which the
/// level goals, the quest flow, the HUD, the run counters and the screens subscribe. Lives with the game scene only.
/// </summary>
public class GameState : Component
{
    /// <summary>The hub of the current game scene; set when it wakes, never cleared.</summary>
    public static GameState? instance;

    /// <summary>The player's animal in this scene.</summary>
    public Player? player;
    /// <summary>The player's two attack volumes: the family learns from them whom the player attacks.</summary>
    public PlayerAttackTrigger? playerAttackTrigger1;
    public PlayerAttackTrigger? playerAttackTrigger2;
    /// <summary>The carcasses in the player's reach and the eat and pick-up buttons.</summary>
    public FoodController? foodController;
    /// <summary>The scene's quest flow, which the quest givers report to.</summary>
    public QuestController? questController;

    /// <summary>Runs the level countdown.</summary>
    public ILevelTimer? hud;
    /// <summary>The break window shown before an interstitial.</summary>
    public AdBreakScreen? adBreak;

    /// <summary>Factor applied to every score report.</summary>
    public float scoresMultilplier = 1f;
    int scores;
    /// <summary>What the end of the running level timer means: true a win, false a death.</summary>
    public bool whenTimeIsUpWin;
    CharacterSkills? playerSkill;

    public event Action? Win;
    public event Action? Dead;
    public event Action? Lose;
    /// <summary>Points of one report, already multiplied.</summary>
    public event Action<int>? ScoresChanged;
    /// <summary>The level's new score total.</summary>
    public event Action<int>? LevelScoresChanged;
    /// <summary>Name of the killed bot's scene object.</summary>
    public event Action<string>? BotKill;
    public event Action? CoinPicked;
    public event Action<string>? ItemCollected;
    public event Action? PointReached;
    /// <summary>Food units a carcass gave when picked up.</summary>
    public event Action<int>? FoodPicked;
    public event Action? FoodEaten;
    public event Action? HealthPackPicked;
    /// <summary>A prop knocked over (not one hit again while it lies).</summary>
    public event Action? PropKnocked;

    IAdNetwork? _adNetwork;

    /// <summary>The network interstitials go through: the run's ad controller's unless one is set.</summary>
    public IAdNetwork? AdNetwork { get => _adNetwork ?? AdController.Instance?.ad; set => _adNetwork = value; }

    public int Scores
    {
        get => scores;
        set
        {
            scores = value;
            LevelScoresChanged?.Invoke(value);
        }
    }

    /// <summary>The player's record, looked up once per hub.</summary>
    public CharacterSkills? PlayerSkills => playerSkill ??= GameData.Instance?.skillData.GetPlayerStats();

    protected override void Wake()
    {
        instance = this;
        Scores = 0;
    }

    protected override void FirstFrame() => AdNetwork?.ShowInterstitial();

    /// <summary>Announces points (times the multiplier, truncated toward zero); the combo counter adds them to <see cref="Scores"/>.</summary>
    public void AddScores(int scores) => ScoresChanged?.Invoke((int)(scoresMultilplier * scores));

    public void AddXpToPlayer(int xp) => PlayerSkills?.AddXp(xp);

    public void AddBotKilled(string killedBotName) => BotKill?.Invoke(killedBotName);

    public void GotCoin() => CoinPicked?.Invoke();

    public void GotItem(string item) => ItemCollected?.Invoke(item);

    public void PlayerReachedPoint() => PointReached?.Invoke();

    public void GotFood(int units) => FoodPicked?.Invoke(units);

    public void AteFood() => FoodEaten?.Invoke();

    public void GotHealthPack() => HealthPackPicked?.Invoke();

    public void KnockedProp() => PropKnocked?.Invoke();

    public void CharDied() => Dead?.Invoke();

    public void LevelFinished() => Win?.Invoke();

    public void LoseQuest() => Lose?.Invoke();

    /// <summary>Starts the HUD's countdown; at its end <see cref="TimeIsUp"/> decides win or death.</summary>
    public void StartTimer(float time, bool whenTimeIsUpWin)
    {
        this.whenTimeIsUpWin = whenTimeIsUpWin;
        if (hud != null) hud.StartTimer(time);
        else Log.WarningOnce("GameState.hud", "GameState: no HUD to run the level timer.");
    }

    /// <summary>True once a level's clock has run out into a loss: the <see cref="Dead"/> that follows is the clock's, not a death.</summary>
    public bool TimeRanOut { get; private set; }

    public void TimeIsUp()
    {
        if (!whenTimeIsUpWin)
        {
            TimeRanOut = true;
            Dead?.Invoke();
        }
        if (whenTimeIsUpWin) Win?.Invoke();
    }

    /// <summary>Shows the ad break and then an interstitial, when one is loaded (always in a development build).</summary>
    public void ShowInterstitialMobileAd()
    {
        if (!(AdNetwork?.InterstitialLoaded ?? false) && !Engine.IsDevelopmentBuild) return;
        if (adBreak == null)
        {
            Log.WarningOnce("GameState.adBreak", "GameState: no ad break screen; the interstitial is skipped.");
            return;
        }
        adBreak.Show(() => AdNetwork?.ShowInterstitial());
    }
}
