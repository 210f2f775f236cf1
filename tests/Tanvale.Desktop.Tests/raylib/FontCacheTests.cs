/*
 * Checks FontCache against the fonts shipped in the assets folder beside the tests: which file a
 * family maps to, whether a text needs glyphs beyond ASCII, and how glyphs are rasterised. No
 * window is opened, so whatever is called here has to work without a graphics device.
 */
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
        // An unknown family falls back to the regular DejaVu Sans file instead of failing.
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
        // Being outside ASCII is not enough: the umlaut, Cyrillic and dash rows are in the font
        // and count, while the emoji is not and gives false, as does a newline.
        Assert.Equal(beyond, cache.BeyondAscii(text));
    }

    [Fact]
    public async Task GlyphsAreRasterisedAwayFromTheDeviceAndAnUnreadableFileIsNoFont()
    {
        // Runs on a worker thread in the game, with no window: it must need none.
        var file = Path.Combine(Assets, "fonts", "DejaVuSans-Bold.ttf");
        var made = await Task.Run(() => FontCache.Rasterise(file, 36, FontCache.Ascii));
        Assert.True(made.Read && made.AsciiOnly);
        Assert.Equal(FontCache.Ascii.Length, made.Count);
        Assert.True(made.HasGlyphs && made.Atlas.Width > 0 && made.Atlas.Height > 0);
        // Glyphs follow the order of FontCache.Ascii, which begins at the space, code 32. 'A' is
        // 65, so its index is 33.
        var (codepoint, width) = made.Glyph('A' - 32);
        Assert.Equal('A', codepoint);
        Assert.True(width > 0);
        made.Discard();

        var missing = FontCache.Rasterise(Path.Combine(Assets, "fonts", "NoSuchFont.ttf"), 36, FontCache.Ascii);
        Assert.False(missing.Read);
        // A missing file does not throw. It gives a result with Read false, and finishing that
        // yields texture id 0, meaning no texture.
        Assert.Equal(0u, missing.Finish().Texture.Id);
    }

    [Fact]
    public void TheShippedFontsCarryTheirLicence() =>
        Assert.True(File.Exists(Path.Combine(Assets, "fonts", "LICENSE-DejaVu.txt")));
}
