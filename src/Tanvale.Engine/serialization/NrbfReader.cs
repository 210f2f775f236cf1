using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Text;

namespace Tanvale.Engine;

/// <summary>Bounds a reader keeps to when it reads a stream it cannot trust.</summary>
public sealed record NrbfReadLimits
{
    public static NrbfReadLimits Default { get; } = new();
    /// <summary>Largest stream accepted, in bytes.</summary>
    public int MaxBytes { get; init; } = 1 << 20;
    /// <summary>Largest array length accepted.</summary>
    public int MaxArrayLength { get; init; } = 1 << 16;
    /// <summary>Deepest nesting of objects accepted.</summary>
    public int MaxDepth { get; init; } = 64;
}

/// <summary>
/// Reads a binary object stream ([MS-NRBF]) into plain data: <see cref="NrbfObject"/>,
/// <see cref="NrbfClassArray"/>, primitive arrays, strings and primitives. Type names stay text;
/// nothing named by the stream is ever looked up or created, so a stream can only describe data.
/// It takes the records <see cref="NrbfWriter"/> (and the standard formatter, for the same data) writes:
/// class records with member types, libraries, strings, references, nulls, primitive arrays and
/// one-dimensional class arrays. Anything else, and any stream that breaks the limits, is refused
/// with <see cref="NrbfFormatException"/> before anything is allocated for what it claims.
/// </summary>
public static class NrbfReader
{
    /// <summary>The library the format gives classes of the system library.</summary>
    internal const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>Reads the root object; throws <see cref="NrbfFormatException"/> with the reason if the stream is unreadable.</summary>
    public static object? Read(ReadOnlySpan<byte> data, NrbfReadLimits? limits = null)
    {
        limits ??= NrbfReadLimits.Default;
        if (data.Length > limits.MaxBytes)
            throw new NrbfFormatException($"The stream is {data.Length} bytes long, more than the {limits.MaxBytes} bytes accepted.");
        if (data.Length == 0) throw new NrbfFormatException("The stream is empty.");
        // A record takes some tens of bytes: room for the usual count without growing, never more than the stream could hold.
        var graph = new Graph(Math.Min(data.Length / 32, 4096));
        // Parsed from an array: its loads and stores stay plain even in code the runtime has not optimised yet,
        // and a stream is read once or twice a run.
        var buffer = ArrayPool<byte>.Shared.Rent(data.Length);
        object root;
        try
        {
            data.CopyTo(buffer);
            root = new Parser(buffer, data.Length, limits, graph).Run();
        }
        catch (DecoderFallbackException ex)
        {
            throw new NrbfFormatException("The stream is not a readable object stream: a text in it is not valid UTF-8.", ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return new Converter(limits, graph).Convert(root, 0);
    }

    public static object? Read(Stream stream, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        limits ??= NrbfReadLimits.Default;
        var buffer = ArrayPool<byte>.Shared.Rent(limits.MaxBytes + 1);
        try
        {
            int total = 0, n;
            while (total < limits.MaxBytes + 1 && (n = stream.Read(buffer, total, limits.MaxBytes + 1 - total)) > 0) total += n;
            return Read(buffer.AsSpan(0, total), limits);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The name of a type without any library names, generic arguments included.</summary>
    public static string PlainName(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        if (PlainNames.TryGetValue(typeName, out var known)) return known;
        string plain;
        try { plain = PlainName(TypeName.Parse(typeName)); }
        catch (ArgumentException) { plain = typeName; }
        // Parsing dominates reading a small stream and the same few names recur; the cache is bounded so
        // names from a hostile stream cannot grow it.
        if (PlainNames.Count < MaxCachedNames) PlainNames.TryAdd(typeName, plain);
        return plain;
    }

    const int MaxCachedNames = 256;
    static readonly ConcurrentDictionary<string, string> PlainNames = new(StringComparer.Ordinal);

    static string PlainName(TypeName t)
    {
        if (t.IsArray) return PlainName(t.GetElementType()) + (t.IsSZArray ? "[]" : "[" + new string(',', t.GetArrayRank() - 1) + "]");
        if (t.IsConstructedGenericType)
            return PlainName(t.GetGenericTypeDefinition()) + "[" + string.Join(",", t.GetGenericArguments().Select(a => "[" + PlainName(a) + "]")) + "]";
        return t.FullName;
    }

    // ---------- names ----------

    // Texts recur from file to file (class, member and library names), so a text's bytes and its string are kept in
    // a table of fixed size, and names keep what parsing said of them in caches that stop growing at a bound: a
    // hostile stream can evict entries, never grow the memory they take.
    sealed class CachedText(byte[] utf8, string text)
    {
        public readonly byte[] Utf8 = utf8;
        public readonly string Text = text;
    }

    const int TextSlots = 1024, MaxCachedTextBytes = 256;
    static readonly CachedText?[] TextTable = new CachedText?[TextSlots];
    static readonly ConcurrentDictionary<string, string> TypeNames = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, string> LibraryNames = new(StringComparer.Ordinal);
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The text of <paramref name="length"/> UTF-8 bytes at <paramref name="start"/>, shared with earlier reads of the same bytes.</summary>
    static string TextAt(byte[] data, int start, int length)
    {
        if (length > MaxCachedTextBytes) return StrictUtf8.GetString(data, start, length);
        // The slot comes from the length and a few bytes at either end, which tell names apart well enough.
        uint h = (uint)length * 2654435761u;
        for (int i = 0; i < length && i < 8; i++) h = (h ^ data[start + i]) * 16777619u;
        for (int i = Math.Max(8, length - 8); i < length; i++) h = (h ^ data[start + i]) * 16777619u;
        int slot = (int)(h >> 22);
        var bytes = new ReadOnlySpan<byte>(data, start, length);
        var known = Volatile.Read(ref TextTable[slot]);
        if (known != null && bytes.SequenceEqual(known.Utf8)) return known.Text;
        // A member name that the code also spells out becomes that very string, which compares at once.
        string text = StrictUtf8.GetString(bytes);
        text = string.IsInterned(text) ?? text;
        // Published whole: a reader on another thread sees the entry's fields set or the older entry.
        Volatile.Write(ref TextTable[slot], new CachedText(bytes.ToArray(), text));
        return text;
    }

    /// <summary>The type name's full form, or null when the text is not the name of a type without a library.</summary>
    static string? CheckedTypeName(string name)
    {
        if (TypeNames.TryGetValue(name, out var known)) return known;
        if (!TypeName.TryParse(name.AsSpan(), out var parsed) || parsed.AssemblyName != null) return null;
        // A stream holds objects, never pointers or references to them.
        for (var t = parsed; !t.IsSimple; t = t.IsArray ? t.GetElementType() : t.GetGenericTypeDefinition())
            if (!t.IsArray && !t.IsConstructedGenericType) return null;
        string full = parsed.FullName;
        if (TypeNames.Count < MaxCachedNames) TypeNames.TryAdd(name, full);
        return full;
    }

    static string? CheckedLibraryName(string name)
    {
        if (LibraryNames.TryGetValue(name, out var known)) return known;
        if (!AssemblyNameInfo.TryParse(name.AsSpan(), out var parsed)) return null;
        string full = parsed.FullName;
        if (LibraryNames.Count < MaxCachedNames) LibraryNames.TryAdd(name, full);
        return full;
    }

    // ---------- the records, as parsed ----------

    /// <summary>A class's name, library and member layout, shared by every record of it.</summary>
    sealed class ClassShape(string typeName, string library, string[] names, uint[] allowed, NrbfPrimitiveType[] primitives)
    {
        public readonly string TypeName = typeName;
        public readonly string Library = library;
        public readonly string[] Names = names;
        /// <summary>Per member, the record kinds its declared type admits (a bit per kind); 0 for a primitive written in place.</summary>
        public readonly uint[] Allowed = allowed;
        public readonly NrbfPrimitiveType[] Primitives = primitives;
    }

    /// <summary>A record that holds other values: converted once, its result shared by every reference to it.</summary>
    abstract class Composite
    {
        public object? Result;
        public bool Open;
    }

    sealed class ClassRecord(ClassShape shape, object?[] values) : Composite
    {
        public readonly ClassShape Shape = shape;
        /// <summary>Primitives boxed; otherwise null, a string, a <see cref="Ref"/> or a record written in place.</summary>
        public readonly object?[] Values = values;
    }

    sealed class ClassArrayRecord(string elementTypeName, string library, object?[] items) : Composite
    {
        public readonly string ElementTypeName = elementTypeName;
        public readonly string Library = library;
        public object?[] Items = items;
    }

    /// <summary>A value written as a reference to a record elsewhere in the stream.</summary>
    sealed class Ref(int id)
    {
        public readonly int Id = id;
    }

    /// <summary>
    /// A string written in place. Its text is a record of its own (others may refer to it), which counts towards
    /// nesting as every record does.
    /// </summary>
    sealed class StringRecord(string value)
    {
        public readonly string Value = value;
    }

    /// <summary>A primitive array, final as parsed.</summary>
    sealed class ArrayRecord(Array value)
    {
        public readonly Array Value = value;
    }

    sealed class LibraryRecord(string name)
    {
        public readonly string Name = name;
    }

    sealed class Graph(int capacity)
    {
        // Every record by id, libraries included (they share the id space). A negative id is never referred to and
        // may recur (the last one stands), as writers give value types such ids.
        public readonly Dictionary<int, object> Records = new(capacity);
        public readonly List<Ref> Refs = new();
    }

    // ---------- parsing ----------

    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembers = 2, ClassWithMembers = 3,
        SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5, BinaryObjectString = 6, BinaryArray = 7,
        MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleObject = 16,
        ArraySingleString = 17;

    // The record kinds each declared member type admits, a bit per kind; a class may be preceded by its library.
    const uint Nulls = 1u << ObjectNull, Refs = 1u << MemberReference;
    const uint Strings = 1u << BinaryObjectString | Nulls | Refs;
    const uint PrimitiveArrays = 1u << ArraySinglePrimitive | Nulls | Refs;
    const uint ObjectArrays = 1u << ArraySingleObject | Nulls | Refs;
    const uint StringArrays = 1u << ArraySingleString | Nulls | Refs;
    const uint Classes = 1u << ClassWithId | 1u << ClassWithMembersAndTypes | 1u << BinaryLibrary | Nulls | Refs;
    const uint SystemClasses = 1u << ClassWithId | 1u << SystemClassWithMembersAndTypes | 1u << BinaryLibrary
        | 1u << BinaryObjectString | 1u << MemberPrimitiveTyped | Nulls | Refs;
    const uint AnyObject = 1u << MemberPrimitiveTyped | 1u << ArraySingleObject | 1u << ArraySinglePrimitive | 1u << ArraySingleString
        | 1u << BinaryArray | 1u << ClassWithId | 1u << ClassWithMembersAndTypes | 1u << SystemClassWithMembersAndTypes
        | 1u << BinaryObjectString | Nulls | Refs;

    static readonly object True = true, False = false;
    static readonly object[] SmallInts = Enumerable.Range(-1, 130).Select(i => (object)i).ToArray();

    sealed class Parser(byte[] data, int length, NrbfReadLimits limits, Graph graph)
    {
        readonly byte[] _data = data;
        readonly int _end = length;
        int _pos;
        int _depth;

        static NrbfFormatException Broken(string why) => new($"The stream is not a readable object stream: {why}.");

        int Remaining => _end - _pos;

        NrbfFormatException Truncated() => Broken($"it ends at byte {_end} before its end record");

        ReadOnlySpan<byte> Take(int n)
        {
            if ((uint)n > (uint)(_end - _pos)) throw Truncated();
            var span = new ReadOnlySpan<byte>(_data, _pos, n);
            _pos += n;
            return span;
        }

        byte Byte()
        {
            if (_pos >= _end) throw Truncated();
            return _data[_pos++];
        }

        int Int32()
        {
            int at = _pos;
            if (_end - at < 4) throw Truncated();
            var d = _data;
            _pos = at + 4;
            return d[at] | d[at + 1] << 8 | d[at + 2] << 16 | d[at + 3] << 24;
        }

        /// <summary>A length-prefixed UTF-8 text.</summary>
        string Text()
        {
            int length = 0, shift = 0;
            while (true)
            {
                byte b = Byte();
                if (shift == 28 && b > 0x07) throw Broken("a text's length is out of range");
                length |= (b & 0x7F) << shift;
                if (b < 0x80) break;
                shift += 7;
            }
            if ((uint)length > (uint)(_end - _pos)) throw Truncated();
            int start = _pos;
            _pos += length;
            return TextAt(_data, start, length);
        }

        string TypeNameText(string what) =>
            CheckedTypeName(Text()) ?? throw Broken($"{what} is not a type name");

        /// <summary>Reads every record up to the end record; returns the root record.</summary>
        public object Run()
        {
            if (Byte() != SerializedStreamHeader) throw Broken("it does not start with a stream header");
            int rootId = Int32();
            Int32(); // header id, unused by the format
            int major = Int32(), minor = Int32();
            if (major != 1 || minor != 0) throw Broken($"its format version {major}.{minor} is not 1.0");
            while (true)
            {
                byte kind = Byte();
                if (kind == MessageEnd) break;
                if (kind == BinaryLibrary) { Library(); continue; }
                Check(kind, AnyObject, null, -1, null);
                // A null or a reference between records says nothing, but a reference must still find its object.
                if (kind == ObjectNull) continue;
                if (kind == MemberReference) graph.Refs.Add(new Ref(Int32()));
                else _ = Record(kind);
            }
            foreach (var r in graph.Refs)
                if (r.Id <= 0 || !graph.Records.TryGetValue(r.Id, out var target) || target is LibraryRecord)
                    throw Broken($"a reference to object {r.Id} finds no such object");
            if (!graph.Records.TryGetValue(rootId, out var root) || root is LibraryRecord) throw Broken($"its root object {rootId} is not in it");
            return root;
        }

        void Library()
        {
            int id = Int32();
            string name = CheckedLibraryName(Text()) ?? throw Broken("a library name is not a valid library name");
            Register(id, new LibraryRecord(name));
        }

        /// <summary>Refuses a record kind that may not stand where it stands (a member's declared type says which may).</summary>
        static void Check(byte kind, uint allowed, ClassShape? shape, int member, string? element)
        {
            if (kind < 32 && (allowed & (1u << kind)) != 0) return;
            string where = shape != null ? $"member '{shape.Names[member]}' of class '{shape.TypeName}'"
                : element != null ? $"an entry of array '{element}[]'" : "the stream";
            throw Broken(kind switch
            {
                MessageEnd => $"{where} is missing: the stream ends there",
                MemberPrimitiveTyped or ArraySingleObject or ArraySingleString or SystemClassWithMembers or ClassWithMembers
                    => $"{where} holds a record of kind {kind}, which this reader does not take",
                > ArraySingleString => $"{where} holds a record of unknown kind {kind}",
                _ => $"{where} holds a record of kind {kind}, which does not fit its declared type",
            });
        }

        /// <summary>A record that stands for an object: a class, a string or an array.</summary>
        object Record(byte kind) => kind switch
        {
            ClassWithId => ClassFromShape(),
            SystemClassWithMembersAndTypes => ClassWithTypes(system: true),
            ClassWithMembersAndTypes => ClassWithTypes(system: false),
            BinaryObjectString => StringObject(),
            BinaryArray => ClassArray(),
            ArraySinglePrimitive => PrimitiveArray(),
            _ => throw Broken($"a record of kind {kind} is not taken by this reader"),
        };

        void Register(int id, object record)
        {
            if (id < 0) graph.Records[id] = record;
            else if (id == 0) throw Broken("a record has the id 0");
            else if (!graph.Records.TryAdd(id, record)) throw Broken($"two records have the id {id}");
        }

        StringRecord StringObject()
        {
            int id = Int32();
            var s = new StringRecord(Text());
            Register(id, s);
            return s;
        }

        ClassRecord ClassFromShape()
        {
            int id = Int32();
            int shapeId = Int32();
            if (!graph.Records.TryGetValue(shapeId, out var known) || known is not ClassRecord c)
                throw Broken($"an object reuses the class of object {shapeId}, which comes later or is not a class");
            return ClassValues(id, c.Shape);
        }

        ClassRecord ClassWithTypes(bool system)
        {
            int id = Int32();
            string typeName = TypeNameText("a class name");
            int count = Int32();
            // Each member takes at least a name length and a type byte.
            if (count < 0 || count > Remaining / 2) throw Broken($"class '{typeName}' declares {count} members, more than the stream holds");
            var names = new string[count];
            var seen = count > 16 ? new HashSet<string>(StringComparer.Ordinal) : null;
            for (int i = 0; i < count; i++)
            {
                string name = names[i] = Text();
                bool twice = seen != null ? !seen.Add(name) : Array.IndexOf(names, name, 0, i) >= 0;
                if (twice) throw Broken($"class '{typeName}' has two members named '{name}'");
            }
            var kinds = Take(count);
            var allowed = new uint[count];
            var primitives = new NrbfPrimitiveType[count];
            for (int i = 0; i < count; i++)
            {
                switch ((NrbfMemberKind)kinds[i])
                {
                    case NrbfMemberKind.Primitive:
                        primitives[i] = PrimitiveType(Byte());
                        break;
                    case NrbfMemberKind.String:
                        allowed[i] = Strings;
                        break;
                    case NrbfMemberKind.Object:
                        allowed[i] = AnyObject;
                        break;
                    case NrbfMemberKind.SystemClass:
                        MemberClass(typeName, names[i]);
                        allowed[i] = SystemClasses;
                        break;
                    case NrbfMemberKind.Class:
                        MemberClass(typeName, names[i]);
                        LibraryAt(Int32());
                        allowed[i] = Classes;
                        break;
                    case NrbfMemberKind.ObjectArray:
                        allowed[i] = ObjectArrays;
                        break;
                    case NrbfMemberKind.StringArray:
                        allowed[i] = StringArrays;
                        break;
                    case NrbfMemberKind.PrimitiveArray:
                        PrimitiveType(Byte());
                        allowed[i] = PrimitiveArrays;
                        break;
                    default:
                        throw Broken($"member '{names[i]}' of class '{typeName}' has unknown type kind {kinds[i]}");
                }
            }
            string library = system ? SystemLibrary : LibraryAt(Int32());
            return ClassValues(id, new ClassShape(typeName, library, names, allowed, primitives));
        }

        /// <summary>Reads the class name a member declares; only checked, as the member's value names its own class.</summary>
        void MemberClass(string typeName, string member)
        {
            if (CheckedTypeName(Text()) == null) throw Broken($"the class of member '{member}' of class '{typeName}' is not a type name");
        }

        string LibraryAt(int id) =>
            graph.Records.TryGetValue(id, out var record) && record is LibraryRecord library ? library.Name
                : throw Broken($"library {id} is named before it is defined");

        ClassRecord ClassValues(int id, ClassShape shape)
        {
            var values = new object?[shape.Names.Length];
            var record = new ClassRecord(shape, values);
            Register(id, record);
            Nest(shape.TypeName);
            var allowed = shape.Allowed;
            for (int i = 0; i < values.Length; i++)
                values[i] = allowed[i] == 0 ? Primitive(shape.Primitives[i]) : Value(allowed[i], shape, i, null);
            _depth--;
            return record;
        }

        void Nest(string typeName)
        {
            if (++_depth > limits.MaxDepth) throw new NrbfFormatException($"Objects are nested more than {limits.MaxDepth} deep (in '{typeName}').");
        }

        /// <summary>A member or entry that is not a primitive: null, a reference or a record in place.</summary>
        object? Value(uint allowed, ClassShape? shape, int member, string? element)
        {
            byte kind = Byte();
            while (kind == BinaryLibrary && (allowed & (1u << BinaryLibrary)) != 0)
            {
                Library();
                kind = Byte();
            }
            Check(kind, allowed, shape, member, element);
            switch (kind)
            {
                case ObjectNull: return null;
                case MemberReference:
                {
                    var r = new Ref(Int32());
                    graph.Refs.Add(r);
                    return r;
                }
                default: return Record(kind);
            }
        }

        ClassArrayRecord ClassArray()
        {
            int id = Int32();
            byte layout = Byte();
            int rank = Int32();
            if (layout != 0 || rank != 1) throw Broken($"array {id} is not a one-dimensional array");
            int length = Int32();
            if (length < 0 || length > limits.MaxArrayLength)
                throw new NrbfFormatException($"Array {id} declares {length} entries, more than the {limits.MaxArrayLength} accepted.");
            var kind = (NrbfMemberKind)Byte();
            string element, library;
            uint allowed;
            switch (kind)
            {
                case NrbfMemberKind.SystemClass:
                    element = TypeNameText("an array's element class");
                    library = SystemLibrary;
                    allowed = SystemClasses;
                    break;
                case NrbfMemberKind.Class:
                    element = TypeNameText("an array's element class");
                    library = LibraryAt(Int32());
                    allowed = Classes;
                    break;
                default:
                    throw Broken($"array {id} has element type kind {(byte)kind}, which this reader does not take");
            }
            // The entries grow as the stream delivers them (each takes a byte at least, a run of nulls a few), so a
            // length the stream claims costs nothing until its entries are there.
            var record = new ClassArrayRecord(element, library, length == 0 ? [] : new object?[Math.Min(length, Math.Max(Remaining, 1))]);
            Register(id, record);
            Nest(element);
            var items = record.Items;
            for (int i = 0; i < length;)
            {
                byte b = _pos < _end ? _data[_pos] : (byte)0;
                if (b is ObjectNullMultiple256 or ObjectNullMultiple)
                {
                    _pos++;
                    int run = b == ObjectNullMultiple256 ? Byte() : Int32();
                    if (run < 1 || run > length - i) throw Broken($"a run of {run} nulls overruns array '{element}[]' at entry {i} of {length}");
                    i += run;
                    continue;
                }
                if (i >= items.Length) Array.Resize(ref items, (int)Math.Min(length, Math.Max(2L * items.Length, i + 1)));
                items[i++] = Value(allowed, null, -1, element);
            }
            if (items.Length < length) Array.Resize(ref items, length);
            record.Items = items;
            _depth--;
            return record;
        }

        ArrayRecord PrimitiveArray()
        {
            int id = Int32();
            int length = Int32();
            var type = PrimitiveType(Byte());
            if (length < 0 || length > limits.MaxArrayLength)
                throw new NrbfFormatException($"Array {id} declares {length} entries, more than the {limits.MaxArrayLength} accepted.");
            int size = type == NrbfPrimitiveType.Char ? 1 : SizeOf(type);
            if ((long)length * size > Remaining) throw Truncated();
            var record = new ArrayRecord(PrimitiveValues(type, length));
            Register(id, record);
            return record;
        }

        Array PrimitiveValues(NrbfPrimitiveType type, int length)
        {
            switch (type)
            {
                case NrbfPrimitiveType.Boolean:
                {
                    var bytes = Take(length);
                    var a = new bool[length];
                    for (int i = 0; i < a.Length; i++) a[i] = bytes[i] != 0;
                    return a;
                }
                case NrbfPrimitiveType.Byte: return Take(length).ToArray();
                case NrbfPrimitiveType.SByte: return MemoryMarshal.Cast<byte, sbyte>(Take(length)).ToArray();
                case NrbfPrimitiveType.Char:
                {
                    var a = new char[length];
                    for (int i = 0; i < a.Length; i++) a[i] = Char();
                    return a;
                }
                case NrbfPrimitiveType.Int16: return Numbers<short>(length);
                case NrbfPrimitiveType.UInt16: return Numbers<ushort>(length);
                case NrbfPrimitiveType.Int32: return Numbers<int>(length);
                case NrbfPrimitiveType.UInt32: return Numbers<uint>(length);
                case NrbfPrimitiveType.Int64: return Numbers<long>(length);
                case NrbfPrimitiveType.UInt64: return Numbers<ulong>(length);
                case NrbfPrimitiveType.Single: return Numbers<float>(length);
                case NrbfPrimitiveType.Double: return Numbers<double>(length);
                default: throw Broken($"primitive type {(byte)type} is not supported");
            }
        }

        T[] Numbers<T>(int length) where T : unmanaged
        {
            int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            var a = MemoryMarshal.Cast<byte, T>(Take(length * size)).ToArray();
            if (!BitConverter.IsLittleEndian)
            {
                // The stream is little-endian: each element's bytes turn round.
                var bytes = MemoryMarshal.AsBytes(a.AsSpan());
                for (int i = 0; i < bytes.Length; i += size) bytes.Slice(i, size).Reverse();
            }
            return a;
        }

        static int SizeOf(NrbfPrimitiveType type) => type switch
        {
            NrbfPrimitiveType.Boolean or NrbfPrimitiveType.Byte or NrbfPrimitiveType.SByte => 1,
            NrbfPrimitiveType.Int16 or NrbfPrimitiveType.UInt16 => 2,
            NrbfPrimitiveType.Int32 or NrbfPrimitiveType.UInt32 or NrbfPrimitiveType.Single => 4,
            _ => 8,
        };

        static NrbfPrimitiveType PrimitiveType(byte code) => code switch
        {
            1 or 2 or 3 or 6 or 7 or 8 or 9 or 10 or 11 or 14 or 15 or 16 => (NrbfPrimitiveType)code,
            _ => throw Broken($"primitive type {code} is not supported"),
        };

        object Primitive(NrbfPrimitiveType type)
        {
            switch (type)
            {
                case NrbfPrimitiveType.Boolean: return Byte() != 0 ? True : False;
                case NrbfPrimitiveType.Int32:
                {
                    int v = Int32();
                    return (uint)(v + 1) < (uint)SmallInts.Length ? SmallInts[v + 1] : v;
                }
                case NrbfPrimitiveType.Byte: return Byte();
                case NrbfPrimitiveType.SByte: return (sbyte)Byte();
                case NrbfPrimitiveType.Char: return Char();
                case NrbfPrimitiveType.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
                case NrbfPrimitiveType.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
                case NrbfPrimitiveType.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
                case NrbfPrimitiveType.Int64: return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                case NrbfPrimitiveType.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
                case NrbfPrimitiveType.Single: return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                case NrbfPrimitiveType.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
                default: throw Broken($"primitive type {(byte)type} is not supported");
            }
        }

        /// <summary>One character as UTF-8 (one to three bytes).</summary>
        char Char()
        {
            byte first = Byte();
            int extra = first < 0x80 ? 0 : first >= 0xE0 ? 2 : first >= 0xC0 ? 1 : -1;
            if (extra < 0 || first >= 0xF0) throw Broken("a character is not valid UTF-8");
            _pos--;
            var bytes = Take(1 + extra);
            Span<char> one = stackalloc char[2];
            int n = StrictUtf8.GetChars(bytes, one);
            if (n != 1) throw Broken("a character is not valid UTF-8");
            return one[0];
        }
    }

    // ---------- into the data model ----------

    sealed class Converter(NrbfReadLimits limits, Graph graph)
    {
        public object? Convert(object? value, int depth)
        {
            if (value == null) return null;
            if (value is Ref r) value = graph.Records[r.Id];
            if (depth > limits.MaxDepth) throw new NrbfFormatException($"Objects are nested more than {limits.MaxDepth} deep.");
            switch (value)
            {
                case StringRecord s: return s.Value;
                case ArrayRecord a: return a.Value;
            }
            var c = (Composite)value;
            if (c.Result != null) return c.Result;
            if (c.Open) throw new NrbfFormatException($"Object '{NameOf(c)}' contains itself.");
            c.Open = true;
            c.Result = c is ClassRecord cr ? ConvertClass(cr, depth) : ConvertArray((ClassArrayRecord)c, depth);
            c.Open = false;
            return c.Result;
        }

        static string NameOf(Composite c) => c is ClassRecord cr ? cr.Shape.TypeName : ((ClassArrayRecord)c).ElementTypeName + "[]";

        NrbfObject ConvertClass(ClassRecord c, int depth)
        {
            var shape = c.Shape;
            var o = new NrbfObject(shape.TypeName, shape.Library, shape.Names.Length);
            for (int i = 0; i < shape.Names.Length; i++)
            {
                object? value = shape.Allowed[i] == 0 ? c.Values[i] : Convert(c.Values[i], depth + 1);
                o.Add(shape.Names[i], TypeOf(value), value);
            }
            return o;
        }

        NrbfClassArray ConvertArray(ClassArrayRecord a, int depth)
        {
            var converted = new object?[a.Items.Length];
            for (int i = 0; i < converted.Length; i++) converted[i] = Convert(a.Items[i], depth + 1);
            return new NrbfClassArray(a.ElementTypeName, a.Library, converted);
        }

        static NrbfMemberType TypeOf(object? value) => value switch
        {
            null => NrbfMemberType.Object,
            string => NrbfMemberType.String,
            int => NrbfMemberType.Of(NrbfPrimitiveType.Int32),
            bool => NrbfMemberType.Of(NrbfPrimitiveType.Boolean),
            NrbfObject o => NrbfMemberType.Class(o.TypeName, o.Library),
            NrbfClassArray a => NrbfMemberType.Class(a.ElementTypeName + "[]", a.Library),
            Array arr when NrbfPrimitives.Of(arr.GetType().GetElementType()!) is { } p => NrbfMemberType.ArrayOf(p),
            Array => NrbfMemberType.Object,
            _ when NrbfPrimitives.Of(value.GetType()) is { } p => NrbfMemberType.Of(p),
            _ => NrbfMemberType.Object,
        };
    }
}
