using Tanvale.Raylib.UI;

namespace Tanvale.Tests;

public class TextWrapTests
{
    // One unit per character, so widths read as character counts.
    static List<TextLine> Wrap(string text, float width) => TextLayoutCache.Wrap(text, width, s => s.Length);

    [Theory]
    [InlineData("hello world", 7, new[] { "hello", "world" })]
    [InlineData("hello  world", 7, new[] { "hello", "world" })]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one two three", 9, new[] { "one two", "three" })]
    [InlineData("a\nb", 10, new[] { "a", "b" })]
    [InlineData("fits", 4, new[] { "fits" })]
    [InlineData("", 5, new[] { "" })]
    [InlineData("no limit at all here", float.PositiveInfinity, new[] { "no limit at all here" })]
    public void WrapsAtSpacesAndSplitsLongWords(string text, float width, string[] expected)
    {
        var lines = Wrap(text, width);
        Assert.Equal(expected, lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.True(l.Text.Length <= width, l.Text));
        // Every source character belongs to exactly one line, so the caret maps back onto the text.
        Assert.Equal(text.Length, lines.Sum(l => l.SourceLength));
    }
}
