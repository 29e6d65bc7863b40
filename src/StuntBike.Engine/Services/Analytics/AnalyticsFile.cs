using System.Collections.Concurrent;
using System.Text;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// The file the analytics services append their JSON lines to, in the user's data folder. Lines are written by
/// a thread of its own (never on the frame); when the file would pass <see cref="MaxBytes"/> it is rotated
/// (file.1 the newest old one, up to <see cref="KeepOldFiles"/>). A failing disk costs a warning and the lines,
/// never the game.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly Log _log;
    private readonly object _gate = new();
    private Thread? _writer;
    private volatile bool _stopping;
    private int _inFlight;
    private bool _warned;
    private long _written;

    public AnalyticsFile(string path, Log log, long maxBytes = 512 * 1024, int keepOldFiles = 3)
    {
        Path = System.IO.Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        MaxBytes = Math.Max(1024, maxBytes);
        KeepOldFiles = Math.Max(0, keepOldFiles);
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public int KeepOldFiles { get; }

    /// <summary>Lines written to disk so far.</summary>
    public long LinesWritten => Interlocked.Read(ref _written);

    /// <summary>Queues one line (without its line break); safe from any thread.</summary>
    public void Append(string jsonLine)
    {
        if (_stopping || string.IsNullOrEmpty(jsonLine)) return;
        Interlocked.Increment(ref _inFlight);
        _lines.Enqueue(jsonLine);
        EnsureWriter();
        _signal.Release();
    }

    /// <summary>Waits until every queued line is on disk (or the time is up); true when all are.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void EnsureWriter()
    {
        if (_writer != null) return;
        lock (_gate)
        {
            if (_writer != null) return;
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
            _writer.Start();
        }
    }

    private void WriteLoop()
    {
        var batch = new List<string>();
        while (!_stopping)
        {
            _signal.Wait(500);
            batch.Clear();
            while (_lines.TryDequeue(out var line)) batch.Add(line);
            if (batch.Count == 0) continue;
            try
            {
                Write(batch);
                Interlocked.Add(ref _written, batch.Count);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_warned)
                {
                    _warned = true;
                    _log.Warning($"Analytics: {Path} could not be written ({e.Message}); events are dropped.", "analytics");
                }
            }
            finally
            {
                Interlocked.Add(ref _inFlight, -batch.Count);
            }
        }
    }

    /// <summary>Appends the lines, rotating before any line that would take the file past its bound.</summary>
    private void Write(List<string> lines)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var info = new FileInfo(Path);
        var length = info.Exists ? info.Length : 0;
        var pending = new MemoryStream();
        foreach (var line in lines)
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (length > 0 && length + bytes.Length > MaxBytes)
            {
                Append(pending);
                Rotate();
                length = 0;
            }
            pending.Write(bytes);
            length += bytes.Length;
        }
        Append(pending);
    }

    private void Append(MemoryStream pending)
    {
        if (pending.Length == 0) return;
        using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
            stream.Write(pending.GetBuffer(), 0, (int)pending.Length);
        pending.SetLength(0);
    }

    /// <summary>file -> file.1 -> file.2 ...; the oldest beyond <see cref="KeepOldFiles"/> goes.</summary>
    private void Rotate()
    {
        if (KeepOldFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        var oldest = Path + "." + KeepOldFiles;
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = KeepOldFiles - 1; i >= 1; i--)
        {
            var from = Path + "." + i;
            if (File.Exists(from)) File.Move(from, Path + "." + (i + 1));
        }
        File.Move(Path, Path + ".1");
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        _stopping = true;
        _signal.Release();
    }
}
