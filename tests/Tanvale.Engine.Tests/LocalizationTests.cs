/*
 * Tests the engine's Localization service and the LocalizedText component against real table files
 * on disk. The constructor writes an English, a Russian and a deliberately incomplete German table
 * into a temporary assets folder, Host starts a headless engine over it, and Dispose removes the
 * folders. xUnit builds a new instance for each test case, so files added by one test don't reach
 * another. Hosts opened in turn within one test share the data folder, which is how a stored
 * language carries over.
 */
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public sealed class LocalizationTests : IDisposable
{
    readonly string _assets = Path.Combine(Path.GetTempPath(), "tanvale-loc-" + Guid.NewGuid().ToString("N"));
    readonly string _data = Path.Combine(Path.GetTempPath(), "tanvale-loc-data-" + Guid.NewGuid().ToString("N"));

    public LocalizationTests()
    {
        var folder = Path.Combine(_assets, "localization");
        Directory.CreateDirectory(folder);
        // The comment and the numeric "count" are part of the test: the table must still load,
        // with only the entry that isn't a string left out.
        File.WriteAllText(Path.Combine(folder, "en.json"), """
            { "@font": "DejaVu Sans", "getLvl": "reached level", "qualityLow": "Low", // comments are allowed
              "count": 3 }
            """);
        File.WriteAllText(Path.Combine(folder, "ru.json"), """{ "@font": "DejaVu Serif", "getLvl": "достиг уровня" }""");
        File.WriteAllText(Path.Combine(folder, "de.json"), """{ "getLvl": "Stufe erreicht" """); // cut short
    }

    /// <summary>
    /// A second call within a test starts a fresh engine that sees what an earlier host stored in
    /// the data folder.
    /// </summary>
    HeadlessHost Host() => new(new EngineOptions { AssetsFolder = _assets, DataFolder = _data, Deterministic = true });

    [Fact]
    public void ALanguageFolderAddsToItsTableAndARepeatedKeyKeepsTheFirstText()
    {
        var en = Path.Combine(_assets, "localization", "en");
        Directory.CreateDirectory(en);
        File.WriteAllText(Path.Combine(en, "quests.json"), """{ "startRace": "Go!", "getLvl": "again" }""");
        using var host = Host();
        var loc = host.Engine.Localization;
        Assert.Equal("Go!", loc.Get("startRace"));
        Assert.Equal("reached level", loc.Get("getLvl"));
        // Both files define getLvl; the text from en.json wins and the repeat in quests.json
        // leaves exactly one warning.
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("'getLvl' is already defined"));
        // The folder's name picks the language, so a file inside it must not show up as a language
        // of its own.
        Assert.DoesNotContain("quests", loc.Languages);
    }

    [Fact]
    public void ThreadsAskingWhileTheTablesAreReadWaitForAllOfThem()
    {
        // A large table, so the first reader is still at it when the others ask (a start checks the data on one
        // thread while the game registers on another). The files' own warnings land in the log from that thread.
        var en = Path.Combine(_assets, "localization", "en");
        Directory.CreateDirectory(en);
        File.WriteAllText(Path.Combine(en, "big.json"), "{" + string.Join(",", Enumerable.Range(0, 20000).Select(i => $"\"k{i}\": \"text {i}\"")) + ", \"bad\": 1 }");
        for (int round = 0; round < 5; round++)
        {
            using var host = Host();
            var loc = host.Engine.Localization;
            // The barrier releases the four askers together. LongRunning asks for threads outside
            // the pool, so blocked askers don't have to wait for pool threads to be added.
            using var go = new Barrier(4);
            var askers = Enumerable.Range(0, 4).Select(_ => Task.Factory.StartNew(() =>
            {
                go.SignalAndWait();
                return loc.Has("k19999") && loc.Has("getLvl");
            }, TaskCreationOptions.LongRunning)).ToArray();
            // k19999 sits at the end of big.json and getLvl comes from en.json, so an answer given
            // after only part of the reading would be false here.
            Assert.All(askers, a => Assert.True(a.Result));
            // One warning for four askers shows that the file was read once per host.
            Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("'bad' is not a string"));
        }
    }

    [Fact]
    public void MissingKeysShowThemselvesAndAreLoggedOnceAndOtherLanguagesFallBackToEnglish()
    {
        using var host = Host();
        var loc = host.Engine.Localization;
        Assert.Equal("reached level", loc.Get("getLvl"));
        Assert.Equal("startRace", loc.Get("startRace"));
        Assert.Equal("startRace", loc.Get("startRace"));
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("'startRace'"));
        Assert.Equal("", loc.Get(""));

        loc.CurrentLanguage = "ru";
        Assert.Equal("достиг уровня", loc.Get("getLvl"));
        // The Russian table has no qualityLow, so the English text is returned, and the two
        // lookups leave a single warning.
        Assert.Equal("Low", loc.Get("qualityLow"));
        Assert.Equal("Low", loc.Get("qualityLow"));
        Assert.Single(host.Engine.Log.Warnings, w => w.Message.Contains("'qualityLow' is missing in 'ru'"));
        Assert.Equal("DejaVu Serif", loc.Font);
    }

    [Fact]
    public void BadFilesAndEntriesAreReportedAndSkipped()
    {
        using var host = Host();
        var loc = host.Engine.Localization;
        // The broken de.json yields no language at all. Sorting keeps the check independent of the
        // order in which tables were found.
        Assert.Equal(new[] { "en", "ru" }, loc.Languages.Order());
        Assert.Contains(host.Engine.Log.Errors, e => e.Message.Contains("de.json"));
        Assert.Contains(host.Engine.Log.Warnings, w => w.Message.Contains("'count' is not a string"));
        loc.CurrentLanguage = "de";
        // Choosing a language without a table leaves the current one in place.
        Assert.Equal("en", loc.CurrentLanguage);
    }

    [Fact]
    public void TheLanguageIsAStoredPreferenceAndABrokenOneFallsBackToEnglish()
    {
        using (var host = Host())
        {
            Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
            Assert.False(host.Engine.Preferences.HasKey(Localization.PreferenceKey)); // nothing stored until chosen
            // Set in upper case, but the next host reports "ru", so the code's case must not
            // matter.
            host.Engine.Localization.CurrentLanguage = "RU";
        }
        using (var host = Host())
        {
            Assert.Equal("ru", host.Engine.Localization.CurrentLanguage);
            // Writing the preference directly goes around the CurrentLanguage setter, so the next
            // start meets a code that has no table.
            host.Engine.Preferences.SetString(Localization.PreferenceKey, "xx");
        }
        using (var host = Host())
        {
            Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
            Assert.Contains(host.Engine.Log.Warnings, w => w.Message.Contains("'xx'"));
        }
    }

    [Fact]
    public void LocalizedTextFillsItsTextAndFollowsLanguageChanges()
    {
        using var host = Host();
        var obj = host.Engine.CreateObject("label");
        var text = obj.AddComponent<Text>();
        var lt = obj.AddComponent<LocalizedText>();
        lt.Key = "getLvl";
        Assert.Equal("reached level", text.Value);
        Assert.Equal("DejaVu Sans", text.Font);
        host.Engine.Localization.CurrentLanguage = "ru";
        Assert.Equal("достиг уровня", text.Value);
        obj.SetActive(false);
        host.Engine.Localization.CurrentLanguage = "en";
        Assert.Equal("достиг уровня", text.Value); // disabled: no longer listening
        // Switching the object back on must refresh the text by itself, since the change to
        // English came while it was inactive.
        obj.SetActive(true);
        Assert.Equal("reached level", text.Value);
    }

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so cleanup
        // goes on to the next one.
        foreach (var d in new[] { _assets, _data })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// A placeholder is replaced only if its kind has a resolver and that resolver returns text.
    /// Numbered holes, unknown names, unknown kinds and unclosed braces stay exactly as written.
    /// </summary>
    [Theory]
    [InlineData("Jump with {key:Jump}.", "Jump with K.")]
    [InlineData("{key:Jump} then {key:Jump}", "K then K")]
    [InlineData("{0} of {1}", "{0} of {1}")]
    [InlineData("{0:F1} and {key:Nothing}", "{0:F1} and {key:Nothing}")]
    [InlineData("{pad:Jump} stays: no resolver", "{pad:Jump} stays: no resolver")]
    [InlineData("open { brace {key:Jump", "open { brace {key:Jump")]
    public void ATextNamesLiveValuesThroughItsKindsResolver(string text, string expected)
    {
        using var host = Host();
        var loc = host.Engine.Localization;
        loc.AddTable("en", new Dictionary<string, string> { ["t"] = text });
        loc.SetResolver("key", name => name == "Jump" ? "K" : null);
        Assert.Equal(expected, loc.Get("t"));
    }
}
