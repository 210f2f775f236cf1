/*
 * Turns a graph of NrbfObject, class arrays and primitive arrays into a finished byte stream. A
 * Serialize overload calls Encode, whose Run gives the root its id, writes the header and then
 * drains a queue; writing one object queues the objects it refers to for the first time. The id
 * counter, the library table and the class table belong to one run, and the order of calls on them
 * decides the ids in the output, so moving a call can change the bytes. ByteSink collects the
 * bytes in a pooled buffer, which has to be copied out before it is disposed.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Tanvale.Engine;

/// <summary>
/// Writes an object graph as one binary object stream ([MS-NRBF]). Objects, ids, libraries and
/// records come out in the order the standard .NET binary formatter uses (root first, then every
/// referenced object breadth first; strings and value types inline; class metadata written once
/// and reused by id), so files stay interchangeable with ones written by other tools.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// Typed as byte so that Write picks its one-byte overload; an int constant would go out as
    /// four bytes.
    /// </summary>
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15;

    readonly ByteSink _out = new();
    /// <summary>
    /// Keyed by identity, not equality: two equal strings held in separate instances get two ids
    /// and are written twice.
    /// </summary>
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// The first object written in full under a type name, whose id later objects of the same shape
    /// cite in place of repeating the metadata.
    /// </summary>
    readonly Dictionary<string, Pending> _classes = new(StringComparer.Ordinal);
    readonly Queue<Pending> _queue = new();
    /// <summary>An object and its id: one waiting to be written, or the first object of a class layout.</summary>
    sealed class Pending(object value, int id)
    {
        public readonly object Value = value;
        public readonly int Id = id;
    }

    // Ids are handed out from one counter shared by objects, value types and libraries; asking twice
    // in a row for the same object does not advance it, asking again later does.
    int _currentId = 1;
    /// <summary>
    /// Valid together with _previousId. EnsureLibrary sets it to null, so a library record between
    /// two requests for one object makes the second request use up a number.
    /// </summary>
    object? _previous;
    int _previousId;

    NrbfWriter() { }

    public static byte[] Serialize(NrbfObject root)
    {
        // ToArray makes a separate copy, since the buffer goes back to the shared pool in the
        // finally block and may be rented again.
        var w = Encode(root);
        try { return w._out.Written.ToArray(); }
        finally { w._out.Dispose(); }
    }

    /// <summary>
    /// The graph is encoded in full before the first byte reaches the stream, so an object that
    /// cannot be written throws and leaves the stream untouched.
    /// </summary>
    public static void Serialize(Stream stream, NrbfObject root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var w = Encode(root);
        try { stream.Write(w._out.Written); }
        finally { w._out.Dispose(); }
    }

    /// <summary>Appends the stream of <paramref name="root"/> to <paramref name="output"/> (a buffer a caller keeps and reuses).</summary>
    public static void Serialize(IBufferWriter<byte> output, NrbfObject root)
    {
        ArgumentNullException.ThrowIfNull(output);
        var w = Encode(root);
        try { output.Write(w._out.Written); }
        finally { w._out.Dispose(); }
    }

    /// <summary>A writer holding the finished stream in its pooled buffer, which the caller hands back once copied out.</summary>
    static NrbfWriter Encode(NrbfObject root)
    {
        // A value type root is refused because value types are written inline with negative ids,
        // while the header and the queue work with a reference id.
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsValueType) throw new ArgumentException("The root of a stream must be a reference object.", nameof(root));
        var w = new NrbfWriter();
        try
        {
            w.Run(root);
            return w;
        }
        catch
        {
            // On failure no caller gets the writer, so the buffer has to be returned here; on
            // success that duty passes to the Serialize method.
            w._out.Dispose();
            throw;
        }
    }

    void Run(NrbfObject root)
    {
        // This is the first request on a fresh counter, so the root gets id 1. It is also recorded
        // in _ids, so a member that points back to the root writes a reference and does not queue
        // it again.
        int rootId = ReferenceId(root, out _);
        _out.Write(SerializedStreamHeader);
        // The rest of the header is four four-byte numbers: root id, header id -1, then version 1
        // and 0.
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        _queue.Enqueue(new Pending(root, rootId));
        while (_queue.TryDequeue(out var next))
        {
            switch (next.Value)
            {
                case NrbfObject o:
                    // Done before the object's own record starts, because a library is a record of
                    // its own and would otherwise land inside this one. For a root with a library,
                    // the root is 1 and the library 2.
                    EnsureLibrary(o.Library);
                    WriteObject(o, next.Id);
                    break;
                case NrbfClassArray a:
                    EnsureLibrary(a.Library);
                    WriteClassArray(a, next.Id);
                    break;
                case Array p:
                    WritePrimitiveArray(p, next.Id);
                    break;
                default:
                    throw new NotSupportedException($"Cannot write a {next.Value.GetType().Name} as an object.");
            }
        }
        _out.Write(MessageEnd);
    }

    /// <summary>
    /// Takes a number from the counter before looking the object up, so a known object still uses
    /// one up. With the counter at 5, A gets 5, asking for A again leaves the counter at 6, B gets
    /// 6, and asking for A once more returns 5 but moves the counter to 8.
    /// </summary>
    int ReferenceId(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _previous)) { isNew = false; return _previousId; }
        int candidate = _currentId++;
        if (_ids.TryGetValue(value, out int id)) isNew = false;
        else { id = candidate; _ids.Add(value, id); isNew = true; }
        _previous = value;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// Negates the old counter value and then advances: at 7 it returns -7 and leaves 8. The id is
    /// not stored in _ids, so a value type met twice is written out twice.
    /// </summary>
    int ValueTypeId() => -_currentId++;

    /// <summary>
    /// Writes the library record the first time a name is seen and returns its id. It returns 0 for
    /// null, which cannot clash with a real id because the counter starts at 1.
    /// </summary>
    int EnsureLibrary(string? library)
    {
        if (library == null) return 0;
        if (_libraries.TryGetValue(library, out int id)) return id;
        id = _currentId++;
        _previous = null;
        _libraries.Add(library, id);
        _out.Write(BinaryLibrary);
        _out.Write(id);
        _out.Write(library);
        return id;
    }

    /// <summary>
    /// The library of the actual value comes first, as it may differ from the declared type's; the
    /// declared one is used when the value is null.
    /// </summary>
    static string? LibraryOf(NrbfMember m) => m.Value switch
    {
        NrbfObject o => o.Library,
        NrbfClassArray a => a.Library,
        null => m.Type.Kind == NrbfMemberKind.Class ? m.Type.Library : null,
        _ => null,
    };

    void WriteObject(NrbfObject o, int id)
    {
        var members = o.MemberSpan;
        // Libraries of the member values are announced before the record that names them.
        foreach (var m in members)
            if (m.Type.Kind is not (NrbfMemberKind.Primitive or NrbfMemberKind.String)) EnsureLibrary(LibraryOf(m));

        // A matching type name is not enough: if a later object has four members where the first
        // had three, citing the first would make a reader misread the values, so it gets full
        // metadata.
        if (_classes.TryGetValue(o.TypeName, out var seen) && SameShape((NrbfObject)seen.Value, o))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(seen.Id);
        }
        else
        {
            int library = EnsureLibrary(o.Library);
            // The loop below looks these up in _libraries by name, so they must be registered
            // before the record's first byte is written.
            foreach (var m in members) if (m.Type.Kind == NrbfMemberKind.Class) EnsureLibrary(m.Type.Library);
            _out.Write(library != 0 ? ClassWithMembersAndTypes : SystemClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(o.TypeName);
            _out.Write(members.Length);
            // Metadata goes out in columns: all names, then all kinds, then the extra type
            // details. Kinds without a case in the switch add nothing to the last column.
            foreach (var m in members) _out.Write(m.Name);
            foreach (var m in members) _out.Write((byte)m.Type.Kind);
            foreach (var m in members)
            {
                switch (m.Type.Kind)
                {
                    case NrbfMemberKind.Primitive:
                    case NrbfMemberKind.PrimitiveArray:
                        _out.Write((byte)m.Type.Primitive);
                        break;
                    case NrbfMemberKind.SystemClass:
                        _out.Write(m.Type.ClassName ?? throw new ArgumentException($"Member '{m.Name}' of {o.TypeName} has no class name."));
                        break;
                    case NrbfMemberKind.Class:
                        _out.Write(m.Type.ClassName ?? throw new ArgumentException($"Member '{m.Name}' of {o.TypeName} has no class name."));
                        _out.Write(_libraries[m.Type.Library!]);
                        break;
                }
            }
            if (library != 0) _out.Write(library);
            // TryAdd keeps the first layout. Objects of a second shape under the same name are
            // compared with the first and written with full metadata each time.
            _classes.TryAdd(o.TypeName, new Pending(o, id));
        }

        foreach (var m in members)
        {
            // A primitive goes out as bare bytes with no record kind, as the metadata already
            // gives its type. That leaves no way to mark a null, hence the exception.
            if (m.Type.Kind == NrbfMemberKind.Primitive) WritePrimitive(m.Type.Primitive, m.Value ?? throw new ArgumentException($"Primitive member '{m.Name}' of {o.TypeName} is null."));
            else WriteMemberValue(m.Value);
        }
    }

    /// <summary>
    /// Compares members by position, so the same members in another order count as a different
    /// shape. Values are not compared.
    /// </summary>
    static bool SameShape(NrbfObject a, NrbfObject b)
    {
        ReadOnlySpan<NrbfMember> ma = a.MemberSpan, mb = b.MemberSpan;
        if (ma.Length != mb.Length) return false;
        for (int i = 0; i < ma.Length; i++)
        {
            NrbfMember x = ma[i], y = mb[i];
            // Objects of one layout share their names' strings, which compare at once.
            if (!Same(x.Name, y.Name)) return false;
            NrbfMemberType s = x.Type, t = y.Type;
            if (s.Kind != t.Kind || s.Primitive != t.Primitive || !Same(s.ClassName, t.ClassName) || !Same(s.Library, t.Library)) return false;
        }
        return true;
    }

    static bool Same(string? a, string? b) => ReferenceEquals(a, b) || string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>
    /// Writes a non-primitive member. Strings and value types are written in place, other objects
    /// become a reference and wait in the queue, and a boxed number ends in the exception.
    /// </summary>
    void WriteMemberValue(object? value)
    {
        switch (value)
        {
            case null:
                _out.Write(ObjectNull);
                break;
            case string s:
                WriteString(s);
                break;
            case NrbfObject { IsValueType: true } v:
                WriteObject(v, ValueTypeId());
                break;
            case NrbfObject or NrbfClassArray or Array:
                WriteReference(value);
                break;
            default:
                throw new NotSupportedException($"Cannot write a {value.GetType().Name} as a member value.");
        }
    }

    void WriteReference(object value)
    {
        int id = ReferenceId(value, out bool isNew);
        // Queued just on the first request, which keeps an object from being written twice and
        // lets cyclic graphs end.
        if (isNew) _queue.Enqueue(new Pending(value, id));
        _out.Write(MemberReference);
        _out.Write(id);
    }

    void WriteString(string s)
    {
        int id = ReferenceId(s, out bool isNew);
        if (isNew)
        {
            _out.Write(BinaryObjectString);
            _out.Write(id);
            _out.Write(s);
        }
        else
        {
            _out.Write(MemberReference);
            _out.Write(id);
        }
    }

    void WriteClassArray(NrbfClassArray a, int id)
    {
        _out.Write(BinaryArray);
        _out.Write(id);
        // The cast matters: a plain 0 would pick the int overload and write four bytes.
        _out.Write((byte)0); // single, zero-based
        _out.Write(1);
        _out.Write(a.Length);
        if (a.Library != null)
        {
            _out.Write((byte)NrbfMemberKind.Class);
            _out.Write(a.ElementTypeName);
            // Relies on Run having called EnsureLibrary for this array; without that the lookup
            // throws.
            _out.Write(_libraries[a.Library]);
        }
        else
        {
            _out.Write((byte)NrbfMemberKind.SystemClass);
            _out.Write(a.ElementTypeName);
        }
        int nulls = 0;
        foreach (var item in a.Items)
        {
            // Nulls are counted, not written, until a real element or the end of the array. The
            // flush must come before that element or the positions shift.
            if (item == null) { nulls++; continue; }
            FlushNulls(ref nulls);
            if (item is NrbfObject { IsValueType: true } v) WriteObject(v, ValueTypeId());
            else if (item is NrbfObject or NrbfClassArray or Array) WriteReference(item);
            else throw new NotSupportedException($"Cannot write a {item.GetType().Name} as an element of {a.ElementTypeName}[].");
        }
        FlushNulls(ref nulls);
    }

    /// <summary>
    /// Picks the shortest record for the run: one null takes 1 byte, 200 take 2 and 300 take 5. It
    /// resets the caller's counter so the next run starts at zero.
    /// </summary>
    void FlushNulls(ref int count)
    {
        if (count == 0) return;
        if (count == 1) _out.Write(ObjectNull);
        else if (count < 256) { _out.Write(ObjectNullMultiple256); _out.Write((byte)count); }
        else { _out.Write(ObjectNullMultiple); _out.Write(count); }
        count = 0;
    }

    void WritePrimitiveArray(Array array, int id)
    {
        // Resolved before anything is written, and from the array's real element type, which the
        // switch below cannot be relied on to tell.
        var type = PrimitiveOf(array.GetType().GetElementType()!)
            ?? throw new NotSupportedException($"Cannot write an array of {array.GetType().GetElementType()!.Name}.");
        _out.Write(ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(array.Length);
        _out.Write((byte)type);
        switch (array)
        {
            // The runtime also lets a uint[] match int[], and an sbyte[] match byte[]. The output
            // is still right, as the bits are the same and the type byte is already written.
            case int[] a: _out.WriteNumbers<int>(a); break;
            case bool[] a:
                foreach (bool b in a) _out.Write(b);
                break;
            case byte[] a: _out.WriteNumbers<byte>(a); break;
            case sbyte[] a: _out.WriteNumbers<sbyte>(a); break;
            case short[] a: _out.WriteNumbers<short>(a); break;
            case ushort[] a: _out.WriteNumbers<ushort>(a); break;
            case uint[] a: _out.WriteNumbers<uint>(a); break;
            case long[] a: _out.WriteNumbers<long>(a); break;
            case ulong[] a: _out.WriteNumbers<ulong>(a); break;
            case float[] a: _out.WriteNumbers<float>(a); break;
            case double[] a: _out.WriteNumbers<double>(a); break;
            case char[] a:
                // Chars become one to three UTF-8 bytes each, so they cannot be copied as a block
                // like the numbers.
                foreach (char c in a) _out.Write(c);
                break;
            default:
                foreach (var item in array) WritePrimitive(type, item!);
                break;
        }
    }

    static NrbfPrimitiveType? PrimitiveOf(Type t) => NrbfPrimitives.Of(t);

    /// <summary>
    /// Each cast unboxes, so the value must have exactly the declared type: a boxed int in an Int64
    /// member throws InvalidCastException.
    /// </summary>
    void WritePrimitive(NrbfPrimitiveType type, object value)
    {
        switch (type)
        {
            case NrbfPrimitiveType.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitiveType.Byte: _out.Write((byte)value); break;
            case NrbfPrimitiveType.Char: _out.Write((char)value); break;
            case NrbfPrimitiveType.Double: _out.Write((double)value); break;
            case NrbfPrimitiveType.Int16: _out.Write((short)value); break;
            case NrbfPrimitiveType.Int32: _out.Write((int)value); break;
            case NrbfPrimitiveType.Int64: _out.Write((long)value); break;
            case NrbfPrimitiveType.SByte: _out.Write((sbyte)value); break;
            case NrbfPrimitiveType.Single: _out.Write((float)value); break;
            case NrbfPrimitiveType.UInt16: _out.Write((ushort)value); break;
            case NrbfPrimitiveType.UInt32: _out.Write((uint)value); break;
            case NrbfPrimitiveType.UInt64: _out.Write((ulong)value); break;
            default: throw new NotSupportedException($"Primitive type {type} is not supported.");
        }
    }
}

/// <summary>
/// The writer's output: a growing buffer from the shared pool, written the way the format wants it (little-endian
/// numbers, strings as a 7-bit length and strict UTF-8, so a broken surrogate fails as it would in the standard writer).
/// </summary>
sealed class ByteSink : IDisposable
{
    /// <summary>
    /// No byte order mark, and an exception on invalid text instead of a replacement character.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);
    byte[] _buffer = ArrayPool<byte>.Shared.Rent(4096);
    int _length;

    /// <summary>
    /// A view of the pooled buffer, not a copy: it must not be used after Dispose or after a write
    /// that grows the buffer.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    void Grow(int n)
    {
        // Doubles, or takes more if one write needs it: with 4090 of 4096 bytes used and 5000 to
        // add, it asks for 9090, not 8192.
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + n));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    // Plain stores into the array: a save is written a few times a run, by code the runtime has not yet optimised.
    public void Write(byte b)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = b;
    }

    public void Write(sbyte b) => Write((byte)b);

    public void Write(bool b) => Write(b ? (byte)1 : (byte)0);

    public void Write(int v)
    {
        // Room is made before the buffer is copied to a local, as Grow replaces the array. The
        // value 300 is stored as 2C 01 00 00.
        if (_buffer.Length - _length < 4) Grow(4);
        var buffer = _buffer;
        int at = _length;
        buffer[at] = (byte)v;
        buffer[at + 1] = (byte)(v >> 8);
        buffer[at + 2] = (byte)(v >> 16);
        buffer[at + 3] = (byte)(v >> 24);
        _length = at + 4;
    }

    public void Write(short v) { if (_buffer.Length - _length < 2) Grow(2); BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_length), v); _length += 2; }
    public void Write(ushort v) { if (_buffer.Length - _length < 2) Grow(2); BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), v); _length += 2; }
    public void Write(uint v) => Write((int)v);
    public void Write(long v) { if (_buffer.Length - _length < 8) Grow(8); BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_length), v); _length += 8; }
    public void Write(ulong v) => Write((long)v);
    /// <summary>
    /// Sends the raw bits, so NaN and negative zero keep their exact form.
    /// </summary>
    public void Write(float v) => Write(BitConverter.SingleToInt32Bits(v));
    public void Write(double v) => Write(BitConverter.DoubleToInt64Bits(v));

    public void Write(char c)
    {
        // One UTF-16 char needs at most three bytes in UTF-8. Half of a surrogate pair on its own
        // throws.
        if (_buffer.Length - _length < 3) Grow(3);
        _length += StrictUtf8.GetBytes(new ReadOnlySpan<char>(in c), _buffer.AsSpan(_length));
    }

    public void Write(string s)
    {
        // Counting also validates: a broken surrogate throws here, before any byte of the string
        // is stored.
        int bytes = StrictUtf8.GetByteCount(s);
        // The length prefix carries seven bits a byte, so an int needs at most five.
        if (_buffer.Length - _length < bytes + 5) Grow(bytes + 5);
        var buffer = _buffer;
        uint n = (uint)bytes;
        // The high bit says that more length bytes follow. For 300 bytes the prefix is AC 02: the
        // low seven bits with the high bit set, then 300 >> 7 = 2.
        while (n >= 0x80)
        {
            buffer[_length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        buffer[_length++] = (byte)n;
        _length += StrictUtf8.GetBytes(s, buffer.AsSpan(_length));
    }

    public void WriteNumbers<T>(T[] values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan());
        if (_buffer.Length - _length < bytes.Length) Grow(bytes.Length);
        var room = _buffer.AsSpan(_length, bytes.Length);
        bytes.CopyTo(room);
        // The block copy keeps the machine's byte order, so on a big-endian machine each element
        // is reversed in place.
        if (!BitConverter.IsLittleEndian)
        {
            int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            for (int i = 0; i < room.Length; i += size) room.Slice(i, size).Reverse();
        }
        _length += bytes.Length;
    }

    public void Dispose()
    {
        var buffer = _buffer;
        // Swapping in an empty array first makes a second Dispose do nothing; returning one array
        // twice could hand it to two renters.
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }
}
