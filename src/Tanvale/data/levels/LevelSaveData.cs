/*
 * Carries each level's win count between the live level list and a serializable array, matched by
 * position, with LoadDefault zeroing the live counts only.
 */
namespace Tanvale.Data.Levels;

/// <summary>How often each level was won, in level order.</summary>
[Serializable]
public class LevelSaveData : ISavable
{
    public int[] completedLevels = [];

    public static LevelData Data => GameData.Instance!.levelData;

    public void Save()
    {
        var data = Data;
        completedLevels = new int[data.Count];
        for (int i = 0; i < data.Count; i++) completedLevels[i] = data[i].completed;
    }

    public void Load()
    {
        var data = Data;
        SaveData.NoteLengthMismatch("levels", completedLevels.Length, data.Count);
        // Counts [3, 1] loaded into three levels give 3, 1, 0; surplus counts are ignored.
        for (int i = 0; i < data.Count; i++) data[i].completed = i < completedLevels.Length ? completedLevels[i] : 0;
    }

    public void LoadDefault()
    {
        foreach (var level in Data.levels) level.completed = 0;
    }
}
