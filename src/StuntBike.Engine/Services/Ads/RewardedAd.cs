namespace StuntBike.Engine.Services;

/// <summary>
/// A rewarded ad of the primary network, one object per load. Shown, it plays for the network's video length
/// and then raises the earned-reward event; the player's close ends it. A show without a loaded ad, or one that
/// the network fails to start, raises the failed-to-show event.
/// </summary>
public sealed class RewardedAd : NetworkAd
{
    private readonly object _showGate = new();
    private double _startedAt;
    private bool _showing;
    private bool _watched;

    public RewardedAd(PrimaryAdNetwork network, string? adUnitId)
        : base(network, adUnitId, AdFormat.Rewarded)
    {
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToShow;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public double Duration => Network.Settings.VideoSeconds;

    public bool IsShowing
    {
        get
        {
            lock (_showGate) return _showing;
        }
    }

    public float Progress
    {
        get
        {
            lock (_showGate)
            {
                if (!_showing) return 0f;
                if (_watched || Duration <= 0) return 1f;
                return (float)Math.Clamp((Network.Clock.Now - _startedAt) / Duration, 0, 1);
            }
        }
    }

    public void LoadAd(AdRequest request) => StartLoad(request);

    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void Show()
    {
        if (!TryTakeForShow())
        {
            Network.Raise(OnAdFailedToShow, this, new AdFailedToLoadEventArgs("The ad is not loaded"));
            return;
        }
        if (Network.Chance(Network.Settings.ShowFailureRate))
        {
            Network.Raise(OnAdFailedToShow, this, new AdFailedToLoadEventArgs("The ad could not be shown"));
            return;
        }
        lock (_showGate)
        {
            _showing = true;
            _watched = false;
            _startedAt = Network.Clock.Now;
        }
        Network.Raise(OnAdOpening, this, EventArgs.Empty);
        Network.After(Duration, () =>
        {
            lock (_showGate)
            {
                if (!_showing || _watched) return;
                _watched = true;
            }
            Network.Invoke(OnUserEarnedReward, this, new Reward("coins", 1));
        });
    }

    public void Close()
    {
        lock (_showGate)
        {
            if (!_showing) return;
            _showing = false;
            _watched = true;
        }
        Network.Raise(OnAdClosed, this, EventArgs.Empty);
    }

    private protected override void RaiseLoaded() => Network.Raise(OnAdLoaded, this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => Network.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(message));
}
