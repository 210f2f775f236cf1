/*
 * Builds the ordered level list from a JSON file. Load turns each entry into the Level subclass
 * named by its "kind", fills that goal's own fields, then the fields shared by all levels, and
 * rejects the file on the first bad entry. File order becomes array order, which save records rely
 * on, so inserting or moving an entry shifts the win counts of those after it.
 */
namespace Tanvale.Data.Levels;

/// <summary>All levels in a fixed order; a level's position is its identity in the save file.</summary>
public class LevelData
{
    public const string FileName = "levels.json";

    public Level[] levels = [];

    public Level this[int index] => levels[index];

    public int Count => levels.Length;

    /// <summary>Reads the level list; a bad file or entry throws <see cref="DataFileException"/> naming it.</summary>
    public static LevelData Load(string path)
    {
        var list = new List<Level>();
        foreach (var e in DataFile.ReadList(path, "levels"))
        {
            string kind = e.String("kind");
            // Extends the label before the other fields are read, so later errors for this entry
            // can also show its kind.
            e.Label += $" ({kind})";
            // The accepted kinds are the class names themselves, matched exactly, so renaming a
            // goal class also changes what the file must say.
            Level level = kind switch
            {
                nameof(LevelCollectCoins) => new LevelCollectCoins { needCoins = e.Int("needCoins", min: 1) },
                nameof(LevelCollectItems) => new LevelCollectItems
                {
                    itemName = e.String("itemName"),
                    needItems = e.Int("needItems", min: 1),
                    itemLocalizationName = e.String("itemLocalizationName"),
                },
                nameof(LevelKill) => new LevelKill
                {
                    needKills = e.Int("needKills", min: 1),
                    needToKillSpecialName = e.Bool("needToKillSpecialName", false),
                    specialName = e.String("specialName", ""),
                    specialNameLocalizationName = e.String("specialNameLocalizationName"),
                },
                nameof(LevelRace) => new LevelRace
                {
                    shortDescriptionLocalizationKey = e.String("shortDescriptionLocalizationKey"),
                    loseMessage = e.String("loseMessage"),
                },
                nameof(LevelReachPoint) => new LevelReachPoint { shortDescriptionLocalizationKey = e.String("shortDescriptionLocalizationKey") },
                nameof(LevelScores) => new LevelScores { needScores = e.Int("needScores", min: 1) },
                nameof(LevelScoresTime) => new LevelScoresTime { time = PositiveSeconds(e, "time"), needScores = e.Int("needScores", min: 1) },
                nameof(LevelTutorial) => new LevelTutorial(),
                _ => throw e.Error($"unknown kind \"{kind}\""),
            };
            level.description = e.String("description");
            // Both rewards fall back to 0 when left out, and 0 is the lowest value accepted.
            level.reward = e.Int("reward", 0, min: 0);
            level.xpReward = e.Int("xpReward", 0, min: 0);
            level.levelPrefabNames = e.Strings("levelPrefabs");
            // Receives no list of names, so it depends on the reads above; keep it after the last
            // of them.
            e.CheckNoOtherFields();
            list.Add(level);
        }
        // A goal of nothing is won the moment it starts; an empty list leaves the quest givers nothing to offer.
        if (list.Count == 0) throw new DataFileException($"{Path.GetFileName(path)}: \"levels\" is empty");
        return new LevelData { levels = list.ToArray() };
    }

    /// <summary>
    /// Rejects 0 as well as negatives, so 0.5 passes and 0 throws; the message uses the invariant
    /// culture to keep a decimal point on every system.
    /// </summary>
    static float PositiveSeconds(DataFile.Entry e, string field)
    {
        float seconds = e.Float(field);
        if (seconds <= 0f) throw e.Error($"\"{field}\" must be more than 0 seconds, got {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return seconds;
    }
}
