namespace StuntBike.Engine.Services;

/// <summary>A placement's content on the video network, shown with a finish callback of its own.</summary>
public sealed class PlacementContent
{
    private readonly VideoAdNetwork _network;

    internal PlacementContent(VideoAdNetwork network, string placementId, PlacementKind? kind)
    {
        _network = network;
        PlacementId = placementId;
        Kind = kind;
    }

    public string PlacementId { get; }

    /// <summary>The placement's kind; null for a placement the network does not know.</summary>
    public PlacementKind? Kind { get; }

    public bool IsReady => _network.IsReady(PlacementId);

    /// <summary>Content that can be shown as an ad (a known placement that is ready).</summary>
    public bool IsShowableAd => Kind != null && IsReady;

    /// <summary>Shows the content; <paramref name="finished"/> gets the result on the main thread (Failed at once when it cannot show).</summary>
    public void Show(Action<ShowResult> finished) => _network.ShowContent(PlacementId, finished);
}
