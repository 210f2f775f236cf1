/*
 * Copies upgrade levels, customization and money between the live data under GameData.Instance and
 * plain serializable fields. Save pulls live values into the record, Load pushes the record's
 * values back, and LoadDefault writes a new game's values straight to the live data without
 * touching the record's own fields. GameData.Instance must be set before any of these run, since
 * the Data properties dereference it. Catalogue entries are matched by position alone, so
 * reordering a catalogue hands saved values to different entries.
 */
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Data;

/// <summary>The upgrade levels, in catalogue order.</summary>
[Serializable]
public class UpgradeSaveData : ISavable
{
    public int[] currentUpgradeLevel = [];

    public static UpgradeData Data => GameData.Instance!.upgradeData;

    public void Save()
    {
        var data = Data;
        // Sized from the live catalogue, so surplus entries kept from a longer saved array are
        // dropped at the next save.
        currentUpgradeLevel = new int[data.Count];
        for (int i = 0; i < data.Count; i++) currentUpgradeLevel[i] = data[i].currentUpgradeLevel;
    }

    public void Load()
    {
        var data = Data;
        SaveData.NoteLengthMismatch("upgrade levels", currentUpgradeLevel.Length, data.Count);
        // Walks the catalogue, not the saved array: saved levels [2, 1] with three upgrades load
        // as 2, 1, 0, and extra saved entries are ignored.
        for (int i = 0; i < data.Count; i++)
            data[i].currentUpgradeLevel = i < currentUpgradeLevel.Length ? currentUpgradeLevel[i] : 0;
    }

    public void LoadDefault()
    {
        foreach (var u in Data) u.currentUpgradeLevel = 0;
    }
}

/// <summary>Owned skins and worn items, the ones worn, the body shape and the first-launch flags.</summary>
[Serializable]
public class CustomizationSaveData : ISavable
{
    public bool firstLaunch;
    public bool showTutorial;
    public bool[] boughtMagic = [];
    public bool[] boughtSkins = [];
    public CustomizationData.Phenotype phenotype = new();
    /// <summary>The worn item's index.</summary>
    public int tuskCurrentIndex;
    public int skinCurrentIndex;

    public static CustomizationData Data => GameData.Instance!.customiztionData;

    public void Save()
    {
        var data = Data;
        firstLaunch = data.firstLaunch;
        showTutorial = data.showTutorial;
        boughtMagic = SaveArray(data.magic);
        boughtSkins = SaveArray(data.skins);
        // The live magicCurrentIndex is stored as tuskCurrentIndex; LoadCustomizationIndexes maps
        // it back.
        SaveCustomizationIndexes(data.skinCurrentIndex, data.magicCurrentIndex);
        SavePhenotype(data.phenotype);
    }

    public void Load()
    {
        var data = Data;
        data.firstLaunch = firstLaunch;
        data.showTutorial = showTutorial;
        SaveData.NoteLengthMismatch("worn items", boughtMagic.Length, data.magic.Length);
        LoadArray(data.magic, boughtMagic);
        SaveData.NoteLengthMismatch("skins", boughtSkins.Length, data.skins.Length);
        LoadArray(data.skins, boughtSkins);
        LoadCustomizationIndexes(skinCurrentIndex, tuskCurrentIndex);
        LoadPhenotype(data.phenotype);
    }

    /// <summary>
    /// Not the same as loading a blank record, whose two flags are false; a new game needs both
    /// true.
    /// </summary>
    public void LoadDefault()
    {
        var data = Data;
        data.firstLaunch = true;
        data.showTutorial = true;
        LoadArray(data.magic, FirstOwned(data.magic.Length));
        LoadArray(data.skins, FirstOwned(data.skins.Length));
        // A temporary record carries the default shape, so this record's phenotype stays as it
        // was.
        new CustomizationSaveData { phenotype = DefaultPhenotype() }.LoadPhenotype(data.phenotype);
        data.skinCurrentIndex = 0;
        data.magicCurrentIndex = 0;
    }

    /// <summary>The body shape of a new game.</summary>
    public static CustomizationData.Phenotype DefaultPhenotype() => new()
    {
        eyes = 81, bellyFat = 0, bellyThin = 100, legs = 25, back = 30, face1 = 76, face2 = 86, faceHair = 56, tail = 0,
    };

    static bool[] FirstOwned(int length)
    {
        var owned = new bool[length];
        // The guard keeps an empty catalogue from indexing past the end.
        if (length > 0) owned[0] = true;
        return owned;
    }

    public static bool[] SaveArray(CustomizationItem[] items) => Array.ConvertAll(items, i => i.bought);

    /// <summary>Sets the items' bought flags; items past the stored flags get a new game's (only the first owned).</summary>
    public static void LoadArray(CustomizationItem[] items, bool[] bought)
    {
        // With three items, stored flags [false, true] give false, true, false, while an empty
        // array gives true, false, false.
        for (int i = 0; i < items.Length; i++) items[i].bought = i < bought.Length ? bought[i] : i == 0;
    }

    /// <summary>
    /// Builds a new object, so the record does not hold the live phenotype itself.
    /// </summary>
    public void SavePhenotype(CustomizationData.Phenotype source) => phenotype = new CustomizationData.Phenotype(source);

    public void LoadPhenotype(CustomizationData.Phenotype target) => target.SetValues(phenotype);

    public void SaveCustomizationIndexes(int skin, int tusk)
    {
        skinCurrentIndex = skin;
        tuskCurrentIndex = tusk;
    }

    /// <summary>
    /// The parameters hide the fields of the same names, so the arguments are what gets loaded.
    /// </summary>
    public void LoadCustomizationIndexes(int skinCurrentIndex, int tuskCurrentIndex)
    {
        var data = Data;
        data.skinCurrentIndex = InRange("skin", skinCurrentIndex, data.skins.Length);
        data.magicCurrentIndex = InRange("worn item", tuskCurrentIndex, data.magic.Length);
    }

    /// <summary>
    /// Valid indexes run from 0 to count - 1: with a count of 5, index 4 is kept, while 5 or -1 is
    /// noted and becomes 0.
    /// </summary>
    static int InRange(string what, int index, int count)
    {
        if (index >= 0 && index < count) return index;
        SaveData.NoteAdapted($"the current {what} {index} is not in the catalogue of {count}; the first is worn");
        return 0;
    }
}

/// <summary>Coins and food.</summary>
[Serializable]
public class MoneySaveData : ISavable
{
    public int gold;
    public int food;

    public static MoneyData Data => GameData.Instance!.moneyData;

    public void Save()
    {
        gold = Data.money;
        food = Data.food;
    }

    public void Load()
    {
        // Assigns Money and Food, whereas Save reads money and food.
        Data.Money = gold;
        Data.Food = food;
    }

    public void LoadDefault()
    {
        Data.Money = 0;
        Data.Food = 0;
    }
}
