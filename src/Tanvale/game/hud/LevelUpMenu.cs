using System.Collections;
using System.Globalization;
using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Skills;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>
/// The window that celebrates the player's level-up: it saves, freezes play, shows the name with the new level and the
/// XP to the next one, lets three stars land one after another and opens its close button after a moment.
/// </summary>
public class LevelUpMenu : Component
{
    public const string WIN_SND = "win";
    /// <summary>Real seconds before the close button works.</summary>
    public const float CLOSE_GUARD_SECONDS = 1f;

    public SceneObject winmenu = null!;
    public GameTimeController gameTime = null!;
    public Button close = null!;
    public RectTransform closeRectTr = null!;
    public Text levelUpMessage = null!;
    public Text nextLevelTextValue = null!;
    public SceneObject lvlUpMenu = null!;
    public Image star1 = null!;
    public Image star2 = null!;
    public Image star3 = null!;
    public bool canClose;
    public SkillData.CharacterSkills? character;
    /// <summary>The stars' full colour (a shape icon takes it as its paint).</summary>
    public Color starColor = Color.White;

    RoutineHandle? guard;

    protected override void FirstFrame()
    {
        Watch();
        close.OnClick.AddListener(Close);
    }

    // A save loaded later, or a new game, replaces the player's record: follow the current one.
    protected override void Frame()
    {
        if (!ReferenceEquals(GameData.Instance?.skillData.GetPlayerStats(), character)) Watch();
    }

    protected override void OnDestroyed() => Unwatch();

    void Watch()
    {
        Unwatch();
        character = GameData.Instance?.skillData.GetPlayerStats();
        if (character != null) character.LevelChanged += OnLevelUpOpenMenu;
    }

    void Unwatch()
    {
        if (character != null) character.LevelChanged -= OnLevelUpOpenMenu;
    }

    public void OnLevelUpOpenMenu(int obj)
    {
        GameData.Instance?.saveData.Save();
        if (!winmenu.ActiveInHierarchy)
        {
            SoundController.Instance?.Play(WIN_SND, 1f, 1f);
            StartRoutine(AdBreakLater());
        }
        canClose = false;
        lvlUpMenu.SetActive(true);
        gameTime.Pause();

        var tweens = Engine.Tweens;
        foreach (var star in new[] { star1, star2, star3 })
        {
            tweens.Kill(star);
            tweens.Kill(star.Transform);
            star.Color = starColor.WithAlpha(0f);
            star.Transform.LocalScale = new Vector3(3f);
        }
        tweens.Kill(closeRectTr.Transform);
        closeRectTr.Transform.LocalScale = Vector3.Zero;
        float delay = 1.2f;
        foreach (var star in new[] { star1, star2, star3 })
        {
            tweens.Color(star, starColor, 0.8f).SetDelay(delay).SetRealTime();
            tweens.Scale(star.Transform, 1f, 0.8f).SetDelay(delay).SetRealTime();
            delay += 0.8f;
        }
        tweens.Scale(closeRectTr.Transform, 1f, 1f).SetDelay(3.1f).SetRealTime();

        var record = character ?? GameData.Instance?.skillData.GetPlayerStats();
        if (record != null)
        {
            levelUpMessage.Value = record.Name + " " + Engine.Localization.Get("getLvl") + " " + record.Level.ToString(CultureInfo.InvariantCulture);
            nextLevelTextValue.Value = record.NeedXpForLevelUp.ToString(CultureInfo.InvariantCulture);
        }
        guard?.Stop();
        guard = StartRoutine(CloseGuard());
    }

    IEnumerator AdBreakLater()
    {
        yield return Wait.RealSeconds(3f);
        GameState.instance?.ShowInterstitialMobileAd();
    }

    IEnumerator CloseGuard()
    {
        yield return Wait.RealSeconds(CLOSE_GUARD_SECONDS);
        canClose = true;
    }

    void Close()
    {
        if (!canClose) return;
        lvlUpMenu.SetActive(false);
        // Opened by a quest's reward, the win screen is still up: it unfreezes play when it is closed.
        if (!winmenu.ActiveInHierarchy) gameTime.Resume();
    }
}
