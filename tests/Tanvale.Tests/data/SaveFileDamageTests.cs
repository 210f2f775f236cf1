using Tanvale.Data;
using Tanvale.Engine;
using static Tanvale.Skills.SkillData;
using static Tanvale.Tests.Data.SaveFixtures;

namespace Tanvale.Tests.Data;

/// <summary>A real save file cut short or with damaged bytes: read back as records, or refused, never anything else.</summary>
public class SaveFileDamageTests
{
    /// <summary>A long game: a family of six, most levels played, a shaped body and bought items.</summary>
    static byte[] LongGame() => SaveFile.Write(Records([5, 4, 3, 5, 2, 1, 4, 3],
        [.. Enumerable.Range(0, 24).Select(i => i % 3 != 0)], [.. Enumerable.Range(0, 32).Select(i => i % 2 == 0)],
        [.. Enumerable.Range(0, 120).Select(i => i % 7 == 6 ? 0 : 1 + i % 3)], 123456, 7890,
        Character("Greyfang", CharType.Player, Gender.Male, 18, 1450, 3),
        Character("Ashpaw", CharType.Consort, Gender.Female, 14, 880, 1),
        Character("Moss", CharType.Baby, Gender.Male),
        Character("Ember", CharType.Baby, Gender.Female),
        Character("Moss", CharType.Baby, Gender.Male, 2),
        Character("Birch", CharType.Baby, Gender.Female, 3)));

    /// <summary>
    /// "refused", "not a save" or the records read, as text; any exception but the reader's own escapes. The save's
    /// own check of the current file (<see cref="SaveFile.IsSave"/>) agrees every time.
    /// </summary>
    static string Outcome(byte[] bytes)
    {
        string outcome = Read(bytes);
        Assert.Equal(outcome is not ("refused" or "not a save"), SaveFile.IsSave(bytes));
        return outcome;
    }

    static string Read(byte[] bytes)
    {
        try
        {
            if (!SaveFile.TryRead(bytes, out var records, out var notes))
            {
                Assert.NotEmpty(notes);
                return "not a save";
            }
            // What was read is a consistent save: written again, it reads back the same.
            string read = SaveFileFormatTests.Describe(records);
            Assert.True(SaveFile.TryRead(SaveFile.Write(records), out var again, out var notesAgain));
            Assert.Empty(notesAgain);
            Assert.Equal(read, SaveFileFormatTests.Describe(again));
            return read;
        }
        catch (NrbfFormatException ex)
        {
            Assert.False(string.IsNullOrWhiteSpace(ex.Message));
            return "refused";
        }
    }

    [Fact]
    public void EveryCutOfARealSaveIsRefused()
    {
        var bytes = LongGame();
        for (int n = 0; n < bytes.Length; n++)
            Assert.True(Outcome(bytes[..n]) == "refused", $"cut at {n} of {bytes.Length}");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void DamagedBytesInARealSaveReadAsASaveOrAreRefused(int seed)
    {
        var bytes = LongGame();
        string whole = Outcome(bytes);
        var random = new Random(seed);
        var seen = new Dictionary<string, int>();
        for (int trial = 0; trial < 1500; trial++)
        {
            var damaged = Tanvale.Engine.Tests.NrbfDamage.Damage(bytes, random);
            string outcome = Outcome(damaged);
            string kind = outcome is "refused" or "not a save" ? outcome : outcome == whole ? "unchanged" : "changed";
            seen[kind] = seen.GetValueOrDefault(kind) + 1;
        }
        // Most damage is caught; what is not changed a number or a flag, and still made a whole save.
        Assert.True(seen.GetValueOrDefault("refused") > 1000, string.Join(", ", seen));
    }

    [Theory]
    [InlineData("the end record missing")]
    [InlineData("a byte put in")]
    [InlineData("a reference to nothing")]
    public void ADamagedSaveTheReaderRefusesFallsBackToTheBackup(string damage)
    {
        using var folder = new SaveFolder();
        int coins;
        using (var host = folder.Start(out var data))
        {
            data.moneyData.Money = 4321;
            data.saveData.Save();
            coins = data.moneyData.Money;
        } // the quit save keeps the first file as the backup
        byte[] good = File.ReadAllBytes(folder.File());
        byte[] bad = damage switch
        {
            "the end record missing" => good[..^1],
            "a byte put in" => [.. good[..(good.Length / 2)], 0x2A, .. good[(good.Length / 2)..]],
            // The last member reference points past every object in the file.
            _ => RetargetLastReference(good, 9999),
        };
        Assert.Equal("refused", Outcome(bad));
        File.WriteAllBytes(folder.File(), bad);

        using var again = folder.Start(out var loaded);

        Assert.Equal((coins, SaveLoadOutcome.LoadedBackup), (loaded.moneyData.Money, loaded.saveData.LastLoad));
        Assert.Contains(again.Engine.Log.Warnings, w => w.Message.StartsWith(folder.File() + ": ", StringComparison.Ordinal));
        Assert.Equal(bad, File.ReadAllBytes(folder.File("wolf.dat.damaged")));
        Assert.Equal(coins, SaveFile.TryRead(File.ReadAllBytes(folder.File()), out var restored, out _)
            ? restored.OfType<MoneySaveData>().Single().gold : -1);
    }

    /// <summary>The stream with the id of its last member reference (a 9 and four bytes of a small id) replaced.</summary>
    static byte[] RetargetLastReference(byte[] bytes, int id)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = copy.Length - 5; i >= 0; i--)
        {
            if (copy[i] != 9 || BitConverter.ToInt32(copy, i + 1) is < 1 or > 200) continue;
            BitConverter.GetBytes(id).CopyTo(copy, i + 1);
            return copy;
        }
        throw new InvalidOperationException("no member reference found");
    }
}
