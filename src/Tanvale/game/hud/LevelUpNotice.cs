using System.Globalization;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Skills;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>Tells the player about a level up: the "levelUp" sound and a line on the HUD's notice.</summary>
public class LevelUpNotice : Component
{
    public GUITextFadeOut? notice;

    SkillData.CharacterSkills? watched;
    bool started;

    protected override void FirstFrame()
    {
        started = true;
        Watch();
    }

    protected override void OnEnabled()
    {
        if (started) Watch();
    }

    // Loading a save replaces the character records, so the player's record is looked up again every frame.
    protected override void Frame() => Watch();

    protected override void OnDisabled() => Unwatch();

    protected override void OnDestroyed() => Unwatch();

    void Watch()
    {
        var current = GameData.Instance?.skillData.GetPlayerStats();
        if (ReferenceEquals(current, watched)) return;
        Unwatch();
        watched = current;
        if (watched != null) watched.LevelChanged += OnLevelChanged;
    }

    void Unwatch()
    {
        if (watched != null) watched.LevelChanged -= OnLevelChanged;
        watched = null;
    }

    void OnLevelChanged(int level)
    {
        SoundController.Instance?.Play("levelUp", 1f, 1f);
        var loc = Engine.Localization;
        // Replace rather than format: a damaged translation must not throw here.
        string title = loc.Get("levelUpTitle").Replace("{0}", level.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        notice?.Write(title + "  " + loc.Get("levelUpSkillPoint"));
    }
}
