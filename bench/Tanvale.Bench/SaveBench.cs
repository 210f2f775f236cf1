using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Menu.Customization;
using Tanvale.Skills;

namespace Tanvale.Bench;

/// <summary>
/// The save file against the reference binary formatter on the same records (a wolf with a family, many levels,
/// customisation): encode, decode, and the whole save with the atomic write and the backup refresh. Ours and the
/// reference alternate run by run so machine noise falls on both; each row is the median of the runs.
/// </summary>
public sealed class SaveBench : IBenchmark
{
    public string Name => "save";
    public string Description => "save file encode/decode/atomic save against the reference serializer [runs]";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 15;
        var records = Records();
        byte[] ours = SaveFile.Write(records), reference = ReferenceWrite(records);
        if (!ours.AsSpan().SequenceEqual(reference))
        {
            Console.Error.WriteLine("Our bytes differ from the reference serializer's; the comparison would be unfair.");
            return 1;
        }
        string folder = Path.Combine(Path.GetTempPath(), "tanvale-bench-save-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            string oursPath = Path.Combine(folder, "wolf.dat"), refPath = Path.Combine(folder, "ref.dat");
            AtomicFile.Write(oursPath, ours);
            AtomicFile.Write(refPath, reference);
            Console.WriteLine($"save file: {ours.Length} bytes, {runs} interleaved runs");
            Compare("encode", runs, 300, () => SaveFile.Write(records), () => ReferenceWrite(records));
            Compare("decode", runs, 300, () => OurRead(ours), () => ReferenceRead(reference), ("NrbfDecoder alone", () => NrbfDecoder.Decode(new MemoryStream(ours))), ("our stream reader alone", () => NrbfReader.Read(ours)));
            // A save takes milliseconds of disk syncing: the sides alternate save by save.
            Compare("whole save (atomic write, backup refresh)", runs * 20, 1, () => OurSave(oursPath, records), () => ReferenceSave(refPath, records));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return 0;
    }

    // The sides take turns block by block (the order rotating each run), so a burst of load on the shared machine
    // falls on all of them; a block is one side's calls in a row, as a game makes them. A row is the median over
    // runs of the mean call; "ours / reference" is the median of the runs' ratios.
    static void Compare(string title, int runs, int calls, Action ours, Action reference, params (string Name, Action Act)[] extra)
    {
        var all = new List<(string Name, Action Act)> { ("reference", reference), ("ours", ours) };
        all.AddRange(extra);
        var samples = all.Select(_ => new double[runs]).ToArray();
        var ratios = new double[runs];
        foreach (var (_, act) in all) for (int i = 0; i < Math.Max(3, calls / 4); i++) act();
        for (int run = 0; run < runs; run++)
        {
            for (int k = 0; k < all.Count; k++)
            {
                int which = (k + run) % all.Count;
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < calls; i++) all[which].Act();
                samples[which][run] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / calls;
            }
            ratios[run] = samples[1][run] / samples[0][run];
        }
        Measure.PrintTable(title, all.Select((a, i) => (a.Name, Measure.Median(samples[i]))).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ours / reference, median of the runs' ratios: {Measure.Median(ratios):0.00}"));
        Console.WriteLine();
    }

    /// <summary>A long game: the player, a consort, four cubs, most levels done, bought items and a shaped body.</summary>
    static List<ISavable> Records()
    {
        var records = SaveData.GetISavableData();
        ((UpgradeSaveData)records[0]).currentUpgradeLevel = [5, 4, 3, 5, 2, 1, 4, 3];
        var c = (CustomizationSaveData)records[1];
        c.firstLaunch = false;
        c.showTutorial = false;
        c.boughtMagic = Enumerable.Range(0, 24).Select(i => i % 3 != 0).ToArray();
        c.boughtSkins = Enumerable.Range(0, 32).Select(i => i % 2 == 0).ToArray();
        c.phenotype = new CustomizationData.Phenotype { eyes = 3, bellyFat = 40, bellyThin = 10, legs = 55, back = 60, face1 = 20, face2 = 70, faceHair = 35, tail = 42 };
        c.skinCurrentIndex = 6;
        c.tuskCurrentIndex = 2;
        ((Tanvale.Data.Levels.LevelSaveData)records[2]).completedLevels = Enumerable.Range(0, 120).Select(i => i % 7 == 6 ? 0 : 1 + i % 3).ToArray();
        ((MoneySaveData)records[3]).gold = 123456;
        ((MoneySaveData)records[3]).food = 7890;
        var s = (SkillSaveData)records[4];
        s.characters = new List<SkillData.CharacterSkills>
        {
            new("Greyfang", 3, 8, 6, 7, 18, 1450, SkillData.CharType.Player, SkillData.Gender.Male),
            new("Ashpaw", 1, 5, 4, 6, 14, 880, SkillData.CharType.Consort, SkillData.Gender.Female),
        };
        string[] cubs = ["Moss", "Ember", "Sleet", "Birch"];
        for (int i = 0; i < cubs.Length; i++)
            s.characters.Add(new(cubs[i], i, 1 + i, 1, 2, 3 + i, 40 * i, SkillData.CharType.Baby, i % 2 == 0 ? SkillData.Gender.Male : SkillData.Gender.Female));
        return records;
    }

    static List<ISavable> OurRead(byte[] bytes)
    {
        if (!SaveFile.TryRead(bytes, out var records, out var notes) || notes.Count > 0) throw new InvalidOperationException("the bench file did not read cleanly");
        return records;
    }

    static readonly System.Buffers.ArrayBufferWriter<byte> Encoded = new(8192);

    // The game's save itself: encode into its reused buffer, refresh the backup from the current file if it reads
    // back as a save, then replace the file; every write atomic and synced.
    static void OurSave(string path, List<ISavable> records)
    {
        Encoded.ResetWrittenCount();
        SaveFile.Write(records, Encoded);
        SaveData.WriteFiles(path, Encoded.WrittenSpan, null);
    }

    // The same steps with the reference serializer: the current file must deserialize to count as a save.
    static void ReferenceSave(string path, List<ISavable> records)
    {
        byte[] bytes = ReferenceWrite(records);
        byte[] current = SafeFile.ReadAll(path, NrbfReadLimits.Default.MaxBytes);
        if (ReferenceRead(current) is List<ISavable>) AtomicFile.Write(path + ".bak", current);
        AtomicFile.Write(path, bytes);
    }

#pragma warning disable SYSLIB0011 // the reference serializer, on our own records in a benchmark only
    static byte[] ReferenceWrite(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    static object ReferenceRead(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
}
