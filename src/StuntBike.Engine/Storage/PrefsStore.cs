using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace StuntBike.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit ints, 32-bit floats and strings under case-sensitive keys,
/// kept in one file and a second copy of it. A key holds one value of one type; writing another type under
/// it replaces it. Reads never fail and never allocate: a missing key, or a key that holds another type,
/// gives the caller's default. Writes are seen by the next read at once and reach the disk through
/// <see cref="SaveInBackground"/> (called at the end of every frame), <see cref="Flush"/> (at once), or right
/// away with <see cref="FlushOnEveryWrite"/>.
/// </summary>
/// <remarks>
/// <para>A save writes the whole store to a temporary file in the same folder, forces it to disk and renames
/// it over the saved file, then does the same for the second copy ("&lt;name&gt;.backup"), so after a crash at
/// any point the saved file holds either the old or the new contents, and the second copy holds the last
/// state that was saved whole.</para>
/// <para>A saved file that is damaged or cannot be read (too long, a folder in its place, a read error) is
/// moved aside as "&lt;name&gt;.bad-&lt;UTC time&gt;" and the store restores the second copy; without a good copy
/// it starts from defaults. What was found is in <see cref="OpenResult"/>. When the thing in the file's place
/// cannot be moved aside it is left untouched, and nothing is saved over it.</para>
/// <para>Background saves run on a pool thread, at most one at a time and one every
/// <see cref="SaveInterval"/>, from a snapshot taken on the calling thread. A save that fails keeps the
/// changes in memory and is tried again after a pause that doubles each time (up to half a minute); the
/// failure is reported once, and again when saving works again.</para>
/// <para>Every method belongs to the main thread: only the file work runs elsewhere. Problems go to the
/// callback given to the constructor, always on the main thread.</para>
/// </remarks>
public sealed class PrefsStore
{
    private const string TempSuffix = ".tmp";
    private const string BackupSuffix = ".backup";
    private const string FileName = "prefs.dat";
    private const string FolderName = "StuntBike";

    /// <summary>The longest file the store reads: it cannot write a longer one, and no array holds one.</summary>
    private static readonly long MaxFileLength = Array.MaxLength;

    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan LongestRetryPause = TimeSpan.FromSeconds(30);

    private readonly Dictionary<string, PrefsEntry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _warn;
    private readonly ConcurrentQueue<string> _messages = new();
    private readonly object _gate = new();
    private readonly BackgroundWrite _backgroundWrite;
    private readonly string _tempPath;
    private readonly string _backupPath;
    private readonly string _backupTempPath;

    // Owned by the main thread, except _buffer while a background write runs.
    private byte[] _buffer = new byte[256];
    private bool _dirty;
    private long _snapshot;
    private long _saved;
    private long _lastWriteStart = long.MinValue / 2;
    private long _retryAt = long.MinValue / 2;
    private int _failures;
    private int _writeLength;
    private long _writeSnapshot;

    // Under _gate.
    private bool _writing;
    private bool _finished;
    private Exception? _finishedError;

    // Touched only by the thread doing the file work, one at a time.
    private bool _blocked;
    private int _writeAttempts;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it (or its second copy) when it exists.</summary>
    /// <param name="path">The saved file; its folder is created on the first save when missing.</param>
    /// <param name="warn">Receives a line for every problem the store recovers from (damaged file, failing saves).</param>
    /// <param name="flushOnEveryWrite">Initial value of <see cref="FlushOnEveryWrite"/>.</param>
    public PrefsStore(string path, Action<string>? warn = null, bool flushOnEveryWrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _tempPath = FilePath + TempSuffix;
        _backupPath = FilePath + BackupSuffix;
        _backupTempPath = _backupPath + TempSuffix;
        _warn = warn;
        _backgroundWrite = new BackgroundWrite(this);
        FlushOnEveryWrite = flushOnEveryWrite;
        Load();
        DeliverMessages();
    }

    /// <summary>The full path of the saved file.</summary>
    public string FilePath { get; }

    /// <summary>The full path of the second copy, the last state that was saved whole.</summary>
    public string BackupPath => _backupPath;

    /// <summary>What the store found when it opened its file.</summary>
    public PrefsOpenResult OpenResult { get; private set; }

    /// <summary>When true, every write that changes a value is flushed to disk before the write returns.</summary>
    public bool FlushOnEveryWrite { get; set; }

    /// <summary>The shortest time between the starts of two background saves (changes are coalesced meanwhile).</summary>
    public TimeSpan SaveInterval { get; set; } = TimeSpan.FromSeconds(0.2);

    /// <summary>True when some value changed since the last successful save.</summary>
    public bool HasUnsavedChanges => _dirty || _snapshot > _saved;

    /// <summary>True from a failed save until the next one that succeeds.</summary>
    public bool SaveFailing => _failures > 0;

    /// <summary>A fault injected at a stage of a save, for tests that stand in for a crash mid-write.</summary>
    internal Action<PrefsFlushStage>? FaultHook { get; set; }

    /// <summary>The clock that paces background saves and retries (Stopwatch ticks); tests may drive it.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>How many times the file work has been started (for tests of the retry pauses).</summary>
    internal int WriteAttempts => Volatile.Read(ref _writeAttempts);

    /// <summary>
    /// The store's file in the user's own data folder: LocalApplicationData (on Linux $XDG_DATA_HOME or
    /// ~/.local/share) + "StuntBike/prefs.dat", made on the first save when it does not exist yet; the
    /// application folder only when the system names no such folder at all.
    /// </summary>
    public static string DefaultPath()
    {
        // Without DoNotVerify a data folder that does not exist yet reads as none, and the saved game would
        // land in the application's own folder (lost with the next install).
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = AppContext.BaseDirectory;
        }

        return Path.Combine(root, FolderName, FileName);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefsValueKind.Int, out PrefsEntry entry) ? entry.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefsValueKind.Float, out PrefsEntry entry) ? BitConverter.Int32BitsToSingle(entry.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefsValueKind.String, out PrefsEntry entry) ? entry.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefsEntry.FromInt(value));

    /// <summary>Stores the float bit for bit: -0, subnormals, infinities and NaN payloads are kept as given.</summary>
    public void SetFloat(string key, float value) => Set(key, PrefsEntry.FromFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefsEntry.FromString(value));
    }

    /// <summary>
    /// For the end of a frame: when something changed, no save is running and the pause since the last one is
    /// over, takes a snapshot of the store and writes it on a pool thread. Never blocks on the disk and
    /// allocates nothing. Also reports the result of the last background save.
    /// </summary>
    public void SaveInBackground()
    {
        if (!CollectFinishedWrite())
        {
            return;
        }

        DeliverMessages();
        if (!HasUnsavedChanges)
        {
            return;
        }

        long now = Clock();
        if (now < _retryAt || now - _lastWriteStart < ToTicks(SaveInterval))
        {
            return;
        }

        _lastWriteStart = now;
        int length;
        try
        {
            length = TakeSnapshot();
        }
        catch (IOException e)
        {
            Failed(e);
            DeliverMessages();
            return;
        }

        _writeLength = length;
        _writeSnapshot = _snapshot;
        lock (_gate)
        {
            _writing = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_backgroundWrite, preferLocal: false);
    }

    /// <summary>
    /// Writes the store to disk now when something changed since the last save, waiting for a background
    /// save that is running first; does nothing otherwise. Tries at once even while failing saves pause.
    /// Never throws for a disk problem: it reports it (once), keeps the changes in memory and returns false,
    /// so a later save tries again.
    /// </summary>
    /// <returns>True when the saved file now holds every value written so far.</returns>
    public bool Flush()
    {
        WaitForBackgroundWrite();
        DeliverMessages();
        if (!HasUnsavedChanges)
        {
            return true;
        }

        bool saved;
        try
        {
            int length = TakeSnapshot();
            WriteFiles(_buffer, length);
            Succeeded(_snapshot);
            saved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e);
            saved = false;
        }

        DeliverMessages();
        return saved;
    }

    /// <summary>Waits until a running background save has finished and takes in its result.</summary>
    internal void WaitForBackgroundWrite()
    {
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }

        CollectFinishedWrite();
    }

    private bool TryGet(string key, PrefsValueKind kind, out PrefsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, PrefsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out PrefsEntry old) && old.SameAs(entry))
        {
            return;
        }

        _entries[key] = entry;
        _dirty = true;
        if (FlushOnEveryWrite)
        {
            Flush();
        }
    }

    /// <summary>Serialises the store into the buffer; the caller owns what is there until the next snapshot.</summary>
    private int TakeSnapshot()
    {
        int length = PrefsFileFormat.Write(_entries, ref _buffer);
        _dirty = false;
        _snapshot++;
        return length;
    }

    /// <summary>Takes in the result of a finished background save; false while one still runs.</summary>
    private bool CollectFinishedWrite()
    {
        Exception? error;
        lock (_gate)
        {
            if (_writing)
            {
                return false;
            }

            if (!_finished)
            {
                return true;
            }

            _finished = false;
            error = _finishedError;
            _finishedError = null;
        }

        if (error is null)
        {
            Succeeded(_writeSnapshot);
        }
        else
        {
            Failed(error);
        }

        return true;
    }

    private void Succeeded(long snapshot)
    {
        _saved = Math.Max(_saved, snapshot);
        if (_failures > 0)
        {
            Warn($"Settings are saved to '{FilePath}' again, after {_failures} failed attempt(s).");
            _failures = 0;
        }
    }

    private void Failed(Exception error)
    {
        _failures++;
        if (_failures == 1)
        {
            Warn($"Could not save settings to '{FilePath}': {error.Message} The changes are kept and saving is tried again, less and less often (reported once).");
        }

        double pause = Math.Min(LongestRetryPause.TotalSeconds, FirstRetryPause.TotalSeconds * Math.Pow(2, Math.Min(_failures - 1, 16)));
        _retryAt = Clock() + ToTicks(TimeSpan.FromSeconds(pause));
    }

    private void RunBackgroundWrite()
    {
        Exception? error = null;
        try
        {
            WriteFiles(_buffer, _writeLength);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the pool thread must survive it: the main thread reports it.
            error = e;
        }

        lock (_gate)
        {
            _writing = false;
            _finished = true;
            _finishedError = error;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The file work of one save: the saved file first, then its second copy, each replaced whole.</summary>
    private void WriteFiles(byte[] data, int length)
    {
        Interlocked.Increment(ref _writeAttempts);
        ClearTheWay();
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        WriteReplacing(_tempPath, FilePath, data, length, PrefsFlushStage.TempPartlyWritten, PrefsFlushStage.BeforeRename);
        FaultHook?.Invoke(PrefsFlushStage.AfterRename);
        WriteReplacing(_backupTempPath, _backupPath, data, length, PrefsFlushStage.BackupPartlyWritten, PrefsFlushStage.BeforeBackupRename);
    }

    private void WriteReplacing(string tempPath, string target, byte[] data, int length, PrefsFlushStage partly, PrefsFlushStage beforeRename)
    {
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                int half = length / 2;
                stream.Write(data, 0, half);
                FaultHook?.Invoke(partly);
                stream.Write(data, half, length - half);
                stream.Flush(flushToDisk: true);
            }

            FaultHook?.Invoke(beforeRename);
            File.Move(tempPath, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Moves aside what stands where a save must land: a folder in the place of either file, or a saved file
    /// that could not be read when the store opened and could not be moved aside then.
    /// </summary>
    private void ClearTheWay()
    {
        if (_blocked)
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
            {
                _blocked = false;
            }
            else if (MoveAside(FilePath) is string aside)
            {
                _blocked = false;
                Warn($"The unreadable saved settings '{FilePath}' are now kept as '{aside}'; saving goes on.");
            }
            else
            {
                throw new IOException($"'{FilePath}' could not be read and cannot be moved aside, so nothing is saved over it.");
            }
        }

        MoveFolderAside(FilePath);
        MoveFolderAside(_backupPath);
    }

    private void MoveFolderAside(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        string aside = MoveAside(path) ?? throw new IOException($"A folder stands in the place of '{path}' and cannot be moved aside.");
        Warn($"A folder stood in the place of '{path}'; it is kept as '{aside}'.");
    }

    private void Load()
    {
        // A temporary file left behind is a save that never reached its rename: the files it would have
        // replaced hold the last complete state, so the leftover is discarded.
        TryDelete(_tempPath);
        TryDelete(_backupTempPath);

        FileState main = ReadInto(FilePath, out string reason);
        if (main == FileState.Missing)
        {
            OpenResult = PrefsOpenResult.NoSavedFile;
            return;
        }

        if (main == FileState.Good)
        {
            OpenResult = PrefsOpenResult.Loaded;
            return;
        }

        _entries.Clear();
        string? aside = MoveAside(FilePath);
        _blocked = aside is null;
        string kept = aside is null
            ? "it could not be moved aside and is left as it is; nothing is saved over it until it can be"
            : $"the damaged file is kept as '{aside}'";

        FileState copy = ReadInto(_backupPath, out string copyReason);
        if (copy == FileState.Good)
        {
            OpenResult = PrefsOpenResult.RestoredFromBackup;
            _dirty = true; // the saved file gets the restored state with the first save
            Warn($"Saved settings '{FilePath}' are damaged ({reason}). Restored from the last good copy '{_backupPath}'; {kept}.");
            return;
        }

        _entries.Clear();
        string copyNote = string.Empty;
        if (copy == FileState.Bad)
        {
            string? copyAside = MoveAside(_backupPath);
            copyNote = copyAside is null
                ? $" Its last good copy is damaged too ({copyReason})."
                : $" Its last good copy is damaged too ({copyReason}) and is kept as '{copyAside}'.";
        }

        OpenResult = PrefsOpenResult.StartedFromDefaults;
        Warn($"Saved settings '{FilePath}' are damaged ({reason}). Starting from defaults; {kept}.{copyNote}");
    }

    /// <summary>Reads a whole saved file into the entries (which then hold part of it unless it is good).</summary>
    private FileState ReadInto(string path, out string reason)
    {
        reason = string.Empty;
        if (Directory.Exists(path))
        {
            reason = "a folder stands in its place";
            return FileState.Bad;
        }

        byte[] data;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            long length = stream.Length;
            if (length > MaxFileLength)
            {
                reason = $"too long ({length} bytes)";
                return FileState.Bad;
            }

            data = new byte[length];
            stream.ReadExactly(data);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read: {e.Message}";
            return FileState.Bad;
        }

        return PrefsFileFormat.TryRead(data, _entries, out reason) ? FileState.Good : FileState.Bad;
    }

    /// <summary>Renames a file or folder to "&lt;path&gt;.bad-&lt;UTC time&gt;"; null when it cannot be moved.</summary>
    private static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.bad-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.bad-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Warn(string message) => _messages.Enqueue(message);

    private void DeliverMessages()
    {
        while (_messages.TryDequeue(out string? message))
        {
            _warn?.Invoke(message);
        }
    }

    private static long ToTicks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file does no harm: the next save overwrites it.
        }
    }

    private enum FileState
    {
        Missing,
        Good,
        Bad,
    }

    private sealed class BackgroundWrite(PrefsStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.RunBackgroundWrite();
    }
}
