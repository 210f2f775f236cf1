using Tanvale.Engine;
using Tanvale.Raylib.UI;

namespace Tanvale.Tests;

public class FontCacheTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Theory]
    [InlineData("DejaVu Sans", false, "DejaVuSans.ttf")]
    [InlineData("DejaVu Sans", true, "DejaVuSans-Bold.ttf")]
    [InlineData("No Such Family", false, "DejaVuSans.ttf")]
    public void FontsComeFromTheGamesOwnFolder(string family, bool bold, string file)
    {
        using var cache = new FontCache(new Log(() => 0), Assets);
        Assert.Equal(Path.Combine(Assets, "fonts", file), cache.FindFile(family, bold));
    }

    [Theory]
    [InlineData("Tanvale", false)]
    [InlineData("Play 3 ~ {x}", false)]
    [InlineData("Größe", true)]
    [InlineData("Волк", true)]
    [InlineData("A – B", true)]
    [InlineData("🐺\n", false)]
    [InlineData("", false)]
    public void LargeTextsAskForMoreThanAsciiOnlyWhenTheFontHasIt(string text, bool beyond)
    {
        using var cache = new FontCache(new Log(() => 0), Assets);
        Assert.Equal(beyond, cache.BeyondAscii(text));
    }

    [Fact]
    public void TheShippedFontsCarryTheirLicence() =>
        Assert.True(File.Exists(Path.Combine(Assets, "fonts", "LICENSE-DejaVu.txt")));
}
