namespace StuntBike.Engine.Services;

/// <summary>
/// A banner of the primary network: created visible at its position, loaded in the background, then shown,
/// hidden and moved by the game. A renderer draws <see cref="NetworkAd.Content"/> in <see cref="GetPixelRect"/>
/// while <see cref="IsVisible"/> and loaded.
/// </summary>
public sealed class BannerView : NetworkAd
{
    private volatile bool _visible = true;
    private volatile AdPosition _position;

    public BannerView(PrimaryAdNetwork network, string? adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId, AdFormat.Banner)
    {
        Size = size;
        _position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public AdSize Size { get; }

    public AdPosition Position => _position;

    /// <summary>Shown on the screen (a banner is visible from its creation until hidden).</summary>
    public bool IsVisible => _visible && !IsDestroyed;

    public bool IsLoaded => State == AdLoadState.Loaded;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show()
    {
        if (!IsDestroyed) _visible = true;
    }

    public void Hide() => _visible = false;

    public void SetPosition(AdPosition position) => _position = position;

    public void Destroy()
    {
        _visible = false;
        MarkDestroyed();
    }

    public float GetWidthInPixels() => Network.ToPixels(Size.Width);

    public float GetHeightInPixels() => Network.ToPixels(Size.Height);

    /// <summary>Where the banner lies on the network's screen, in pixels from the top left.</summary>
    public (float X, float Y, float Width, float Height) GetPixelRect()
    {
        float w = GetWidthInPixels(), h = GetHeightInPixels();
        float sw = Network.ScreenWidth, sh = Network.ScreenHeight;
        var (x, y) = Position switch
        {
            AdPosition.Top => ((sw - w) / 2f, 0f),
            AdPosition.Bottom => ((sw - w) / 2f, sh - h),
            AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (sw - w, 0f),
            AdPosition.BottomLeft => (0f, sh - h),
            AdPosition.BottomRight => (sw - w, sh - h),
            _ => ((sw - w) / 2f, (sh - h) / 2f),
        };
        return (x, y, w, h);
    }

    /// <summary>The player clicked the banner: the promotion opens, the player follows it, and it closes again.</summary>
    public void Click()
    {
        if (!IsVisible || !IsLoaded) return;
        Network.Raise(OnAdOpening, this, EventArgs.Empty);
        Network.Raise(OnAdLeavingApplication, this, EventArgs.Empty);
        Network.Raise(OnAdClosed, this, EventArgs.Empty);
    }

    private protected override void RaiseLoaded() => Network.Raise(OnAdLoaded, this, EventArgs.Empty);

    private protected override void RaiseFailedToLoad(string message) => Network.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(message));
}
