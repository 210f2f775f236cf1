using System.Buffers;
using Tanvale.Engine;

namespace Tanvale.Data;

/// <summary>
/// The layout of the save file: a list of save records as one binary object stream. Writing maps the
/// records onto the stream's objects; reading maps objects back onto our own record types by class
/// name only (any library name is accepted, so files of other builds load). Nothing named by a file
/// is ever created: unknown classes are skipped.
/// </summary>
public static class SaveFile
{
    const string ListType = "System.Collections.Generic.List`1";

    static readonly string SavableName = typeof(ISavable).FullName!;

    /// <summary>The library recorded for the game's classes: the game assembly's full name.</summary>
    public static string Library { get; } = typeof(ISavable).Assembly.FullName!;

    // ---------- writing ----------

    /// <summary>The stream bytes of a record list (lists are written with their capacity; they are built by appending, so their change count is their length).</summary>
    public static byte[] Write(List<ISavable> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return NrbfWriter.Serialize(ToObject(records));
    }

    /// <summary>Appends the stream bytes of a record list to a buffer the caller keeps (the game reuses one for every save).</summary>
    public static void Write(List<ISavable> records, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(records);
        NrbfWriter.Serialize(output, ToObject(records));
    }

    public static NrbfObject ToObject(List<ISavable> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        return ListObject(SavableName, records.Capacity, records.ConvertAll(RecordObject));
    }

    /// <summary>The framework's generic list of one of our classes, as the stream holds it.</summary>
    internal static NrbfObject ListObject(string elementType, int capacity, List<NrbfObject> items)
    {
        var slots = new object?[Math.Max(capacity, items.Count)];
        for (int i = 0; i < items.Count; i++) slots[i] = items[i];
        return new NrbfObject(ListOf(elementType), null)
            .Add("_items", NrbfMemberType.Class(elementType + "[]", Library), new NrbfClassArray(elementType, Library, slots))
            .Add("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32), items.Count)
            .Add("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32), items.Count);
    }

    internal static string ListOf(string elementType) => $"{ListType}[[{elementType}, {Library}]]";

    static NrbfObject RecordObject(ISavable record) =>
        SaveLayout.For(record.GetType())?.Write(record)
        ?? throw new ArgumentException($"{record.GetType().Name} is not a save record.", nameof(record));

    /// <summary>
    /// Text taken from a file, safe for a console or log line: control characters (a newline would start a fake
    /// log line) and invisible line separators are written as \uXXXX.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(NeedsEscape)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char ch in text)
            if (NeedsEscape(ch)) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            else sb.Append(ch);
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E' or '\u202D';

    // ---------- reading ----------

    /// <summary>
    /// Reads a save file. False (with the reason as the last note) when the stream is not a list of
    /// save records; true with the records found and notes on everything that had to be adapted.
    /// Throws <see cref="NrbfFormatException"/> when the bytes are not a readable stream.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out List<ISavable> records, out List<string> notes)
    {
        records = new List<ISavable>();
        notes = new List<string>();
        var root = NrbfReader.Read(bytes);
        if (root is not NrbfObject list || !IsListOf(list, SavableName))
        {
            notes.Add($"the file holds {Describe(root)}, not a list of save records");
            return false;
        }
        foreach (var item in ListItems(list, "save records", notes))
        {
            if (item is not NrbfObject o) { notes.Add($"skipped a record of kind {Describe(item)}"); continue; }
            var record = SaveLayout.ForClass(NrbfReader.PlainName(o.TypeName))?.Read(o, notes) as ISavable;
            if (record == null) notes.Add($"skipped a record of unknown class '{o.TypeName}'");
            else records.Add(record);
        }
        return true;
    }

    /// <summary>
    /// Whether the bytes are a file <see cref="TryRead"/> takes: the whole stream read under every limit, without
    /// building the records. False, never an exception, for anything unreadable.
    /// </summary>
    public static bool IsSave(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return NrbfReader.Read(bytes) is NrbfObject list && IsListOf(list, SavableName);
        }
        catch (NrbfFormatException)
        {
            return false;
        }
    }

    internal static string Describe(object? value) => value switch
    {
        null => "nothing",
        NrbfObject o => $"an object of class '{o.TypeName}'",
        NrbfClassArray a => $"an array of '{a.ElementTypeName}'",
        string => "a string",
        Array a => $"an array of {a.GetType().GetElementType()!.Name}",
        _ => $"a {value.GetType().Name} value",
    };

    internal static bool IsListOf(NrbfObject o, string elementType)
    {
        string name = NrbfReader.PlainName(o.TypeName);
        return name == $"{ListType}[[{elementType}]]";
    }

    internal static IEnumerable<object?> ListItems(NrbfObject list, string what, List<string> notes)
    {
        if (!list.TryGet("_items", out var itemsValue) || itemsValue is not NrbfClassArray items)
        {
            notes.Add($"the list of {what} has no items");
            return [];
        }
        int size = list.TryGet("_size", out var s) && s is int n ? n : items.Length;
        if (size < 0 || size > items.Length)
        {
            notes.Add($"the list of {what} claims {size} entries but has room for {items.Length}; {Math.Clamp(size, 0, items.Length)} read");
            size = Math.Clamp(size, 0, items.Length);
        }
        return items.Items.Take(size);
    }

    /// <summary>A stream class's name without namespace, library or enclosing class, for notes.</summary>
    internal static string ShortName(NrbfObject o)
    {
        string name = NrbfReader.PlainName(o.TypeName);
        int cut = name.LastIndexOfAny(['.', '+']);
        return cut >= 0 ? name[(cut + 1)..] : name;
    }
}
