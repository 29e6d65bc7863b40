/*
 * Runs the first scene's ad start-up without a window and checks what it leaves in the settings
 * record, the log and the fake services. A test builds an AdsRun from a remote document or cached
 * defaults, calls Launch, and then waits with LoadsSettled, Pump or RunUntil, because fetches and
 * loads are answered later than they are asked for. Only after such a wait are the record's live
 * ad fields read. Many checks compare object references, since keeping an ad and replacing it with
 * an equal one look the same by unit id. The last test builds a bare world by hand instead.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Ads;

namespace StuntBike.Tests.Ads;

/// <summary>The first scene starting the networks and loading the ads the settings record switches on.</summary>
public sealed class AdsStartupTests
{
    /// <summary>
    /// All ten switches, including the medium and adaptive banners that the scene itself leaves
    /// off. Two tests derive their own text from this one by string replacement, so the spelling
    /// and spacing of the rewarded entry matter, and the word true may appear only as a switch's
    /// value.
    /// </summary>
    private const string AllOn = """
        { "SmallBannerAdsOnOff": true, "MediumBannerAdsOnOff": true, "LargeBannerAdsOnOff": true, "AdaptiveBannerAdsOnOff": true,
          "SplashLoadingAdsOnOff": true, "LevelLoadingAdsOnOff": true, "FailAdsOnOff": true, "PauseAdsOnOff": true, "CompleteAdsOnOff": true,
          "RewardedAdsOnOff": true }
        """;

    /// <summary>
    /// Covers the whole chain in one run: dependency check, fetch, activation, then the ad
    /// requests. Settings come from two places, and the record must end up with both: velmoAppID
    /// from the defaults and FailAds from the remote document.
    /// </summary>
    [Fact]
    public void The_first_scene_runs_the_start_up_chain_and_loads_every_switched_on_ad_hidden_into_the_record()
    {
        // The shipped settings are there before the networks start; the source's answer comes later.
        using var run = new AdsRun(remote: """{ "FailAds": "U" }""", defaults: """{ "velmoAppID": "remote-game" }""");
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.World.Log.Contains(LogLevel.Debug, "Remote data loaded and ready")));
        // Both dependency checks continue on worker threads: wait for the second one as well.
        Assert.True(run.Pump(() => run.LogLines().Count(l => l == "It is safe to use FireBase") == 2));

        // Copied after both waits above, so the positions and counts below are taken from one
        // fixed list.
        var log = run.LogLines();
        int At(string line)
        {
            // Finds the first line with this prefix, so the order checks compare first occurrences
            // and the repeated dependency line does no harm. Without the check on i, a missing
            // line would give -1, which is smaller than every real position and would let a
            // comparison pass.
            var i = log.FindIndex(l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.True(i >= 0, "missing log line: " + line);
            return i;
        }
        Assert.True(At("It is safe to use FireBase") < At("Fetching data..."));
        Assert.True(At("Fetching data...") < At("Fetch completed successfully!"));
        Assert.True(At("Fetch completed successfully!") < At("Remote data loaded and ready"));
        Assert.Equal(2, log.Count(l => l == "It is safe to use FireBase"));
        Assert.True(At("SmallBanner is Requested") < At("Inter is Requested"));
        // Whole lines are compared here. Five interstitials are loaded, as the unit ids below
        // show, but just four of the requests log exactly this text.
        Assert.Equal(4, log.Count(l => l == "Inter is Requested"));
        // The units are passed to the network as they stand, and its answers name them.
        Assert.Contains("Primary ads: Banner 'sb-banner-small' loaded", string.Join("\n", log));
        Assert.Contains("Primary ads: Interstitial 'sb-inter-fail' loaded", string.Join("\n", log));
        // The remote document has the single key FailAds, hence 1; velmoAppID came from the
        // defaults and is not counted.
        Assert.Contains(log, l => l.StartsWith("Remote settings: 1 keys from " + run.RemotePath, StringComparison.Ordinal));

        var r = run.Record;
        Assert.Equal("remote-game", r.velmoAppID);
        Assert.Equal("U", r.FailAds);
        Assert.True(run.Services.Video.IsInitialized);
        // The game id is handed over when the video network starts, so this shows that the default
        // had reached the record before then.
        Assert.Equal("remote-game", run.Services.Video.GameId);
        // The scene switches on the small and large banners, every interstitial and the rewarded video.
        Assert.Null(r.mediumBanner);
        Assert.Null(r.adaptiveBanner);
        // Compares unit id and visibility together and in order: both banners are loaded, yet
        // neither may be showing.
        Assert.Equal([("sb-banner-small", false), ("sb-banner-large", false)], new[] { r.smallBanner!, r.largeBanner! }.Select(b => (b.AdUnitId, b.IsVisible)));
        Assert.All(new[] { r.smallBanner!, r.largeBanner! }, b => Assert.True(b.IsLoaded));
        Assert.Equal(AdPosition.Top, r.smallBanner!.Position);
        Assert.Equal(
            ["sb-inter-splash", "sb-inter-level-loading", "sb-inter-fail", "sb-inter-pause", "sb-inter-complete"],
            new[] { r.SplashLoadingInterstitial!, r.LevelLoadingInterstitial!, r.FailInterstitial!, r.PasueInterstitial!, r.CompleteInterstitial! }.Select(i => i.AdUnitId));
        Assert.All(run.LiveAds(), a => Assert.Equal(AdLoadState.Loaded, a.State));
        // The record refers to the network's own rewarded video object, not to one created per
        // request as with banners and interstitials.
        Assert.Same(run.Services.Primary.RewardBasedVideo, r.rewardBasedVideoAd);
        Assert.Equal("sb-rewarded", r.rewardBasedVideoAd!.AdUnitId);
        Assert.True(run.Services.Progression.IsInitialized);
        // Failures in a start-up step can end up as log entries instead of reaching the test, so
        // the log has to be searched for them.
        Assert.DoesNotContain(run.World.Log.Snapshot(), e => e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Checks visibility twice, while loading and after loading, because a banner hidden only once
    /// its answer arrives would flash up in between.
    /// </summary>
    [Fact]
    public void Banners_are_hidden_as_soon_as_their_load_starts_and_stay_hidden_once_loaded()
    {
        // The latency keeps the answers away long enough for the Loading state to be observed.
        using var run = new AdsRun(remote: AllOn, latency: 0.3);
        run.Launch();
        // Stops as soon as the small banner exists. The next line reads all four fields, so it
        // also relies on the four requests having been made by that moment.
        Assert.True(run.Host.RunUntil(() => run.Record.smallBanner != null, 120));
        var banners = new[] { run.Record.smallBanner!, run.Record.mediumBanner!, run.Record.largeBanner!, run.Record.adaptiveBanner! };
        Assert.All(banners, b => Assert.Equal((AdLoadState.Loading, false), (b.State, b.IsVisible)));
        run.LoadsSettled();
        Assert.All(banners, b => Assert.Equal((AdLoadState.Loaded, false), (b.State, b.IsVisible)));
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "HandleAdLoaded event received"));
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "Ad Height: "));
        Assert.True(run.Record.adaptiveBanner!.Size.IsAdaptive);
    }

    [Fact]
    public void Test_units_set_remotely_win_over_the_real_units_for_every_load()
    {
        // Cached from an earlier start, so the record holds them when the networks start.
        using var run = new AdsRun(remote: null, defaults: AllOn.Replace("\"RewardedAdsOnOff\": true", "\"RewardedAdsOnOff\": true, \"adMobTestMode_TestAdUnits\": true, \"adMobTestMode_RealAdUnits\": true"));
        run.Launch();
        run.LoadsSettled();

        var r = run.Record;
        Assert.True(r.adMobTestMode_TestAdUnits);
        // The defaults set both test-mode flags to true. The test flag wins, and the record's
        // real-units flag has to read false afterwards.
        Assert.False(r.adMobTestMode_RealAdUnits);
        Assert.All(new[] { r.smallBanner!, r.mediumBanner!, r.largeBanner!, r.adaptiveBanner! }, b => Assert.Equal(r.admobBannerTestId, b.AdUnitId));
        Assert.All(new[] { r.SplashLoadingInterstitial!, r.LevelLoadingInterstitial!, r.FailInterstitial!, r.PasueInterstitial!, r.CompleteInterstitial! }, i => Assert.Equal(r.admobInterTestId, i.AdUnitId));
        Assert.Equal(r.admobRewardedTestId, r.rewardBasedVideoAd!.AdUnitId);
        Assert.All(run.LiveAds(), a => Assert.True(a.State == AdLoadState.Loaded && a.IsTestAd, a.ToString()));
        Assert.Null(run.Services.Primary.RequestConfiguration);
    }

    [Fact]
    public void With_every_switch_off_nothing_is_loaded_and_every_live_field_stays_empty()
    {
        // Every true in the text is a switch's value, so this one replacement turns all ten off.
        using var run = new AdsRun(remote: AllOn.Replace("true", "false"));
        run.Launch();
        run.LoadsSettled();
        Assert.Empty(run.LiveAds());
        // The load count also catches an ad that was requested and had gone again before this
        // point.
        Assert.Equal(0, run.Services.Primary.LoadCount);
    }

    /// <summary>
    /// Calls the starter's request methods directly, a second time, after the start-up has filled
    /// the fields. The checks that follow run without a frame in between, so destroying and
    /// replacing must happen inside the call itself.
    /// </summary>
    [Fact]
    public void A_second_request_destroys_the_object_it_loaded_before_and_stores_a_fresh_one()
    {
        using var run = new AdsRun();
        run.Launch();
        run.LoadsSettled();
        var r = run.Record;
        // The old references are kept here because the requests overwrite the record's fields.
        var (banner, inter, video) = (r.smallBanner!, r.FailInterstitial!, r.rewardBasedVideoAd!);

        run.Starter.RequestSmallBanner();
        run.Starter.RequestFailPanelInterstitial();
        run.Starter.RequestRewardBasedVideo();

        Assert.True(banner.IsDestroyed);
        Assert.True(inter.IsDestroyed);
        Assert.NotSame(banner, r.smallBanner);
        Assert.NotSame(inter, r.FailInterstitial);
        // The rewarded video differs from the other two: the same object is loaded again, so its
        // reference stays and only its loaded state has to come back.
        Assert.Same(video, r.rewardBasedVideoAd);
        run.LoadsSettled();
        Assert.True(r.smallBanner!.IsLoaded && r.FailInterstitial!.IsLoaded() && r.rewardBasedVideoAd!.IsLoaded());
    }

    /// <summary>
    /// Closing an ad does not replace it at once: the closed event arrives on the network's thread
    /// and the new load is made in a later frame. The test therefore pumps until the field refers
    /// to another object.
    /// </summary>
    [Fact]
    public void A_closed_interstitial_is_replaced_by_a_fresh_load_made_on_the_main_thread()
    {
        using var run = new AdsRun();
        run.Launch();
        run.LoadsSettled();
        var shown = run.Record.LevelLoadingInterstitial!;
        shown.Show();
        shown.Close();

        Assert.True(run.Pump(() => run.Record.LevelLoadingInterstitial != shown));
        Assert.True(shown.IsDestroyed);
        run.LoadsSettled();
        Assert.True(run.Record.LevelLoadingInterstitial!.IsLoaded());
    }

    [Fact]
    public void A_missing_remote_key_keeps_the_field_also_when_an_earlier_notification_set_it()
    {
        using var run = new AdsRun(remote: """{ "FailAds": "U", "velmoAppID": "first" }""");
        run.Launch();
        run.LoadsSettled();
        Assert.Equal(("U", "first"), (run.Record.FailAds, run.Record.velmoAppID));

        // This document has no FailAds. The field must keep the "U" of the earlier notification,
        // neither emptied nor put back to the scene's value, while velmoAppID changes from "first"
        // to "second".
        run.RefreshRemote("""{ "velmoAppID": "second" }""");
        Assert.Equal(("U", "second"), (run.Record.FailAds, run.Record.velmoAppID));
        Assert.Equal("AU", run.Record.PauseAds); // never remote: the scene's value
        Assert.Null(run.Record.ModeString);
    }

    /// <summary>
    /// A switch decides about requests and use of a placement, not about the object already held:
    /// turning it off neither destroys the loaded interstitial nor clears the field.
    /// </summary>
    [Fact]
    public void Settings_arriving_after_the_start_up_switch_a_placement_off_while_its_loaded_ad_stays()
    {
        using var run = new AdsRun();
        run.Launch();
        run.LoadsSettled();
        var fail = run.Record.FailInterstitial!;

        run.RefreshRemote("""{ "FailAdsOnOff": false, "FailAds": "A" }""");
        Assert.False(run.Record.FailAdsOnOff);
        Assert.Same(fail, run.Record.FailInterstitial);
        Assert.True(fail.IsLoaded());
    }

    [Fact]
    public void The_first_scene_loaded_again_keeps_the_first_record_and_its_ads_and_then_reloads_them()
    {
        using var run = new AdsRun();
        run.Launch();
        run.LoadsSettled();
        var record = run.Record;
        // Changes the scene's value "AU" at run time. If the reloaded scene's own record took
        // over, "AU" would be back, so finding "UA" later proves the first record survived.
        record.PauseAds = "UA";
        var banner = record.smallBanner!;

        run.World.LoadScene(0);
        // Two frames let the surplus copies from the reloaded scene go, yet end before the delayed
        // requests replace the ads, so the old banner must still be there.
        run.Host.Frame();
        run.Host.Frame();

        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // fail the check.
        Assert.Single(run.World.FindAll<AdsDataManager>(includeInactive: true));
        Assert.Single(run.World.FindAll<AdsStarter>(includeInactive: true));
        Assert.Single(run.World.FindAll<FirebaseRemote>(includeInactive: true));
        Assert.Same(record, run.Record);
        Assert.Equal("UA", record.PauseAds);
        Assert.Same(banner, record.smallBanner);

        // The second launch starts the networks again and, half a second later, replaces the ads.
        run.LoadsSettled();
        Assert.NotSame(banner, record.smallBanner);
        Assert.True(banner.IsDestroyed);
    }

    [Fact]
    public void A_throttled_fetch_logs_its_end_time_and_activates_nothing_more()
    {
        using var run = new AdsRun(remote: """{ "anything": 1 }""");
        // Has to be set before Launch, whose fetch uses up the only one allowed; the scene load
        // further down then meets the limit.
        run.Services.RemoteConfig.MaxFetchesPerWindow = 1;
        run.Launch();
        Assert.True(run.Pump(() => run.World.Log.Contains(LogLevel.Debug, "Remote data loaded and ready")));
        Assert.True(run.Pump(() => run.Services.RemoteConfig.ActiveCount == 1));

        run.World.LoadScene(0);
        Assert.True(run.Pump(() => run.World.Log.Contains(LogLevel.Debug, "Fetch throttled until ")));
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "Fetch encountered an error."));
        // The throttled fetch is turned away before it reaches the source, so the source has been
        // asked just once.
        Assert.Equal(1, run.Services.RemoteConfig.SourceFetchCount);
        Assert.Equal(1, run.World.Log.Snapshot().Count(e => e.Message.StartsWith("Remote data loaded and ready")));
    }

    /// <summary>
    /// Follows the consent through three states: nothing stored, given in the first scene, and
    /// withdrawn in the menu. After each click the checks come without further waiting, so both
    /// networks must be told during the click.
    /// </summary>
    [Fact]
    public void The_players_consent_from_the_first_scene_reaches_both_networks()
    {
        // No splash interstitial over the menu: the menu's buttons are clicked at once.
        using var run = new AdsRun(remote: AdsRun.NoInterstitials);
        run.Launch();
        // Before the choice, what was stored (nothing: no consent) went to both.
        Assert.Equal(false, run.Services.Video.Consent);
        Assert.False(run.Services.Primary.PersonalizedAds);

        run.Click("Consent Button");
        Assert.True(run.Prefs.Privacy);
        Assert.Equal(true, run.Services.Video.Consent);
        // The video network receives the choice in two forms, as a flag and as the text "true" in
        // its gdpr metadata.
        Assert.Equal("true", run.Services.Video.GetMetaData("gdpr")!.Get("consent"));
        Assert.True(run.Services.Primary.PersonalizedAds);

        // Withdrawn from the menu's settings: both networks are told, and the first scene starts again.
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "MainMenu" && run.World.Find("Settings Button") != null, 60 * 30));
        var record = run.Record;
        run.Click("Settings Button");
        run.Click("Withdraw Consent Button");
        Assert.False(run.Prefs.Privacy);
        Assert.Equal(false, run.Services.Video.Consent);
        Assert.False(run.Services.Primary.PersonalizedAds);
        Assert.Equal("Start", run.World.ActiveSceneName);
        // Withdrawing loads the first scene again, and the record must be the same object as
        // before, not the scene's new copy.
        Assert.Same(record, run.Record);
    }

    [Fact]
    public void Without_the_services_or_the_record_every_step_is_logged_and_the_game_goes_on()
    {
        // Built without AdsRun, so no ad services are registered and no AdsDataManager exists for
        // the starter to find.
        var world = new StuntBike.Engine.Core.World(randomSeed: 1);
        var host = new HeadlessHost(world);
        var obj = new SceneObject(world, "AdsStarter");
        var starter = obj.AddComponent<AdsStarter>();
        obj.AddComponent<VelmoRemote>();
        host.Frame();
        // InitAds throws to its caller, whereas the requests below must return normally; an
        // exception from them would end the test here.
        Assert.Throws<InvalidOperationException>(starter.InitAds);
        starter.RequestAds();
        starter.RequestSmallBanner();
        host.RunFrames(3);
        // A lower bound, as the number of logged exceptions depends on how many steps the frames
        // run.
        Assert.True(world.Log.Count(LogLevel.Exception) >= 3);
    }
}
