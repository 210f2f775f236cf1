using System.Collections;
using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Menu.Upgrades;

/// <summary>The upgrade catalogue; the order of <see cref="elements"/> is the window's and the save file's.</summary>
public class UpgradeData : IEnumerable<UpgradeInfo>
{
    public const string ECONOMY = "economyUpgrName";
    public const string HUNTER = "hunterUpgrName";
    public const string LIFE = "lifeUpgradeName";
    public const string POWER = "powerUpgrName";
    public const string RUNNER = "runnerUpgrName";

    public UpgradeInfo[] elements = [];

    public UpgradeInfo this[int index]
    {
        get => elements[index];
        set => elements[index] = value;
    }

    public int Count => elements.Length;

    /// <summary>The first entry of that name (ordinal), or null.</summary>
    public UpgradeInfo? GetUpgradeByName(string name) => Array.Find(elements, e => string.Equals(e.name, name, StringComparison.Ordinal));

    public const string FileName = "upgrades.json";

    /// <summary>The five names every catalogue holds, each once.</summary>
    public static readonly string[] Names = [ECONOMY, HUNTER, LIFE, POWER, RUNNER];

    /// <summary>Reads the catalogue; a bad file or entry throws <see cref="DataFileException"/> naming it.</summary>
    public static UpgradeData Load(string path)
    {
        var list = new List<UpgradeInfo>();
        foreach (var e in DataFile.ReadList(path, "elements"))
        {
            var info = new UpgradeInfo { name = e.String("name") };
            e.Label += $" (\"{info.name}\")";
            if (Array.IndexOf(Names, info.name) < 0) throw e.Error($"\"{info.name}\" is not one of {string.Join(", ", Names)}");
            if (list.Exists(u => u.name == info.name)) throw e.Error($"\"{info.name}\" appears twice");
            info.description = e.String("description");
            info.maxUpgradeLevel = e.Int("maxUpgradeLevel", min: 0);
            info.startPrice = e.Int("startPrice", min: 0);
            string icon = e.String("icon");
            info.elementSprite = Sprite.Icon(icon);
            e.CheckNoOtherFields();
            list.Add(info);
        }
        foreach (var name in Names)
            if (!list.Exists(u => u.name == name)) throw new DataFileException($"{Path.GetFileName(path)}: no entry for \"{name}\"");
        return new UpgradeData { elements = list.ToArray() };
    }

    public IEnumerator<UpgradeInfo> GetEnumerator() => ((IEnumerable<UpgradeInfo>)elements).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One upgrade: its level, the highest level and the price rule.</summary>
[Serializable]
public class UpgradeInfo
{
    public Sprite? elementSprite;
    public int maxUpgradeLevel;
    public int currentUpgradeLevel;
    public int startPrice;
    /// <summary>The key for finding the entry and the localisation key of its title.</summary>
    public string name = "";
    /// <summary>Localisation key of the description.</summary>
    public string description = "";

    public Sprite? Sprite => elementSprite;
    public int MaxUpgradeLevel => maxUpgradeLevel;
    public string Name => name;
    public string Description => description;
    public int CurrentUpgradeLevel { get => currentUpgradeLevel; set => currentUpgradeLevel = value; }

    /// <summary>Price of the next level: P + P·L + ⌈P·0.6·L·L⌉, the product taken in single precision in that order.</summary>
    public int Price
    {
        get
        {
            int p = startPrice, l = currentUpgradeLevel;
            float x = p * 0.6f;
            x *= l;
            x *= l;
            return p + p * l + (int)MathF.Ceiling(x);
        }
    }
}
