using Tanvale.Data;
using Tanvale.Utils;

namespace Tanvale.Skills;

/// <summary>Copies of all character records, in list order.</summary>
[Serializable]
public class SkillSaveData : ISavable
{
    public List<SkillData.CharacterSkills> characters = new();

    public static SkillData Data => GameData.Instance!.skillData;

    public void Save()
    {
        // Built by appending, so the list's capacity and change count are what the file records.
        characters = new List<SkillData.CharacterSkills>();
        foreach (var c in Data.characters) characters.Add(new SkillData.CharacterSkills(c));
    }

    /// <summary>The stored records become the live ones, in a new list (subscriptions to the old list end).</summary>
    public void Load()
    {
        var list = new ObservableList<SkillData.CharacterSkills>();
        list.AddRange(characters);
        Data.characters = list;
    }

    public void LoadDefault()
    {
        var list = new ObservableList<SkillData.CharacterSkills>();
        list.AddRange([DefaultPlayer()]);
        Data.characters = list;
    }

    public static SkillData.CharacterSkills DefaultPlayer() => new("Player", SkillData.CharType.Player, SkillData.Gender.Male);
}
