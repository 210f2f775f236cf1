using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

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
/// </summary>
public static class NrbfReader
{
    /// <summary>Reads the root object; throws <see cref="NrbfFormatException"/> with the reason if the stream is unreadable.</summary>
    public static object? Read(ReadOnlySpan<byte> data, NrbfReadLimits? limits = null)
    {
        limits ??= NrbfReadLimits.Default;
        if (data.Length > limits.MaxBytes)
            throw new NrbfFormatException($"The stream is {data.Length} bytes long, more than the {limits.MaxBytes} bytes accepted.");
        if (data.Length == 0) throw new NrbfFormatException("The stream is empty.");
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            throw new NrbfFormatException($"The stream is not a readable object stream: {ex.Message}", ex);
        }
        try
        {
            return new Converter(limits).Convert(root, 0);
        }
        catch (Exception ex) when (ex is not NrbfFormatException && IsDecodeFailure(ex))
        {
            throw new NrbfFormatException($"The stream holds inconsistent records: {ex.Message}", ex);
        }
    }

    public static object? Read(Stream stream, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        limits ??= NrbfReadLimits.Default;
        var buffer = new byte[limits.MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return Read(buffer.AsSpan(0, total), limits);
    }

    static bool IsDecodeFailure(Exception ex) => ex is SerializationException or NotSupportedException or EndOfStreamException
        or IOException or InvalidOperationException or ArgumentException or FormatException or OverflowException
        or InvalidCastException or KeyNotFoundException or System.Text.DecoderFallbackException;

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
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> PlainNames = new(StringComparer.Ordinal);

    static string PlainName(TypeName t)
    {
        if (t.IsArray) return PlainName(t.GetElementType()) + (t.IsSZArray ? "[]" : "[" + new string(',', t.GetArrayRank() - 1) + "]");
        if (t.IsConstructedGenericType)
            return PlainName(t.GetGenericTypeDefinition()) + "[" + string.Join(",", t.GetGenericArguments().Select(a => "[" + PlainName(a) + "]")) + "]";
        return t.FullName;
    }

    sealed class Converter(NrbfReadLimits limits)
    {
        readonly Dictionary<SerializationRecordId, object> _done = new();
        readonly HashSet<SerializationRecordId> _open = new();
        // Records that reuse a class's metadata share its type name; building the name texts again for each is costly.
        readonly Dictionary<TypeName, (string Name, string? Library)> _names = new(ReferenceEqualityComparer.Instance);

        (string Name, string? Library) NamesOf(TypeName t)
        {
            if (!_names.TryGetValue(t, out var names)) _names[t] = names = (t.FullName, t.AssemblyName?.FullName);
            return names;
        }

        public object? Convert(SerializationRecord? record, int depth)
        {
            if (record == null) return null;
            if (depth > limits.MaxDepth) throw new NrbfFormatException($"Objects are nested more than {limits.MaxDepth} deep.");
            if (record is PrimitiveTypeRecord p) return p.Value;
            var id = record.Id;
            if (_done.TryGetValue(id, out var known)) return known;
            if (!_open.Add(id)) throw new NrbfFormatException($"Object '{record.TypeName.FullName}' contains itself.");
            object result = record switch
            {
                ClassRecord c => ConvertClass(c, depth),
                ArrayRecord a => ConvertArray(a, depth),
                _ => throw new NrbfFormatException($"Unexpected record {record.RecordType}."),
            };
            _open.Remove(id);
            _done[id] = result;
            return result;
        }

        NrbfObject ConvertClass(ClassRecord c, int depth)
        {
            var (typeName, library) = NamesOf(c.TypeName);
            var o = new NrbfObject(typeName, library);
            foreach (var member in c.MemberNames)
            {
                var raw = c.GetRawValue(member);
                object? value = raw switch
                {
                    SerializationRecord r => Convert(r, depth + 1),
                    _ => raw,
                };
                o.Add(member, TypeOf(value), value);
            }
            return o;
        }

        object ConvertArray(ArrayRecord a, int depth)
        {
            if (a.Rank != 1)
                throw new NrbfFormatException($"Array '{a.TypeName.FullName}' is not a one-dimensional array.");
            int length = a.Lengths[0];
            if (length < 0 || length > limits.MaxArrayLength)
                throw new NrbfFormatException($"Array '{a.TypeName.FullName}' declares {length} entries, more than the {limits.MaxArrayLength} accepted.");
            switch (a)
            {
                case SZArrayRecord<int> r: return r.GetArray();
                case SZArrayRecord<bool> r: return r.GetArray();
                case SZArrayRecord<byte> r: return r.GetArray();
                case SZArrayRecord<sbyte> r: return r.GetArray();
                case SZArrayRecord<short> r: return r.GetArray();
                case SZArrayRecord<ushort> r: return r.GetArray();
                case SZArrayRecord<uint> r: return r.GetArray();
                case SZArrayRecord<long> r: return r.GetArray();
                case SZArrayRecord<ulong> r: return r.GetArray();
                case SZArrayRecord<float> r: return r.GetArray();
                case SZArrayRecord<double> r: return r.GetArray();
                case SZArrayRecord<char> r: return r.GetArray();
                case SZArrayRecord<string> r: return r.GetArray(allowNulls: true);
                case SZArrayRecord<SerializationRecord> r:
                {
                    var items = r.GetArray(allowNulls: true);
                    var converted = new object?[items.Length];
                    for (int i = 0; i < items.Length; i++) converted[i] = Convert(items[i], depth + 1);
                    var element = a.TypeName.IsArray ? a.TypeName.GetElementType() : a.TypeName;
                    return new NrbfClassArray(element.FullName, element.AssemblyName?.FullName, converted);
                }
                default:
                    throw new NrbfFormatException($"Array '{a.TypeName.FullName}' has an element type this reader does not take.");
            }
        }

        static NrbfMemberType TypeOf(object? value) => value switch
        {
            null => NrbfMemberType.Object,
            string => NrbfMemberType.String,
            NrbfObject o => NrbfMemberType.Class(o.TypeName, o.Library),
            NrbfClassArray a => NrbfMemberType.Class(a.ElementTypeName + "[]", a.Library),
            Array arr when Primitive(arr.GetType().GetElementType()!) is { } p => NrbfMemberType.ArrayOf(p),
            Array => NrbfMemberType.Object,
            _ when Primitive(value.GetType()) is { } p => NrbfMemberType.Of(p),
            _ => NrbfMemberType.Object,
        };

        static NrbfPrimitiveType? Primitive(Type t) => NrbfPrimitives.Of(t);
    }
}
