namespace StuntBike.Engine.Services;

/// <summary>
/// A rewarded ad of the primary network, one object per load. Shown, it plays for the network's video length
/// and then raises the earned-reward event; the player's close ends it. A show without a loaded ad, or one that
/// the network fails to start, raises the failed-to-show event.
/// </summary>
public sealed class RewardedAd : NetworkAd
{
    private readonly VideoPlayState _play = new();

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

    public bool IsShowing => _play.IsShowing;

    public float Progress => _play.Progress(Network.Clock.Now, Duration);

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
        var show = _play.Start(Network.Clock.Now);
        Network.Raise(OnAdOpening, this, EventArgs.Empty);
        Network.After(Duration, () =>
        {
            if (_play.ReachEnd(show)) Network.Invoke(OnUserEarnedReward, this, new Reward("coins", 1));
        });
    }

    public void Close()
    {
        if (_play.Stop()) Network.Raise(OnAdClosed, this, EventArgs.Empty);
    }

    private protected override void RaiseLoaded() => Network.Raise(OnAdLoaded, this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => Network.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(message));
}
