namespace StuntBike.Engine.Core;

/// <summary>
/// The log as a console shows it: warnings, errors and exceptions always, debug lines only when
/// <see cref="Verbose"/> (the window's --verbose). A line written again and again with nothing between (a
/// loading screen logs its progress every frame) is shown once, followed by how many more times it came when
/// another line comes or the writer is flushed. Entries may come from any thread.
/// </summary>
public sealed class ConsoleLogWriter
{
    private readonly TextWriter _output;
    private readonly object _gate = new();
    private LogEntry _last;
    private bool _hasLast;
    private int _repeats;

    public ConsoleLogWriter(TextWriter output, bool verbose)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
        Verbose = verbose;
    }

    /// <summary>Debug lines are shown too.</summary>
    public bool Verbose { get; }

    /// <summary>Shows one entry (or counts it, when it repeats the last one shown).</summary>
    public void Write(LogEntry e)
    {
        if (e.Level == LogLevel.Debug && !Verbose) return;
        lock (_gate)
        {
            if (_hasLast && e.Exception == null && _last.Level == e.Level && _last.Message == e.Message && Equals(_last.Context, e.Context))
            {
                _repeats++;
                return;
            }
            WriteRepeats();
            _last = e;
            _hasLast = true;
            var context = e.Context == null ? "" : $" [{e.Context}]";
            _output.WriteLine($"{e.Level}: {e.Message}{context}");
            if (e.Exception != null) _output.WriteLine(e.Exception.ToString());
        }
    }

    /// <summary>Shows the count of a repeated last line (at the end of a run).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            WriteRepeats();
            _output.Flush();
        }
    }

    private void WriteRepeats()
    {
        if (_repeats == 0) return;
        _output.WriteLine(_repeats == 1 ? "  (the line above came once more)" : $"  (the line above came {_repeats} more times)");
        _repeats = 0;
    }
}
