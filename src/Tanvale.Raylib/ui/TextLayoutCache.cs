namespace Tanvale.Raylib.UI;

/// <summary>One laid-out line: the characters shown and how many characters of the source it used (breaks included).</summary>
readonly record struct TextLine(string Text, int SourceLength);

/// <summary>Word wrapping, remembered between frames since most labels do not change.</summary>
sealed class TextLayoutCache
{
    readonly Dictionary<(int font, int fontSize, string text, float size, float spacing, int width), List<TextLine>> _cache = new();

    public List<TextLine> Get(SizedFont font, string text, float size, float spacing, float maxWidth)
    {
        int width = float.IsPositiveInfinity(maxWidth) ? -1 : (int)MathF.Floor(maxWidth);
        var key = ((int)font.Font.Texture.Id, font.Size, text, size, spacing, width);
        if (_cache.TryGetValue(key, out var lines)) return lines;
        lines = Layout(font, text, size, spacing, width);
        _cache[key] = lines;
        return lines;
    }

    // Apart from Get: the measuring closure would otherwise be allocated on every call, cache hits included.
    static List<TextLine> Layout(SizedFont font, string text, float size, float spacing, int width) =>
        Wrap(text, width < 0 ? float.PositiveInfinity : width + 0.5f, s => FontCache.Measure(font, s, size, spacing));

    public void EndFrame()
    {
        if (_cache.Count > 4000) _cache.Clear();
    }

    /// <summary>Greedy wrapping at spaces; a word wider than the box is split between characters.</summary>
    internal static List<TextLine> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<TextLine>();
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            string para = paragraphs[p].TrimEnd('\r');
            int extra = paragraphs[p].Length - para.Length + (p < paragraphs.Length - 1 ? 1 : 0);
            if (float.IsPositiveInfinity(maxWidth) || measure(para) <= maxWidth)
            {
                lines.Add(new TextLine(para, para.Length + extra));
                continue;
            }
            int start = 0;
            while (start < para.Length)
            {
                int end = start, lastBreak = -1;
                while (end < para.Length)
                {
                    if (para[end] == ' ') lastBreak = end;
                    if (measure(para[start..(end + 1)]) > maxWidth) break;
                    end++;
                }
                if (end >= para.Length)
                {
                    lines.Add(new TextLine(para[start..], para.Length - start + extra));
                    break;
                }
                int cut = lastBreak > start ? lastBreak : Math.Max(end, start + 1);
                int next = cut;
                while (next < para.Length && para[next] == ' ') next++;
                lines.Add(new TextLine(para[start..cut].TrimEnd(' '), next - start));
                start = next;
            }
        }
        return lines;
    }
}
