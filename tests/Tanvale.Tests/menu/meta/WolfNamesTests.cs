/*
 * Feeds WolfNames.Load broken, missing and shipped name files, and expects a DataFileException
 * that tells which file is at fault and why.
 */
using Tanvale.Data;
using Tanvale.Menu.Customization;

namespace Tanvale.Tests.Meta;

public class WolfNamesTests
{
    /// <summary>
    /// Each row breaks one rule: a missing list, a number among the names, a one-letter name, an
    /// empty list and JSON that is cut off. The second value is a piece of the expected message.
    /// </summary>
    [Theory]
    [InlineData("{ \"male\": [\"Ash\"] }", "\"female\"")]
    [InlineData("{ \"male\": [\"Ash\"], \"female\": [3] }", "not a name")]
    [InlineData("{ \"male\": [\"A\"], \"female\": [\"Fern\"] }", "\"A\"")]
    [InlineData("{ \"male\": [], \"female\": [\"Fern\"] }", "both lists")]
    [InlineData("{ \"male\": [\"Ash\"", "not valid JSON")]
    public void A_bad_names_file_is_refused_naming_the_file_and_the_fault(string json, string expected)
    {
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        var path = folder.File("names.json");
        File.WriteAllText(path, json);
        var ex = Assert.Throws<DataFileException>(() => WolfNames.Load(path));
        // The message opens with the bare file name, not the full path.
        Assert.StartsWith("names.json: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_refused_and_the_shipped_lists_load()
    {
        using var folder = new Tanvale.Tests.Data.SaveFolder();
        // Nothing was written at this path, so the load meets a missing file.
        Assert.Throws<DataFileException>(() => WolfNames.Load(folder.File("names.json")));
        // Reads from the assets folder beside the test binaries, so the build has to put the names
        // file there.
        var shipped = WolfNames.Load(Path.Combine(AppContext.BaseDirectory, "assets", WolfNames.FileName));
        Assert.NotEmpty(shipped.male);
        Assert.NotEmpty(shipped.female);
    }
}
