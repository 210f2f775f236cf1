/*
 * Looks up the player's record once, on the first frame, and passes XP on to
 * CharacterSkills.AddXp, which handles level-ups. Player XP credited before that frame, or without
 * a player record, is dropped.
 */
using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Skills;

/// <summary>Credits XP to the player's or another character's record.</summary>
public class SkillController : Component
{
    public SkillData? skills;
    public SkillData.CharacterSkills? playerSkills;

    protected override void FirstFrame()
    {
        skills = GameData.Instance?.skillData;
        playerSkills = skills?.GetPlayerStats();
    }

    public void AddXpToPlayer(int xpPoints) => playerSkills?.AddXp(xpPoints);

    public void AddXpToCharacter(SkillData.CharacterSkills character, int xpPoints)
    {
        ArgumentNullException.ThrowIfNull(character);
        character.AddXp(xpPoints);
    }
}
