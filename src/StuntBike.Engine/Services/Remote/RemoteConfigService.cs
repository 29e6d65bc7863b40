using System.Text.Json;

namespace StuntBike.Engine.Services;

/// <summary>
/// A remote-configuration service of its own, apart from the remote settings: a dependency check (a usable
/// data folder), defaults, fetches from a settings source with a
/// cache expiry, throttling after too many fetches in a window, activation of the fetched values, and the
/// last fetch's status. All work runs off the main thread; the returned tasks complete there too.
/// </summary>
public sealed class RemoteConfigService
{
    private readonly IRemoteSettingsSource? _source;
    private readonly string _dataFolder;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private readonly Queue<DateTime> _recentFetches = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private RemoteConfigInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private bool _hasFetched;
    private RemoteConfigApp? _app;

    public RemoteConfigService(IRemoteSettingsSource? source, string dataFolder, TimeProvider? clock = null)
    {
        _source = source;
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Fetches that reach the source within <see cref="ThrottleWindow"/> before further ones are refused.</summary>
    public int MaxFetchesPerWindow { get; set; } = 5;

    public TimeSpan ThrottleWindow { get; set; } = TimeSpan.FromMinutes(60);

    /// <summary>The application object; null until a dependency check has found everything.</summary>
    public RemoteConfigApp? DefaultInstance
    {
        get
        {
            lock (_gate) return _app;
        }
    }

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate) return _info;
        }
    }

    /// <summary>Fetches that reached the source so far.</summary>
    public int SourceFetchCount => Volatile.Read(ref _sourceFetches);

    private int _sourceFetches;

    /// <summary>
    /// Checks what the service needs, on a worker thread: a data folder path that is usable, under a folder that
    /// exists and is not read-only (the folder itself is made when first written). Nothing is written here.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            var dir = new DirectoryInfo(Path.GetFullPath(_dataFolder));
            while (dir != null && !dir.Exists) dir = dir.Parent;
            if (dir == null) return DependencyStatus.UnavailableMissing;
            if ((dir.Attributes & FileAttributes.ReadOnly) != 0) return DependencyStatus.UnavailablePermission;
            lock (_gate) _app ??= new RemoteConfigApp("[DEFAULT]", _dataFolder);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return DependencyStatus.UnavailableOther;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or System.Security.SecurityException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in defaults) copy[k] = Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        lock (_gate) _defaults = copy;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the values. A last successful fetch younger than <paramref name="cacheExpiration"/> is kept
    /// without asking the source (zero always asks). The task fails with <see cref="RemoteConfigFetchException"/>.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        lock (_gate)
        {
            if (_hasFetched && cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _info.FetchTime < cacheExpiration)
                return;
            while (_recentFetches.Count > 0 && now - _recentFetches.Peek() >= ThrottleWindow) _recentFetches.Dequeue();
            if (_recentFetches.Count >= MaxFetchesPerWindow)
            {
                var until = _recentFetches.Peek() + ThrottleWindow;
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = until };
                throw new RemoteConfigFetchException(FetchFailureReason.Throttled, $"Fetches are throttled until {until:O}.");
            }
            if (_source == null)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid };
                throw new RemoteConfigFetchException(FetchFailureReason.Invalid, "No remote configuration source is configured.");
            }
            _recentFetches.Enqueue(now);
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        Interlocked.Increment(ref _sourceFetches);
        var result = await _source.FetchAsync(null, CancellationToken.None).ConfigureAwait(false);
        var failure = "";
        if (result.Outcome == RemoteFetchOutcome.Document && RemoteDocument.TryParse(result.Body, out var doc, out failure))
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            using (var json = JsonDocument.Parse(doc.Text))
                foreach (var m in json.RootElement.EnumerateObject())
                    values[m.Name] = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString()! : m.Value.GetRawText();
            lock (_gate)
            {
                _fetched = values;
                _hasFetched = true;
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Invalid, FetchTime = _clock.GetUtcNow().UtcDateTime };
            }
            return;
        }
        if (result.Outcome != RemoteFetchOutcome.Document) failure = result.Failure ?? "the source had nothing new";
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        throw new RemoteConfigFetchException(FetchFailureReason.Error, failure);
    });

    /// <summary>Makes the fetched values the active ones; true when they differ from the active ones.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (_gate)
        {
            var changed = !SameValues(_fetched, _active);
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            return changed;
        }
    });

    /// <summary>The active value of a key, else its default, else null.</summary>
    public string? GetValue(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out var v) ? v : _defaults.GetValueOrDefault(key);
    }

    public int ActiveCount
    {
        get
        {
            lock (_gate) return _active.Count;
        }
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var o) || o != v) return false;
        return true;
    }
}
