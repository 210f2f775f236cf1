using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tanvale.Engine;

/// <summary>Small stored settings (int, float, string by key) kept in a JSON file in the data folder.</summary>
public sealed class Preferences
{
    readonly string _path;
    readonly Log _log;
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty;

    public Preferences(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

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

    internal void FlushIfDirty() { if (_dirty) Save(); }

    /// <summary>Writes the file now (atomically). Failures are logged, never thrown.</summary>
    public void Save()
    {
        if (!_dirty && File.Exists(_path)) return;
        if (!_dirty && _values.Count == 0) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values)
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["string"] = s },
                _ => null,
            };
        try
        {
            AtomicFile.WriteText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write preferences to {_path}: {ex.Message}");
            _dirty = false; // retried on the next change, not every frame
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) { _log.Warning($"Preferences: ignored malformed entry '{key}'."); continue; }
                var (kind, value) = entry.First();
                try
                {
                    switch (kind)
                    {
                        case "int": _values[key] = value!.GetValue<int>(); break;
                        case "float": _values[key] = value!.GetValue<float>(); break;
                        case "string": _values[key] = value!.GetValue<string>(); break;
                        default: _log.Warning($"Preferences: ignored entry '{key}' of unknown kind '{kind}'."); break;
                    }
                }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException or NullReferenceException)
                {
                    _log.Warning($"Preferences: ignored entry '{key}' with a bad value.");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Warning($"Preferences file {_path} is damaged ({ex.Message}); using defaults. The damaged file is kept as {Path.GetFileName(_path)}.damaged.");
            _values.Clear();
            try { File.Copy(_path, _path + ".damaged", overwrite: true); } catch (IOException) { }
        }
        _ = CultureInfo.InvariantCulture;
    }
}
