/*
 * Compares the German text table with the English one, reading both from the assets copied beside
 * the test program. Table merges a language's files into one dictionary, and the tests then
 * compare keys and placeholders in memory.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tanvale.Tests;

public partial class GermanTableTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "localization");

    /// <summary>A language's whole table: its file and every file of its folder.</summary>
    static Dictionary<string, string> Table(string language)
    {
        // A missing file or folder adds nothing, so a language may use either form or both.
        var files = new[] { Path.Combine(Folder, language + ".json") }.Where(File.Exists)
            .Concat(Directory.Exists(Path.Combine(Folder, language)) ? Directory.GetFiles(Path.Combine(Folder, language), "*.json") : []);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // A key repeated in a later file replaces the earlier text without an error.
            foreach (var p in doc.RootElement.EnumerateObject()) table[p.Name] = p.Value.GetString() ?? "";
        }
        return table;
    }

    [Fact]
    public void GermanHasEveryEnglishKeyAndNoOther()
    {
        var en = Table("en");
        var de = Table("de");
        Assert.Empty(en.Keys.Except(de.Keys).Order(StringComparer.Ordinal));
        Assert.Empty(de.Keys.Except(en.Keys).Order(StringComparer.Ordinal));
        Assert.All(de, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), p.Key));
    }

    [Fact]
    public void GermanTextsKeepThePlaceholdersOfTheEnglishOnes()
    {
        var en = Table("en");
        var de = Table("de");
        // Keys without a German text are skipped here, since the key test reports them.
        var wrong = en.Where(p => de.TryGetValue(p.Key, out var d) && !Placeholders(p.Value).SetEquals(Placeholders(d))).Select(p => p.Key);
        Assert.Empty(wrong);
    }

    /// <summary>
    /// A set ignores order and repetition, so "{0} of {1}" matches "{1}: {0}". A formatted argument
    /// such as "{0:N1}" is not recognised by the pattern.
    /// </summary>
    static HashSet<string> Placeholders(string text) => Placeholder().Matches(text).Select(m => m.Value).ToHashSet();

    // Numbered arguments and the named controls ("{key:Jump}"), so a translation names the same keys.
    [GeneratedRegex(@"\{(\d+|(key|pad):[^}]+)\}")]
    private static partial Regex Placeholder();
}
