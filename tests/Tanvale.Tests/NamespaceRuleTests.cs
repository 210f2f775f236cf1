/*
 * Walks the C# files under src for each project in Rules and compares the namespace declared in
 * the text with the expected one. Fixed is asked first, by project and path; otherwise Expected
 * climbs from the file's folder to the nearest mapped parent. Mismatches are gathered, so one
 * failure lists them together, and the walk starts from the folder that RepositoryRoot finds above
 * the test binaries.
 */
using System.Text.RegularExpressions;

namespace Tanvale.Tests;

/// <summary>
/// Each project's namespace rule, checked over the source: a file's namespace is the one its folder maps to.
/// Types whose namespace the save file or the game's design fixes elsewhere are listed by file.
/// </summary>
public partial class NamespaceRuleTests
{
    // Longest folder prefix wins; "" is the project's own root.
    static readonly Dictionary<string, Dictionary<string, string>> Rules = new()
    {
        ["Tanvale.Engine"] = new() { [""] = "Tanvale.Engine", ["ui"] = "Tanvale.Engine.UI", ["ads"] = "Tanvale.Engine.Ads" },
        ["Tanvale.Raylib"] = new() { [""] = "Tanvale.Raylib", ["audio"] = "Tanvale.Raylib.Audio", ["input"] = "Tanvale.Raylib.Input", ["ui"] = "Tanvale.Raylib.UI" },
        ["Tanvale.Desktop"] = new() { [""] = "Tanvale.Desktop" },
        ["Tanvale"] = new()
        {
            [""] = "Tanvale",
            // Every subfolder of game/ stays Tanvale.Game: the save file's class names carry it.
            ["game"] = "Tanvale.Game",
            ["data"] = "Tanvale.Data", ["data/levels"] = "Tanvale.Data.Levels",
            ["family"] = "Tanvale.Family", ["skills"] = "Tanvale.Skills", ["rewards"] = "Tanvale.Rewards",
            ["sound"] = "Tanvale.Sound", ["ad"] = "Tanvale.Ad", ["utils"] = "Tanvale.Utils",
            ["menu"] = "Tanvale.Menu", ["menu/customization"] = "Tanvale.Menu.Customization", ["menu/upgrades"] = "Tanvale.Menu.Upgrades",
            ["menu/settings"] = "Tanvale.Menu.Settings", ["menu/freeprize"] = "Tanvale.Menu.FreePrize",
            ["content"] = "Tanvale.Content", ["content/animals"] = "Tanvale.Content.Animals", ["content/items"] = "Tanvale.Content.Items",
            ["content/player"] = "Tanvale.Content", ["content/quests"] = "Tanvale.Content.Quests", ["content/sound"] = "Tanvale.Content.Sound", ["content/ui"] = "Tanvale.Content.UI",
            ["content/world"] = "Tanvale.Content.World",
        },
    };

    // Named by the design in a namespace of their own ("" is the global namespace).
    static readonly Dictionary<string, string> Fixed = new()
    {
        ["Tanvale/ad/LinkSettings.cs"] = "Tanvale.Utils",
        ["Tanvale/ad/RateApp.cs"] = "Tanvale.Utils",
        ["Tanvale/ad/ShareRefs.cs"] = "Tanvale.Utilites",
        ["Tanvale/game/bots/SpawnerPoints.cs"] = "Tanvale.Utils",
        ["Tanvale/utils/JsonHelper.cs"] = "",
        ["Tanvale/utils/MultiKeyDictionary.cs"] = "",
        ["Tanvale/utils/SafetyAction.cs"] = "",
    };

    /// <summary>
    /// Multiline lets ^ match at the start of any line, and \r? accepts Windows line ends when the
    /// name is the last thing on its line.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([A-Za-z_.]+)\s*(;|\r?$)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [Fact]
    public void EverySourceFileIsInTheNamespaceItsFolderMapsTo()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        var wrong = new List<string>();
        int checkedFiles = 0;
        foreach (var (project, rule) in Rules)
        {
            var root = Path.Combine(src, project);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, so that the keys of Rules and Fixed match on
                // Windows too.
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Build output can hold generated .cs files that follow no folder rule; only bin
                // and obj directly under the project's root are skipped.
                if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
                var key = project + "/" + rel;
                var match = NamespaceLine().Match(File.ReadAllText(file));
                // No declaration counts as the global namespace, which is what the empty entries
                // in Fixed expect.
                string actual = match.Success ? match.Groups[1].Value : "";
                string expected = Fixed.TryGetValue(key, out var f) ? f : Expected(rule, rel);
                if (actual != expected) wrong.Add($"{key}: '{actual}', expected '{expected}'");
                checkedFiles++;
            }
        }
        // Guards against a pass over nothing: with hardly any files found, wrong would be empty as
        // well.
        Assert.True(checkedFiles > 300, $"only {checkedFiles} source files found under {src}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Starts at the file's full folder and drops one segment a round, so the longest mapped prefix
    /// is met first: game/bots/A.cs tries game/bots, then game, and gives Tanvale.Game. Cutting
    /// whole segments keeps a folder named menus from matching menu.
    /// </summary>
    static string Expected(Dictionary<string, string> rule, string rel)
    {
        var folder = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "";
        while (true)
        {
            if (rule.TryGetValue(folder, out var ns)) return ns;
            // The root is the last candidate; without this stop the cut would give "" again and
            // the loop would never end.
            if (folder.Length == 0) throw new InvalidOperationException("a rule needs a root entry");
            int cut = folder.LastIndexOf('/');
            folder = cut < 0 ? "" : folder[..cut];
        }
    }

    /// <summary>
    /// Climbs to the first ancestor that holds the solution file, so the result does not depend on
    /// how deep the build output lies.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tanvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tanvale.sln not found above " + AppContext.BaseDirectory);
    }
}
