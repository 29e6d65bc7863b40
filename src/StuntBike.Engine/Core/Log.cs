namespace StuntBike.Engine.Core;

/// <summary>The kind of a log entry.</summary>
public enum LogLevel
{
    Debug,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, object? Context);

/// <summary>
/// The engine's log: kept in memory (the newest entries, for tests and the console) and raised to
/// listeners such as the desktop host's console writer. Entries may be written from any thread (services
/// log from their own threads); listeners run on the writing thread.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>How many entries are kept in memory; the oldest are dropped beyond it.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>The entries kept, as a copy: safe to walk while services write from their threads.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    /// <summary>Raised for every new entry.</summary>
    public event Action<LogEntry>? Written;

    public void Debug(string message) => Add(new LogEntry(LogLevel.Debug, message, null, null));

    public void Warning(string message, object? context = null) => Add(new LogEntry(LogLevel.Warning, message, null, context));

    public void Error(string message, object? context = null) => Add(new LogEntry(LogLevel.Error, message, null, context));

    public void Exception(Exception exception, object? context = null) =>
        Add(new LogEntry(LogLevel.Exception, exception.Message, exception, context));

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Level == level) n++;
        }
        return n;
    }

    /// <summary>A copy of the entries, safe to walk while other threads write.</summary>
    public LogEntry[] Snapshot()
    {
        lock (_gate) return _entries.ToArray();
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    private void Add(LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count >= Capacity) _entries.RemoveRange(0, _entries.Count / 2);
            _entries.Add(entry);
        }
        try
        {
            Written?.Invoke(entry);
        }
        catch
        {
            // A broken listener must not take the log down with it.
        }
    }
}
