/*
 * Checks that text keys used by the JSON catalogues, along with a few fixed goal words, exist in
 * the English localization. EnglishKeys gathers the keys from the main file and the optional
 * folder, and the tests look names up in that set.
 */
using System.Text.Json;

namespace Tanvale.Tests;

public class LocalizationCoverageTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Only key names are collected, so a key with an empty text still counts as present. Matching
    /// is case-sensitive.
    /// </summary>
    static HashSet<string> EnglishKeys()
    {
        var folder = Path.Combine(Assets, "localization");
        var files = new[] { Path.Combine(folder, "en.json") }
            .Concat(Directory.Exists(Path.Combine(folder, "en")) ? Directory.GetFiles(Path.Combine(folder, "en"), "*.json") : []);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            keys.UnionWith(doc.RootElement.EnumerateObject().Select(p => p.Name));
        }
        return keys;
    }

    /// <summary>
    /// Each row gives a catalogue file, the array inside it and the entry fields that hold text
    /// keys.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels", new[] { "description", "specialNameLocalizationName", "itemLocalizationName", "shortDescriptionLocalizationKey", "loseMessage" })]
    [InlineData("upgrades.json", "elements", new[] { "name", "description" })]
    public void EveryKeyACatalogueShowsHasEnglishText(string file, string list, string[] keyFields)
    {
        var keys = EnglishKeys();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, file)));
        // Missing keys are gathered first so that one failure lists them all. Fields that are
        // absent, empty or not strings are skipped, because an entry need not use every field.
        var missing = new List<string>();
        foreach (var entry in doc.RootElement.GetProperty(list).EnumerateArray())
            foreach (var field in keyFields)
                if (entry.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } key && !keys.Contains(key))
                    missing.Add(key);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("killed")]
    [InlineData("scores")]
    public void FixedGoalWordsHaveEnglishText(string key) => Assert.Contains(key, EnglishKeys());
}
