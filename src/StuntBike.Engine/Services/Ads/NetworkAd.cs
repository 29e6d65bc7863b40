namespace StuntBike.Engine.Services;

/// <summary>
/// What every ad object of the primary network shares: its unit, its load state and the promotion it holds.
/// Loads finish on the network's thread, where the ad's events are raised; the state can be read from any thread.
/// </summary>
public abstract class NetworkAd
{
    private readonly object _gate = new();
    private AdLoadState _state;
    private Promotion? _content;
    private bool _isTest;
    private string? _lastError;
    private int _generation;
    private string _adUnitId;

    private protected NetworkAd(PrimaryAdNetwork network, string? adUnitId, AdFormat format)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        _adUnitId = adUnitId ?? "";
        Format = format;
    }

    public PrimaryAdNetwork Network { get; }

    /// <summary>The unit this ad loads from, as it was given (also when empty or unknown).</summary>
    public string AdUnitId
    {
        get
        {
            lock (_gate) return _adUnitId;
        }
    }

    public AdFormat Format { get; }

    public AdLoadState State
    {
        get
        {
            lock (_gate) return _state;
        }
    }

    /// <summary>The promotion loaded (what a renderer draws); null until a load succeeds.</summary>
    public Promotion? Content
    {
        get
        {
            lock (_gate) return _content;
        }
    }

    /// <summary>The ad came from a test unit or for a test device (a renderer marks it).</summary>
    public bool IsTestAd
    {
        get
        {
            lock (_gate) return _isTest;
        }
    }

    /// <summary>The message of the last failed load.</summary>
    public string? LastError
    {
        get
        {
            lock (_gate) return _lastError;
        }
    }

    public bool IsDestroyed => State == AdLoadState.Destroyed;

    private protected void StartLoad(AdRequest request, string? unit = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        string adUnit;
        lock (_gate)
        {
            if (_state == AdLoadState.Destroyed) return;
            if (unit != null) _adUnitId = unit;
            adUnit = _adUnitId;
            generation = ++_generation;
            _state = AdLoadState.Loading;
            _content = null;
        }
        Network.Load(this, adUnit, generation);
    }

    /// <summary>The network's answer to a load (network thread). A load that was replaced or destroyed is dropped.</summary>
    internal void Complete(int generation, Promotion? promotion, bool isTest, string? error)
    {
        lock (_gate)
        {
            if (generation != _generation || _state != AdLoadState.Loading) return;
            if (promotion != null)
            {
                _state = AdLoadState.Loaded;
                _content = promotion;
                _isTest = isTest;
            }
            else
            {
                _state = AdLoadState.FailedToLoad;
                _lastError = error;
            }
        }
        if (promotion != null) RaiseLoaded();
        else RaiseFailedToLoad(error ?? "Internal error");
    }

    private protected abstract void RaiseLoaded();

    private protected abstract void RaiseFailedToLoad(string message);

    /// <summary>Takes the loaded ad for a show: false when nothing is loaded.</summary>
    private protected bool TryTakeForShow()
    {
        lock (_gate)
        {
            if (_state != AdLoadState.Loaded) return false;
            _state = AdLoadState.Spent;
            return true;
        }
    }

    private protected void MarkDestroyed()
    {
        lock (_gate)
        {
            _state = AdLoadState.Destroyed;
            _generation++;
        }
    }

    public override string ToString() => $"{GetType().Name} '{AdUnitId}' ({State})";
}
