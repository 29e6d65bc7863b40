namespace StuntBike.Engine.Services;

/// <summary>
/// The primary network's shared rewarded video (one per network). Loaded with a unit; shown, it plays for the
/// network's video length in real time and then raises the rewarded event; the player's close ends it (before
/// the end: no reward). A renderer draws its promotion and <see cref="Progress"/> while <see cref="IsShowing"/>.
/// </summary>
public sealed class RewardBasedVideoAd : NetworkAd
{
    private readonly VideoPlayState _play = new();

    internal RewardBasedVideoAd(PrimaryAdNetwork network)
        : base(network, "", AdFormat.Rewarded)
    {
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdStarted;

    public event EventHandler<Reward>? OnAdRewarded;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Video length in real seconds.</summary>
    public double Duration => Network.Settings.VideoSeconds;

    public bool IsShowing => _play.IsShowing;

    /// <summary>True once the showing video has played to its end.</summary>
    public bool WatchedToEnd => _play.WatchedToEnd;

    /// <summary>How far the showing video has played, 0..1.</summary>
    public float Progress => _play.Progress(Network.Clock.Now, Duration);

    public void LoadAd(AdRequest request, string? adUnitId) => StartLoad(request, adUnitId ?? "");

    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void Show()
    {
        if (!TryTakeForShow())
        {
            Network.Log.Warning("The rewarded video is not ready to show.", "primary ad network");
            return;
        }
        var show = _play.Start(Network.Clock.Now);
        Network.Raise(OnAdOpening, this, EventArgs.Empty);
        Network.Raise(OnAdStarted, this, EventArgs.Empty);
        Network.After(Duration, () =>
        {
            if (_play.ReachEnd(show)) Network.Invoke(OnAdRewarded, this, new Reward("coins", 1));
        });
    }

    /// <summary>The player closed the video (before its end it is skipped and pays nothing).</summary>
    public void Close()
    {
        if (_play.Stop()) Network.Raise(OnAdClosed, this, EventArgs.Empty);
    }

    /// <summary>The player followed the promotion from the video.</summary>
    public void Click()
    {
        if (IsShowing) Network.Raise(OnAdLeavingApplication, this, EventArgs.Empty);
    }

    private protected override void RaiseLoaded() => Network.Raise(OnAdLoaded, this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => Network.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(message));
}
