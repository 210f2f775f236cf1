using System.Numerics;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Family;
using Tanvale.Skills;

namespace Tanvale.Game;

/// <summary>
/// The autopilot's family life: it walks up to the consort candidate and founds the family, and now and then opens the
/// family window to feed the cubs, spend everybody's skill points and make a cub when the player's level allows.
/// </summary>
public sealed partial class Autopilot
{
    const float CandidateRange = 90f;
    /// <summary>Seconds between two visits to the family window when there is something to do there.</summary>
    const double FamilyCareSeconds = 45;
    /// <summary>Food kept back for the wolf's own use is none: every unit goes to the family, at most this many a visit.</summary>
    const int FeedsPerVisit = 6;

    FamilyController? _family;
    FamilyInfoController? _familyWindow;
    LevelDependentSpawner? _candidates;
    double _nextFamilyCare;
    int _feedsThisVisit;

    void FindFamilyParts()
    {
        if (_family == null || _family.IsDestroyed) _family = _engine.Find<FamilyController>();
        if (_familyWindow == null || _familyWindow.IsDestroyed) _familyWindow = _engine.Find<FamilyInfoController>();
        if (_candidates == null || _candidates.IsDestroyed) _candidates = _engine.Find<LevelDependentSpawner>();
    }

    static SkillData? Skills => GameData.Instance?.skillData;

    /// <summary>With the family window open: one click a thought, then close it.</summary>
    bool ThinkFamilyWindow(double now)
    {
        FindFamilyParts();
        var window = _familyWindow;
        if (window == null || !window.IsOpen) return false;
        _steer = Vector3.Zero;
        Activity = "caring for the family";
        if (now < _nextClick) return true;
        var button = NextFamilyButton(window);
        if (button == null) { button = window.closeButton; _nextFamilyCare = now + FamilyCareSeconds; }
        if (button != null && button.SceneObject.ActiveInHierarchy) Click(button, now);
        return true;
    }


    void Click(Button button, double now)
    {
        _clicking = button;
        _clickPhase = 0;
        _nextClick = now + 0.4;
    }

    /// <summary>What to press next in the window: a cub when allowed, feeding, then skill points; none when all is done.</summary>
    Button? NextFamilyButton(FamilyInfoController window)
    {
        var rows = window.familyElements.Select(r => r.GetComponent<FamilyElement>()).Where(e => e?.character != null).ToList();
        var skills = Skills;
        if (skills == null) return null;
        int babies = skills.GetCharsOfType(SkillData.CharType.Baby).Count;
        int level = skills.GetPlayerStats()?.Level ?? 1;
        foreach (var row in rows)
            if (row!.character!.CharType == SkillData.CharType.Consort && FamilyElement.BabyAllowed(babies, level) && Usable(row.makeBabyBtn))
                return row.makeBabyBtn;
        // The youngest first: cubs grow from the food.
        if (_feedsThisVisit < FeedsPerVisit && (GameData.Instance?.moneyData.Food ?? 0) > 0)
            foreach (var row in rows.OrderBy(r => r!.character!.CharType == SkillData.CharType.Baby ? 0 : 1).ThenBy(r => r!.character!.Level))
                if (row!.character!.CharType != SkillData.CharType.Player && Usable(row.feedBtn)) { _feedsThisVisit++; return row.feedBtn; }
        foreach (var row in rows)
        {
            var c = row!.character!;
            if (c.SkillPointsAvailable <= 0) continue;
            // Bites first for the cubs and the mate (they also raise the wolf's health), the wolf balances bite and life.
            var pick = c.CharType == SkillData.CharType.Player
                ? (c.AttackSkillPoints <= c.LifeSkillPoints ? row.addAttackSkillBtn : row.addLifeSkillBtn)
                : (c.AttackSkillPoints <= c.LifeSkillPoints + 1 ? row.addAttackSkillBtn : row.addLifeSkillBtn);
            if (Usable(pick)) return pick;
        }
        return null;
    }

    static bool Usable(Button? b) => b != null && b.SceneObject.ActiveInHierarchy && b.IsInteractable();

    /// <summary>Outside the window: found the family at the candidate, or open the window when there is care to give.</summary>
    bool ThinkFamily(double now)
    {
        FindFamilyParts();
        var skills = Skills;
        if (skills == null || _family == null) return false;
        var me = _player!.Transform.Position;

        if (_family.makeFamily is { } make && Usable(make) && now >= _nextClick)
        {
            Activity = "founding a family";
            _steer = Vector3.Zero;
            Click(make, now);
            return true;
        }

        if (skills.HasNoCosort && _candidates != null)
        {
            foreach (var bot in _candidates.spawnedObjects)
            {
                if (bot == null || !bot.SceneObject.ActiveInHierarchy || _ignored.ContainsKey(bot.SceneObject)) continue;
                if (Vec3.FlatDistance(me, bot.Transform.Position) > CandidateRange) continue;
                Go(bot.Transform, "meeting a mate", now);
                _run = Vec3.FlatDistance(me, bot.Transform.Position) > 6f;
                return true;
            }
            return false;
        }

        if (now >= _nextFamilyCare && now >= _nextClick && NeedsCare(skills) && _familyWindow?.openButton is { } open && Usable(open))
        {
            Activity = "opening the family window";
            _steer = Vector3.Zero;
            _feedsThisVisit = 0;
            _nextFamilyCare = now + FamilyCareSeconds;
            Click(open, now);
            return true;
        }
        return false;
    }

    static bool NeedsCare(SkillData skills)
    {
        bool food = (GameData.Instance?.moneyData.Food ?? 0) > 0;
        int babies = skills.GetCharsOfType(SkillData.CharType.Baby).Count;
        int level = skills.GetPlayerStats()?.Level ?? 1;
        if (!skills.HasNoCosort && FamilyElement.BabyAllowed(babies, level)) return true;
        foreach (var c in skills.characters)
        {
            if (c.SkillPointsAvailable > 0) return true;
            if (food && c.CharType != SkillData.CharType.Player) return true;
        }
        return false;
    }
}
