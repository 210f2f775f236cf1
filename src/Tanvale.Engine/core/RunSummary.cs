namespace Tanvale.Engine;

/// <summary>
/// Named counters a run reports when it ends (the one-line summary of --headless and --screenshot).
/// Game code adds to counters as things happen (kills, food, coins) or registers a source that is
/// read when the summary is written (the number of animals alive).
/// </summary>
public sealed class RunSummary : EngineSystem
{
    readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<double>> _sources = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    public void Set(string key, double value)
    {
        Touch(key);
        _values[key] = value;
        _sources.Remove(key);
    }

    public void Add(string key, double amount = 1)
    {
        Touch(key);
        _sources.Remove(key);
        _values[key] = _values.GetValueOrDefault(key) + amount;
    }

    /// <summary>Reads the counter from <paramref name="source"/> whenever the summary is taken.</summary>
    public void Provide(string key, Func<double> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Touch(key);
        _values.Remove(key);
        _sources[key] = source;
    }

    public bool Has(string key) => _values.ContainsKey(key) || _sources.ContainsKey(key);

    public double Get(string key)
    {
        if (_values.TryGetValue(key, out var v)) return v;
        if (_sources.TryGetValue(key, out var source))
        {
            try { return source(); }
            catch (Exception ex) { Engine.Log.Exception(ex, $"Run summary counter '{key}'"); }
        }
        return 0;
    }

    /// <summary>Every counter in the order it was first touched.</summary>
    public IReadOnlyList<KeyValuePair<string, double>> Snapshot() =>
        _order.Select(k => new KeyValuePair<string, double>(k, Get(k))).ToArray();

    void Touch(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_values.ContainsKey(key) && !_sources.ContainsKey(key)) _order.Add(key);
    }
}
