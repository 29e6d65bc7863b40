/*
 * Lets the remote-settings service change ad ids, on/off switches and network orders while the
 * game runs. Creation only fetches the service and subscribes; the copying happens later, inside
 * the notification handler, which writes straight into the world's AdsDataManager. That record
 * therefore has to exist by the time a notification arrives, not when this behaviour is created.
 * Code that reads the record at the moment of use, such as the rewarded-video classes, picks up
 * new values on its next read. Exceptions in either step are logged here instead of reaching the
 * caller.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// Copies the remote settings into the ad settings record: subscribed to the remote-settings service's update
/// notification when created (never unsubscribed), each notification reads the record's 39 remote keys in
/// order, each with the field's current value as the default, so a key the service lacks keeps the field.
/// </summary>
public sealed class VelmoRemote : Behaviour
{
    private IRemoteSettings? _remote;
    /// <summary>
    /// Kept from creation so that the handler's catch can log without going through World.
    /// </summary>
    private Log? _log;

    protected override void OnCreated()
    {
        _log = World.Log;
        // If the service can't be obtained, the error is logged and nothing is subscribed, so the
        // record keeps the values it already has.
        try
        {
            _remote = AdsServices.Of(World).RemoteSettings;
            _remote.Updated += HandleRemoteSettings;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Looked up afresh on each access rather than cached; when no record exists the throw ends up
    /// in the handler's catch and is logged.
    /// </summary>
    private AdsDataManager Record =>
        AdsDataManager.InstanceIn(World) ?? throw new InvalidOperationException("Remote settings arrived, but no ad settings record (AdsDataManager) exists.");

    /// <summary>The service's update notification; its three arguments are not used.</summary>
    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        // One try covers the whole copy, and fields are written one at a time: an exception
        // partway leaves the earlier fields updated and the later ones at their old values.
        try
        {
            var r = _remote ?? throw new InvalidOperationException("No remote settings service.");
            Record.admobAppID = S(r, "adMobAppID", Record.admobAppID);
            Record.velmoAppID = S(r, "velmoAppID", Record.velmoAppID);
            Record.adMobTestMode_RealAdUnits = r.GetBool("adMobTestMode_RealAdUnits", Record.adMobTestMode_RealAdUnits);
            Record.adMobTestMode_TestAdUnits = r.GetBool("adMobTestMode_TestAdUnits", Record.adMobTestMode_TestAdUnits);
            Record.velmoTestMode = r.GetBool("velmoTestMode", Record.velmoTestMode);
            Record.gameTestMode = r.GetBool("gameTestMode", Record.gameTestMode);
            Record.SmallBannerAdsOnOff = r.GetBool("SmallBannerAdsOnOff", Record.SmallBannerAdsOnOff);
            Record.MediumBannerAdsOnOff = r.GetBool("MediumBannerAdsOnOff", Record.MediumBannerAdsOnOff);
            Record.LargeBannerAdsOnOff = r.GetBool("LargeBannerAdsOnOff", Record.LargeBannerAdsOnOff);
            Record.AdaptiveBannerAdsOnOff = r.GetBool("AdaptiveBannerAdsOnOff", Record.AdaptiveBannerAdsOnOff);
            Record.SplashLoadingAdsOnOff = r.GetBool("SplashLoadingAdsOnOff", Record.SplashLoadingAdsOnOff);
            Record.LevelLoadingAdsOnOff = r.GetBool("LevelLoadingAdsOnOff", Record.LevelLoadingAdsOnOff);
            Record.FailAdsOnOff = r.GetBool("FailAdsOnOff", Record.FailAdsOnOff);
            Record.CompleteAdsOnOff = r.GetBool("CompleteAdsOnOff", Record.CompleteAdsOnOff);
            Record.PauseAdsOnOff = r.GetBool("PauseAdsOnOff", Record.PauseAdsOnOff);
            // RewardedVideoController checks this in its first frame and again on each request or
            // show, so switching it on later does not by itself load an ad there.
            Record.RewardedAdsOnOff = r.GetBool("RewardedAdsOnOff", Record.RewardedAdsOnOff);
            Record.AutoAnalyticsForProgression = r.GetBool("AutoAnalyticsForProgression", Record.AutoAnalyticsForProgression);
            Record.MorethanOneMode = r.GetBool("MorethanOneMode", Record.MorethanOneMode);
            Record.smallBannerID = S(r, "smallBannerID", Record.smallBannerID);
            Record.mediumBannerID = S(r, "mediumBannerID", Record.mediumBannerID);
            Record.largeBannerID = S(r, "largeBannerID", Record.largeBannerID);
            Record.adaptiveBannerID = S(r, "adaptiveBannerID", Record.adaptiveBannerID);
            Record.splashInterstitialID = S(r, "splashInterstitialID", Record.splashInterstitialID);
            Record.levelLoadingInterstitialID = S(r, "levelLoadingInterstitialID", Record.levelLoadingInterstitialID);
            Record.failPanelInterstitialID = S(r, "failPanelInterstitialID", Record.failPanelInterstitialID);
            Record.completePanelInterstitialID = S(r, "completePanelInterstitialID", Record.completePanelInterstitialID);
            Record.pausePanelInterstitialID = S(r, "pausePanelInterstitialID", Record.pausePanelInterstitialID);
            Record.velmoImageID = S(r, "velmoImageID", Record.velmoImageID);
            Record.velmoVideoID = S(r, "velmoVideoID", Record.velmoVideoID);
            // Takes effect with the next RewardedAd that RewardedVideoController builds; one
            // already created keeps the id it was given.
            Record.AdmobRewardedID = S(r, "AdmobRewardedID", Record.AdmobRewardedID);
            Record.velmoRewardedID = S(r, "velmoRewardedID", Record.velmoRewardedID);
            Record.LevelString = S(r, "LevelString", Record.LevelString);
            // Read without S, so a null answer is stored as null here instead of becoming empty
            // text.
            Record.ModeString = r.GetString("ModeString", Record.ModeString);
            Record.SplashLoadingAds = S(r, "SplashLoadingAds", Record.SplashLoadingAds);
            Record.LevelLoadingAds = S(r, "LevelLoadingAds", Record.LevelLoadingAds);
            Record.FailAds = S(r, "FailAds", Record.FailAds);
            Record.PauseAds = S(r, "PauseAds", Record.PauseAds);
            Record.CompleteAds = S(r, "CompleteAds", Record.CompleteAds);
            // The rewarded-video classes act only on "AU" or "UA". With "AU" stored and the key
            // missing, "AU" stays; a null answer becomes "", which matches neither order, so no
            // rewarded video is shown.
            Record.RewardedAds = S(r, "RewardedAds", Record.RewardedAds);
        }
        catch (Exception e)
        {
            (_log ?? World.Current?.Log)?.Exception(e, this);
        }
    }

    /// <summary>A text field: a remote null leaves the field empty rather than unset.</summary>
    private static string S(IRemoteSettings remote, string key, string current) => remote.GetString(key, current) ?? "";
}
