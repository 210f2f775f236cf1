/*
 * Checks how the save folder is chosen: an override is used as it stands, otherwise the folder
 * name is appended to an absolute XDG_DATA_HOME, or else to .local/share under the home folder.
 */
namespace Tanvale.Engine.Tests;

/// <summary>Tests that change process environment variables run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    /// <summary>
    /// Shared by the definition and the Collection attribute below; if the two differed, the tests
    /// would lose the guarantee of running alone.
    /// </summary>
    public const string Name = "process environment";
}

[Collection(EnvironmentCollection.Name)]
public class DataFolderTests
{
    [Theory]
    [InlineData("/srv/saves", "/xdg", "/srv/saves")]
    [InlineData(null, "/xdg", "/xdg/somegame")]
    [InlineData(null, "relative/dir", "~/.local/share/somegame")] // a relative XDG_DATA_HOME is invalid and ignored
    [InlineData(null, "", "~/.local/share/somegame")]
    [InlineData("  ", null, "~/.local/share/somegame")]
    public void ResolvesOverrideThenXdgThenHome(string? overrideFolder, string? xdg, string expected)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails; a null saved value removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), DataFolder.Resolve(overrideFolder, "somegame"));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void AFolderNameThatIsAPathIsRefused(string name) => Assert.Throws<ArgumentException>(() => DataFolder.Resolve(null, name));
}
