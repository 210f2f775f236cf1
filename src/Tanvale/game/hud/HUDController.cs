using System.Collections;
using System.Globalization;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Skills;

namespace Tanvale.Game;

/// <summary>
/// The game screen's permanent display: health, energy and XP bars, coin and food counters and the level
/// clock. Redraws from change events; the player's health reaching zero becomes the hub's death.
/// </summary>
public class HUDController : Component, ILevelTimer
{
    const float FlashSeconds = 0.3f;

    public RectTransform xpBottomImageRectTransform = null!;
    public Text levelTimerText = null!;
    public Text foodText = null!;
    public Text coinsText = null!;
    public Image healthImage = null!;
    public Image energyImage = null!;
    /// <summary>Optional: a full-screen edge glow that pulses when the player is hurt.</summary>
    public Image? damageVignette;
    public Player player = null!;
    /// <summary>Optional: the player's level, shown beside the XP bar.</summary>
    public Text? levelText;
    SkillData.CharacterSkills? playerSkill;

    MoneyData? money;
    SkillData.CharacterSkills? xpSource;
    Color coinsRestColor, foodRestColor, healthRestColor;
    float? shownHealth;

    const float HealthFlashSeconds = 0.35f;
    const float VignettePeak = 0.6f;
    const float VignetteSeconds = 0.45f;
    static readonly Color HurtFlash = new(1f, 0.92f, 0.9f, 1f);
    static readonly Color HealFlash = new(0.55f, 1f, 0.55f, 1f);

    /// <summary>The player's record, looked up once.</summary>
    public SkillData.CharacterSkills? PlayerSkills => playerSkill ??= GameData.Instance?.skillData.GetPlayerStats();

    protected override void Wake()
    {
        // The counters' authored colours: every flash returns to these, however often they overlap.
        coinsRestColor = coinsText.Color;
        foodRestColor = foodText.Color;
        healthRestColor = healthImage.Color;
        if (damageVignette != null) damageVignette.Alpha = 0f;
    }

    bool firstFrameDone;

    protected override void OnEnabled()
    {
        SubscribeMoney();
        player.HealthChanged += ChangeHealthBar;
        player.EnergyChanged += ChangeEnergyBar;
        if (firstFrameDone)
        {
            SubscribeXp();
            SubscribeLevelEnd();
        }
    }

    protected override void FirstFrame()
    {
        firstFrameDone = true;
        // The game data may wake after this component was enabled.
        SubscribeMoney();
        if (money == null) Log.Warning("HUD: no game data; coins and food are not shown.");
        ChangeCoinsText();
        ChangeFoodText();
        ChangeHealthBar();
        levelTimerText.SceneObject.SetActive(false);
        SubscribeXp();
        ChangeXpBar();
        SubscribeLevelEnd();
    }

    protected override void OnDisabled()
    {
        if (money != null)
        {
            money.MoneyChanged -= ChangeCoinsText;
            money.FoodChanged -= ChangeFoodText;
        }
        player.HealthChanged -= ChangeHealthBar;
        player.EnergyChanged -= ChangeEnergyBar;
        if (xpSource != null) xpSource.XpChanged -= ChangeXpBar;
        if (hub != null)
        {
            hub.Win -= StopTimer;
            hub.Dead -= StopTimer;
            hub.Lose -= StopTimer;
        }
        money = null;
        xpSource = null;
        hub = null;
        countdown = null;
        // Disabling also stops the component's routines, and with them a running countdown.
    }

    GameState? hub;
    RoutineHandle? countdown;

    // Whatever ends the level (a win, a death, a lost race) ends its clock, so an old clock never
    // reports a time-up into the next part of play.
    void SubscribeLevelEnd()
    {
        if (hub != null) return;
        hub = GameState.instance;
        if (hub == null) return;
        hub.Win += StopTimer;
        hub.Dead += StopTimer;
        hub.Lose += StopTimer;
    }

    void SubscribeMoney()
    {
        if (money != null) return;
        money = GameData.Instance?.moneyData;
        if (money == null) return;
        money.MoneyChanged += ChangeCoinsText;
        money.FoodChanged += ChangeFoodText;
    }

    void SubscribeXp()
    {
        if (xpSource != null) return;
        xpSource = PlayerSkills;
        if (xpSource != null) xpSource.XpChanged += ChangeXpBar;
    }

    public void ChangeCoinsText() => ShowCount(coinsText, money?.Money ?? 0, coinsRestColor);

    public void ChangeFoodText() => ShowCount(foodText, money?.Food ?? 0, foodRestColor);

    void ShowCount(Text text, int value, Color rest)
    {
        text.Value = value.ToString(CultureInfo.InvariantCulture);
        Engine.Tweens.Kill(text);
        // Real time, as the health bar's: a count that changes as a window freezes play never stays green.
        Engine.Tweens.Color(text, Color.Green, FlashSeconds).SetEase(Ease.Linear).SetRealTime()
            .OnComplete(() => Engine.Tweens.Color(text, rest, FlashSeconds).SetEase(Ease.Linear).SetRealTime());
    }

    public void ChangeHealthBar()
    {
        float health = player.Health;
        if (!(health > 0f)) GameState.instance?.CharDied();
        healthImage.FillAmount = health / player.MaxHealth;
        // The first reading only sets the bar; later ones flash by direction.
        if (shownHealth is float before && health != before) FlashHealth(hurt: health < before);
        shownHealth = health;
    }

    // Real time: a bite that lands as a window freezes play still shows, and the bar never stays lit.
    void FlashHealth(bool hurt)
    {
        Engine.Tweens.Kill(healthImage);
        healthImage.Color = hurt ? HurtFlash : HealFlash;
        Engine.Tweens.Color(healthImage, healthRestColor, HealthFlashSeconds).SetEase(Ease.Linear).SetRealTime();
        if (!hurt || damageVignette == null) return;
        Engine.Tweens.Kill(damageVignette);
        damageVignette.Alpha = VignettePeak;
        Engine.Tweens.Alpha(damageVignette, 0f, VignetteSeconds).SetEase(Ease.OutQuad).SetRealTime();
    }

    public void ChangeEnergyBar() => energyImage.FillAmount = player.Energy / player.MaxEnergy;

    public void ChangeXpBar()
    {
        var skills = PlayerSkills;
        if (skills == null) return;
        // A large award can carry more than one level's worth over; the bar stops at full.
        float ratio = Mathf.Clamp01(skills.CurrentXp / (float)skills.NeedXpForLevelUp);
        xpBottomImageRectTransform.AnchorMax = new Vector2(ratio, 1f);
        if (levelText != null) levelText.Value = skills.Level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Runs the level countdown from this component; the hub starts it through <see cref="ILevelTimer"/>.</summary>
    /// <summary>A new countdown replaces one still running: there is one level clock.</summary>
    public void StartTimer(float time)
    {
        countdown?.Stop();
        countdown = StartRoutine(CountDown(time));
    }

    /// <summary>Stops the level clock and hides it.</summary>
    public void StopTimer()
    {
        if (countdown == null) return;
        countdown.Stop();
        countdown = null;
        levelTimerText.SceneObject.SetActive(false);
    }

    public IEnumerator CountDown(float time)
    {
        yield return Wait.Frame;
        levelTimerText.SceneObject.SetActive(true);
        ShowTime(time);
        while (true)
        {
            if (time <= 0f)
            {
                GameState.instance?.TimeIsUp();
                yield break;
            }
            yield return Wait.Seconds(1f);
            time -= 1f;
            ShowTime(time);
        }
    }

    void ShowTime(float time) => levelTimerText.Value = new GameTime(MathF.Truncate(time)).ToString();
}
