/*
 * Control runs from InitAds through a delayed call to RequestAds, which calls one request method
 * per switched-on placement. Each banner or interstitial request destroys the ad held in the
 * AdsDataManager record, builds a new one, stores it there, attaches handlers and starts the load.
 * For interstitials the path is a loop: the Closed handler posts the same request method to the
 * main thread, which replaces the ad just shown. The record is the state shared with the rest of
 * the game, so the request methods must run on the main thread. AdsServices must be installed in
 * the world and the record must exist before InitAds is called.
 */
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// Starts both ad networks when the first scene asks (<see cref="InitAds"/>) and, half a second later, loads in
/// the background every banner and interstitial that the ad settings record switches on, and the shared rewarded
/// video, storing each in the record. A closed interstitial is replaced by a fresh load for the same placement.
/// The primary network raises its events on its own thread: the handlers that start a new load hand it to the
/// main thread through the network's executor, so the record is only ever written on the main thread.
/// One instance survives scene changes; a later copy removes its scene object.
/// </summary>
public sealed class AdsStarter : Behaviour
{
    /// <summary>
    /// One static slot serves the whole process, but lookups pass a world, so the instance found
    /// depends on the world asked about.
    /// </summary>
    private static readonly InstanceSlot<AdsStarter> Slot = new();

    /// <summary>
    /// Resolves through the current world; code that already holds a world should use InstanceIn,
    /// which does not depend on which world is current.
    /// </summary>
    public static AdsStarter? Instance => Slot.Get(World.Current);

    internal static AdsStarter? InstanceIn(World world) => Slot.Get(world);

    /// <summary>
    /// Null until the first use of Services, then kept for the life of this component.
    /// </summary>
    private AdsServices? _services;

    /// <summary>
    /// The first read throws when AdsServices.Install has not run for this world. A failed lookup
    /// stores nothing, so a later read tries again.
    /// </summary>
    private AdsServices Services => _services ??= AdsServices.Of(World);

    private PrimaryAdNetwork Primary => Services.Primary;

    /// <summary>
    /// Looked up afresh on each read rather than cached, and throws when there is no record. The
    /// request methods therefore read it once into a local and work on that.
    /// </summary>
    private AdsDataManager Record =>
        AdsDataManager.InstanceIn(World) ?? throw new InvalidOperationException("No ad settings record (AdsDataManager) exists.");

    /// <summary>
    /// Claims the slot at creation, ahead of the first frame, so a duplicate is dealt with before
    /// it starts any analytics.
    /// </summary>
    protected override void OnCreated() => Slot.Claim(this);

    protected override void OnFirstFrame()
    {
        // Looking up Services can throw as well as Initialize, so both sit inside the guard; a
        // failure is logged and the component carries on, with ads unaffected.
        try
        {
            Services.Progression.Initialize();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Starts both networks and schedules <see cref="RequestAds"/> 0.5 s later.</summary>
    public void InitAds()
    {
        // Read outside the guards below: without a record there are no settings to start from, and
        // the exception reaches the caller.
        var record = Record;
        // Test ad units win when both modes are on, and the choice is written back to the record.
        // With both flags true, the real-units flag becomes false, the device list below is
        // skipped and the requests use the shared test ids. With only the real-units flag true,
        // the device list is sent and the placements' own ids are used.
        if (record.adMobTestMode_TestAdUnits) record.adMobTestMode_RealAdUnits = false;
        try
        {
            // The test devices are handed over before Initialize, so the network has them when it
            // starts.
            if (record.adMobTestMode_RealAdUnits)
                Primary.SetRequestConfiguration(new RequestConfiguration(record.testDeviceIDs));
            // The completion callback is empty because nothing here waits for it; the loads are
            // started by the timer below instead.
            Primary.Initialize(static _ => { });
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
        // Guarded separately, so a primary network that fails to start does not keep the video
        // network from starting. This class only initialises the video network; its loads all go
        // to the primary one.
        try
        {
            Services.Video.Initialize(record.velmoAppID, record.velmoTestMode);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
        // Reached even when either network failed to start, since those exceptions were caught
        // above; the requests are then still attempted and report their own failures.
        try
        {
            Schedule(RequestAds, 0.5f, nameof(RequestAds));
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Loads everything the record switches on, in the record's order; an exception ends the sequence.</summary>
    public void RequestAds()
    {
        // The banner and interstitial requests catch their own exceptions, so one failing
        // placement is logged and the next still runs. What can arrive here is a missing record or
        // a failure of the rewarded video, which comes last and so holds up no other placement.
        try
        {
            var r = Record;
            // The switches are read here and not in the request methods, so calling a request
            // directly, or reloading after an interstitial closes, loads whatever the switch says.
            if (r.SmallBannerAdsOnOff) RequestSmallBanner();
            if (r.MediumBannerAdsOnOff) RequestMediumBanner();
            if (r.LargeBannerAdsOnOff) RequestLargeBanner();
            if (r.AdaptiveBannerAdsOnOff) RequestAdaptiveBanner();
            if (r.SplashLoadingAdsOnOff) RequestSplashInterstitial();
            if (r.LevelLoadingAdsOnOff) RequestLevelLoadingInterstitial();
            if (r.FailAdsOnOff) RequestFailPanelInterstitial();
            if (r.PauseAdsOnOff) RequestPausePanelInterstitial();
            if (r.CompleteAdsOnOff) RequestCompletePanelInterstitial();
            if (r.RewardedAdsOnOff) RequestRewardBasedVideo();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Stores the network's shared rewarded video in the record and loads it. Not guarded: a failure reaches the caller.</summary>
    public void RequestRewardBasedVideo()
    {
        var r = Record;
        // The video belongs to the network and is shared, so unlike the other placements it is
        // neither destroyed nor rebuilt, and no handlers are attached here. It is stored before
        // loading, so the record holds it even if LoadAd throws.
        r.rewardBasedVideoAd = Primary.RewardBasedVideo;
        var request = AdRequest.Empty();
        r.rewardBasedVideoAd.LoadAd(request, r.adMobTestMode_TestAdUnits ? r.admobRewardedTestId : r.AdmobRewardedID);
    }

    /// <summary>
    /// Replaces the small banner with a new one that loads hidden. The other banner requests follow
    /// the same steps with their own record fields.
    /// </summary>
    public void RequestSmallBanner()
    {
        try
        {
            var r = Record;
            // The old banner is released before its reference is overwritten, as the record is
            // where this class keeps it. On the first request the field is null and nothing
            // happens.
            r.smallBanner?.Destroy();
            World.Log.Debug("SmallBanner is Requested");
            // Size, unit and position are read from the record at each request, so a changed
            // setting takes effect with the next request, not on a banner already made.
            var size = new AdSize(r.smallBannerWidth, r.smallBannerHeight);
            // In test mode all four banner placements share one test id; otherwise each uses its
            // own.
            var unit = r.adMobTestMode_TestAdUnits ? r.admobBannerTestId : r.smallBannerID;
            var banner = new BannerView(Primary, unit, size, r.smallBannerPosition);
            r.smallBanner = banner;
            // Handlers are attached before LoadAd because the events come from another thread and
            // could otherwise be raised before anyone listens.
            banner.OnAdLoaded += SmallBannerLoaded;
            banner.OnAdFailedToLoad += SmallBannerFailedToLoad;
            banner.OnAdOpening += SmallBannerOpened;
            banner.OnAdClosed += SmallBannerClosed;
            banner.OnAdLeavingApplication += SmallBannerLeavingApplication;
            banner.LoadAd(AdRequest.Empty());
            // Hidden straight after the load is requested, so the banner is fetched in the
            // background and other code decides when to show it.
            banner.Hide();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Same sequence as RequestSmallBanner, on the medium banner's fields; a failure is logged here
    /// and does not reach RequestAds.
    /// </summary>
    public void RequestMediumBanner()
    {
        try
        {
            var r = Record;
            r.mediumBanner?.Destroy();
            var size = new AdSize(r.mediumBannerWidth, r.mediumBannerHeight);
            var unit = r.adMobTestMode_TestAdUnits ? r.admobBannerTestId : r.mediumBannerID;
            var banner = new BannerView(Primary, unit, size, r.mediumBannerPosition);
            r.mediumBanner = banner;
            banner.OnAdLoaded += MediumBannerLoaded;
            banner.OnAdFailedToLoad += MediumBannerFailedToLoad;
            banner.OnAdOpening += MediumBannerOpened;
            banner.OnAdClosed += MediumBannerClosed;
            banner.OnAdLeavingApplication += MediumBannerLeavingApplication;
            banner.LoadAd(AdRequest.Empty());
            banner.Hide();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Same sequence again for the large banner; its size also comes from the record.
    /// </summary>
    public void RequestLargeBanner()
    {
        try
        {
            var r = Record;
            r.largeBanner?.Destroy();
            var size = new AdSize(r.largeBannerWidth, r.largeBannerHeight);
            var unit = r.adMobTestMode_TestAdUnits ? r.admobBannerTestId : r.largeBannerID;
            var banner = new BannerView(Primary, unit, size, r.largeBannerPosition);
            r.largeBanner = banner;
            banner.OnAdLoaded += LargeBannerLoaded;
            banner.OnAdFailedToLoad += LargeBannerFailedToLoad;
            banner.OnAdOpening += LargeBannerOpened;
            banner.OnAdClosed += LargeBannerClosed;
            banner.OnAdLeavingApplication += LargeBannerLeavingApplication;
            banner.LoadAd(AdRequest.Empty());
            banner.Hide();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    public void RequestAdaptiveBanner()
    {
        try
        {
            var r = Record;
            r.adaptiveBanner?.Destroy();
            // The one banner whose size is not in the record: the network works it out for the
            // full width, so it is asked again at each request.
            var size = Primary.AnchoredAdaptiveSize(AdSize.FullWidth);
            var unit = r.adMobTestMode_TestAdUnits ? r.admobBannerTestId : r.adaptiveBannerID;
            var banner = new BannerView(Primary, unit, size, r.adaptiveBannerPosition);
            r.adaptiveBanner = banner;
            banner.OnAdLoaded += AdaptiveBannerLoaded;
            banner.OnAdFailedToLoad += AdaptiveBannerFailedToLoad;
            banner.OnAdOpening += AdaptiveBannerOpened;
            banner.OnAdClosed += AdaptiveBannerClosed;
            banner.OnAdLeavingApplication += AdaptiveBannerLeavingApplication;
            banner.LoadAd(AdRequest.Empty());
            banner.Hide();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Called from RequestAds and again, through the main-thread executor, each time the splash
    /// interstitial closes. The other interstitial requests work alike.
    /// </summary>
    public void RequestSplashInterstitial()
    {
        try
        {
            var r = Record;
            World.Log.Debug("Inter is Requested");
            // After a close, the record still holds the ad that was just shown; it is destroyed
            // here before the new one takes its place.
            r.SplashLoadingInterstitial?.Destroy();
            // The five interstitial placements share one test id in test mode, and each has its
            // own id otherwise.
            var ad = new InterstitialAd(Primary, r.adMobTestMode_TestAdUnits ? r.admobInterTestId : r.splashInterstitialID);
            r.SplashLoadingInterstitial = ad;
            ad.OnAdLoaded += SplashInterLoaded;
            ad.OnAdFailedToLoad += SplashInterFailedToLoad;
            ad.OnAdOpening += SplashInterOpened;
            ad.OnAdClosed += SplashInterClosed;
            ad.OnAdLeavingApplication += SplashInterLeavingApplication;
            // Only loads: showing the ad is left to the code that reads it from the record.
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Fills the record's level-loading slot; LevelLoadingInterClosed posts this method to refill
    /// it.
    /// </summary>
    public void RequestLevelLoadingInterstitial()
    {
        try
        {
            var r = Record;
            r.LevelLoadingInterstitial?.Destroy();
            var ad = new InterstitialAd(Primary, r.adMobTestMode_TestAdUnits ? r.admobInterTestId : r.levelLoadingInterstitialID);
            r.LevelLoadingInterstitial = ad;
            ad.OnAdLoaded += LevelLoadinghInterLoaded;
            ad.OnAdFailedToLoad += LevelLoadingInterFailedToLoad;
            ad.OnAdOpening += LevelLoadingInterOpened;
            ad.OnAdClosed += LevelLoadingInterClosed;
            ad.OnAdLeavingApplication += LevelLoadingInterLeavingApplication;
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Fills the fail panel's slot, and is run again by FailPanelInterClosed once that ad has been
    /// closed.
    /// </summary>
    public void RequestFailPanelInterstitial()
    {
        try
        {
            var r = Record;
            World.Log.Debug("Inter is Requested");
            r.FailInterstitial?.Destroy();
            var ad = new InterstitialAd(Primary, r.adMobTestMode_TestAdUnits ? r.admobInterTestId : r.failPanelInterstitialID);
            r.FailInterstitial = ad;
            ad.OnAdLoaded += FailPanelInterLoaded;
            ad.OnAdFailedToLoad += FailPanelInterFailedToLoad;
            ad.OnAdOpening += FailPanelInterOpened;
            ad.OnAdClosed += FailPanelInterClosed;
            ad.OnAdLeavingApplication += FailPanelInterLeavingApplication;
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Fills the pause panel's slot; pausing often is served by the reload that
    /// PausePanelInterClosed posts after each closed ad.
    /// </summary>
    public void RequestPausePanelInterstitial()
    {
        try
        {
            var r = Record;
            World.Log.Debug("Inter is Requested");
            r.PasueInterstitial?.Destroy();
            var ad = new InterstitialAd(Primary, r.adMobTestMode_TestAdUnits ? r.admobInterTestId : r.pausePanelInterstitialID);
            r.PasueInterstitial = ad;
            ad.OnAdLoaded += PausePanelInterLoaded;
            ad.OnAdFailedToLoad += PausePanelInterFailedToLoad;
            ad.OnAdOpening += PausePanelInterOpened;
            ad.OnAdClosed += PausePanelInterClosed;
            ad.OnAdLeavingApplication += PausePanelInterLeavingApplication;
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Fills the complete panel's slot, with CompletePanelInterClosed asking for the next ad.
    /// </summary>
    public void RequestCompletePanelInterstitial()
    {
        try
        {
            var r = Record;
            World.Log.Debug("Inter is Requested");
            r.CompleteInterstitial?.Destroy();
            var ad = new InterstitialAd(Primary, r.adMobTestMode_TestAdUnits ? r.admobInterTestId : r.completePanelInterstitialID);
            r.CompleteInterstitial = ad;
            ad.OnAdLoaded += CompletePanelInterLoaded;
            ad.OnAdFailedToLoad += CompletePanelInterFailedToLoad;
            ad.OnAdOpening += CompletePanelInterOpened;
            ad.OnAdClosed += CompletePanelInterClosed;
            ad.OnAdLeavingApplication += CompletePanelInterLeavingApplication;
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    // ---- event handlers: raised on the primary network's thread -----------------------------------------

    public void SmallBannerLoaded(object? sender, EventArgs args)
    {
    }

    /// <summary>
    /// A failed banner load is not retried here; the banner stays in the record until the next
    /// request replaces it.
    /// </summary>
    public void SmallBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void SmallBannerOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>
    /// Closing a banner starts no new load, unlike closing an interstitial.
    /// </summary>
    public void SmallBannerClosed(object? sender, EventArgs args)
    {
    }

    public void SmallBannerLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void MediumBannerLoaded(object? sender, EventArgs args)
    {
    }

    public void MediumBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void MediumBannerOpened(object? sender, EventArgs args)
    {
    }

    public void MediumBannerClosed(object? sender, EventArgs args)
    {
    }

    public void MediumBannerLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void LargeBannerLoaded(object? sender, EventArgs args)
    {
    }

    public void LargeBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void LargeBannerOpened(object? sender, EventArgs args)
    {
    }

    public void LargeBannerClosed(object? sender, EventArgs args)
    {
    }

    public void LargeBannerLeavingApplication(object? sender, EventArgs args)
    {
    }

    /// <summary>
    /// Logs the size the network gave the banner, which is known only once it has loaded because
    /// the record holds none for it.
    /// </summary>
    public void AdaptiveBannerLoaded(object? sender, EventArgs args)
    {
        // The banner is read from the event, not from the record: this runs on the network's thread.
        var log = Primary.Log;
        // Primary is already resolved by now, since RequestAdaptiveBanner read it to build the
        // banner, so this thread does not trigger the service lookup.
        log.Debug("HandleAdLoaded event received");
        // Any other sender skips the size line. The invariant culture keeps the number format the
        // same on every machine.
        if (sender is BannerView banner)
            log.Debug(string.Format(CultureInfo.InvariantCulture, "Ad Height: {0}, width: {1}", banner.GetHeightInPixels(), banner.GetWidthInPixels()));
    }

    public void AdaptiveBannerFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void AdaptiveBannerOpened(object? sender, EventArgs args)
    {
    }

    public void AdaptiveBannerClosed(object? sender, EventArgs args)
    {
    }

    public void AdaptiveBannerLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void SplashInterLoaded(object? sender, EventArgs args)
    {
    }

    /// <summary>
    /// A failed load posts no new request, so the reload loop continues only through a close; until
    /// another request is made the slot keeps the ad that did not load.
    /// </summary>
    public void SplashInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void SplashInterOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>Loads a fresh ad for the placement, on the main thread.</summary>
    public void SplashInterClosed(object? sender, EventArgs args) => Primary.MainThread.Post(RequestSplashInterstitial);

    public void SplashInterLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void LevelLoadinghInterLoaded(object? sender, EventArgs args)
    {
    }

    public void LevelLoadingInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void LevelLoadingInterOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>Loads a fresh ad for the placement, on the main thread.</summary>
    public void LevelLoadingInterClosed(object? sender, EventArgs args) => Primary.MainThread.Post(RequestLevelLoadingInterstitial);

    public void LevelLoadingInterLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void FailPanelInterLoaded(object? sender, EventArgs args)
    {
    }

    public void FailPanelInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void FailPanelInterOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>Loads a fresh ad for the placement, on the main thread.</summary>
    public void FailPanelInterClosed(object? sender, EventArgs args) => Primary.MainThread.Post(RequestFailPanelInterstitial);

    public void FailPanelInterLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void PausePanelInterLoaded(object? sender, EventArgs args)
    {
    }

    public void PausePanelInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void PausePanelInterOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>Loads a fresh ad for the placement, on the main thread.</summary>
    public void PausePanelInterClosed(object? sender, EventArgs args) => Primary.MainThread.Post(RequestPausePanelInterstitial);

    public void PausePanelInterLeavingApplication(object? sender, EventArgs args)
    {
    }

    public void CompletePanelInterLoaded(object? sender, EventArgs args)
    {
    }

    public void CompletePanelInterFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public void CompletePanelInterOpened(object? sender, EventArgs args)
    {
    }

    /// <summary>Loads a fresh ad for the placement, on the main thread.</summary>
    public void CompletePanelInterClosed(object? sender, EventArgs args) => Primary.MainThread.Post(RequestCompletePanelInterstitial);

    public void CompletePanelInterLeavingApplication(object? sender, EventArgs args)
    {
    }
}
