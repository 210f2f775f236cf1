/*
 * Runs real starts, saves and quits on folders of save files and checks what a later start finds
 * once a file is missing, damaged, replaced, or caught halfway through a write. SaveCoins prepares
 * a folder, the test breaks it, and WhatLoads starts on a copy, so that looking does not change
 * the folder. Disposing a host makes a quit save, and several tests count on that extra write. The
 * tests of a stop mid-write hook SaveData.Checkpoint, take a Snapshot at each reported step and
 * load the snapshots afterwards.
 */
using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Tests.Data;

/// <summary>The save files under the faults a real disk and a real user bring: stops mid-write, odd files, planted links.</summary>
public class SaveFaultTests
{
    /// <summary>
    /// The checkpoint goes in through the callback of GameData.Create because the load has already
    /// run when Create returns; set on the returned data, it would miss the steps of a restore. The
    /// caller owns the host, and disposing it triggers the quit save.
    /// </summary>
    static HeadlessHost Start(string folder, out GameData data, Action<string>? checkpoint = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = folder, Deterministic = true });
        data = GameData.Create(host.Engine, g => g.GetComponent<SaveData>()!.Checkpoint = checkpoint);
        return host;
    }

    /// <summary>The folder's files as they are at this instant, in a folder of their own: what a kill would leave.</summary>
    static SaveFolder Snapshot(string folder)
    {
        // File.Copy reads through a symbolic link, so a linked file becomes an ordinary one in the
        // copy. Subfolders are left out. The caller disposes the result.
        var copy = new SaveFolder();
        foreach (var f in Directory.GetFiles(folder)) File.Copy(f, copy.File(Path.GetFileName(f)));
        return copy;
    }

    /// <summary>The coins a start on (a copy of) the folder finds, and how it found them.</summary>
    static (int Coins, SaveLoadOutcome Outcome) WhatLoads(string folder)
    {
        using var copy = Snapshot(folder);
        // Disposal runs in reverse order, so the host makes its quit save while the copied folder
        // still exists. The returned values are read before both.
        using var host = Start(copy.Path, out var data);
        return (data.moneyData.Money, data.saveData.LastLoad);
    }

    /// <summary>
    /// Saves each value in turn, then the quit save writes the last one again. A single value
    /// therefore fills both files: after 77, the main save and its backup each hold 77.
    /// </summary>
    static void SaveCoins(string folder, params int[] coins)
    {
        using var host = Start(folder, out var data);
        foreach (int c in coins)
        {
            data.moneyData.Money = c;
            data.saveData.Save();
        }
    }

    /// <summary>
    /// The exit code is checked so that a failed mkfifo stops the test here, not later as a
    /// puzzling load result.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The length is also the seed, so the same n gives the same bytes on every run.
    /// </summary>
    static byte[] Garbage(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        return b;
    }

    [Fact]
    public void AFolderWithOnlyAGoodBackupLoadsItAndANewSaveKeepsIt()
    {
        using var folder = new SaveFolder();
        SaveCoins(folder.Path, 77);
        File.Delete(folder.File());

        using (var host = Start(folder.Path, out var data))
        {
            Assert.Equal((77, SaveLoadOutcome.LoadedBackup), (data.moneyData.Money, data.saveData.LastLoad));
            Assert.True(host.Engine.Log.Contains("is missing; loaded the backup save"));
            // Save is not called here: the quit save at the end of the block has to write the 5.
            data.moneyData.Money = 5;
        }
        Assert.Equal(5, WhatLoads(folder.Path).Coins);
        // With the new main file gone, only the backup can answer, and it must still hold 77 and
        // not 5.
        File.Delete(folder.File());
        Assert.Equal(77, WhatLoads(folder.Path).Coins);
    }

    [Fact]
    public void AStopAtAnyMomentOfRestoringTheBackupKeepsItsProgress()
    {
        using var folder = new SaveFolder();
        SaveCoins(folder.Path, 77);
        File.WriteAllBytes(folder.File(), Garbage(300));
        var stops = new List<(string Step, SaveFolder Disk)>();

        // Each step reported during the load copies the folder at that instant, as if the process
        // had died there.
        using (var host = Start(folder.Path, out var data, step => stops.Add((step, Snapshot(folder.Path)))))
        {
            Assert.Equal((77, SaveLoadOutcome.LoadedBackup), (data.moneyData.Money, data.saveData.LastLoad));
            // Unhooked before the block ends, or the steps of the quit save would be recorded as
            // steps of the restore.
            data.saveData.Checkpoint = null;
        }

        // The loop below would pass on an empty list; these two checks prove that the interesting
        // moments were really captured.
        Assert.Contains(stops, s => s.Step == "set aside written");
        Assert.Contains(stops, s => s.Step == "restore half written");
        foreach (var (step, disk) in stops)
        {
            Assert.True(WhatLoads(disk.Path).Coins == 77, $"stopped at '{step}'");
            disk.Dispose();
        }
    }

    [Fact]
    public void AtEveryMomentOfASaveTheLastOrThePreviousSaveLoads()
    {
        using var folder = new SaveFolder();
        var stops = new List<(string Step, SaveFolder Disk)>();
        using (var host = Start(folder.Path, out var data))
        {
            data.moneyData.Money = 1;
            data.saveData.Save();
            data.moneyData.Money = 2;
            data.saveData.Save();
            // At this point the main file holds 2 and the backup 1. Only the third save is
            // watched, and it moves the pair to 3 and 2, so a 2 or a 3 must be on disk at each
            // step.
            data.moneyData.Money = 3;
            data.saveData.Checkpoint = step => stops.Add((step, Snapshot(folder.Path)));
            data.saveData.Save();
            data.saveData.Checkpoint = null;
        }

        Assert.Contains(stops, s => s.Step == "backup half written");
        foreach (var (step, disk) in stops)
        {
            // Both files read as a save (never an empty backup), and one of them is the last or the previous one.
            var coins = new[] { "wolf.dat", "wolf.dat.bak" }.Select(name =>
            {
                Assert.True(SaveFile.TryRead(File.ReadAllBytes(disk.File(name)), out var records, out _), $"{name} at '{step}'");
                return records.OfType<MoneySaveData>().Single().gold;
            }).ToArray();
            // Finding 1 in one file is fine while the backup has not yet been replaced, but then
            // the other must hold 2 or 3.
            Assert.True(coins.Any(c => c is 2 or 3), $"at '{step}' the files hold {string.Join(", ", coins)}");
            Assert.Contains(WhatLoads(disk.Path).Coins, new[] { 2, 3 });
            disk.Dispose();
        }
    }

    /// <summary>
    /// Puts something that is not a regular file where the main save belongs, with a good backup of
    /// 40 beside it. The load must take the 40, warn, and turn saving off, so that neither the
    /// explicit save of 99 nor the quit save touches the backup.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task ASaveTheSystemWillNotReadIsLeftAloneAndSavingStaysOff(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new SaveFolder();
        SaveCoins(folder.Path, 40);
        File.Delete(folder.File());
        if (kind == "fifo") MakeFifo(folder.File());
        else Directory.CreateDirectory(folder.File());
        byte[] backup = File.ReadAllBytes(folder.File("wolf.dat.bak"));

        // A reader that blocks would never come back: the start runs against a clock.
        var start = Task.Run(() =>
        {
            using var host = Start(folder.Path, out var data);
            // Taken before the save of 99, so the coins and warnings are those of the load alone.
            // ToArray keeps the messages for use after the host is disposed.
            var seen = (data.moneyData.Money, data.saveData.LastLoad, host.Engine.Log.Warnings.Select(w => w.Message).ToArray());
            data.moneyData.Money = 99;
            data.saveData.Save();
            return seen;
        });
        // A blocked start times out here instead of hanging the run.
        var (coins, outcome, warnings) = await start.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal((40, SaveLoadOutcome.Unreadable), (coins, outcome)); // the backup is read, never written
        Assert.Contains(warnings, w => w.Contains(kind == "fifo" ? "FIFO" : "a folder", StringComparison.Ordinal) && w.Contains("will not be saved", StringComparison.Ordinal));
        Assert.Equal(backup, File.ReadAllBytes(folder.File("wolf.dat.bak")));
        Assert.False(File.Exists(folder.File("wolf.dat.damaged")));
        Assert.Throws<NotARegularFileException>(() => SafeFile.OpenRead(folder.File()));

        // The dump tool opens the same path and could block in the same way, so it gets the same
        // clock. It must return 1 and say why.
        var error = new StringWriter();
        var dump = Task.Run(() => SaveDump.Run(folder.File(), TextWriter.Null, error));
        Assert.Equal(1, await dump.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Contains("not a regular file", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void PlantedLinksAreReplacedNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new SaveFolder();
        using var outside = new SaveFolder();
        SaveCoins(folder.Path, 10);
        // Names that saving or setting aside a damaged file may write to. Each becomes a link to a
        // file in another folder, where a write through the link would show.
        var links = new[] { "wolf.dat.bak", "wolf.dat.tmp", "wolf.dat.bak.tmp", "prefs.json.tmp", "prefs.json.damaged", "prefs.json.damaged.tmp" };
        void Plant(string name)
        {
            string target = outside.File("victim-" + name);
            File.WriteAllText(target, "keep");
            // CreateSymbolicLink fails on a name already taken, so the file left there by
            // SaveCoins goes first.
            File.Delete(folder.File(name));
            File.CreateSymbolicLink(folder.File(name), target);
        }
        foreach (var name in links) Plant(name);
        // Damaged preferences make the start deal with a bad prefs.json while links wait at the
        // names for its damaged copy.
        File.WriteAllText(folder.File("prefs.json"), "{ damaged");

        using (var host = Start(folder.Path, out var data))
        {
            data.moneyData.Money = 20;
            data.saveData.Save();
            host.Engine.Preferences.SetInt("indQual", 1);
        }
        // The restore path writes the damaged copy aside: through links there too.
        File.WriteAllBytes(folder.File(), Garbage(200));
        Plant("wolf.dat.damaged");
        Plant("wolf.dat.damaged.tmp");
        // This start sees a copy in which the links have turned into ordinary files, so it only
        // proves that the backup holds 20. The start on the next line is the one that restores
        // with the links in place.
        Assert.Equal(20, WhatLoads(folder.Path).Coins);
        using (var host = Start(folder.Path, out var data)) Assert.Equal(20, data.moneyData.Money);

        Assert.All(Directory.GetFiles(outside.Path), f => Assert.Equal("keep", File.ReadAllText(f)));
        foreach (var name in new[] { "wolf.dat", "wolf.dat.bak", "wolf.dat.damaged", "prefs.json" })
            Assert.Null(new FileInfo(folder.File(name)).LinkTarget);
    }

    [Fact]
    public void ControlCharactersFromAFileReachTheLogEscaped()
    {
        using var folder = new SaveFolder();
        // A hand-built list with one record of an unknown class, whose name carries a line feed
        // and an escape character. Printed raw, the name would start a false line in the log.
        File.WriteAllBytes(folder.File(), NrbfWriter.Serialize(new NrbfObject(
                "System.Collections.Generic.List`1[[Tanvale.Data.ISavable, " + SaveFile.Library + "]]", null)
            .Add("_items", NrbfMemberType.Class("Tanvale.Data.ISavable[]", SaveFile.Library), new NrbfClassArray("Tanvale.Data.ISavable", SaveFile.Library,
                [new NrbfObject("Odd\nFakeLine\u001bX", SaveFile.Library)]))
            .Add("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32), 1)
            .Add("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32), 1)));

        var error = new StringWriter();
        SaveDump.Run(folder.File(), TextWriter.Null, error);
        Assert.DoesNotContain(error.ToString().TrimEnd(), c => char.IsControl(c) && c != '\n');
        Assert.Contains("Odd\\u000AFakeLine\\u001BX", error.ToString(), StringComparison.Ordinal);

        using var host = Start(folder.Path, out _);
        Assert.Contains(host.Engine.Log.Entries, e => e.Message.Contains("Odd\\u000AFakeLine\\u001BX", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Any(char.IsControl));
    }
}
