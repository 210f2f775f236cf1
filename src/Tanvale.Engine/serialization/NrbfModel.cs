namespace Tanvale.Engine;

/// <summary>Primitive codes of the binary object format (only the ones a game needs).</summary>
public enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

internal static class NrbfPrimitives
{
    /// <summary>The format's code for a CLR primitive type, or null for any other type.</summary>
    public static NrbfPrimitiveType? Of(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => NrbfPrimitiveType.Boolean,
        TypeCode.Byte => NrbfPrimitiveType.Byte,
        TypeCode.Char => NrbfPrimitiveType.Char,
        TypeCode.Double => NrbfPrimitiveType.Double,
        TypeCode.Int16 => NrbfPrimitiveType.Int16,
        TypeCode.Int32 => NrbfPrimitiveType.Int32,
        TypeCode.Int64 => NrbfPrimitiveType.Int64,
        TypeCode.SByte => NrbfPrimitiveType.SByte,
        TypeCode.Single => NrbfPrimitiveType.Single,
        TypeCode.UInt16 => NrbfPrimitiveType.UInt16,
        TypeCode.UInt32 => NrbfPrimitiveType.UInt32,
        TypeCode.UInt64 => NrbfPrimitiveType.UInt64,
        _ => null,
    };
}

/// <summary>How a member's type is declared in a class record.</summary>
public enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>
/// The declared type of one member: a primitive, a string, a class from the system library
/// (by name) or from a named library, or a primitive array.
/// </summary>
public readonly record struct NrbfMemberType(NrbfMemberKind Kind, NrbfPrimitiveType Primitive = 0, string? ClassName = null, string? Library = null)
{
    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfMemberKind.Primitive, primitive);
    public static NrbfMemberType String => new(NrbfMemberKind.String);
    public static NrbfMemberType Object => new(NrbfMemberKind.Object);
    public static NrbfMemberType ArrayOf(NrbfPrimitiveType primitive) => new(NrbfMemberKind.PrimitiveArray, primitive);
    public static NrbfMemberType SystemClass(string className) => new(NrbfMemberKind.SystemClass, 0, className);
    /// <summary>A class of a named library; a null library means the system library.</summary>
    public static NrbfMemberType Class(string className, string? library) =>
        library == null ? SystemClass(className) : new(NrbfMemberKind.Class, 0, className, library);
}

/// <summary>One member of an object: its name, declared type and value.</summary>
public sealed record NrbfMember(string Name, NrbfMemberType Type, object? Value);

/// <summary>
/// An object of the format: a class name, the library that holds the class (null for the system
/// library) and its members in order. Values are CLR primitives, strings, primitive arrays
/// (int[], bool[] ...), <see cref="NrbfObject"/>, <see cref="NrbfClassArray"/> or null.
/// Value-type objects (enumerations, structs) are written inline in their owner's record.
/// </summary>
public sealed class NrbfObject
{
    readonly List<NrbfMember> _members;

    public NrbfObject(string typeName, string? library, bool isValueType = false)
    {
        TypeName = typeName;
        Library = library;
        IsValueType = isValueType;
        _members = new();
    }

    /// <summary>An object whose member count is known, as a reader builds it.</summary>
    internal NrbfObject(string typeName, string? library, int memberCount)
    {
        TypeName = typeName;
        Library = library;
        _members = new(memberCount);
    }

    public string TypeName { get; }
    public string? Library { get; }
    public bool IsValueType { get; }
    public IReadOnlyList<NrbfMember> Members => _members;

    /// <summary>The members for the writer's loops, without an enumerator per loop.</summary>
    internal ReadOnlySpan<NrbfMember> MemberSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_members);

    public NrbfObject Add(string name, NrbfMemberType type, object? value)
    {
        _members.Add(new NrbfMember(name, type, value));
        return this;
    }

    public bool Has(string name) => IndexOf(name) >= 0;

    /// <summary>The value of the first member of that name; false if there is none.</summary>
    public bool TryGet(string name, out object? value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _members[i].Value : null;
        return i >= 0;
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < _members.Count; i++)
            if (string.Equals(_members[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override string ToString() => TypeName;
}

/// <summary>A one-dimensional array of objects whose element type is a class (entries may be null).</summary>
public sealed class NrbfClassArray(string elementTypeName, string? library, object?[] items)
{
    public string ElementTypeName { get; } = elementTypeName;
    public string? Library { get; } = library;
    public object?[] Items { get; } = items;
    public int Length => Items.Length;
}

/// <summary>A stream that is not a readable object stream, or one that breaks the reading limits.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException() { }
    public NrbfFormatException(string message) : base(message) { }
    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
