using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Data;

/// <summary>
/// The game's own data files, checked before a run starts: a file that does not load, or an entry that names a
/// text or an icon the build does not have, stops the start with one message naming the file and the entry,
/// before anything is saved, instead of failing every frame of play.
/// </summary>
public static class ShippedData
{
    /// <summary>The files a check found sound, kept for the engine's first scene so they are not read twice.</summary>
    internal sealed record Read(UpgradeData Upgrades, CustomizationData Looks, LevelData Levels);

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, Read> Checked = new();

    /// <summary>What the check read for this engine, handed out once; null when there was no sound check.</summary>
    internal static Read? TakeChecked(EngineRuntime engine) => Checked.TryGetValue(engine, out var read) && Checked.Remove(engine) ? read : null;

    /// <summary>The first problem found, or null when the level list and both catalogues are sound.</summary>
    /// <param name="iconExists">Whether an icon id can be drawn; null skips that check (no renderer to ask).</param>
    public static string? Check(EngineRuntime engine, Func<string, bool>? iconExists = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        string folder = engine.AssetsFolder;
        try
        {
            var upgrades = UpgradeData.Load(Path.Combine(folder, UpgradeData.FileName));
            var looks = CustomizationData.Load(Path.Combine(folder, CustomizationData.FileName));
            var levels = LevelData.Load(Path.Combine(folder, LevelData.FileName));
            var texts = engine.Localization;

            for (int i = 0; i < levels.Count; i++)
            {
                var level = levels[i];
                string where = $"{LevelData.FileName}: entry {i} ({level.GetType().Name})";
                foreach (var name in level.levelPrefabNames)
                    if (!Content.Quests.LevelTemplates.Names.Contains(name)) return $"{where}: \"levelPrefabs\" names \"{name}\", a template this build does not have";
                foreach (var (field, key) in TextKeys(level))
                    if (!texts.Has(key)) return $"{where}: \"{field}\" names the text \"{key}\", which the English table does not have";
            }
            for (int i = 0; i < upgrades.Count; i++)
            {
                var u = upgrades[i];
                string where = $"{UpgradeData.FileName}: entry {i} (\"{u.name}\")";
                if (!texts.Has(u.name)) return $"{where}: \"name\" is also the title's text key, which the English table does not have";
                if (!texts.Has(u.description)) return $"{where}: \"description\" names the text \"{u.description}\", which the English table does not have";
                if (iconExists != null && u.elementSprite?.IconId is { } icon && !iconExists(icon)) return $"{where}: \"icon\" names \"{icon}\", an icon this build cannot draw";
            }
            for (int i = 0; i < looks.skins.Length; i++)
                if (!Content.WolfLooks.Names.Contains(looks.skins[i].textureName))
                    return $"{CustomizationData.FileName}: skins entry {i}: \"textureName\" names \"{looks.skins[i].textureName}\", a coat this build does not have";
            for (int i = 0; i < looks.magic.Length; i++)
                if (looks.magic[i].materialName is { } item && !Content.WolfItems.Names.Contains(item))
                    return $"{CustomizationData.FileName}: magic entry {i} (\"{looks.magic[i].dressName}\"): \"material\" names \"{item}\", a worn item this build does not have";
            Checked.AddOrUpdate(engine, new Read(upgrades, looks, levels));
            return null;
        }
        catch (DataFileException ex)
        {
            return ex.Message;
        }
    }

    static IEnumerable<(string Field, string Key)> TextKeys(Level level)
    {
        yield return ("description", level.description);
        switch (level)
        {
            case LevelCollectItems items: yield return ("itemLocalizationName", items.itemLocalizationName); break;
            case LevelKill kill: yield return ("specialNameLocalizationName", kill.specialNameLocalizationName); break;
            case LevelRace race:
                yield return ("shortDescriptionLocalizationKey", race.shortDescriptionLocalizationKey);
                yield return ("loseMessage", race.loseMessage);
                break;
            case LevelReachPoint reach: yield return ("shortDescriptionLocalizationKey", reach.shortDescriptionLocalizationKey); break;
        }
    }
}
