using System.Text.Json;

namespace Tanvale.Engine;

/// <summary>
/// Text by key from the tables in <c>assets/localization/*.json</c> (one flat object of key to text per file;
/// the file name is the language code, and the entry "@font" names the font family of that language).
/// The current language is the stored preference "lang" (English unless changed). A key missing from the
/// current language falls back to English; a key missing everywhere is logged once and shown as itself.
/// A text may name a live value as <c>{kind:name}</c> (the key bound to an action, say); a resolver the game
/// registers for the kind fills it in as the text is read.
/// </summary>
public sealed class Localization : EngineSystem
{
    public const string PreferenceKey = "lang";
    public const string DefaultLanguage = "en";
    public const string FontEntry = "@font";

    readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string?> _fonts = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, string?>> _resolvers = new(StringComparer.Ordinal);
    string _current = DefaultLanguage;
    volatile bool _loaded;
    bool _loading;
    readonly object _loadGate = new();

    /// <summary>Raised after the current language changed (texts should refresh).</summary>
    public event Action? LanguageChanged;

    /// <summary>The folder the tables are read from.</summary>
    public string Folder => Path.Combine(Engine.AssetsFolder, "localization");

    public IReadOnlyCollection<string> Languages { get { EnsureLoaded(); return _tables.Keys; } }

    public string CurrentLanguage
    {
        get { EnsureLoaded(); return _current; }
        set
        {
            EnsureLoaded();
            if (!_tables.ContainsKey(value ?? ""))
            {
                Engine.Log.Warning($"Localisation: no table for language '{value}'; staying with '{_current}'.");
                return;
            }
            var code = _tables.Keys.First(k => string.Equals(k, value, StringComparison.OrdinalIgnoreCase));
            Engine.Preferences.SetString(PreferenceKey, code);
            if (code == _current) return;
            _current = code;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>The font family of the current language (null: the painter's default).</summary>
    public string? Font => FontFor(CurrentLanguage);

    public string? FontFor(string language)
    {
        EnsureLoaded();
        return _fonts.TryGetValue(language, out var f) ? f : null;
    }

    public bool Has(string key)
    {
        EnsureLoaded();
        return key != null && (Table(_current)?.ContainsKey(key) == true || Table(DefaultLanguage)?.ContainsKey(key) == true);
    }

    /// <summary>
    /// Fills <c>{kind:name}</c> in every text with what the resolver gives for the name (a name it gives null for
    /// stays as written); replaces an earlier resolver of the kind. Texts on screen refresh.
    /// </summary>
    public void SetResolver(string kind, Func<string, string?> resolve)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(resolve);
        _resolvers[kind] = resolve;
        RefreshTexts();
    }

    /// <summary>What a resolver gives changed: every localised text on screen reads its key again.</summary>
    public void RefreshTexts() => LanguageChanged?.Invoke();

    /// <summary>The text for a key in the current language; the key itself (logged once) when no table has it.</summary>
    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureLoaded();
        if (Table(_current)?.TryGetValue(key, out var text) == true) return Resolve(text);
        if (Table(DefaultLanguage)?.TryGetValue(key, out text) == true)
        {
            if (_reported.Add(_current + "|" + key))
                Engine.Log.Warning($"Localisation: key '{key}' is missing in '{_current}'; showing the English text.");
            return Resolve(text);
        }
        if (_reported.Add("*|" + key)) Engine.Log.Warning($"Localisation: missing key '{key}'.");
        return key;
    }

    string Resolve(string text)
    {
        if (_resolvers.Count == 0 || text.IndexOf('{') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            int colon = close < 0 ? -1 : text.IndexOf(':', open + 1, close - open - 1);
            if (colon < 0)
            {
                if (open < 0 || close < 0) { sb.Append(text, i, text.Length - i); break; }
                sb.Append(text, i, close + 1 - i);
                i = close + 1;
                continue;
            }
            sb.Append(text, i, open - i);
            string kind = text.Substring(open + 1, colon - open - 1), name = text.Substring(colon + 1, close - colon - 1);
            string? value = null;
            if (_resolvers.TryGetValue(kind, out var resolve))
            {
                try { value = resolve(name); }
                catch (Exception ex) { Engine.Log.Exception(ex, "localisation resolver " + kind); }
            }
            sb.Append(value ?? text.Substring(open, close + 1 - open));
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Adds or replaces a language's table in code (tests, generated content).</summary>
    public void AddTable(string language, IReadOnlyDictionary<string, string> entries, string? font = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(entries);
        EnsureLoaded();
        _tables[language] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        _fonts[language] = font;
        if (string.Equals(language, _current, StringComparison.OrdinalIgnoreCase)) LanguageChanged?.Invoke();
    }

    /// <summary>Reads every table again from <see cref="Folder"/>.</summary>
    public void Reload()
    {
        lock (_loadGate)
        {
            _loaded = false;
            _tables.Clear();
            _fonts.Clear();
            _reported.Clear();
        }
        EnsureLoaded();
        LanguageChanged?.Invoke();
    }

    Dictionary<string, string>? Table(string language) => _tables.TryGetValue(language, out var t) ? t : null;

    void EnsureLoaded()
    {
        if (_loaded) return;
        // A host's start may check the data on one thread while the game registers on another; the tables are
        // read once, and a thread that asks meanwhile waits for them. A text asked for by a log line written
        // while this thread reads them finds what is read so far, as before.
        lock (_loadGate)
        {
            if (_loaded || _loading) return;
            _loading = true;
            try { Load(); }
            finally
            {
                _loading = false;
                _loaded = true;
            }
        }
    }

    void Load()
    {
        var folder = Folder;
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal)) LoadFile(file, Path.GetFileNameWithoutExtension(file));
            // A language's folder holds more of its table, one file per subsystem, so features don't share one file.
            foreach (var dir in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
                foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)) LoadFile(file, Path.GetFileName(dir));
        }
        if (_tables.Count == 0) Engine.Log.Warning($"Localisation: no tables found in {folder}; every text shows its key.");

        var stored = Engine.Preferences.GetString(PreferenceKey, "");
        if (stored.Length > 0 && _tables.ContainsKey(stored)) _current = _tables.Keys.First(k => string.Equals(k, stored, StringComparison.OrdinalIgnoreCase));
        else
        {
            if (stored.Length > 0) Engine.Log.Warning($"Localisation: stored language '{stored}' has no table; using '{DefaultLanguage}'.");
            _current = _tables.ContainsKey(DefaultLanguage) || _tables.Count == 0 ? DefaultLanguage : _tables.Keys.Order(StringComparer.Ordinal).First();
        }
    }

    void LoadFile(string file, string language)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            string? font = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Engine.Log.Warning($"Localisation: {Path.GetFileName(file)}: entry '{p.Name}' is not a string; skipped.");
                    continue;
                }
                if (p.Name == FontEntry) font = p.Value.GetString();
                else table[p.Name] = p.Value.GetString()!;
            }
            if (_tables.TryGetValue(language, out var existing))
            {
                foreach (var (key, text) in table)
                    if (!existing.TryAdd(key, text)) Engine.Log.Warning($"Localisation: {Path.GetFileName(file)}: key '{key}' is already defined for '{language}'; the first text stays.");
                if (font != null) _fonts[language] = font;
            }
            else
            {
                _tables[language] = table;
                _fonts[language] = font;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Localisation: could not read {file} ({ex.Message}); language '{language}' is not available.");
        }
    }
}
