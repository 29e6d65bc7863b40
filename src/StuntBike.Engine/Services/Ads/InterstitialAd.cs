namespace StuntBike.Engine.Services;

/// <summary>
/// A full-screen ad of the primary network. Shown once after a load; while <see cref="IsShowing"/> a renderer
/// draws its promotion over the game, and the player's close (<see cref="Close"/>) raises the closed event.
/// </summary>
public sealed class InterstitialAd : NetworkAd
{
    private volatile bool _showing;

    public InterstitialAd(PrimaryAdNetwork network, string? adUnitId)
        : base(network, adUnitId, AdFormat.Interstitial)
    {
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsShowing => _showing && !IsDestroyed;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>Shows the loaded ad; does nothing (with a warning) when none is loaded.</summary>
    public void Show()
    {
        if (!TryTakeForShow())
        {
            Network.Log.Warning($"Interstitial '{AdUnitId}' is not ready to show ({State}).", "primary ad network");
            return;
        }
        _showing = true;
        Network.Raise(OnAdOpening, this, EventArgs.Empty);
    }

    /// <summary>The player closed the ad.</summary>
    public void Close()
    {
        if (!_showing) return;
        _showing = false;
        Network.Raise(OnAdClosed, this, EventArgs.Empty);
    }

    /// <summary>The player followed the promotion: it counts as leaving, and the ad closes.</summary>
    public void Click()
    {
        if (!_showing) return;
        Network.Raise(OnAdLeavingApplication, this, EventArgs.Empty);
        Close();
    }

    public void Destroy()
    {
        _showing = false;
        MarkDestroyed();
    }

    private protected override void RaiseLoaded() => Network.Raise(OnAdLoaded, this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => Network.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(message));
}
