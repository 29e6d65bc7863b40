/*
 * Drives the primary and the video ad network through loading, showing, closing and consent, using
 * short latencies and a fixed seed. The primary network raises its events on its own thread, so
 * handlers there lock or use Interlocked, and tests wait with Pump before asserting. The video
 * network hands its answers to the main thread through the executor, which needs the host's frames
 * to run. One test swaps real time for the frames' clock and can then count exact frames. Networks
 * are collected in a list and disposed after each test.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Tests.Services;

/// <summary>The two local ad networks: what loads, on which thread events arrive, consent, and how shows end.</summary>
public sealed class AdNetworkTests : IDisposable
{
    private static readonly Promotion Plain = new("bike:rookie", PromotionKind.Bike, "ROOKIE", "Ride it.");
    /// <summary>
    /// UsesPlayerData marks the promotion that needs consent. A catalogue holding nothing else
    /// turns missing consent into a visible failure to load.
    /// </summary>
    private static readonly Promotion Tailored = new("level:next", PromotionKind.Level, "LEVEL 3 AWAITS", "Ride on.", UsesPlayerData: true);

    private readonly HeadlessHost _host = new(new World(randomSeed: 1));
    private readonly MainThreadExecutor _executor;
    private readonly List<IDisposable> _networks = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the world, executor and network list are
    /// not shared between tests.
    /// </summary>
    public AdNetworkTests() => _executor = MainThreadExecutor.Attach(_host.World);

    /// <summary>
    /// Full fill and no errors make loads succeed unless a test asks otherwise. Latency of at most
    /// 10 ms and videos of 50 ms keep waits on the real clock short. Units belong to the primary
    /// network's tests and placements to the video network's.
    /// </summary>
    private static AdNetworkSettings Settings(double fill = 1, double error = 0) => new()
    {
        FillRate = fill,
        ErrorRate = error,
        MinLatencySeconds = 0,
        MaxLatencySeconds = 0.01,
        VideoSeconds = 0.05,
        SkipAfterSeconds = 0,
        Seed = 3,
        Units =
        [
            new AdUnitSetting { Id = "banner-unit", Format = AdFormat.Banner },
            new AdUnitSetting { Id = "inter-unit", Format = AdFormat.Interstitial },
            new AdUnitSetting { Id = "test-inter", Format = AdFormat.Interstitial, Test = true },
        ],
        Placements =
        [
            new PlacementSetting { Id = "video", Kind = PlacementKind.Video },
            new PlacementSetting { Id = "rewardedVideo", Kind = PlacementKind.Rewarded },
        ],
    };

    private PrimaryAdNetwork Primary(AdNetworkSettings settings, params Promotion[] promotions)
    {
        // With no promotions passed, the catalogue holds Plain, which needs no consent.
        var n = new PrimaryAdNetwork(settings, new PromotionCatalog(promotions.Length > 0 ? promotions : [Plain]), _host.World.Log, _executor);
        _networks.Add(n);
        return n;
    }

    private VideoAdNetwork Video(AdNetworkSettings settings, params Promotion[] promotions)
    {
        var n = new VideoAdNetwork(settings, new PromotionCatalog(promotions.Length > 0 ? promotions : [Plain]), _host.World.Log, _executor);
        _networks.Add(n);
        return n;
    }

    /// <summary>
    /// Runs the host's frames while waiting, since work posted to the executor is done in them, and
    /// returns whether the condition came true in time. The result must be asserted, or a timeout
    /// would go unnoticed.
    /// </summary>
    private bool Pump(Func<bool> condition) => ServicePump.Until(_host, condition);

    [Theory]
    [InlineData("inter-unit", AdLoadState.Loaded, null)]
    [InlineData("test-inter", AdLoadState.Loaded, null)]
    [InlineData("no-such-unit", AdLoadState.FailedToLoad, "does not exist")]
    [InlineData("banner-unit", AdLoadState.FailedToLoad, "serves Banner ads, not Interstitial")]
    [InlineData("", AdLoadState.FailedToLoad, "empty")]
    public void An_interstitial_loads_only_from_a_known_unit_of_its_format_and_hears_it_on_the_networks_thread(string unit, AdLoadState expected, string? message)
    {
        var network = Primary(Settings());
        var ad = new InterstitialAd(network, unit);
        var events = new List<(string What, bool OnNetworkThread, string? Message)>();
        // The handlers run on the network's thread while the test thread polls the list, hence the
        // lock around both.
        ad.OnAdLoaded += (_, _) => { lock (events) events.Add(("loaded", network.IsNetworkThread, null)); };
        ad.OnAdFailedToLoad += (_, e) => { lock (events) events.Add(("failed", network.IsNetworkThread, e.Message)); };
        ad.LoadAd(AdRequest.Empty());

        Assert.True(Pump(() => ad.State != AdLoadState.Loading));
        // The state can change before the handler has recorded its event, so the event needs a
        // wait of its own.
        Assert.True(Pump(() => { lock (events) return events.Count == 1; }));
        Assert.Equal(expected, ad.State);
        var (what, onNetworkThread, text) = events[0];
        Assert.True(onNetworkThread);
        Assert.Equal(expected == AdLoadState.Loaded ? "loaded" : "failed", what);
        if (message != null) Assert.Contains(message, text);
        Assert.Equal(unit == "test-inter", ad.IsTestAd);
        Assert.Equal(expected == AdLoadState.Loaded ? Plain : null, ad.Content);
    }

    [Fact]
    public void The_primary_network_serves_promotions_made_from_the_players_data_only_with_consent()
    {
        // The catalogue holds just the tailored promotion, so without consent there is nothing
        // left to serve and the load ends in "No fill".
        var network = Primary(Settings(), Tailored);
        var refused = new InterstitialAd(network, "inter-unit");
        refused.LoadAd(AdRequest.Empty());
        Assert.True(Pump(() => refused.State == AdLoadState.FailedToLoad));
        Assert.Equal("No fill", refused.LastError);

        network.PersonalizedAds = true;
        var served = new InterstitialAd(network, "inter-unit");
        served.LoadAd(AdRequest.Empty());
        Assert.True(Pump(served.IsLoaded));
        Assert.Same(Tailored, served.Content);
    }

    [Fact]
    public void A_network_without_fill_fails_every_load_with_no_fill()
    {
        var network = Primary(Settings(fill: 0));
        // The unit exists and serves banners, which leaves the fill rate of 0 as the cause of the
        // failure.
        var banner = new BannerView(network, "banner-unit", new AdSize(320, 50), AdPosition.Top);
        banner.LoadAd(AdRequest.Empty());
        Assert.True(Pump(() => banner.State == AdLoadState.FailedToLoad));
        Assert.Equal("No fill", banner.LastError);
    }

    [Fact]
    public void A_shown_interstitial_is_spent_and_its_close_arrives_on_the_networks_thread()
    {
        var network = Primary(Settings());
        var ad = new InterstitialAd(network, "inter-unit");
        var closed = 0;
        var closedOnNetwork = false;
        ad.OnAdClosed += (_, _) =>
        {
            // Written before the counter is raised; once the test reads 1 from the counter, this
            // value is visible to it as well.
            closedOnNetwork = network.IsNetworkThread;
            Interlocked.Increment(ref closed);
        };
        ad.LoadAd(AdRequest.Empty());
        Assert.True(Pump(ad.IsLoaded));

        ad.Show();
        // No pump is needed here: Show and IsLoaded take effect at once for the caller, and just
        // the close event arrives later.
        Assert.True(ad.IsShowing);
        Assert.False(ad.IsLoaded());
        ad.Close();
        Assert.True(Pump(() => Volatile.Read(ref closed) == 1));
        Assert.True(closedOnNetwork);
        ad.Show(); // spent: nothing shows
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void The_shared_rewarded_video_pays_only_when_watched_to_its_end()
    {
        var settings = Settings();
        // The common settings have no rewarded unit, so it is added before the network is built.
        settings.Units.Add(new AdUnitSetting { Id = "rewarded-unit", Format = AdFormat.Rewarded });
        var network = Primary(settings);
        var shared = network.RewardBasedVideo;
        Assert.Same(shared, network.RewardBasedVideo);
        var rewards = 0;
        shared.OnAdRewarded += (_, _) => Interlocked.Increment(ref rewards);

        // Closed at once: skipped, nothing paid.
        shared.LoadAd(AdRequest.Empty(), "rewarded-unit");
        Assert.True(Pump(shared.IsLoaded));
        shared.Show();
        shared.Close();
        // Waits 120 ms, more than twice the 50 ms video, so a reward still under way after the
        // early close would have arrived by now.
        Thread.Sleep(120);
        Assert.Equal(0, Volatile.Read(ref rewards));

        // Watched to the end, then closed: paid once.
        shared.LoadAd(AdRequest.Empty(), "rewarded-unit");
        Assert.True(Pump(shared.IsLoaded));
        shared.Show();
        Assert.True(Pump(() => shared.WatchedToEnd));
        Assert.True(Pump(() => Volatile.Read(ref rewards) == 1));
        shared.Close();
        Assert.False(shared.IsShowing);
    }

    [Fact]
    public void A_rewarded_ad_fails_to_show_unloaded_and_pays_once_watched()
    {
        var settings = Settings();
        settings.Units.Add(new AdUnitSetting { Id = "rewarded-unit", Format = AdFormat.Rewarded });
        var network = Primary(settings);
        var ad = new RewardedAd(network, "rewarded-unit");
        var heard = new List<string>();
        ad.OnAdFailedToShow += (_, e) => { lock (heard) heard.Add("failed to show: " + e.Message); };
        ad.OnAdOpening += (_, _) => { lock (heard) heard.Add("opening"); };
        ad.OnUserEarnedReward += (_, r) => { lock (heard) heard.Add($"earned {r.Type}"); };
        ad.OnAdClosed += (_, _) => { lock (heard) heard.Add("closed"); };

        ad.Show();
        // Waiting for the failure before loading keeps it first in the list, because the final
        // assertion compares the order of all four events.
        Assert.True(Pump(() => { lock (heard) return heard.Count == 1; }));
        ad.LoadAd(AdRequest.Empty());
        Assert.True(Pump(ad.IsLoaded));
        ad.Show();
        Assert.True(Pump(() => { lock (heard) return heard.Contains("earned coins"); }));
        // Closing after the reward has been heard is what makes this a watched ad; an earlier
        // close would count as a skip.
        ad.Close();
        Assert.True(Pump(() => { lock (heard) return heard.Count == 4; }));
        Assert.Equal(["failed to show: The ad is not loaded", "opening", "earned coins", "closed"], heard);
    }

    [Fact]
    public void On_the_frames_clock_the_networks_wait_game_time_and_answer_in_the_frame()
    {
        var clock = ServiceClock.OfFrames(_host.World);
        var settings = Settings();
        // Equal limits leave no random spread, so the answer falls in a known frame: 0.5 s at 60
        // frames per second is frame 30.
        settings.MinLatencySeconds = settings.MaxLatencySeconds = 0.5;
        settings.VideoSeconds = 2;
        settings.Units.Add(new AdUnitSetting { Id = "rewarded-unit", Format = AdFormat.Rewarded });
        var primary = new PrimaryAdNetwork(settings, new PromotionCatalog([Plain]), _host.World.Log, _executor, clock);
        var video = new VideoAdNetwork(settings, new PromotionCatalog([Plain]), _host.World.Log, _executor, clock);
        _networks.Add(primary);
        _networks.Add(video);
        var ad = new RewardedAd(primary, "rewarded-unit");
        // This list has no lock, unlike those in the tests on the real clock: with the frames'
        // clock the answers come while RunFrames is executing.
        var heard = new List<string>();
        ad.OnAdLoaded += (_, _) => heard.Add($"loaded at frame {_host.World.Time.FrameCount} on {(primary.IsNetworkThread ? "the network" : "another thread")}");
        ad.OnUserEarnedReward += (_, _) => heard.Add($"earned at frame {_host.World.Time.FrameCount}");
        var listener = new Listener();
        video.AddListener(listener);
        video.Initialize("game", testMode: true);

        // However long real time takes, a load of 0.5 s is answered in the 30th frame of 1/60 s.
        ad.LoadAd(AdRequest.Empty());
        // Sleeps longer than the 0.5 s latency without running a frame, to show that real time
        // does not count.
        Thread.Sleep(600);
        Assert.Equal(AdLoadState.Loading, ad.State);
        Assert.Equal(1, primary.PendingWork);
        _host.RunFrames(29);
        Assert.Equal(AdLoadState.Loading, ad.State);
        _host.RunFrames(1);
        Assert.Equal(["loaded at frame 30 on the network"], heard);
        Assert.Equal(0, primary.PendingWork);

        // A video of 2 s plays for 120 frames, not for 2 s of the wall clock.
        ad.Show();
        _host.RunFrames(60);
        Assert.InRange(ad.Progress, 0.49f, 0.51f);
        _host.RunFrames(59);
        Assert.Single(heard);
        // The show began after frame 30 and ends 120 frames later. After 119 frames there is no
        // reward yet; two more leave a frame of slack, and the prefix "earned at frame 1" accepts
        // a number such as 150 without fixing the exact frame.
        _host.RunFrames(2);
        Assert.StartsWith("earned at frame 1", heard[^1]);

        // The video network's placements are ready one frame after their latency (the answer goes through the executor).
        _host.RunUntil(() => video.IsReady("video"), 100);
        Assert.Contains("ready video", listener.Heard);
        Assert.True(listener.AllOnMainThread);
        video.Show("video");
        var show = video.Current!;
        Thread.Sleep(100);
        // Real time has passed but no frame has run, so the show has not moved; the 60 frames
        // after it add exactly one second.
        Assert.Equal(0, show.Elapsed, 6);
        _host.RunFrames(60);
        Assert.Equal(1.0, show.Elapsed, 3);
    }

    private sealed class Listener : IVideoAdListener
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Taken when the listener is constructed, so it must be created on the test's thread, the
        /// one that runs the frames.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;
        public bool AllOnMainThread = true;

        private void Note(string what)
        {
            // One call from another thread turns the flag false for good, so checking it once at
            // the end of a test covers all the calls before it.
            AllOnMainThread &= Environment.CurrentManagedThreadId == MainThread;
            Heard.Add(what);
        }

        public void OnVideoAdReady(string placementId) => Note("ready " + placementId);

        public void OnVideoAdError(string message) => Note("error " + message);

        public void OnVideoAdStart(string placementId) => Note("start " + placementId);

        public void OnVideoAdFinish(string placementId, ShowResult result) => Note($"finish {placementId} {result}");
    }

    [Fact]
    public void The_video_network_tells_its_listener_on_the_main_thread_of_ready_start_and_every_kind_of_end()
    {
        var network = Video(Settings());
        var listener = new Listener();
        network.AddListener(listener);

        network.Show("video");
        // Showing before Initialize reports an error and also a Failed finish, both before Show
        // returns, so a caller waiting for the finish is not left hanging.
        Assert.Equal(["error Video ads are not initialized", "finish video Failed"], listener.Heard);

        listener.Heard.Clear();
        network.Initialize("4410526", testMode: true);
        Assert.True(Pump(() => network.IsReady("video") && network.IsReady("rewardedVideo")));
        Assert.Contains("ready video", listener.Heard);

        // A rewarded video closed before its end is skipped; a video that plays out is finished.
        listener.Heard.Clear();
        network.Show("rewardedVideo");
        // While one placement is showing, the others report not ready; closing the show lets
        // "video" start straight away on the next call.
        Assert.False(network.IsReady("video"));
        network.Current!.Close();
        network.Show("video");
        Assert.True(Pump(() => network.Current == null));
        // Ready messages are filtered out because placements may load again during the shows, at
        // moments that are not fixed.
        Assert.Equal(["start rewardedVideo", "finish rewardedVideo Skipped", "start video", "finish video Finished"], listener.Heard.Where(h => !h.StartsWith("ready")).ToList());
        Assert.True(listener.AllOnMainThread);

        // Placement content reports to its own callback only.
        Assert.True(Pump(() => network.IsReady("rewardedVideo")));
        listener.Heard.Clear();
        var content = network.GetPlacementContent("rewardedVideo");
        Assert.True(content.IsShowableAd);
        ShowResult? result = null;
        // The video is left to play its 50 ms, so the callback receives Finished while the
        // listener hears neither start nor finish.
        content.Show(r => result = r);
        Assert.True(Pump(() => result != null));
        Assert.Equal(ShowResult.Finished, result);
        Assert.DoesNotContain(listener.Heard, h => h.StartsWith("start") || h.StartsWith("finish"));
        Assert.False(network.GetPlacementContent("nowhere").IsShowableAd);
    }

    [Fact]
    public void Without_consent_the_video_network_serves_no_promotion_made_from_the_players_data()
    {
        var network = Video(Settings(), Tailored);
        network.Initialize("4410526", false);
        var meta = new MetaData("gdpr");
        meta.Set("consent", "false");
        network.SetMetaData(meta);
        // The condition cannot come true, so this simply runs frames for 0.2 s, far beyond the 10
        // ms latency, before checking that nothing became ready.
        ServicePump.Until(_host, () => false, 0.2);
        Assert.False(network.IsReady("video"));

        meta.Set("consent", "true");
        network.SetMetaData(meta);
        // Initialize is called again after consent is given, and the tailored promotion is then
        // loaded.
        network.Initialize("4410526", false);
        Assert.True(Pump(() => network.IsReady("video")));
        Assert.True(network.Consent);

        // Withdrawn: the tailored ad that was ready is dropped.
        meta.Set("consent", "false");
        // The drop is checked without a pump, so withdrawing consent must take effect before
        // SetMetaData returns.
        network.SetMetaData(meta);
        Assert.False(network.IsReady("video"));
        Assert.False(network.Consent);
    }

    [Fact]
    public void Without_a_game_id_the_video_network_stays_off()
    {
        var network = Video(Settings());
        var listener = new Listener();
        network.AddListener(listener);
        network.Initialize("", false);
        ServicePump.Until(_host, () => false, 0.1);
        Assert.False(network.IsInitialized);
        Assert.False(network.IsReady("video"));
        // The exact list also rules out ready messages and a second error.
        Assert.Equal(["error Initialization failed: no game id"], listener.Heard);
    }

    public void Dispose()
    {
        // xUnit calls Dispose after each test, also a failed one. A network built without the
        // Primary or Video helper has to be added to the list by hand to be disposed here.
        foreach (var n in _networks) n.Dispose();
    }
}
