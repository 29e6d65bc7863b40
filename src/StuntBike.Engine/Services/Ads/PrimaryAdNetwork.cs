using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// The primary ad network, served locally: banners, interstitials, the shared rewarded video and rewarded ads,
/// filled with the game's own promotions. Loads are decided on the network's own thread after a latency, with
/// the fill rate and error rate of its settings; a unit it does not know, or of another format, fails to load.
/// Every ad event is raised on that thread: handlers that touch game state hand their work to the main thread
/// through <see cref="MainThread"/>.
/// </summary>
public sealed class PrimaryAdNetwork : IDisposable
{
    private readonly Dictionary<string, AdUnitSetting> _units = new(StringComparer.Ordinal);
    private readonly NetworkThread _thread;
    private readonly Random _random;
    private readonly object _gate = new();
    private RewardBasedVideoAd? _rewardBasedVideo;
    private RequestConfiguration? _configuration;
    private volatile bool _personalized;
    private volatile bool _initialized;
    private int _loads;

    /// <param name="clock">What the network's waits follow; real time when null.</param>
    public PrimaryAdNetwork(AdNetworkSettings settings, PromotionCatalog promotions, Log log, MainThreadExecutor mainThread, ServiceClock? clock = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Promotions = promotions ?? throw new ArgumentNullException(nameof(promotions));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        MainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        foreach (var u in settings.Units)
            if (!string.IsNullOrEmpty(u.Id)) _units[u.Id] = u;
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
        _thread = new NetworkThread("primary ad network", e => Log.Exception(e, "primary ad network"), clock);
    }

    /// <summary>The clock the network's waits follow (real time in the window).</summary>
    public ServiceClock Clock => _thread.Clock;

    public AdNetworkSettings Settings { get; }

    public PromotionCatalog Promotions { get; }

    public Log Log { get; }

    /// <summary>Runs an action during the next frame update, on the main thread.</summary>
    public MainThreadExecutor MainThread { get; }

    public bool IsInitialized => _initialized;

    /// <summary>True on the network's own thread (where ad events arrive).</summary>
    public bool IsNetworkThread => _thread.IsCurrent;

    /// <summary>Loads asked for so far.</summary>
    public int LoadCount => Volatile.Read(ref _loads);

    /// <summary>Jobs still queued on the network's thread.</summary>
    public int PendingWork => _thread.Pending;

    /// <summary>May promotions drawn from what the player did be served (the player's consent).</summary>
    public bool PersonalizedAds
    {
        get => _personalized;
        set => _personalized = value;
    }

    /// <summary>The screen the banners are laid out on, in pixels, and pixels per size unit.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float Density { get; set; } = 1f;

    public RequestConfiguration? RequestConfiguration
    {
        get
        {
            lock (_gate) return _configuration;
        }
    }

    /// <summary>Starts the network; the handler runs on the network's thread once it is ready.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        var latency = Settings.MinLatencySeconds;
        _thread.Post(() =>
        {
            _initialized = true;
            onComplete?.Invoke(new InitializationStatus(true, $"{_units.Count} ad units"));
        }, latency);
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        lock (_gate) _configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
    }

    /// <summary>The one shared rewarded-video object of this network.</summary>
    public RewardBasedVideoAd RewardBasedVideo
    {
        get
        {
            lock (_gate) return _rewardBasedVideo ??= new RewardBasedVideoAd(this);
        }
    }

    /// <summary>The anchored adaptive banner size for the current orientation; <see cref="AdSize.FullWidth"/> for the whole screen width.</summary>
    public AdSize AnchoredAdaptiveSize(int width)
    {
        var screenUnits = (int)MathF.Floor(ScreenWidth / MathF.Max(0.1f, Density));
        var w = width == AdSize.FullWidth || width <= 0 ? screenUnits : Math.Min(width, screenUnits);
        var landscape = ScreenWidth > ScreenHeight;
        var h = (int)MathF.Round(w * (landscape ? 0.07f : 0.15f));
        return new AdSize(w, Math.Clamp(h, 50, landscape ? 90 : 120), IsAdaptive: true);
    }

    internal float ToPixels(int units) => units * Density;

    /// <summary>Decides a load on the network's thread after its latency and answers the ad there.</summary>
    internal void Load(NetworkAd ad, string unit, int generation)
    {
        Interlocked.Increment(ref _loads);
        _thread.Post(() => Decide(ad, unit, generation), NextLatency());
    }

    /// <summary>True with the given probability, from the network's own random numbers.</summary>
    internal bool Chance(double probability)
    {
        lock (_random) return _random.NextDouble() < probability;
    }

    private double NextLatency()
    {
        lock (_random) return Settings.Latency(_random);
    }

    private void Decide(NetworkAd ad, string unit, int generation)
    {
        string? error = null;
        Promotion? promotion = null;
        var isTest = false;
        if (string.IsNullOrEmpty(unit)) error = "Ad unit id is empty";
        else if (!_units.TryGetValue(unit, out var setting)) error = $"Ad unit '{unit}' does not exist on this network";
        else if (setting.Format != ad.Format) error = $"Ad unit '{unit}' serves {setting.Format} ads, not {ad.Format} ads";
        else
        {
            lock (_random)
            {
                if (_random.NextDouble() < Settings.ErrorRate) error = "Network error";
                else if (_random.NextDouble() >= Settings.FillRate) error = "No fill";
                else promotion = Promotions.Pick(_random, _personalized);
            }
            if (promotion == null) error ??= "No fill";
            isTest = setting.Test || (RequestConfiguration?.TestDeviceIds.Count ?? 0) > 0;
        }
        Log.Debug(promotion != null
            ? $"Primary ads: {ad.Format} '{unit}' loaded ({promotion.Id}{(isTest ? ", test ad" : "")})."
            : $"Primary ads: {ad.Format} '{unit}' failed to load: {error}.");
        ad.Complete(generation, promotion, isTest, error);
    }

    /// <summary>Raises an ad event on the network's thread; a handler that throws is logged.</summary>
    internal void Raise<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler == null) return;
        if (_thread.IsCurrent) Invoke(handler, sender, args);
        else _thread.Post(() => Invoke(handler, sender, args));
    }

    internal void Invoke<T>(EventHandler<T>? handler, object sender, T args)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)d)(sender, args);
            }
            catch (Exception e)
            {
                Log.Exception(e, d.Target ?? "primary ad network");
            }
        }
    }

    /// <summary>Runs a job on the network's thread after a delay in seconds of its clock.</summary>
    internal void After(double seconds, Action job) => _thread.Post(job, seconds);

    public void Dispose() => _thread.Dispose();
}
