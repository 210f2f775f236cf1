using System.Collections;
using System.Globalization;

namespace Tanvale.Utils;

/// <summary>Cycles endlessly through the values of an enumeration, lowest first.</summary>
public class EnumGenerator<T> : IEnumerable<T> where T : struct, Enum
{
    public readonly T[] enumValues;
    public IEnumerator<T> enumEnumerator;

    public EnumGenerator()
    {
        enumValues = Enum.GetValues<T>().OrderBy(v => Convert.ToDecimal(v, CultureInfo.InvariantCulture)).ToArray();
        enumEnumerator = GetEnumerator();
    }

    /// <summary>The next value; after the last comes the first again.</summary>
    public T GetNext()
    {
        if (enumValues.Length == 0) throw new InvalidOperationException($"{typeof(T).Name} has no values to cycle through.");
        if (!enumEnumerator.MoveNext())
        {
            enumEnumerator = GetEnumerator();
            enumEnumerator.MoveNext();
        }
        return enumEnumerator.Current;
    }

    public IEnumerable<T> GetEnumValues() => enumValues;

    /// <summary>A fresh cursor over every value; it does not move the one <see cref="GetNext"/> uses.</summary>
    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)enumValues).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
