namespace StuntBike.Engine.Services;

/// <summary>Told by the video network, on the main thread, about its placements.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placementId);

    void OnVideoAdError(string message);

    void OnVideoAdStart(string placementId);

    void OnVideoAdFinish(string placementId, ShowResult result);
}
