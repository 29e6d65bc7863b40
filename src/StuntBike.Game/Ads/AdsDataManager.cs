using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// The ad settings record: which banners and interstitial placements are on, their ad units, the network order
/// of each placement, banner sizes and positions, the test switches, the saved keys that level analytics reads,
/// and the live ad objects that <see cref="AdsStarter"/> creates. Its values are set on the scene object and then
/// overwritten key by key by <see cref="VelmoRemote"/>. One instance: the first record created is
/// <see cref="Instance"/> and survives scene changes; a later copy removes its own scene object.
/// All fields are read and written on the main thread.
/// </summary>
public sealed class AdsDataManager : Behaviour
{
    private static readonly InstanceSlot<AdsDataManager> Slot = new();

    /// <summary>The record of the running game.</summary>
    public static AdsDataManager? Instance => Slot.Get(World.Current);

    internal static AdsDataManager? InstanceIn(World world) => Slot.Get(world);

    public string admobAppID = "";
    public string velmoAppID = "";
    public bool adMobTestMode_TestAdUnits;
    public bool adMobTestMode_RealAdUnits;
    public bool velmoTestMode;
    public bool gameTestMode;
    public List<string> testDeviceIDs = new();
    public bool SmallBannerAdsOnOff;
    public string smallBannerID = "";
    public bool MediumBannerAdsOnOff;
    public string mediumBannerID = "";
    public bool LargeBannerAdsOnOff;
    public string largeBannerID = "";
    public bool AdaptiveBannerAdsOnOff;
    public string adaptiveBannerID = "";
    public bool SplashLoadingAdsOnOff;
    public string splashInterstitialID = "";
    public bool LevelLoadingAdsOnOff;
    public string levelLoadingInterstitialID = "";
    public bool FailAdsOnOff;
    public string failPanelInterstitialID = "";
    public bool CompleteAdsOnOff;
    public string completePanelInterstitialID = "";
    public bool PauseAdsOnOff;
    public string pausePanelInterstitialID = "";
    public string velmoImageID = "";
    public string velmoVideoID = "";
    public string AdmobRewardedID = "";
    public string velmoRewardedID = "";
    public string SplashLoadingAds = "";
    public string LevelLoadingAds = "";
    public string FailAds = "";
    public string CompleteAds = "";
    public string PauseAds = "";
    public string RewardedAds = "";
    public bool RewardedAdsOnOff;
    public AdPosition smallBannerPosition;
    public AdPosition mediumBannerPosition;
    public AdPosition largeBannerPosition;
    public AdPosition adaptiveBannerPosition;
    public bool AutoAnalyticsForProgression;
    public bool MorethanOneMode;
    public string LevelString = "";
    public string? ModeString;
    public int smallBannerWidth = 320;
    public int smallBannerHeight = 50;
    public int mediumBannerWidth = 320;
    public int mediumBannerHeight = 100;
    public int largeBannerWidth = 300;
    public int largeBannerHeight = 250;
    public string admobTestAppId = "ca-app-pub-3940256099942544~3347511713";
    public string admobBannerTestId = "ca-app-pub-3940256099942544/6300978111";
    public string admobInterTestId = "ca-app-pub-3940256099942544/1033173712";
    public string admobRewardedTestId = "ca-app-pub-3940256099942544/5224354917";
    public string nativeTestId = "ca-app-pub-3940256099942544/2247696110";
    public BannerView? smallBanner;
    public BannerView? mediumBanner;
    public BannerView? largeBanner;
    public BannerView? adaptiveBanner;
    public InterstitialAd? SplashLoadingInterstitial;
    public InterstitialAd? LevelLoadingInterstitial;
    public InterstitialAd? FailInterstitial;
    public InterstitialAd? PasueInterstitial;
    public InterstitialAd? CompleteInterstitial;
    public RewardBasedVideoAd? rewardBasedVideoAd;

    protected override void OnCreated() => Slot.Claim(this);
}
