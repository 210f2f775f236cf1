using System.Text.Json;

/// <summary>Writes arrays as bare JSON arrays.</summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>The array as compact JSON, for example <c>[1,2]</c>; an empty array gives <c>[]</c>.</summary>
    public static string ToJson<T>(T[] array)
    {
        var wrapper = new Wrapper<T> { Items = array };
        return FixJson(JsonSerializer.Serialize(wrapper, Options));
    }

    /// <summary>Strips the <c>{"Items":</c> opening and the closing brace from a wrapped array.</summary>
    public static string FixJson(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length < 10) throw new ArgumentException($"\"{value}\" is too short to hold a wrapped array.", nameof(value));
        return value.Substring(9, value.Length - 10);
    }

    sealed class Wrapper<TItem>
    {
        public TItem[] Items = [];
    }
}
