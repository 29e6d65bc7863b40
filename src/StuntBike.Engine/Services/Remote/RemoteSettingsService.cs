using System.Text;
using System.Text.Json;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// Remote settings from one document of keys. <see cref="Start"/> does its work off the main thread: it reads
/// the last good document from the cache (or, with none, the shipped defaults), then fetches the configured
/// source once. Each document that arrives is applied on the main thread and announced with
/// <see cref="Updated"/> there. A source that fails, answers an error, or sends a document that is not a JSON
/// object or is too large changes nothing: one warning says why, and the cache keeps the last good document.
/// A key read with the wrong type keeps the caller's value and warns once (per key and document).
/// </summary>
public sealed class RemoteSettingsService : IRemoteSettings, IDisposable
{
    public const string CacheFileName = "remote-settings.cache.json";

    private readonly IRemoteSettingsSource? _source;
    private readonly string? _cachePath;
    private readonly string? _defaultDocument;
    private readonly Log _log;
    private readonly MainThreadExecutor _executor;
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private RemoteDocument _current = RemoteDocument.Empty;
    private string? _etag;
    private Task? _running;

    /// <param name="source">Where the document is fetched; null for none (cache and defaults only).</param>
    /// <param name="cacheFolder">Folder of the cache file (the user's data folder); null keeps no cache.</param>
    /// <param name="defaultDocument">The shipped document used when there is no cache.</param>
    public RemoteSettingsService(IRemoteSettingsSource? source, string? cacheFolder, string? defaultDocument, Log log, MainThreadExecutor executor)
    {
        _source = source;
        _cachePath = cacheFolder == null ? null : Path.Combine(cacheFolder, CacheFileName);
        _defaultDocument = defaultDocument;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _executor = executor ?? throw new ArgumentNullException(nameof(executor));
    }

    public event RemoteSettingsUpdatedHandler? Updated;

    public IRemoteSettingsSource? Source => _source;

    public string? CachePath => _cachePath;

    /// <summary>The document in force (replaced on the main thread only).</summary>
    public RemoteDocument Current => _current;

    /// <summary>The tag of the last document the source sent.</summary>
    public string? ETag
    {
        get
        {
            lock (_gate) return _etag;
        }
    }

    /// <summary>Updates announced so far.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>The background work of the last <see cref="Start"/> or <see cref="Refresh"/> (tests wait on it).</summary>
    public Task Running
    {
        get
        {
            lock (_gate) return _running ?? Task.CompletedTask;
        }
    }

    /// <summary>
    /// Reads the cache (or the shipped defaults) now, before any frame, and queues their notification for the
    /// main thread; then fetches the source in the background. Call it while the game is being set up.
    /// </summary>
    public void Start()
    {
        try
        {
            LoadStored();
        }
        catch (Exception e)
        {
            _log.Exception(e, "remote settings");
        }
        Begin(loadCache: false);
    }

    /// <summary>Fetches the source again; returns at once.</summary>
    public void Refresh() => Begin(loadCache: false);

    private void Begin(bool loadCache)
    {
        lock (_gate)
        {
            var previous = _running ?? Task.CompletedTask;
            _running = previous.ContinueWith(_ => Work(loadCache), _stop.Token, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task Work(bool loadCache)
    {
        try
        {
            if (loadCache) LoadStored();
            if (_source == null || _stop.IsCancellationRequested) return;
            string? sentTag;
            lock (_gate) sentTag = _etag;
            var result = await _source.FetchAsync(sentTag, _stop.Token).ConfigureAwait(false);
            switch (result.Outcome)
            {
                case RemoteFetchOutcome.NotModified:
                    _executor.Post(() => Announce(fromServer: true, changed: false, result.ResponseCode));
                    break;
                case RemoteFetchOutcome.Failed:
                    _log.Warning($"Remote settings: {result.Failure}; the settings in force stay.", "remote settings");
                    break;
                case RemoteFetchOutcome.Document:
                    if (!RemoteDocument.TryParse(result.Body, out var doc, out var failure))
                    {
                        _log.Warning($"Remote settings from {_source.Description}: {failure}; the settings in force stay.", "remote settings");
                        break;
                    }
                    lock (_gate) _etag = result.ETag;
                    WriteCache(doc, result.ETag);
                    _executor.Post(() => Apply(doc, fromServer: true, result.ResponseCode));
                    break;
            }
        }
        catch (Exception e)
        {
            _log.Exception(e, "remote settings");
        }
    }

    /// <summary>The cached document if it is good, else the shipped defaults.</summary>
    private void LoadStored()
    {
        if (_cachePath != null && File.Exists(_cachePath))
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllBytes(_cachePath));
                var root = json.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("document", out var body)
                    && RemoteDocument.TryParse(body.GetRawText(), out var cached, out _))
                {
                    if (root.TryGetProperty("etag", out var tag) && tag.ValueKind == JsonValueKind.String)
                        lock (_gate) _etag = tag.GetString();
                    _executor.Post(() => Apply(cached, fromServer: false, 0));
                    return;
                }
                _log.Warning($"Remote settings: the cache {_cachePath} is damaged; using the shipped settings.", "remote settings");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                _log.Warning($"Remote settings: the cache {_cachePath} could not be read ({e.Message}); using the shipped settings.", "remote settings");
            }
        }
        if (_defaultDocument == null) return;
        if (RemoteDocument.TryParse(_defaultDocument, out var defaults, out var failure))
            _executor.Post(() => Apply(defaults, fromServer: false, 0));
        else
            _log.Warning($"Remote settings: the shipped settings are unusable: {failure}.", "remote settings");
    }

    /// <summary>Writes the document and its tag to the cache through a temporary file, so a cut write leaves the old one.</summary>
    private void WriteCache(RemoteDocument doc, string? etag)
    {
        if (_cachePath == null) return;
        var temp = _cachePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                if (etag != null) writer.WriteString("etag", etag);
                writer.WriteString("saved", DateTime.UtcNow);
                writer.WritePropertyName("document");
                writer.WriteRawValue(doc.Text, skipInputValidation: false);
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            _log.Warning($"Remote settings: the cache {_cachePath} could not be written ({e.Message}).", "remote settings");
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // Nothing more to do: the old cache is still whole.
            }
        }
    }

    private void Apply(RemoteDocument doc, bool fromServer, int code)
    {
        var changed = !doc.SameValuesAs(_current);
        _current = doc;
        _warnedKeys.Clear();
        Announce(fromServer, changed, code);
    }

    /// <summary>Raises the notification; a handler that throws is logged and the others still run.</summary>
    private void Announce(bool fromServer, bool changed, int code)
    {
        UpdateCount++;
        _log.Debug($"Remote settings: {_current.Count} keys {(fromServer ? "from " + _source?.Description : "from the cache or the shipped settings")}, {(changed ? "changed" : "unchanged")}, response {code}.");
        var handlers = Updated;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((RemoteSettingsUpdatedHandler)d)(fromServer, changed, code);
            }
            catch (Exception e)
            {
                _log.Exception(e, d.Target ?? "remote settings");
            }
        }
    }

    // ---- reads (main thread) ------------------------------------------------------------------------

    public bool HasKey(string key) => _current.HasKey(key);

    public bool GetBool(string key, bool defaultValue)
    {
        if (_current.TryGetBool(key, out var v)) return v;
        WarnWrongType(key, "true or false");
        return defaultValue;
    }

    public string? GetString(string key, string? defaultValue)
    {
        if (_current.TryGetString(key, out var v)) return v;
        WarnWrongType(key, "text");
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (_current.TryGetNumber(key, out var v) && v == Math.Floor(v) && v >= int.MinValue && v <= int.MaxValue) return (int)v;
        WarnWrongType(key, "a whole number");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (_current.TryGetNumber(key, out var v) && Math.Abs(v) <= float.MaxValue) return (float)v;
        WarnWrongType(key, "a number");
        return defaultValue;
    }

    private void WarnWrongType(string key, string wanted)
    {
        var kind = _current.KindOf(key);
        if (kind == JsonValueKind.Undefined || !_warnedKeys.Add(key)) return;
        _log.Warning(new StringBuilder("Remote settings: key '").Append(key).Append("' holds ")
            .Append(kind.ToString().ToLowerInvariant()).Append(", not ").Append(wanted).Append("; the value in use stays.").ToString(), "remote settings");
    }

    public void Dispose()
    {
        _stop.Cancel();
        (_source as IDisposable)?.Dispose();
    }
}
