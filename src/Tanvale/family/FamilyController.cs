using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Skills;
using CharacterSkills = Tanvale.Skills.SkillData.CharacterSkills;

namespace Tanvale.Family;

/// <summary>Founds the family (the make-family button a candidate offers), makes babies and names the new members.</summary>
public class FamilyController : Component
{
    public const string SUCCESS_MAKE_FAMILY = "successMakeFamily";
    /// <summary>Most babies a family has; the name search relies on it.</summary>
    public const int MAX_BABIES = 2;

    public FamilySpawner? familySpawner;
    public GUITextFadeOut? message;
    public Button? makeFamily;

    public string[] femaleNames = Keys("female");
    public string[] maleNames = Keys("male");

    /// <summary>The candidate that last offered the button.</summary>
    public Consort? probableConsort;
    public SkillData? skillData;
    public SaveData? saveData;

    static string[] Keys(string prefix) => Enumerable.Range(1, 20).Select(i => prefix + i).ToArray();

    protected override void FirstFrame()
    {
        skillData = GameData.Instance?.skillData;
        saveData = GameData.Instance?.saveData;
        makeFamily?.OnClick.AddListener(MakeFamily);
    }

    /// <summary>Shows or hides the make-family button; a given candidate becomes the one the button turns into the consort.</summary>
    public void ActivateButtonMakeFamily(bool v, Consort? consort)
    {
        if (consort != null) probableConsort = consort;
        makeFamily?.SceneObject.SetActive(v);
    }

    /// <summary>The make-family button.</summary>
    public void MakeFamily()
    {
        var consort = AddConsort();
        if (consort != null)
        {
            message?.WriteRealtime(Engine.Localization.Get(SUCCESS_MAKE_FAMILY));
            if (probableConsort != null && !probableConsort.IsDestroyed) probableConsort.MakeFamilyConsort(consort);
        }
        Save();
    }

    /// <summary>Creates the consort record (the opposite sex of the player's) and saves; none when a consort exists.</summary>
    public CharacterSkills? AddConsort()
    {
        makeFamily?.SceneObject.SetActive(false);
        if (skillData == null || !skillData.HasNoCosort) return null;
        var player = skillData.GetPlayerStats();
        var gender = player?.Gender == SkillData.Gender.Female ? SkillData.Gender.Male : SkillData.Gender.Female;
        var record = new CharacterSkills(FindName(gender), SkillData.CharType.Consort, gender);
        skillData.characters.Add(record);
        Save();
        return record;
    }

    /// <summary>A localised name of that sex that no record has yet.</summary>
    public string FindName(SkillData.Gender gender)
    {
        var keys = gender == SkillData.Gender.Female ? femaleNames : maleNames;
        var loc = Engine.Localization;
        var taken = new HashSet<string>(skillData?.characters.Select(c => c.Name) ?? [], StringComparer.Ordinal);
        // Drawn at random; a family of four always leaves a free one, and the walk below is a safe end if the list is short.
        for (int tries = 0; tries < 200; tries++)
        {
            string name = loc.Get(keys[Engine.Random.Range(0, keys.Length)]);
            if (!taken.Contains(name)) return name;
        }
        foreach (var key in keys)
            if (!taken.Contains(loc.Get(key))) return loc.Get(key);
        for (int n = 2; ; n++)
        {
            string name = loc.Get(keys[0]) + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(name)) return name;
        }
    }

    /// <summary>Makes a baby of a random sex, places it beside the player and saves. Callers check the limits.</summary>
    public CharacterSkills? MakeBaby()
    {
        if (skillData == null) return null;
        if (skillData.GetCharsOfType(SkillData.CharType.Baby).Count >= MAX_BABIES) return null;
        var gender = Engine.Random.Value > 0.5f ? SkillData.Gender.Male : SkillData.Gender.Female;
        var record = new CharacterSkills(FindName(gender), SkillData.CharType.Baby, gender);
        skillData.characters.Add(record);
        Save();
        familySpawner?.SpawnBaby(record);
        Save();
        return record;
    }

    void Save() => saveData?.Save();
}
