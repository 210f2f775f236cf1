/*
 * Turns a JSON file into lists of entries whose fields are then read one by one with typed
 * getters. ReadLists checks the file's outer shape and wraps each object in an Entry; the caller
 * pulls out the fields and calls CheckNoOtherFields last, which compares the object with the names
 * asked for so far. Bad content, and a file that cannot be read, surface as a DataFileException
 * naming the file, and the entry where there is one.
 */
using System.Text.Json;

namespace Tanvale.Data;

/// <summary>A data file in assets/ that cannot be used; the message names the file and the bad entry.</summary>
public sealed class DataFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Reads the game's JSON data files strictly: every field checked, unknown fields refused.</summary>
internal static class DataFile
{
    /// <summary>
    /// Comments and trailing commas are let through because these files are edited by hand; other
    /// departures from JSON fail the parse.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The entries of the array under <paramref name="listName"/> of the file's top object.</summary>
    public static List<Entry> ReadList(string path, string listName) => ReadLists(path, listName)[0];

    /// <summary>The entries of each named array of the file's top object, in the order asked.</summary>
    public static List<Entry>[] ReadLists(string path, params string[] listNames)
    {
        string file = Path.GetFileName(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (JsonException ex)
        {
            throw new DataFileException($"{file}: not valid JSON ({ex.Message})", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file ends up here too, as FileNotFoundException is an IOException.
            throw new DataFileException($"{file}: cannot be read ({ex.Message})", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DataFileException($"{file}: the top level must be an object");
            // Checked before the lists are read, so a misspelt list name is reported as unknown
            // rather than as a missing array.
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(listNames, p.Name) < 0) throw new DataFileException($"{file}: unknown top-level field \"{p.Name}\"");
            var result = new List<Entry>[listNames.Length];
            for (int n = 0; n < listNames.Length; n++)
            {
                // Each list asked for must be there, but it may be empty and then gives an empty
                // list.
                if (!root.TryGetProperty(listNames[n], out var list) || list.ValueKind != JsonValueKind.Array)
                    throw new DataFileException($"{file}: the top level needs an array \"{listNames[n]}\"");
                var entries = new List<Entry>();
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    // The list's name is added only when several are read: "entry 0" for one list,
                    // "levels entry 0" for a list "levels" among others.
                    string where = listNames.Length == 1 ? $"entry {i}" : $"{listNames[n]} entry {i}";
                    if (e.ValueKind != JsonValueKind.Object) throw new DataFileException($"{file}: {where} is not an object");
                    // The clone outlives the document, which is disposed when this block ends;
                    // without it, later field reads would throw ObjectDisposedException.
                    entries.Add(new Entry(file, i, where, e.Clone()));
                    i++;
                }
                result[n] = entries;
            }
            return result;
        }
    }

    /// <summary>One object of a data list; each read marks its field as known.</summary>
    public sealed class Entry(string file, int index, string label, JsonElement element)
    {
        /// <summary>
        /// Names asked for so far, whether or not the entry has them; CheckNoOtherFields relies on
        /// it.
        /// </summary>
        readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public int Index => index;
        /// <summary>How the entry is named in messages; set to add the entry's kind or name.</summary>
        public string Label { get; set; } = label;

        /// <summary>
        /// Only builds the exception, so callers must throw it. It uses the Label of that moment,
        /// so set Label early for clearer messages.
        /// </summary>
        public DataFileException Error(string message) => new($"{file}: {Label}: {message}");

        /// <summary>
        /// Does not mark the field as read: one that is only tested here is still refused by
        /// CheckNoOtherFields.
        /// </summary>
        public bool Has(string field) => element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

        JsonElement? Get(string field, bool required)
        {
            // Marked before the lookup, so an optional field written as null counts as known
            // although it is treated as absent.
            _read.Add(field);
            if (element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null) return v;
            if (required) throw Error($"missing field \"{field}\"");
            return null;
        }

        public string String(string field, string? fallback = null)
        {
            // Leaving out the fallback is what makes a field required, here and in Int, Float and
            // Bool. An empty text is accepted.
            var v = Get(field, fallback == null);
            if (v == null) return fallback!;
            if (v.Value.ValueKind != JsonValueKind.String) throw Error($"\"{field}\" must be a text");
            return v.Value.GetString()!;
        }

        public string? OptionalString(string field)
        {
            var v = Get(field, false);
            if (v == null) return null;
            if (v.Value.ValueKind != JsonValueKind.String) throw Error($"\"{field}\" must be a text");
            return v.Value.GetString();
        }

        public int Int(string field, int? fallback = null, int min = int.MinValue)
        {
            var v = Get(field, fallback == null);
            if (v == null) return fallback!.Value;
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 or 3000000000, so both are refused.
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out int n)) throw Error($"\"{field}\" must be a whole number");
            // Only a value from the file is held to the minimum; a fallback has already been
            // returned unchecked.
            if (n < min) throw Error($"\"{field}\" must be at least {min}, got {n}");
            return n;
        }

        public float Float(string field, float? fallback = null)
        {
            var v = Get(field, fallback == null);
            if (v == null) return fallback!.Value;
            // The finite test refuses a number too large for a float, such as 1e39, should it come
            // out as infinity.
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetSingle(out float f) || !float.IsFinite(f)) throw Error($"\"{field}\" must be a number");
            return f;
        }

        public bool Bool(string field, bool? fallback = null)
        {
            var v = Get(field, fallback == null);
            if (v == null) return fallback!.Value;
            return v.Value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error($"\"{field}\" must be true or false"),
            };
        }

        public string[] Strings(string field)
        {
            var v = Get(field, false);
            // This field is never required: absent or null gives an empty array.
            if (v == null) return [];
            if (v.Value.ValueKind != JsonValueKind.Array) throw Error($"\"{field}\" must be a list of texts");
            var list = new List<string>();
            foreach (var item in v.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString())) throw Error($"\"{field}\" must be a list of non-empty texts");
                list.Add(item.GetString()!);
            }
            return list.ToArray();
        }

        /// <summary>Refuses fields nobody read (a typo would otherwise go unnoticed).</summary>
        public void CheckNoOtherFields()
        {
            // Call this after all optional fields have been asked for, or a valid one not yet read
            // is refused.
            foreach (var p in element.EnumerateObject())
                if (!_read.Contains(p.Name)) throw Error($"unknown field \"{p.Name}\"");
        }
    }
}
