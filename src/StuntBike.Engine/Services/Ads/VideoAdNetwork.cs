using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// The secondary (video) ad network, served locally with the game's own promotions. Initialized with a game id
/// and a test flag, it loads every placement of its settings in the background (latency, fill rate, errors) and
/// tells its listeners on the main thread when one is ready, starts and finishes. The player's consent arrives
/// as metadata (category "gdpr", entry "consent"): without it only promotions that use no data about the player
/// are served, and ready ones that did are dropped and loaded again.
/// </summary>
public sealed class VideoAdNetwork : IDisposable
{
    public const string ConsentCategory = "gdpr";
    public const string ConsentKey = "consent";

    private readonly Dictionary<string, PlacementSetting> _placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Promotion> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<IVideoAdListener> _listeners = new();
    private readonly Dictionary<string, MetaData> _metaData = new(StringComparer.Ordinal);
    private readonly NetworkThread _thread;
    private readonly Random _random;
    private int _initGeneration;

    /// <param name="clock">What the network's waits follow; real time when null.</param>
    public VideoAdNetwork(AdNetworkSettings settings, PromotionCatalog promotions, Log log, MainThreadExecutor mainThread, ServiceClock? clock = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Promotions = promotions ?? throw new ArgumentNullException(nameof(promotions));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        MainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        foreach (var p in settings.Placements)
            if (!string.IsNullOrEmpty(p.Id)) _placements[p.Id] = p;
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
        _thread = new NetworkThread("video ad network", e => Log.Exception(e, "video ad network"), clock);
    }

    /// <summary>The clock the network's waits follow (real time in the window).</summary>
    public ServiceClock Clock => _thread.Clock;

    public AdNetworkSettings Settings { get; }

    public PromotionCatalog Promotions { get; }

    public Log Log { get; }

    public MainThreadExecutor MainThread { get; }

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The consent last handed over: null before any, else given or withdrawn.</summary>
    public bool? Consent { get; private set; }

    /// <summary>The ad on the screen now, if any.</summary>
    public VideoAdShow? Current { get; private set; }

    public IReadOnlyCollection<string> Placements => _placements.Keys;

    /// <summary>The network serves a placement of this id (it keeps loading it until one is ready).</summary>
    public bool HasPlacement(string? placementId) => placementId != null && _placements.ContainsKey(placementId);

    /// <summary>Jobs still queued on the network's thread.</summary>
    public int PendingWork => _thread.Pending;

    /// <summary>Starts the network with a game id; every placement starts loading. An empty id fails (listeners hear why).</summary>
    public void Initialize(string? gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            IsInitialized = false;
            Log.Warning("Video ads: no game id; the network stays off.", "video ad network");
            Tell(l => l.OnVideoAdError("Initialization failed: no game id"));
            return;
        }
        IsInitialized = true;
        var generation = ++_initGeneration;
        _ready.Clear();
        _loading.Clear();
        Log.Debug($"Video ads: started for game {gameId}{(testMode ? " in test mode" : "")}, {_placements.Count} placements.");
        foreach (var id in _placements.Keys) StartLoad(id, 0, generation);
    }

    public void AddListener(IVideoAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IVideoAdListener listener) => _listeners.Remove(listener);

    public bool IsReady(string? placementId) => placementId != null && IsInitialized && Current == null && _ready.ContainsKey(placementId);

    /// <summary>Shows a placement; its end (or failure) goes to the listeners.</summary>
    public void Show(string? placementId) => Begin(placementId ?? "", null);

    public PlacementContent GetPlacementContent(string? placementId) =>
        new(this, placementId ?? "", placementId != null && _placements.TryGetValue(placementId, out var p) ? p.Kind : null);

    internal void ShowContent(string placementId, Action<ShowResult> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        Begin(placementId, finished);
    }

    /// <summary>Hands the network a metadata record (main thread). The consent entry changes what it serves.</summary>
    public void SetMetaData(MetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        var copy = new MetaData(metaData.Category);
        foreach (var (k, v) in metaData.Entries) copy.Set(k, v);
        _metaData[metaData.Category] = copy;
        if (metaData.Category != ConsentCategory || metaData.Get(ConsentKey) is not { } text) return;
        var consent = string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);
        Consent = consent;
        Log.Debug(consent ? "Video ads: consent given; promotions may use the player's progress." : "Video ads: no consent; only promotions that use no data about the player.");
        if (consent) return;
        // Ads already loaded from the player's data are not served any more.
        var drop = new List<string>();
        foreach (var (id, promo) in _ready)
            if (promo.UsesPlayerData) drop.Add(id);
        foreach (var id in drop)
        {
            _ready.Remove(id);
            StartLoad(id, 0, _initGeneration);
        }
    }

    public MetaData? GetMetaData(string category) => _metaData.GetValueOrDefault(category);

    private void Begin(string placementId, Action<ShowResult>? finished)
    {
        string? error = null;
        if (!IsInitialized) error = "Video ads are not initialized";
        else if (Current != null) error = "Another ad is showing";
        else if (!_placements.ContainsKey(placementId)) error = $"Placement '{placementId}' does not exist";
        else if (!_ready.ContainsKey(placementId)) error = $"Placement '{placementId}' is not ready";
        else
        {
            bool fails;
            lock (_random) fails = _random.NextDouble() < Settings.ShowFailureRate;
            if (fails)
            {
                _ready.Remove(placementId);
                StartLoad(placementId, 0, _initGeneration);
                error = $"Placement '{placementId}' could not be shown";
            }
        }
        if (error != null)
        {
            if (finished != null) Guard(() => finished(ShowResult.Failed));
            else
            {
                Tell(l => l.OnVideoAdError(error));
                Tell(l => l.OnVideoAdFinish(placementId, ShowResult.Failed));
            }
            return;
        }
        var kind = _placements[placementId].Kind;
        var promo = _ready[placementId];
        _ready.Remove(placementId);
        var duration = kind == PlacementKind.Image ? 0 : Settings.VideoSeconds;
        var show = new VideoAdShow(this, placementId, kind, promo, duration, Settings.SkipAfterSeconds, finished);
        Current = show;
        if (finished == null) Tell(l => l.OnVideoAdStart(placementId));
        if (kind != PlacementKind.Image)
            _thread.Post(() => MainThread.Post(() => End(show, ShowResult.Finished)), duration);
    }

    /// <summary>Ends a show (main thread): the listeners or the content's callback hear the result, and the placement loads again.</summary>
    internal void End(VideoAdShow show, ShowResult result)
    {
        if (show.IsOver) return;
        show.IsOver = true;
        if (Current == show) Current = null;
        if (show.Finished != null) Guard(() => show.Finished(result));
        else Tell(l => l.OnVideoAdFinish(show.PlacementId, result));
        StartLoad(show.PlacementId, 0, _initGeneration);
    }

    private void StartLoad(string placementId, double extraDelay, int generation)
    {
        if (!_loading.Add(placementId)) return;
        double latency;
        lock (_random) latency = Settings.Latency(_random) + extraDelay;
        var consent = Consent == true;
        _thread.Post(() =>
        {
            Promotion? promo = null;
            string? error = null;
            lock (_random)
            {
                if (_random.NextDouble() < Settings.ErrorRate) error = "Network error";
                else if (_random.NextDouble() >= Settings.FillRate) error = "No fill";
                else promo = Promotions.Pick(_random, consent);
            }
            if (promo == null) error ??= "No fill";
            MainThread.Post(() => Loaded(placementId, generation, promo, error));
        }, latency);
    }

    private void Loaded(string placementId, int generation, Promotion? promo, string? error)
    {
        // A load of an earlier start is dropped (its placement was loaded again since).
        if (generation != _initGeneration) return;
        _loading.Remove(placementId);
        if (!IsInitialized) return;
        if (promo != null && promo.UsesPlayerData && Consent != true)
        {
            // Consent went while this ad was loading.
            StartLoad(placementId, 0, generation);
            return;
        }
        if (promo == null)
        {
            Log.Debug($"Video ads: placement '{placementId}' got no ad ({error}); trying again in {Settings.RetrySeconds:0.#} s.");
            Tell(l => l.OnVideoAdError($"Placement '{placementId}': {error}"));
            StartLoad(placementId, Settings.RetrySeconds, generation);
            return;
        }
        _ready[placementId] = promo;
        Log.Debug($"Video ads: placement '{placementId}' is ready ({promo.Id}).");
        Tell(l => l.OnVideoAdReady(placementId));
    }

    private void Tell(Action<IVideoAdListener> call)
    {
        // A copy: a listener may add or remove listeners.
        foreach (var l in _listeners.ToArray()) Guard(() => call(l), l);
    }

    private void Guard(Action action, object? context = null)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context ?? "video ad network");
        }
    }

    public void Dispose() => _thread.Dispose();
}
