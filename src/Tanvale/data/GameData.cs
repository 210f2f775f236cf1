using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;
using Tanvale.Skills;
using Tanvale.Utils;

namespace Tanvale.Data;

/// <summary>
/// Holds the data assets that live for the whole run and the save component. Catalogues not set by
/// the builder are read from the assets folder when it wakes; the save component then loads the progress.
/// </summary>
public class GameData : Singleton<GameData>
{
    public UpgradeData upgradeData = null!;
    public CustomizationData customiztionData = null!;
    public MoneyData moneyData = null!;
    public LevelData levelData = null!;
    public SaveData saveData = null!;
    public SkillData skillData = null!;

    /// <summary>Builds the object with its save component; <paramref name="configure"/> runs before it wakes.</summary>
    public static GameData Create(Engine.EngineRuntime engine, Action<GameData>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var o = engine.CreateObject("GameData");
        o.SetActive(false);
        var data = o.AddComponent<GameData>();
        o.AddComponent<SaveData>();
        configure?.Invoke(data);
        o.SetActive(true);
        return data;
    }

    protected override void Wake()
    {
        base.Wake();
        if (!ReferenceEquals(Instance, this)) return;
        string folder = Engine.AssetsFolder;
        // The start's check of the shipped files has just read them.
        var read = ShippedData.TakeChecked(Engine);
        upgradeData ??= read?.Upgrades ?? UpgradeData.Load(Path.Combine(folder, UpgradeData.FileName));
        customiztionData ??= read?.Looks ?? CustomizationData.Load(Path.Combine(folder, CustomizationData.FileName));
        moneyData ??= new MoneyData();
        levelData ??= read?.Levels ?? LevelData.Load(Path.Combine(folder, LevelData.FileName));
        skillData ??= new SkillData();
        // The save component loads when it wakes, right after this one.
        saveData ??= GetComponent<SaveData>() ?? AddComponent<SaveData>();
    }
}
