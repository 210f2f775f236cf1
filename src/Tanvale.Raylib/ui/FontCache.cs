using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using RL = Raylib_cs.Raylib;

namespace Tanvale.Raylib.UI;

/// <summary>A font rasterised at one pixel size, with its glyph advances for measuring.</summary>
sealed class SizedFont
{
    readonly Dictionary<int, float> _advance = new();
    readonly float _fallbackAdvance;

    public unsafe SizedFont(Font font, int size, bool owned)
    {
        Font = font;
        Size = size;
        Owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = adv;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : size * 0.5f;
    }

    public Font Font { get; }
    /// <summary>The size the glyphs were rasterised at.</summary>
    public int Size { get; }
    public bool Owned { get; }
    public long LastUsed;

    /// <summary>Advance of a character drawn at <paramref name="drawSize"/> pixels.</summary>
    public float Advance(int codepoint, float drawSize) =>
        (_advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance) * drawSize / Font.BaseSize;

    public bool HasGlyph(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Rasterised with printable ASCII only: asked for anything more the cache rasterises it again in full.</summary>
    public bool AsciiOnly { get; init; }
}

/// <summary>
/// TTF fonts rasterised on demand at the sizes the interface asks for (rounded to a few steps, so text stays
/// crisp without a new atlas per pixel), Latin and Cyrillic. Falls back to raylib's built-in font when no
/// font file is found, logging once.
/// </summary>
sealed class FontCache : IDisposable
{
    public const string DefaultFamily = "DejaVuSans";
    const int MaxLoaded = 32;
    static readonly string[] SearchFolders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"];

    readonly Log _log;
    readonly string? _assetsFonts;
    readonly Dictionary<(string family, bool bold, int size), SizedFont> _fonts = new();
    readonly Dictionary<(string family, bool bold), string?> _files = new();
    readonly int[] _codepoints = BuildCodepoints();
    readonly HashSet<int> _codepointSet;
    internal static readonly int[] Ascii = Enumerable.Range(32, 126 - 32 + 1).ToArray();
    /// <summary>
    /// From this size up a font starts with printable ASCII: the full set at a title's size is hundreds of large
    /// glyphs, a good part of the start, for a text that is usually a word or two.
    /// </summary>
    const int AsciiFirstSize = 64;
    SizedFont? _builtin;
    long _clock;
    // Atlases being rasterised on worker threads, keyed as the loaded fonts are.
    readonly Dictionary<(string family, bool bold, int size), Task<Rasterised>> _pending = new();

    public FontCache(Log log, string? assetsFolder)
    {
        _log = log;
        _assetsFonts = assetsFolder == null ? null : Path.Combine(assetsFolder, "fonts");
        _codepointSet = _codepoints.ToHashSet();
    }

    /// <summary>Every character the interface can show: printable ASCII, Latin-1, Latin Extended-A, Cyrillic and common punctuation and symbols.</summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 1024; c <= 1119; c++) list.Add(c);
        list.AddRange([8211, 8212, 8216, 8217, 8218, 8220, 8221, 8222, 8226, 8230, 8364, 8470, 8482, 8592, 8593, 8594, 8595, 9733, 9734, 9829, 10003, 10007]);
        return list.ToArray();
    }

    /// <summary>Rasterisation size for a drawing size: exact up to 24 px, then in steps that keep scaling under about 6%.</summary>
    public static int Quantize(float pixels)
    {
        int p = Math.Max(6, (int)MathF.Round(pixels));
        if (p <= 24) return p;
        if (p <= 48) return (p + 1) / 2 * 2;
        if (p <= 96) return (p + 2) / 4 * 4;
        return Math.Min(256, (p + 4) / 8 * 8);
    }

    /// <summary>The font at a drawing size; given the text it will draw, it has that text's glyphs.</summary>
    public SizedFont Get(string? family, bool bold, float pixels, string? text = null)
    {
        family = string.IsNullOrWhiteSpace(family) ? DefaultFamily : family;
        int size = Quantize(pixels);
        var key = (family, bold, size);
        bool beyondAscii = text == null || BeyondAscii(text);
        if (_fonts.TryGetValue(key, out var f))
        {
            if (!f.AsciiOnly || !beyondAscii) { f.LastUsed = ++_clock; return f; }
            // Texts drawn with it earlier this frame are still queued: draw them before its atlas goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(f.Font);
            _fonts.Remove(key);
        }

        Rasterised rasterised;
        if (_pending.Remove(key, out var pending)) rasterised = pending.GetAwaiter().GetResult();
        else
        {
            var file = FindFile(family, bold);
            if (file == null) return Builtin();
            rasterised = Rasterise(file, size, AsciiOnlyFor(size, beyondAscii) ? Ascii : _codepoints);
        }
        if (rasterised.AsciiOnly && beyondAscii)
        {
            // Started for an ASCII text; this one needs the full set.
            rasterised.Discard();
            rasterised = Rasterise(rasterised.Path, size, _codepoints);
        }
        bool asciiOnly = rasterised.AsciiOnly;
        var font = rasterised.Finish();
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            var file = rasterised.Path;
            _log.WarningOnce("font-load-" + file, $"Could not load the font '{file}'; using the built-in font.");
            _files[(family, bold)] = null;
            return Builtin();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        f = new SizedFont(font, size, owned: true) { LastUsed = ++_clock, AsciiOnly = asciiOnly };
        if (_fonts.Count >= MaxLoaded) EvictOldest();
        _fonts[key] = f;
        return f;
    }

    static bool AsciiOnlyFor(int size, bool beyondAscii) => size >= AsciiFirstSize && !beyondAscii;

    /// <summary>
    /// Starts rasterising, on worker threads, the font a text will be drawn with when it is not loaded yet, so
    /// <see cref="Get"/> only hands the atlas to the device: rasterising hundreds of glyphs is most of a new
    /// size's cost, and the painter's thread meanwhile draws the scene.
    /// </summary>
    public void Prefetch(string? family, bool bold, float pixels, string? text)
    {
        family = string.IsNullOrWhiteSpace(family) ? DefaultFamily : family;
        int size = Quantize(pixels);
        var key = (family, bold, size);
        if (_fonts.ContainsKey(key) || _pending.ContainsKey(key)) return;
        var file = FindFile(family, bold);
        if (file == null) return;
        _pending[key] = StartRasterising(file, size, AsciiOnlyFor(size, text == null || BeyondAscii(text)) ? Ascii : _codepoints);
    }

    // Its own method: a lambda over Prefetch's locals would make their closure on every call, even one that finds the font loaded.
    Task<Rasterised> StartRasterising(string file, int size, int[] codepoints) => Task.Run(() => Rasterise(file, size, codepoints));

    /// <summary>A font's glyphs and atlas made in memory (no device needed), as raylib's own loading makes them.</summary>
    internal sealed unsafe class Rasterised
    {
        public required string Path;
        public bool Read, AsciiOnly;
        public int Size, Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        internal bool HasGlyphs => Glyphs != null;
        internal (int Codepoint, float Width) Glyph(int i) => (Glyphs[i].Value, Recs[i].Width);

        /// <summary>The font with its atlas on the device; the caller owns it.</summary>
        public Font Finish()
        {
            if (!Read) return default;
            // raylib answers a file it cannot read as a font with its own built-in one.
            if (Glyphs == null) return RL.GetFontDefault();
            var font = new Font { BaseSize = Size, GlyphCount = Count, GlyphPadding = GlyphPadding, Glyphs = Glyphs, Recs = Recs };
            font.Texture = RL.LoadTextureFromImage(Atlas);
            RL.UnloadImage(Atlas);
            Glyphs = null;
            return font;
        }

        public void Discard()
        {
            if (Glyphs == null) return;
            RL.UnloadImage(Atlas);
            RL.UnloadFontData(Glyphs, Count);
            RL.MemFree(Recs);
            Glyphs = null;
        }
    }

    // raylib's padding around each glyph of a TTF atlas.
    const int GlyphPadding = 4;

    /// <summary>What raylib's LoadFontEx does before it touches the device; not <see cref="Rasterised.Read"/> where the file cannot be read.</summary>
    internal static unsafe Rasterised Rasterise(string file, int size, int[] codepoints)
    {
        var r = new Rasterised { Path = file, Size = size, Count = codepoints.Length, AsciiOnly = ReferenceEquals(codepoints, Ascii) };
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return r; }
        if (data.Length == 0) return r;
        r.Read = true;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            r.Glyphs = RL.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (r.Glyphs == null) return r;
        Rectangle* recs = null;
        r.Atlas = RL.GenImageFontAtlas(r.Glyphs, &recs, r.Count, size, GlyphPadding, 0);
        r.Recs = recs;
        // Each glyph keeps its own picture cut from the atlas, as raylib's loading leaves it.
        for (int i = 0; i < r.Count; i++)
        {
            RL.UnloadImage(r.Glyphs[i].Image);
            r.Glyphs[i].Image = RL.ImageFromImage(r.Atlas, recs[i]);
        }
        return r;
    }

    /// <summary>The font file of a family: the game's own fonts first, the system's only as a fallback.</summary>
    internal string? FindFile(string family, bool bold)
    {
        if (_files.TryGetValue((family, bold), out var known)) return known;
        string? found = null;
        // Family names are written with spaces ("DejaVu Sans"); font files usually are not.
        var stem = family.Replace(" ", "", StringComparison.Ordinal);
        var names = (bold ? new[] { family + "-Bold.ttf", family + "Bold.ttf", family + ".ttf" } : [family + ".ttf"])
            .Concat(stem == family ? [] : bold ? [stem + "-Bold.ttf", stem + ".ttf"] : [stem + ".ttf"]).ToArray();
        var folders = _assetsFonts == null ? SearchFolders : SearchFolders.Prepend(_assetsFonts);
        foreach (var dir in folders)
        {
            foreach (var n in names)
            {
                var p = Path.Combine(dir, n);
                if (File.Exists(p)) { found = p; break; }
            }
            if (found != null) break;
        }
        if (found == null && family != DefaultFamily)
        {
            _log.WarningOnce("font-missing-" + family, $"Font '{family}' was not found; using {DefaultFamily}.");
            found = FindFile(DefaultFamily, bold);
        }
        else if (found == null)
            _log.WarningOnce("font-missing-default", $"No {DefaultFamily} font found (install fonts-dejavu-core); text uses raylib's built-in font, which lacks Cyrillic.");
        _files[(family, bold)] = found;
        return found;
    }

    /// <summary>Whether a text has a character of the full set beyond printable ASCII.</summary>
    internal bool BeyondAscii(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp is >= 32 and <= 126) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (_codepointSet.Contains(cp)) return true;
        }
        return false;
    }

    SizedFont Builtin() => _builtin ??= new SizedFont(RL.GetFontDefault(), 10, owned: false);

    void EvictOldest()
    {
        var oldest = _fonts.MinBy(kv => kv.Value.LastUsed);
        if (oldest.Value.Owned) RL.UnloadFont(oldest.Value.Font);
        _fonts.Remove(oldest.Key);
    }

    /// <summary>Width of one line of text at a drawing size with the given extra spacing between characters.</summary>
    public static float Measure(SizedFont font, ReadOnlySpan<char> line, float size, float spacing)
    {
        float w = 0;
        int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
            w += font.Advance(cp, size);
            n++;
        }
        return n > 0 ? w + spacing * (n - 1) : 0;
    }

    public void Dispose()
    {
        foreach (var pending in _pending.Values) pending.GetAwaiter().GetResult().Discard();
        _pending.Clear();
        foreach (var f in _fonts.Values) if (f.Owned) RL.UnloadFont(f.Font);
        _fonts.Clear();
    }

    internal static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
