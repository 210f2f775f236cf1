/*
 * Reads an object stream with the framework's decoder and turns the result into the engine's own
 * model, as a standard to compare the engine's reader with. Read checks the size, decodes the
 * bytes into records, and hands the root to a fresh Converter that walks the records recursively.
 * Failures of either stage that count as a bad stream become NrbfFormatException, so a caller sees
 * one kind of refusal.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Tanvale.Engine.Tests;

/// <summary>
/// The earlier reader: the framework's decoder and a conversion of its records into our data. The tests hold our
/// reader to it on real and damaged streams: both accept the same streams and give equal data.
/// </summary>
static class DecoderOracle
{
    /// <summary>Reads the root object; throws <see cref="NrbfFormatException"/> with the reason if the stream is unreadable.</summary>
    public static object? Read(ReadOnlySpan<byte> data, NrbfReadLimits? limits = null)
    {
        limits ??= NrbfReadLimits.Default;
        // The size is checked before the bytes are copied, so an oversized input costs no memory.
        if (data.Length > limits.MaxBytes)
            throw new NrbfFormatException($"The stream is {data.Length} bytes long, more than the {limits.MaxBytes} bytes accepted.");
        if (data.Length == 0) throw new NrbfFormatException("The stream is empty.");
        SerializationRecord root;
        try
        {
            // The decoder reads from a stream, and a span cannot back a MemoryStream, hence the
            // copy.
            using var ms = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception ex) when (IsDecodeFailure(ex))
        {
            throw new NrbfFormatException($"The stream is not a readable object stream: {ex.Message}", ex);
        }
        try
        {
            // Conversion can still meet bad data, since some record contents are only read when
            // asked for. Refusals raised by the converter itself pass the filter below and keep
            // their own message.
            return new Converter(limits).Convert(root, 0);
        }
        catch (Exception ex) when (ex is not NrbfFormatException && IsDecodeFailure(ex))
        {
            throw new NrbfFormatException($"The stream holds inconsistent records: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The exception types taken to mean bad data. Anything else, such as a NullReferenceException,
    /// escapes and fails the test as a programming error.
    /// </summary>
    static bool IsDecodeFailure(Exception ex) => ex is SerializationException or NotSupportedException or EndOfStreamException
        or IOException or InvalidOperationException or ArgumentException or FormatException or OverflowException
        or InvalidCastException or KeyNotFoundException or System.Text.DecoderFallbackException;

    /// <summary>
    /// Holds the state of one conversion. After a refusal its sets stay half filled, so an instance
    /// serves a single Read.
    /// </summary>
    sealed class Converter(NrbfReadLimits limits)
    {
        // Keyed by record, not id: a damaged stream may give two value objects one negative id, and they stay two.
        readonly Dictionary<SerializationRecord, object> _done = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The records on the path from the root to the current one. Meeting one again means a
        /// cycle: with A holding B and B holding A, the second visit to A is refused.
        /// </summary>
        readonly HashSet<SerializationRecord> _open = new(ReferenceEqualityComparer.Instance);
        // Records that reuse a class's metadata share its type name; building the name texts again for each is costly.
        readonly Dictionary<TypeName, (string Name, string? Library)> _names = new(ReferenceEqualityComparer.Instance);

        (string Name, string? Library) NamesOf(TypeName t)
        {
            if (!_names.TryGetValue(t, out var names)) _names[t] = names = (t.FullName, t.AssemblyName?.FullName);
            return names;
        }

        /// <summary>
        /// Converts one record and everything below it. A record reached twice gives the same
        /// object both times, so sharing survives.
        /// </summary>
        public object? Convert(SerializationRecord? record, int depth)
        {
            if (record == null) return null;
            // The root has depth 0, so a limit of 3 lets through depths 0 to 3. The check comes
            // before the lookup of finished records, so even a known record is refused if reached
            // too deep.
            if (depth > limits.MaxDepth) throw new NrbfFormatException($"Objects are nested more than {limits.MaxDepth} deep.");
            if (record is PrimitiveTypeRecord p) return p.Value;
            if (_done.TryGetValue(record, out var known)) return known;
            if (!_open.Add(record)) throw new NrbfFormatException($"Object '{record.TypeName.FullName}' contains itself.");
            object result = record switch
            {
                ClassRecord c => ConvertClass(c, depth),
                ArrayRecord a => ConvertArray(a, depth),
                _ => throw new NrbfFormatException($"Unexpected record {record.RecordType}."),
            };
            // Once finished, the record leaves the open path; a later meeting is then sharing, not
            // a cycle.
            _open.Remove(record);
            _done[record] = result;
            return result;
        }

        NrbfObject ConvertClass(ClassRecord c, int depth)
        {
            var (typeName, library) = NamesOf(c.TypeName);
            var o = new NrbfObject(typeName, library);
            foreach (var member in c.MemberNames)
            {
                // Nested objects and arrays come back as records to convert, while numbers and
                // strings come back as plain values and are kept as they are.
                var raw = c.GetRawValue(member);
                object? value = raw switch
                {
                    SerializationRecord r => Convert(r, depth + 1),
                    _ => raw,
                };
                // The member type is derived from the converted value, not from the type the
                // stream declares, so a null member is always Object.
                o.Add(member, TypeOf(value), value);
            }
            return o;
        }

        object ConvertArray(ArrayRecord a, int depth)
        {
            if (a.Rank != 1)
                throw new NrbfFormatException($"Array '{a.TypeName.FullName}' is not a one-dimensional array.");
            int length = a.Lengths[0];
            // The length is checked before GetArray allocates anything: a run of nulls is stored
            // as a count, so a few bytes can declare a huge array.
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
                    // An array counts as one level of nesting, and null entries stay null.
                    for (int i = 0; i < items.Length; i++) converted[i] = Convert(items[i], depth + 1);
                    // The model stores the element's name, so an array type Demo.Pet[] is kept as
                    // Demo.Pet.
                    var element = a.TypeName.IsArray ? a.TypeName.GetElementType() : a.TypeName;
                    return new NrbfClassArray(element.FullName, element.AssemblyName?.FullName, converted);
                }
                // Arrays of other primitives, such as decimal, end here.
                default:
                    throw new NrbfFormatException($"Array '{a.TypeName.FullName}' has an element type this reader does not take.");
            }
        }

        /// <summary>
        /// The first matching arm wins. An int gives Of(Int32), an int array ArrayOf(Int32), and an
        /// array of Demo.Pet gets its brackets back as the class Demo.Pet[].
        /// </summary>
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
