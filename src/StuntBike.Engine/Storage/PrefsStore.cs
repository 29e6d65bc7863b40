using System.Globalization;

namespace StuntBike.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit ints, 32-bit floats and strings under case-sensitive keys,
/// kept in one file. A key holds one value of one type; writing another type under it replaces it.
/// Reads never fail and never allocate: a missing key, or a key that holds another type, gives the
/// caller's default. Writes are seen by the next read at once and reach the disk on <see cref="Flush"/>
/// (or right away with <see cref="FlushOnEveryWrite"/>).
/// </summary>
/// <remarks>
/// A flush writes the whole store to a temporary file in the same folder, forces it to disk and then
/// renames it over the saved file, so after a crash at any point the saved file holds either the old or
/// the new contents. A damaged or truncated saved file is moved aside as "&lt;name&gt;.bad-&lt;UTC time&gt;"
/// and the store starts from defaults; a warning goes to the callback given to the constructor.
/// Main-thread use only: the store takes no locks.
/// </remarks>
public sealed class PrefsStore
{
    private const string TempSuffix = ".tmp";
    private const string FileName = "prefs.dat";
    private const string FolderName = "StuntBike";

    private readonly Dictionary<string, PrefsEntry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _warn;
    private byte[] _buffer = new byte[256];
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it when it exists.</summary>
    /// <param name="path">The saved file; its folder is created on the first flush when missing.</param>
    /// <param name="warn">Receives a line for every problem the store recovers from (damaged file, failed flush).</param>
    /// <param name="flushOnEveryWrite">Initial value of <see cref="FlushOnEveryWrite"/>.</param>
    public PrefsStore(string path, Action<string>? warn = null, bool flushOnEveryWrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _warn = warn;
        FlushOnEveryWrite = flushOnEveryWrite;
        Load();
    }

    /// <summary>The full path of the saved file.</summary>
    public string FilePath { get; }

    /// <summary>When true, every write that changes a value is flushed to disk before the write returns.</summary>
    public bool FlushOnEveryWrite { get; set; }

    /// <summary>True when some value changed since the last successful flush.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>A fault injected at a stage of the flush, for tests that stand in for a crash mid-write.</summary>
    internal Action<PrefsFlushStage>? FaultHook { get; set; }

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
    /// Writes the store to disk when something changed since the last flush; does nothing otherwise.
    /// Never throws for a disk problem: it logs a warning, keeps the changes in memory and returns false,
    /// so the next flush tries again.
    /// </summary>
    /// <returns>True when the saved file now holds every value written so far.</returns>
    public bool Flush()
    {
        if (!_dirty)
        {
            return true;
        }

        string tempPath = FilePath + TempSuffix;
        try
        {
            int length = PrefsFileFormat.Write(_entries, ref _buffer);
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                int half = length / 2;
                stream.Write(_buffer, 0, half);
                FaultHook?.Invoke(PrefsFlushStage.TempPartlyWritten);
                stream.Write(_buffer, half, length - half);
                stream.Flush(flushToDisk: true);
            }

            FaultHook?.Invoke(PrefsFlushStage.BeforeRename);
            File.Move(tempPath, FilePath, overwrite: true);
            _dirty = false;
            FaultHook?.Invoke(PrefsFlushStage.AfterRename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Could not save settings to '{FilePath}': {e.Message}. The changes are kept and saving will be tried again.");
            TryDelete(tempPath);
            return false;
        }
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

    private void Load()
    {
        // A temporary file left behind is a flush that never reached its rename: the saved file is the
        // last complete state, so the leftover is discarded.
        TryDelete(FilePath + TempSuffix);

        byte[] data;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Could not read saved settings '{FilePath}': {e.Message}. Starting from defaults.");
            return;
        }

        if (PrefsFileFormat.TryRead(data, _entries, out string reason))
        {
            return;
        }

        _entries.Clear();
        string? backup = MoveAside();
        Warn(backup is null
            ? $"Saved settings '{FilePath}' are damaged ({reason}) and could not be moved aside. Starting from defaults."
            : $"Saved settings '{FilePath}' are damaged ({reason}). Starting from defaults; the damaged file is kept as '{backup}'.");
    }

    private string? MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string backup = $"{FilePath}.bad-{stamp}";
        for (int n = 1; File.Exists(backup) || Directory.Exists(backup); n++)
        {
            backup = $"{FilePath}.bad-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, backup);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Warn(string message) => _warn?.Invoke(message);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file does no harm: the next flush overwrites it.
        }
    }
}
