namespace Tanvale.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>The run's log. Keeps a bounded history that tests and the headless summary read.</summary>
public sealed class Log
{
    const int MaxEntries = 5000;
    readonly Queue<LogEntry> _entries = new();
    readonly HashSet<string> _onceKeys = new();
    readonly Func<double> _clock;
    // A host may have two threads at the engine while it starts (a check of the data beside the registration).
    readonly Lock _gate = new();

    public Log(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    /// <summary>Where lines also go (console in the game, nothing in tests).</summary>
    public Action<LogEntry>? Sink { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;
    public event Action<LogEntry>? Logged;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    public IReadOnlyCollection<LogEntry> Entries => _entries;
    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : context + ": ") + ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);

    /// <summary>Logs a warning only the first time this key is seen, so a per-frame fault does not flood the log.</summary>
    public bool WarningOnce(string key, string message)
    {
        lock (_gate) if (!_onceKeys.Add(key)) return false;
        Warning(message);
        return true;
    }

    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        LogEntry entry;
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (level < MinimumLevel) return;
            entry = new LogEntry(level, message, _clock());
            _entries.Enqueue(entry);
            if (_entries.Count > MaxEntries) _entries.Dequeue();
        }
        Sink?.Invoke(entry);
        Logged?.Invoke(entry);
    }
}
