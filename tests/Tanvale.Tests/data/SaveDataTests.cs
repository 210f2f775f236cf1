/*
 * Runs the save system against real files: a host is started on a folder, the game data is
 * changed, and a second host on the same folder shows what came back. Disposing a host quits the
 * engine, which saves, so the end of a using block is part of the test. Play and Progress form a
 * pair, one changing the data and the other printing it for comparison. Further tests damage,
 * shorten or replace wolf.dat and its .bak, .tmp and .damaged companions to see which data is
 * loaded and which files remain.
 */
using System.Runtime.Serialization;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Skills;
using static Tanvale.Skills.SkillData;
using static Tanvale.Tests.Data.SaveFixtures;

namespace Tanvale.Tests.Data;

public class SaveDataTests
{
    /// <summary>
    /// States what a new game holds, for the tests that expect one because there was no file, it
    /// could not be read or the data was cleared.
    /// </summary>
    static void AssertNewGame(GameData d)
    {
        Assert.Equal(0, d.moneyData.Money);
        Assert.Equal(0, d.moneyData.Food);
        var player = Assert.Single(d.skillData.characters);
        Assert.Equal("Player/Player/Male/L1/xp0/sp0/0,0,0", SaveFileFormatTests.Describe(player));
        Assert.All(d.upgradeData, u => Assert.Equal(0, u.currentUpgradeLevel));
        Assert.All(d.levelData.levels, l => Assert.Equal(0, l.completed));
        var c = d.customiztionData;
        // The item at index 0 is the one that starts out bought, matching the current indexes of 0
        // below.
        Assert.Equal(Enumerable.Range(0, c.skins.Length).Select(i => i == 0), c.skins.Select(s => s.bought));
        Assert.Equal(Enumerable.Range(0, c.magic.Length).Select(i => i == 0), c.magic.Select(m => m.bought));
        Assert.Equal((0, 0), (c.skinCurrentIndex, c.magicCurrentIndex));
        var p = c.phenotype;
        Assert.Equal([81, 0, 100, 25, 30, 76, 86, 56, 0], new[] { p.eyes, p.bellyFat, p.bellyThin, p.legs, p.back, p.face1, p.face2, p.faceHair, p.tail });
        Assert.True(c.firstLaunch);
        Assert.True(c.showTutorial);
    }

    /// <summary>Changes every stored value away from a new game's.</summary>
    static void Play(GameData d)
    {
        d.moneyData.Money = 345;
        d.moneyData.Food = 12;
        d.upgradeData[0].currentUpgradeLevel = 3;
        d.upgradeData[4].currentUpgradeLevel = 1;
        d.levelData[2].completed = 4;
        d.levelData[d.levelData.Count - 1].completed = 1;
        var c = d.customiztionData;
        c.firstLaunch = false;
        c.showTutorial = false;
        c.skins[2].bought = true;
        c.skinCurrentIndex = 2;
        c.magic[3].bought = true;
        c.magicCurrentIndex = 3;
        c.phenotype.eyes = 11;
        c.phenotype.tail = 99;
        var player = d.skillData.GetPlayerStats()!;
        player.Name = "Grey";
        player.Gender = Gender.Female;
        // The first level takes 100 XP, so 150 gives level 2 with 50 left over and earns a skill
        // point before AddSkillPoint is called.
        player.AddXp(150);
        player.AddSkillPoint(Skill.Attack);
        d.skillData.characters.Add(new CharacterSkills("Luna", CharType.Consort, Gender.Female));
        d.skillData.characters.Add(new CharacterSkills("Pip", 2, 1, 0, 3, 4, 20, CharType.Baby, Gender.Male));
        d.skillData.characters.Add(new CharacterSkills("Tia", CharType.Baby, Gender.Female));
    }

    /// <summary>
    /// Puts the progress into one string, a line per kind of data, so a single comparison covers it
    /// and a failure shows which line differs. A newly saved value is covered only once Play
    /// changes it and this prints it.
    /// </summary>
    static string Progress(GameData d) => string.Join("\n",
        $"money {d.moneyData.Money} {d.moneyData.Food}",
        "upgrades " + string.Join(",", d.upgradeData.Select(u => u.currentUpgradeLevel)),
        "levels " + string.Join(",", d.levelData.levels.Select(l => l.completed)),
        $"custom {d.customiztionData.firstLaunch} {d.customiztionData.showTutorial} {d.customiztionData.skinCurrentIndex} {d.customiztionData.magicCurrentIndex} " +
            string.Join("", d.customiztionData.skins.Select(s => s.bought ? 1 : 0)) + " " + string.Join("", d.customiztionData.magic.Select(s => s.bought ? 1 : 0)) +
            $" {d.customiztionData.phenotype.eyes} {d.customiztionData.phenotype.tail}",
        "characters " + string.Join(";", d.skillData.characters.Select(SaveFileFormatTests.Describe)));

    [Fact]
    public void AFirstStartIsANewGameAndWritesNothing()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);

        AssertNewGame(data);
        Assert.Equal(SaveLoadOutcome.NewGame, data.saveData.LastLoad);
        // Checked while the host is alive, since quitting would write the file.
        Assert.False(File.Exists(folder.File()));
        Assert.Empty(host.Engine.Log.Warnings);
    }

    [Fact]
    public void SaveThenLoadRestoresEveryValueAsFreshRecordsInANewList()
    {
        using var folder = new SaveFolder();
        string expected;
        int oldHandlerCalls = 0;
        using (var host = folder.Start(out var data))
        {
            Play(data);
            // This handler belongs to the old player object. If loading carried it over, the AddXp
            // at the end would raise the count.
            data.skillData.GetPlayerStats()!.XpChanged += () => oldHandlerCalls++;
            data.saveData.Save();
            expected = Progress(data);
            Assert.True(host.Engine.Log.Contains("<b>File saved at: </b>" + folder.Path + "/wolf.dat"));
        }
        oldHandlerCalls = 0;

        using var again = folder.Start(out var loaded);

        Assert.Equal(expected, Progress(loaded));
        Assert.Equal(["Grey", "Luna", "Pip", "Tia"], loaded.skillData.characters.Select(c => c.Name));
        Assert.Equal(SaveLoadOutcome.Loaded, loaded.saveData.LastLoad);
        Assert.True(again.Engine.Log.Contains("<b>Load File:</b> " + folder.Path + "/wolf.dat"));
        loaded.skillData.GetPlayerStats()!.AddXp(1);
        Assert.Equal(0, oldHandlerCalls);
    }

    [Fact]
    public void LoadingReplacesTheCharacterListWithoutAnnouncingAdditions()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        data.saveData.Save();
        var before = data.skillData.characters;
        int added = 0;
        // The counter listens on the list in use before the load. Refilling that list could raise
        // Added for each character, while swapping in a new one raises nothing here.
        before.Added += () => added++;
        int moneyEvents = 0, foodEvents = 0;
        data.moneyData.MoneyChanged += () => moneyEvents++;
        data.moneyData.FoodChanged += () => foodEvents++;

        data.saveData.Load();

        Assert.NotSame(before, data.skillData.characters);
        Assert.Equal(0, added);
        // Each setter raises its callback even when the value stays 0, so one load gives exactly
        // one of each.
        Assert.Equal((1, 1), (moneyEvents, foodEvents));
    }

    [Fact]
    public void ProgressEarnedInPlaySurvivesQuittingAndAFreshStart()
    {
        using var folder = new SaveFolder();
        using (var host = folder.Start(out var data))
        {
            host.Step(5);
            data.moneyData.Money += 75;
            data.moneyData.Food += 3;
            var player = data.skillData.GetPlayerStats()!;
            player.AddXp(130);
            Assert.Equal(2, player.Level);
            host.Step(5);
            // Nothing calls Save here; the quit alone must write the progress.
            host.Quit();
        }

        using var next = folder.Start(out var again);
        next.Step();

        Assert.Equal(75, again.moneyData.Money);
        Assert.Equal(3, again.moneyData.Food);
        var loaded = again.skillData.GetPlayerStats()!;
        // 130 XP is 100 for the first level and 30 left over, with one skill point for the level
        // gained.
        Assert.Equal((2, 30, 1), (loaded.Level, loaded.CurrentXp, loaded.SkillPointsAvailable));
    }

    // ---------- damaged and foreign files ----------

    /// <summary>A class the save file must never bring to life.</summary>
    [Serializable]
    public sealed class Canary : ISavable
    {
        /// <summary>
        /// Counts each way the object could come to life. The .NET binary formatter does not run
        /// constructors, which is why the OnDeserialized hook counts too. Tests reset it after
        /// building their own Canary, and xUnit runs the tests of one class in turn, so they do not
        /// disturb each other's count.
        /// </summary>
        public static int Made;
        public string command = "rm -rf ~";
        public Canary() => Made++;
        [OnDeserialized] void Revived(StreamingContext _) => Made++;
        public void Save() => Made++;
        public void Load() => Made++;
        public void LoadDefault() => Made++;
    }

    public static TheoryData<string> DamagedKinds() =>
        ["random bytes", "truncated", "empty", "foreign root", "dangerous root", "over one mebibyte"];

    /// <summary>
    /// Builds the bytes for each kind, some of them from a valid save. The truncated one keeps the
    /// first two thirds, so it starts out well formed and breaks off later. The oversized one adds
    /// 1 &lt;&lt; 20, or 1,048,576, zero bytes to a good file, so it exceeds one mebibyte whatever
    /// the save's own size. An unknown kind throws, so a name added to DamagedKinds needs a case
    /// here.
    /// </summary>
    static byte[] Damaged(string kind, byte[] good) => kind switch
    {
        "random bytes" => RandomBytes(2000, 3),
        "truncated" => good[..(good.Length * 2 / 3)],
        "empty" => [],
        "foreign root" => NrbfWriter.Serialize(new NrbfObject("System.Version", null)
            .Add("_Major", NrbfMemberType.Of(NrbfPrimitiveType.Int32), 1)),
        "dangerous root" => Reference(new Canary()),
        "over one mebibyte" => [.. good, .. new byte[1 << 20]],
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void AnUnreadableFileIsKeptAsideLoggedAndGivesANewGame(string kind)
    {
        using var folder = new SaveFolder();
        using (var host = folder.Start(out var data)) Play(data); // saved as the engine quits
        byte[] bad = Damaged(kind, File.ReadAllBytes(folder.File()));
        File.WriteAllBytes(folder.File(), bad);
        // With the backup in place the load would recover the progress instead of giving a new
        // game.
        File.Delete(folder.File("wolf.dat.bak"));
        // Damaged has constructed a Canary for one of the kinds, so the count starts again here.
        Canary.Made = 0;

        using var again = folder.Start(out var loaded);

        AssertNewGame(loaded);
        Assert.Equal(SaveLoadOutcome.Damaged, loaded.saveData.LastLoad);
        Assert.Equal(0, Canary.Made);
        // The warning has to be over 10 characters longer than the path, so a path and colon
        // without a reason would fail.
        Assert.Contains(again.Engine.Log.Warnings, w => w.Message.StartsWith(folder.File() + ": ", StringComparison.Ordinal) && w.Message.Length > folder.File().Length + 10);
        Assert.Equal(bad, File.ReadAllBytes(folder.File("wolf.dat.damaged")));
        Assert.False(File.Exists(folder.File()));
    }

    [Fact]
    public void AListHoldingOnlyADangerousRecordLoadsAsANewGameWithoutMakingIt()
    {
        using var folder = new SaveFolder();
        var list = new List<ISavable> { new Canary() };
        // Laid out by hand as a list of ISavable whose array holds one record of an unknown class
        // and a null, with _size 2 to match. The outer list is well formed, so this tests the
        // skipping of single records, not the refusal of a whole file.
        var stranger = NrbfWriter.Serialize(new NrbfObject(
                "System.Collections.Generic.List`1[[Tanvale.Data.ISavable, " + SaveFile.Library + "]]", null)
            .Add("_items", NrbfMemberType.Class("Tanvale.Data.ISavable[]", SaveFile.Library), new NrbfClassArray("Tanvale.Data.ISavable", SaveFile.Library,
            [
                new NrbfObject("System.Windows.Data.ObjectDataProvider", "PresentationFramework, Version=4.0.0.0, Culture=neutral, PublicKeyToken=31bf3856ad364e35")
                    .Add("MethodName", NrbfMemberType.String, "Start"),
                null,
            ]))
            .Add("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32), 2)
            .Add("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32), 2));
        foreach (var bytes in new[] { Reference(list), stranger })
        {
            // Quitting at the end of the first pass saves a new game; this write replaces it for
            // the second.
            File.WriteAllBytes(folder.File(), bytes);
            Canary.Made = 0;
            using var host = folder.Start(out var data);

            AssertNewGame(data);
            Assert.Equal(0, Canary.Made);
            Assert.True(host.Engine.Log.Contains("skipped a record of unknown class"));
        }
    }

    [Fact]
    public void AnUnreadableFileFallsBackToTheBackupAndRestoresIt()
    {
        using var folder = new SaveFolder();
        string saved;
        using (var host = folder.Start(out var data))
        {
            Play(data);
            data.saveData.Save();
            saved = Progress(data);
        } // the quit save keeps the first file as the backup
        Assert.True(File.Exists(folder.File("wolf.dat.bak")));
        // Just wolf.dat is spoilt; the backup holds the same progress, because nothing changed
        // between the two saves.
        File.WriteAllBytes(folder.File(), RandomBytes(300, 9));

        using (var host = folder.Start(out var loaded))
        {
            Assert.Equal(saved, Progress(loaded));
            Assert.Equal(SaveLoadOutcome.LoadedBackup, loaded.saveData.LastLoad);
            Assert.True(File.Exists(folder.File("wolf.dat.damaged")));
            Assert.True(host.Engine.Log.Contains("Loaded the backup save"));
        }
        // The restored file carries the progress even if the next run ends without saving.
        File.Delete(folder.File("wolf.dat.bak"));
        using var third = folder.Start(out var restored);
        // With the backup deleted, Loaded can only come from wolf.dat itself.
        Assert.Equal(SaveLoadOutcome.Loaded, restored.saveData.LastLoad);
        Assert.Equal(saved, Progress(restored));
    }

    [Fact]
    public void ADamagedFileNeverReplacesTheGoodBackup()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        data.moneyData.Money = 1;
        data.saveData.Save();
        data.moneyData.Money = 2;
        data.saveData.Save();
        // After two saves the backup holds 1 coin and wolf.dat holds 2. wolf.dat is then spoilt,
        // so the third save must write 3 without first copying the bad file over the backup, which
        // would lose the last good data.
        byte[] goodBackup = File.ReadAllBytes(folder.File("wolf.dat.bak"));
        File.WriteAllBytes(folder.File(), RandomBytes(100, 1));

        data.moneyData.Money = 3;
        data.saveData.Save();

        Assert.Equal(goodBackup, File.ReadAllBytes(folder.File("wolf.dat.bak")));
        Assert.True(SaveFile.TryRead(File.ReadAllBytes(folder.File()), out var records, out _));
        Assert.Equal(3, records.OfType<MoneySaveData>().Single().gold);
    }

    [Fact]
    public void ACrashBetweenWritingTheTemporaryFileAndTheRenameLeavesTheLastSaveLoadable()
    {
        using var folder = new SaveFolder();
        string saved;
        using (var host = folder.Start(out var data))
        {
            Play(data);
            saved = Progress(data);
        }
        // What a save interrupted before its rename leaves: the new bytes half written to the
        // temporary file beside the untouched save, the backup already refreshed.
        Assert.True(SaveFile.TryRead(File.ReadAllBytes(folder.File()), out var records, out _));
        // The 5000 marks the interrupted save, so its data turning up in the load would show
        // against the saved progress.
        records.OfType<MoneySaveData>().Single().gold = 5000;
        byte[] newer = SaveFile.Write(records);
        File.WriteAllBytes(folder.File("wolf.dat.tmp"), newer[..(newer.Length / 2)]);
        File.Copy(folder.File(), folder.File("wolf.dat.bak"), overwrite: true);

        using (var host = folder.Start(out var loaded))
        {
            Assert.Equal(saved, Progress(loaded));
            Assert.Equal(SaveLoadOutcome.Loaded, loaded.saveData.LastLoad);
            // Changed so that the quit save has something new to write past the leftover .tmp; the
            // last start must find 6000 and no .tmp.
            loaded.moneyData.Money = 6000;
        }
        using var last = folder.Start(out var after);
        Assert.Equal(6000, after.moneyData.Money);
        Assert.False(File.Exists(folder.File("wolf.dat.tmp")));
    }

    // ---------- files that read but do not fit ----------

    [Fact]
    public void ShorterStoredListsLeaveNewEntriesAtDefaultsAndLongerOnesAreCutWithANote()
    {
        using var folder = new SaveFolder();
        // The arguments are upgrade levels, magic, skins and completed levels, in that order, as
        // the assertions below show; in the record the magic index is called tuskCurrentIndex. The
        // two stored upgrade levels 4 and 2 load as 4, 2, 0, 0, 0.
        var records = Records([4, 2], [true, false, true], [true], [1, 2, 3], 10, 1,
            Character("Grey", CharType.Player, Gender.Female, 5));
        ((CustomizationSaveData)records[1]).skinCurrentIndex = 0;
        ((CustomizationSaveData)records[1]).tuskCurrentIndex = 2;
        File.WriteAllBytes(folder.File(), SaveFile.Write(records));

        using var host = folder.Start(out var data);

        Assert.Equal([4, 2, 0, 0, 0], data.upgradeData.Select(u => u.currentUpgradeLevel));
        Assert.Equal([1, 2, 3], data.levelData.levels.Take(3).Select(l => l.completed));
        Assert.All(data.levelData.levels.Skip(3), l => Assert.Equal(0, l.completed));
        Assert.Equal([true, false, true, false], data.customiztionData.magic.Take(4).Select(m => m.bought));
        Assert.Equal([true, false], data.customiztionData.skins.Take(2).Select(s => s.bought));
        Assert.Equal(2, data.customiztionData.magicCurrentIndex);
        Assert.True(host.Engine.Log.Contains("2 upgrade levels stored, 5 now"));

        // Nine upgrade levels meet five upgrades, and 40 levels meet however many the game has
        // now; the surplus is dropped and counted in the log.
        var longer = Records([.. Enumerable.Repeat(1, 9)], [.. Enumerable.Repeat(true, 20)], [true], [.. Enumerable.Repeat(7, 40)], 0, 0,
            Character("Grey", CharType.Player, Gender.Female));
        File.WriteAllBytes(folder.File(), SaveFile.Write(longer));
        data.saveData.Load();
        Assert.All(data.upgradeData, u => Assert.Equal(1, u.currentUpgradeLevel));
        Assert.All(data.levelData.levels, l => Assert.Equal(7, l.completed));
        int levels = data.levelData.Count;
        Assert.True(host.Engine.Log.Contains($"40 levels stored, {levels} now; the {40 - levels} extra ignored"));
    }

    [Fact]
    public void RecordsMissingFromTheFileStartAsInANewGame()
    {
        using var folder = new SaveFolder();
        using (var host = folder.Start(out var data)) { Play(data); data.saveData.Save(); }
        Assert.True(SaveFile.TryRead(File.ReadAllBytes(folder.File()), out var records, out _));
        var onlyMoney = new List<ISavable> { records.OfType<MoneySaveData>().Single() };
        // The file is valid but holds one record. The backup from the earlier saves still has the
        // full progress, and it must not be used to fill the gaps.
        File.WriteAllBytes(folder.File(), SaveFile.Write(onlyMoney));

        using var again = folder.Start(out var loaded);

        Assert.Equal(345, loaded.moneyData.Money);
        Assert.Equal("Player", Assert.Single(loaded.skillData.characters).Name);
        Assert.True(loaded.customiztionData.firstLaunch);
        Assert.True(again.Engine.Log.Contains("no SkillSaveData record"));
    }

    [Fact]
    public void ClearDataRemovesTheFilesAndEveryPreferenceAndLeavesANewGame()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        Play(data);
        data.saveData.Save();
        // The second save creates the backup, so that there are two files to remove.
        data.saveData.Save();
        host.Engine.Preferences.SetInt("indQual", 2);
        host.Engine.Preferences.SetString("freePrize", "x");
        // The preferences are written to disk before they are cleared, so the fresh host at the
        // end shows that they are gone from the folder and not only from memory.
        host.Engine.Preferences.Save();

        data.saveData.ClearData();

        AssertNewGame(data);
        Assert.False(File.Exists(folder.File()));
        Assert.False(File.Exists(folder.File("wolf.dat.bak")));
        Assert.False(host.Engine.Preferences.HasKey("indQual"));
        Assert.False(host.Engine.Preferences.HasKey("freePrize"));
        using var fresh = new HeadlessHost(new EngineOptions { DataFolder = folder.Path });
        Assert.False(fresh.Engine.Preferences.HasKey("indQual"));
    }

    [Fact]
    public void TheDumpPrintsTheRecordsAndRefusesADamagedFile()
    {
        using var folder = new SaveFolder();
        using (var host = folder.Start(out var data)) { Play(data); data.saveData.Save(); }
        var output = new StringWriter();
        var error = new StringWriter();

        // Zero means success; the damaged and the missing file below both give 1.
        Assert.Equal(0, SaveDump.Run(folder.File(), output, error));
        using (var doc = System.Text.Json.JsonDocument.Parse(output.ToString()))
        {
            var recs = doc.RootElement.EnumerateArray().ToList();
            Assert.Equal(5, recs.Count);
            // Records are found by position: money is fourth and the characters fifth, so a change
            // in the write order breaks these indexes.
            Assert.Equal(345, recs[3].GetProperty("gold").GetInt32());
            var chars = recs[4].GetProperty("characters").EnumerateArray().ToList();
            Assert.Equal(["Grey", "Luna", "Pip", "Tia"], chars.Select(c => c.GetProperty("name").GetString()));
            Assert.Equal("Consort", chars[1].GetProperty("charType").GetString());
        }
        // A record indented by two spaces shows that the JSON is laid out for reading. Carriage
        // returns are removed so that the check holds on Windows too.
        Assert.Contains("\n  {", output.ToString().Replace("\r", ""), StringComparison.Ordinal);
        Assert.Equal("", error.ToString());

        File.WriteAllBytes(folder.File(), RandomBytes(64, 4));
        var error2 = new StringWriter();
        Assert.Equal(1, SaveDump.Run(folder.File(), TextWriter.Null, error2));
        Assert.StartsWith(folder.File() + ": damaged: ", error2.ToString(), StringComparison.Ordinal);
        Assert.Equal(1, SaveDump.Run(folder.File("missing.dat"), TextWriter.Null, new StringWriter()));
    }

    [Fact]
    public void GameDataBuiltByASceneSurvivesReloadsAndItsCopyDoesNotReloadTheFile()
    {
        using var folder = new SaveFolder();
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder.Path });
        // The scene creates GameData each time it loads, so the second load makes a copy beside
        // the surviving instance, and the copy must give way.
        host.Engine.Scenes.Register("game", (scene, engine) => GameData.Create(engine));
        host.LoadScene("game");
        var data = GameData.Instance!;
        data.moneyData.Money = 70;
        int loads = host.Engine.Log.Entries.Count(e => e.Message.StartsWith("<b>Load File:</b>", StringComparison.Ordinal));
        data.saveData.Save();
        // The file now says 70 and memory 90, so a reload that read the file would show as 70
        // coins and as one more Load File line in the log.
        data.moneyData.Money = 90;

        host.LoadScene("game");

        Assert.Same(data, GameData.Instance);
        Assert.Equal(90, data.moneyData.Money);
        Assert.Single(host.Engine.FindAll<SaveData>());
        Assert.Equal(loads, host.Engine.Log.Entries.Count(e => e.Message.StartsWith("<b>Load File:</b>", StringComparison.Ordinal)));
    }
}
