namespace StuntBike.Engine.Services;

/// <summary>
/// The video network's ad on the screen now: what a renderer draws (the promotion, the kind, how far it has
/// played) and what the player can do (skip a video once it allows it, close a picture or a rewarded video).
/// </summary>
public sealed class VideoAdShow
{
    private readonly VideoAdNetwork _network;
    private readonly double _startedAt;

    internal VideoAdShow(VideoAdNetwork network, string placementId, PlacementKind kind, Promotion content, double duration, double skipAfter, Action<ShowResult>? finished)
    {
        _network = network;
        _startedAt = network.Clock.Now;
        PlacementId = placementId;
        Kind = kind;
        Content = content;
        Duration = duration;
        SkipAfterSeconds = skipAfter;
        Finished = finished;
    }

    public string PlacementId { get; }

    public PlacementKind Kind { get; }

    public Promotion Content { get; }

    /// <summary>Play length in seconds of the network's clock (a picture has none: it stays until closed).</summary>
    public double Duration { get; }

    public double SkipAfterSeconds { get; }

    public double Elapsed => _network.Clock.Now - _startedAt;

    public float Progress => Kind == PlacementKind.Image || Duration <= 0 ? 1f : (float)Math.Clamp(Elapsed / Duration, 0, 1);

    /// <summary>A video may be skipped now.</summary>
    public bool CanSkip => Kind == PlacementKind.Video && Elapsed >= SkipAfterSeconds;

    public bool IsOver { get; internal set; }

    /// <summary>Set for placement content shown with its own finish callback (listeners are not told).</summary>
    internal Action<ShowResult>? Finished { get; }

    /// <summary>The player skips the video (only once <see cref="CanSkip"/>).</summary>
    public void Skip()
    {
        if (CanSkip) _network.End(this, ShowResult.Skipped);
    }

    /// <summary>The player closes the ad: a picture counts as seen, a video or rewarded video before its end as skipped.</summary>
    public void Close()
    {
        if (IsOver) return;
        var result = Kind == PlacementKind.Image || Elapsed >= Duration ? ShowResult.Finished : ShowResult.Skipped;
        _network.End(this, result);
    }
}
