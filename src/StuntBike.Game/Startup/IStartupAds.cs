namespace StuntBike.Game.Startup;

/// <summary>
/// What the first scene asks of the ad services: start the networks, show the splash/loading interstitial,
/// and hand the player's consent to the video network as a metadata entry. The game registers an
/// implementation in the world's services under this type; without one, <see cref="NoStartupAds"/> stands
/// in and does nothing. Callers guard every call: a failure here never stops the start-up.
/// </summary>
public interface IStartupAds
{
    /// <summary>Starts the ad networks (every launch, before the consent state is decided).</summary>
    void InitAds();

    /// <summary>Shows the splash/loading interstitial.</summary>
    void ShowSplashLoadingAds();

    /// <summary>Hands the video network one metadata entry: category "gdpr", key "consent", value "true" or "false".</summary>
    void SetConsentMetadata(string category, string key, string value);
}
