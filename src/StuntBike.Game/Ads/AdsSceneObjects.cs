using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Startup;

namespace StuntBike.Game.Ads;

/// <summary>
/// The ad objects of the first scene: the settings record with its scene values and the remote-settings reader,
/// the remote-configuration starters, and the ad start-up object. Built again each time the first scene loads;
/// the copies made then remove themselves and the first ones stay.
/// </summary>
public static class AdsSceneObjects
{
    public static AdsStarter? Build(World world)
    {
        // The first scene's ad hook, unless the world was given another (tests record the calls).
        if (!world.Services.Contains<IStartupAds>() && AdsServices.Find(world) is { } services)
            world.Services.Add<IStartupAds>(new StartupAdsHook(world, services));
        var manager = new SceneObject(world, "AdsManager");
        manager.SetActive(false);
        var record = manager.AddComponent<AdsDataManager>();
        ApplySceneValues(record);
        manager.AddComponent<VelmoRemote>();
        manager.SetActive(true);
        // Settings already read (the cache, or the shipped ones) reach the record before the networks start.
        AdsServices.Find(world)?.MainThread.RunPending();

        var firebase = new SceneObject(world, "FirebaseRemote");
        firebase.AddComponent<FirebaseRemote>();
        new SceneObject(world, "FirebaseStarter").AddComponent<FirebaseStarter>();

        new SceneObject(world, "AdsStarter").AddComponent<AdsStarter>();
        new SceneObject(world, "AdsController").AddComponent<AdsController>();
        var rewarded = new SceneObject(world, "RewardedVideoController").AddComponent<RewardedVideoController>();
        if (RewardedVideoController.InstanceIn(world) == rewarded)
        {
            // A watched or closed rewarded ad is spent: the next one loads as soon as it closes.
            rewarded.OnAdClosedEvent.AddListener(rewarded.RequestRewardedVideos);
        }
        AdOverlay.Create(world);
        return AdsStarter.InstanceIn(world);
    }

    /// <summary>The record's values as set on its scene object (the remote settings overwrite most of them).</summary>
    public static void ApplySceneValues(AdsDataManager r)
    {
        r.admobAppID = "sb-app-2611";
        r.velmoAppID = "4410526";
        r.smallBannerID = "sb-banner-small";
        r.mediumBannerID = "sb-banner-medium";
        r.largeBannerID = "sb-banner-large";
        r.adaptiveBannerID = "sb-banner-adaptive";
        r.splashInterstitialID = "sb-inter-splash";
        r.levelLoadingInterstitialID = "sb-inter-level-loading";
        r.failPanelInterstitialID = "sb-inter-fail";
        r.completePanelInterstitialID = "sb-inter-complete";
        r.pausePanelInterstitialID = "sb-inter-pause";
        r.AdmobRewardedID = "sb-rewarded";
        r.velmoVideoID = "video";
        r.velmoImageID = "image";
        r.velmoRewardedID = "rewardedVideo";
        r.SmallBannerAdsOnOff = true;
        r.MediumBannerAdsOnOff = false;
        r.LargeBannerAdsOnOff = true;
        r.AdaptiveBannerAdsOnOff = false;
        r.SplashLoadingAdsOnOff = true;
        r.LevelLoadingAdsOnOff = true;
        r.FailAdsOnOff = true;
        r.CompleteAdsOnOff = true;
        r.PauseAdsOnOff = true;
        r.RewardedAdsOnOff = true;
        r.SplashLoadingAds = "AU";
        r.LevelLoadingAds = "AU";
        r.FailAds = "UA";
        r.CompleteAds = "AU";
        r.PauseAds = "AU";
        r.RewardedAds = "AU";
        r.smallBannerPosition = AdPosition.Top;
        r.mediumBannerPosition = AdPosition.Bottom;
        r.largeBannerPosition = AdPosition.Center;
        r.adaptiveBannerPosition = AdPosition.Bottom;
        r.AutoAnalyticsForProgression = true;
        r.MorethanOneMode = false;
        r.LevelString = "CurrentLevel";
        r.ModeString = null;
    }
}
