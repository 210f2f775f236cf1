/*
 * Gives save tests a throwaway data folder, filled save records and a second serializer to compare
 * with. A SaveFolder creates its directory on construction, Start runs a headless engine against
 * it, and Dispose deletes it. The static helpers fill the save records with given values and turn
 * an object graph into bytes, or back, through BinaryFormatter.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Skills;

namespace Tanvale.Tests.Data;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tanvale-save-" + Guid.NewGuid().ToString("N"));

    public SaveFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Builds the path without creating anything, so a test can also name a save that does not
    /// exist yet.
    /// </summary>
    public string File(string name = "wolf.dat") => System.IO.Path.Combine(Path, name);

    /// <summary>An engine on this folder with the game data built and loaded.</summary>
    public HeadlessHost Start(out GameData data, int seed = 1)
    {
        // The caller owns this host: disposing the folder does not dispose it.
        var host = new HeadlessHost(new EngineOptions { Seed = seed, DataFolder = Path, Deterministic = true });
        data = GameData.Create(host.Engine);
        return host;
    }

    public void Dispose()
    {
        // A file still held open, a denied delete or a folder already gone does not fail the test;
        // other exceptions still surface.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class SaveFixtures
{
    /// <summary>What the reference binary formatter writes for a graph.</summary>
    public static byte[] Reference(object graph)
    {
        using var ms = new MemoryStream();
#pragma warning disable SYSLIB0011 // the reference serializer, used on our own data in tests only
        new BinaryFormatter().Serialize(ms, graph);
#pragma warning restore SYSLIB0011
        return ms.ToArray();
    }

    public static object ReferenceRead(byte[] bytes)
    {
#pragma warning disable SYSLIB0011
        return new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
    }

    /// <summary>Five filled records, the characters appended as the save does.</summary>
    public static List<ISavable> Records(int[] upgrades, bool[] magic, bool[] skins, int[] levels, int gold, int food, params SkillData.CharacterSkills[] characters)
    {
        // The casts below depend on the order of this list: upgrades, customization, levels,
        // money, skills. A different order ends in an InvalidCastException.
        var records = SaveData.GetISavableData();
        ((UpgradeSaveData)records[0]).currentUpgradeLevel = upgrades;
        var c = (CustomizationSaveData)records[1];
        c.firstLaunch = false;
        c.showTutorial = true;
        c.boughtMagic = magic;
        c.boughtSkins = skins;
        c.phenotype = CustomizationSaveData.DefaultPhenotype();
        c.phenotype.tail = 42;
        c.skinCurrentIndex = 1;
        c.tuskCurrentIndex = 2;
        ((Tanvale.Data.Levels.LevelSaveData)records[2]).completedLevels = levels;
        ((MoneySaveData)records[3]).gold = gold;
        ((MoneySaveData)records[3]).food = food;
        var s = (SkillSaveData)records[4];
        s.characters = new List<SkillData.CharacterSkills>();
        // Add decides the bytes as well as the content. After three calls the list has a backing
        // array of 4 and a version of 3, and BinaryFormatter writes both; a list constructed from
        // the array would have a backing array of 3 and version 0.
        foreach (var ch in characters) s.characters.Add(ch);
        return records;
    }

    public static SkillData.CharacterSkills Character(string name, SkillData.CharType type, SkillData.Gender gender, int level = 1, int xp = 0, int points = 0) =>
        new(name, points, 1, 2, 3, level, xp, type, gender);
}
