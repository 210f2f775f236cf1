namespace Tanvale.Engine;

/// <summary>
/// A fixed-size, evenly drawn sample of a stream of numbers (frame timings): all of them while they fit, then
/// each new one replaces a random kept one with the chance that keeps every value equally likely to be held.
/// Percentiles of the sample estimate those of the stream, however long a run goes, in constant memory.
/// </summary>
public sealed class SampleReservoir : IReadOnlyList<double>
{
    public const int DefaultCapacity = 1 << 16;

    readonly double[] _kept;
    int _count;
    ulong _state = 0x9E3779B97F4A7C15UL; // fixed: the same run keeps the same samples

    public SampleReservoir(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _kept = new double[capacity];
    }

    /// <summary>How many values were added in all.</summary>
    public long Seen { get; private set; }

    public int Count => _count;

    public double this[int index] => (uint)index < (uint)_count ? _kept[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(double value)
    {
        Seen++;
        if (_count < _kept.Length) { _kept[_count++] = value; return; }
        ulong slot = Next() % (ulong)Seen;
        if (slot < (ulong)_kept.Length) _kept[slot] = value;
    }

    ulong Next()
    {
        // xorshift64*: cheap and good enough for choosing slots.
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    public IEnumerator<double> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _kept[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
