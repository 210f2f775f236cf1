using System.Text.Json;

namespace Tanvale.Engine;

/// <summary>Small stored settings (int, float, string by key) kept in a JSON file in the data folder.</summary>
public sealed class Preferences
{
    readonly string _path;
    readonly Log _log;
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty, _keepFile, _writeFailureReported;

    public Preferences(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every stored key, as a copy (so a caller may delete while it walks them).</summary>
    public IReadOnlyList<string> Keys => _values.Keys.ToArray();

    /// <summary>Whether a key holds an int, a float or a string (null when absent), so a reader can tell a wrong type from a missing value.</summary>
    public Type? TypeOf(string key) => _values.TryGetValue(key, out var v) ? v.GetType() : null;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? value : 0f);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Whether a change made during a frame is written off the frame's thread (a write with its flush to disk costs
    /// milliseconds, and the game stores a little every few seconds of play). Off in deterministic runs, whose files
    /// are on disk by the end of the frame that changed them.
    /// </summary>
    public bool WritesInBackground { get; set; }

    Task? _writing;

    static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The frame's look: a change since the last write starts one, once the write before it has finished.</summary>
    internal void FlushIfDirty()
    {
        if (_writing != null)
        {
            if (!_writing.IsCompleted) return; // the change waits for a later frame, so the writes never overlap
            FinishWrite();
        }
        if (!_dirty) return;
        if (!WritesInBackground || _keepFile) { Save(); return; }
        // The text is taken now, on the frame's thread; only the file work runs on the worker.
        var bytes = Encode();
        _dirty = false;
        string path = _path;
        _writing = Task.Run(() => AtomicFile.Write(path, bytes));
    }

    /// <summary>Waits for a write a frame started and reports how it went (tests, and before any write of its own).</summary>
    internal void WaitForWrite()
    {
        if (_writing == null) return;
        try { _writing.Wait(); }
        catch (AggregateException) { } // reported below, as a failed write in the frame would be
        FinishWrite();
    }

    void FinishWrite()
    {
        var task = _writing!;
        _writing = null;
        if (task.Exception?.InnerException is { } ex)
        {
            if (ex is IOException or UnauthorizedAccessException) WriteFailed(ex);
            else _log.Exception(ex, "preferences");
        }
        else _writeFailureReported = false;
    }

    void WriteFailed(Exception ex)
    {
        if (!_writeFailureReported) _log.Warning($"Settings cannot be stored in {Path.GetDirectoryName(_path)} ({ex.Message}); the game goes on without storing them.");
        _writeFailureReported = true;
    }

    /// <summary>The file's bytes, written straight to a buffer: the document-tree and serializer route costs a frame
    /// milliseconds the first time it runs.</summary>
    byte[] Encode()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                switch (v)
                {
                    case int i: w.WriteStartObject(k); w.WriteNumber("int", i); w.WriteEndObject(); break;
                    case float f: w.WriteStartObject(k); w.WriteNumber("float", f); w.WriteEndObject(); break;
                    case string str: w.WriteStartObject(k); w.WriteString("string", str); w.WriteEndObject(); break;
                    default: w.WriteNull(k); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Larger than any preferences file the game writes; a bigger one is damaged.</summary>
    const long MaxBytes = 1 << 20;

    /// <summary>
    /// Writes the file now (atomically), after any write a frame started. Failures are reported once and never thrown;
    /// a file that could not be read at start is never overwritten (changes then last for this run only).
    /// </summary>
    public void Save()
    {
        WaitForWrite();
        if (_keepFile) { _dirty = false; return; }
        if (!_dirty && File.Exists(_path)) return;
        if (!_dirty && _values.Count == 0) return;
        try
        {
            AtomicFile.Write(_path, Encode());
            _writeFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteFailed(ex);
        }
        _dirty = false; // a failed write is retried on the next change, not every frame
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(_path, MaxBytes);
        }
        catch (Exception ex) when (SafeFile.IsMissing(ex))
        {
            return;
        }
        catch (Exception ex) when (SafeFile.IsAccessProblem(ex))
        {
            // Not a damaged file: it may hold good settings the system will not show us, so it stays untouched.
            _keepFile = true;
            _log.Warning($"Preferences file {_path} cannot be read ({ex.Message}); using defaults, and settings changed in this run are not stored.");
            return;
        }
        catch (FileTooLongException ex)
        {
            Damaged(bytes: null, ex.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            Damaged(bytes, ex.Message);
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new JsonException($"the key '{p.Name}' appears twice");
            var kinds = p.Value.ValueKind == JsonValueKind.Object ? p.Value.EnumerateObject().ToArray() : [];
            if (kinds.Length == 2 && kinds[0].Name == kinds[1].Name) throw new JsonException($"the entry '{p.Name}' gives its value twice");
            if (kinds.Length != 1) { _log.Warning($"Preferences: ignored malformed entry '{p.Name}'."); continue; }
            var (kind, value) = (kinds[0].Name, kinds[0].Value);
            if (kind is not ("int" or "float" or "string")) { _log.Warning($"Preferences: ignored entry '{p.Name}' of unknown kind '{kind}'."); continue; }
            object? parsed = kind switch
            {
                "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => i,
                "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) => f,
                "string" when value.ValueKind == JsonValueKind.String => value.GetString(),
                _ => null,
            };
            if (parsed == null) _log.Warning($"Preferences: ignored entry '{p.Name}' with a bad value.");
            else _values[p.Name] = parsed;
        }
    }

    /// <summary>One warning, the defaults, and the damaged bytes kept beside the file for a look later.</summary>
    void Damaged(byte[]? bytes, string problem)
    {
        _values.Clear();
        string aside = _path + ".damaged";
        string kept = "";
        try
        {
            if (bytes != null)
            {
                AtomicFile.Write(aside, bytes);
                kept = $" The damaged file is kept as {Path.GetFileName(aside)}.";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = $" It could not be kept aside ({ex.Message}).";
        }
        _log.Warning($"Preferences file {_path} is damaged ({problem}); using defaults.{kept}");
    }
}
