/*
 * Runs the whole game headless on an `AdsRun` and checks which ad ends up on screen after an ad
 * moment. A test sets the remote settings before launch, waits for the loads, then triggers the
 * moment by calling `AdsController`, by switching a hand-made panel or screen on and off, or by
 * clicking through the menus. `Shown` reduces the result to one word, while banner and overlay
 * tests read the ads' own state and the overlay's rectangles. Each run has its own world and data
 * folder, so tests share nothing. Frames must pass between an action and any check on the overlay.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;

namespace StuntBike.Tests.Ads;

/// <summary>
/// The interstitial moments and the banners, on the game started from its first scene with networks that fill
/// every load: which network an order code picks, panels firing on showing or hiding, the per-screen banner
/// positions, and how the overlay draws and closes them.
/// </summary>
public sealed class AdPlacementTests
{
    /// <summary>
    /// Launches and returns only when both networks can answer, so that a later "none" is a
    /// decision and not a load still under way. Privacy stays false here; the tests that go on to
    /// the main menu build their own `AdsRun` with it set to true.
    /// </summary>
    private static AdsRun Started(string remote = "{}")
    {
        var run = new AdsRun(remote: remote);
        run.Launch();
        run.LoadsSettled();
        // `LoadsSettled` watches the record's ads, the primary network's pending work and the
        // main-thread queue, none of which covers the video network, so its three placements are
        // awaited separately.
        Assert.True(run.Pump(() => run.Services.Video.IsReady("video") && run.Services.Video.IsReady("image") && run.Services.Video.IsReady("rewardedVideo")), "the video network's placements never got ready");
        return run;
    }

    /// <summary>What the screen shows now: "primary", the video network's placement id, or "none".</summary>
    private static string Shown(AdsRun run, InterstitialAd? primary) =>
        primary is { IsShowing: true } ? "primary" : run.Services.Video.Current is { IsOver: false } show ? show.PlacementId : "none";

    /// <summary>
    /// The first letter decides whenever it is A or U, and the chosen network is then the only one
    /// asked. With "AU" and nothing loaded in the primary the result is "none", although a video is
    /// ready; with "XA" the X names nothing, so the A is read and the primary shows.
    /// </summary>
    [Theory]
    [InlineData("A", true, true, "primary")]
    [InlineData("AU", true, true, "primary")]
    [InlineData("AU", false, true, "none")]        // the primary has nothing loaded: no fallback to the video network
    [InlineData("UA", true, false, "none")]        // the video network has nothing ready: no fallback to the primary
    [InlineData("UA", true, true, "video")]
    [InlineData("U", true, true, "video")]         // a ready video wins over a ready picture
    [InlineData("XA", true, true, "primary")]      // the second letter, read only because the first names neither
    [InlineData("XU", true, true, "video")]
    [InlineData("UX", false, false, "none")]
    public void The_order_code_picks_the_one_network_tried(string code, bool primaryLoaded, bool videoReady, string expected)
    {
        using var run = Started();
        var r = run.Record;
        // A newly built ad that has not been asked to load plays the unloaded case. The assertion
        // after it confirms the precondition, so a row cannot pass because the ad was in the wrong
        // state.
        var ad = primaryLoaded ? r.FailInterstitial! : new InterstitialAd(run.Services.Primary, "sb-inter-fail");
        Assert.Equal(primaryLoaded, ad.IsLoaded());
        // Both ids have to go: with the video id alone unknown, the network would show its picture
        // instead, and the "nothing ready" rows would see "image".
        if (!videoReady) r.velmoVideoID = r.velmoImageID = "no-such-placement";
        AdsController.Instance!.ShowInterstital(code, true, ad);
        Assert.Equal(expected, Shown(run, ad));
        // A "none" row must come from a quiet refusal. Without this check, a call that failed and
        // was logged would look the same.
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_video_network_shows_its_picture_when_no_video_is_ready()
    {
        using var run = Started();
        // Only the video id is made unknown. The picture was confirmed ready by `Started`, so
        // "image" can come only from the network's second choice.
        run.Record.velmoVideoID = "no-such-placement";
        AdsController.Instance!.ShowInterstital("U", true, null);
        Assert.Equal("image", Shown(run, null));
    }

    /// <summary>
    /// `fails` tells a logged exception from a logged warning. "X" needs a second letter because
    /// its first names no network, and there is none, so it ends in an exception, as do the empty
    /// and null codes. "XY" has both letters to read and ends in the warning. The exception stays
    /// inside the call, so the test carries on to its checks.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("X", true)]
    [InlineData("XY", false)]
    public void An_order_code_that_names_no_network_shows_nothing_and_is_logged(string? code, bool fails)
    {
        using var run = Started();
        var ad = run.Record.FailInterstitial!;
        AdsController.Instance!.ShowInterstital(code!, true, ad);
        Assert.Equal("none", Shown(run, ad));
        Assert.Equal(fails ? 1 : 0, run.World.Log.Count(LogLevel.Exception));
        if (!fails) Assert.True(run.World.Log.Contains(LogLevel.Warning, "names no ad network"));
    }

    [Fact]
    public void A_placement_switched_off_shows_nothing_whatever_its_order_code()
    {
        // The code "A" names a network whose fail ad is loaded, so the switch alone can account
        // for nothing being shown.
        using var run = Started("""{ "FailAdsOnOff": false, "FailAds": "A" }""");
        AdsController.Instance!.ShowFailAds();
        Assert.Equal("none", Shown(run, run.Record.FailInterstitial));
        // Here the switch is passed straight in as the second argument, with a code that would
        // otherwise show the ready video.
        AdsController.Instance!.ShowInterstital("U", false, null);
        Assert.Equal("none", Shown(run, null));
    }

    [Fact]
    public void A_broken_order_code_on_a_panel_is_logged_and_the_panels_report_still_follows()
    {
        using var run = Started("""{ "FailAds": "" }""");
        var panel = new SceneObject(run.World, "levelFailPanel");
        // The panel is inactive while its component is added and set up, so the activation below
        // is the first one it acts on, with its type already in place.
        panel.SetActive(false);
        panel.AddComponent<PanelAdsController>().panelType = PanelType.Fail;
        panel.SetActive(true);
        run.Host.Frame();
        Assert.Equal(1, run.World.Log.Count(LogLevel.Exception));
        // This line is the panel's own report. Finding it along with exactly one exception shows
        // that the failed ad call did not cut the panel's work short.
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "LevelFailed0"));
        Assert.Equal("none", Shown(run, run.Record.FailInterstitial));
    }

    [Fact]
    public void A_panel_that_fires_on_hiding_shows_its_interstitial_when_it_closes_and_not_when_it_opens()
    {
        using var run = Started("""{ "PauseAds": "A" }""");
        var panel = new SceneObject(run.World, "pausePanel");
        // Hidden before the component exists, so this first hiding cannot set off the ad. The
        // panel must then be opened and closed again to give it a real change from shown to
        // hidden.
        panel.SetActive(false);
        var c = panel.AddComponent<PanelAdsController>();
        c.panelType = PanelType.Pause;
        c.showStatus = ShowStatus.OnDeactivate;
        var ad = run.Record.PasueInterstitial!;
        panel.SetActive(true);
        run.Host.Frame();
        Assert.False(ad.IsShowing);
        panel.SetActive(false);
        run.Host.Frame();
        Assert.True(ad.IsShowing);
    }

    [Fact]
    public void An_interstitial_covers_the_game_pauses_time_and_sound_and_its_close_button_comes_after_a_wait()
    {
        using var run = Started("""{ "PauseAds": "A" }""");
        // A value other than the usual 1 makes the last check meaningful: 0.5 can return only if
        // the overlay remembers the scale it found, not if it simply sets 1.
        run.World.Time.TimeScale = 0.5f;
        AdsController.Instance!.ShowPauseAds();
        run.Host.Frame();
        var overlay = AdOverlay.Of(run.World)!;
        Assert.Same(run.Record.PasueInterstitial, overlay.Current);
        Assert.True(overlay.InterstitialPanel.ActiveInHierarchy);
        Assert.Equal((0f, true), (run.World.Time.TimeScale, run.World.Audio.Paused));
        Assert.False(overlay.CloseButton.Object.ActiveInHierarchy);

        // Escape before the close button is there closes nothing.
        run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, true);
        // One frame sees the key down and the next sees it up, so the press is complete and leaves
        // nothing held for the steps that follow.
        run.Host.Frame();
        run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, false);
        run.Host.Frame();
        Assert.True(overlay.IsCovering);

        // The time scale is 0 throughout this wait and the button still appears, so the delay does
        // not run on scaled game time. The frames already run since the ad came up give the margin
        // that other tests add as 0.1 s.
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds);
        run.Click("Ad Close Button");
        Assert.False(overlay.IsCovering);
        Assert.False(overlay.InterstitialPanel.ActiveInHierarchy);
        Assert.Equal((0.5f, false), (run.World.Time.TimeScale, run.World.Audio.Paused));
    }

    [Fact]
    public void Escape_closes_an_interstitial_once_its_close_button_is_there()
    {
        using var run = Started("""{ "FailAds": "U" }""");
        // With the video id unknown, the order code "U" brings up the picture, which is closed
        // like an interstitial.
        run.Record.velmoVideoID = "no-such-placement";
        AdsController.Instance!.ShowFailAds();
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
        var overlay = AdOverlay.Of(run.World)!;
        Assert.IsType<VideoAdShow>(overlay.Current);
        run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, true);
        run.Host.Frame();
        run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, false);
        run.Host.Frame();
        Assert.False(overlay.IsCovering);
        // Closing must end the show in the network as well as hide the panel; otherwise `Shown`
        // would still report a running placement.
        Assert.Null(run.Services.Video.Current);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    /// <summary>
    /// Builds a screen that is still inactive, so its banner kind and position are set before it
    /// first acts; the caller activates it. The name matters, because it completes the remote key:
    /// "Shop" reads "smallBannerPosShop". The position given here is the one used when no valid
    /// remote value is found.
    /// </summary>
    private static SceneObject Screen(AdsRun run, string name, TargetBanner kind, AdPosition position)
    {
        var screen = new SceneObject(run.World, name);
        screen.SetActive(false);
        var b = screen.AddComponent<BannerTransformer>();
        b.targetBanner = kind;
        b.adPosition = position;
        return screen;
    }

    [Fact]
    public void A_screen_reads_its_own_remote_banner_position_and_another_screens_key_leaves_it_alone()
    {
        using var run = Started("""{ "smallBannerPosShop": "bottomCenter", "smallBannerPosOther": "topLeft", "smallBannerPosOdd": "BottomCenter" }""");
        var shop = Screen(run, "Shop", TargetBanner.smallBanner, AdPosition.Top);
        shop.SetActive(true);
        // All the screens in this test move this one banner, and the last one activated decides
        // its place. The expected places run Bottom, TopRight, Center, each different from the one
        // before, so a screen that did nothing would be noticed.
        var small = run.Record.smallBanner!;
        Assert.Equal("bottomCenter", shop.GetComponent<BannerTransformer>()!.smallBannerPos);
        Assert.Equal((AdPosition.Bottom, true), (small.Position, small.IsVisible));

        // Case matters, and a screen with no key of its own keeps its scene position.
        var odd = Screen(run, "Odd", TargetBanner.smallBanner, AdPosition.TopRight);
        odd.SetActive(true);
        Assert.Equal(AdPosition.TopRight, small.Position);
        var plain = Screen(run, "Plain", TargetBanner.smallBanner, AdPosition.Center);
        plain.SetActive(true);
        Assert.Equal(("", AdPosition.Center), (plain.GetComponent<BannerTransformer>()!.smallBannerPos, small.Position));
    }

    [Fact]
    public void Showing_one_banner_hides_the_others_a_switched_off_kind_leaves_them_and_no_banner_hides_all()
    {
        using var run = Started("""{ "MediumBannerAdsOnOff": true }""");
        var r = run.Record;
        var (small, medium, large) = (r.smallBanner!, r.mediumBanner!, r.largeBanner!);
        var a = Screen(run, "A", TargetBanner.largeBanner, AdPosition.Center);
        a.SetActive(true);
        Assert.Equal((false, false, true), (small.IsVisible, medium.IsVisible, large.IsVisible));

        // Screen B asks for a kind that is now off, so it must neither show the small banner nor
        // take away the large one already there.
        r.SmallBannerAdsOnOff = false;
        Screen(run, "B", TargetBanner.smallBanner, AdPosition.Top).SetActive(true);
        Assert.Equal((false, false, true), (small.IsVisible, medium.IsVisible, large.IsVisible));

        r.MediumBannerAdsOnOff = r.LargeBannerAdsOnOff = false;
        // Showing the ad directly goes round the switches, so there is a visible banner of a
        // switched-off kind. `NoBanner` must hide it too, although all three kinds are off by now.
        r.smallBanner!.Show();
        var none = Screen(run, "C", TargetBanner.NoBanner, AdPosition.Top);
        none.SetActive(true);
        Assert.Equal((false, false, false), (small.IsVisible, medium.IsVisible, large.IsVisible));
        // Shown again, a screen acts again; hidden, it changes nothing.
        r.LargeBannerAdsOnOff = true;
        // Screen A has been active since the start of the test, so it must go inactive before
        // activating it counts as a change.
        a.SetActive(false);
        a.SetActive(true);
        Assert.True(large.IsVisible);
        none.SetActive(false);
        Assert.True(large.IsVisible);
    }

    [Fact]
    public void The_menus_small_banner_is_drawn_at_the_bottom_centre_in_its_size_and_a_wider_window_keeps_its_units()
    {
        using var run = new AdsRun(remote: AdsRun.NoInterstitials, privacy: true);
        run.Launch();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu" && run.Record.smallBanner is { IsLoaded: true, IsVisible: true }, 10));
        run.Host.Frame();
        var strip = AdOverlay.Of(run.World)!.BannerObject(TargetBanner.smallBanner);
        Assert.True(strip.ActiveInHierarchy);
        var rect = strip.GetComponent<UiRect>()!;
        // Bounds are left, top, width and height, with the top edge at 0. On a 1280 by 720 screen
        // a 320 by 50 strip is centred at (1280 - 320) / 2 = 480 and rests on the bottom at 720 -
        // 50 = 670.
        Assert.Equal(new UiBounds(480f, 670f, 320f, 50f), rect.ScreenBounds);
        Assert.Equal("Main Screen", run.World.FindFirst<StuntBike.Game.Menu.MenuController>()!.allScreens[0]!.Name);

        // Twice the pixels: twice the size, still at the bottom centre.
        UiCanvas.Of(run.World).SetScreenSize(2560, 1440);
        run.Host.Frame();
        run.Host.Frame();
        // The same sum at double size: (2560 - 640) / 2 = 960 and 1440 - 100 = 1340.
        Assert.Equal(new UiBounds(960f, 1340f, 640f, 100f), rect.ScreenBounds);

        // A click on the strip is the banner's click (the promotion opens and closes), and nothing else happens.
        var before = run.World.ActiveSceneName;
        run.Click(strip.Name);
        Assert.Equal(before, run.World.ActiveSceneName);
    }

    [Fact]
    public void No_banner_lies_over_the_riding_controls_and_the_pause_panel_over_them_frees_the_place()
    {
        using var run = Started(AdsRun.NoInterstitials);
        // The mode is saved before the scene starts, since the level is entered directly here
        // without the menu that would normally choose it.
        run.Prefs.GameMode = StuntBike.Game.State.GameMode.Level;
        run.World.StartScene(StuntBike.Game.Level.GamePlayScene.BuildIndex);
        run.Host.RunSeconds(2.2f);
        var gc = run.World.FindFirst<StuntBike.Game.Level.GameController>()!;
        Assert.True(gc.gamePlayUI!.ActiveSelf);
        var strip = AdOverlay.Of(run.World)!.BannerObject(TargetBanner.smallBanner);
        var hudControls = gc.gamePlayUI.GetComponentsInChildren<UiControl>()
            .Where(c => c.Object.ActiveInHierarchy).Select(c => c.GetComponent<UiRect>()!).ToList();
        // With no controls found, the loops below would pass without comparing anything.
        Assert.NotEmpty(hudControls);

        foreach (var position in Enum.GetValues<AdPosition>())
        {
            run.Record.smallBanner!.SetPosition(position);
            run.Record.smallBanner.Show();
            run.Host.RunFrames(2);
            // A position at which the overlay keeps the strip hidden meets the rule already, so
            // there is nothing to compare.
            if (!strip.ActiveInHierarchy) continue;
            var b = strip.GetComponent<UiRect>()!.CanvasBounds;
            foreach (var c in hudControls)
            {
                var o = c.CanvasBounds;
                // Two rectangles overlap only if they cross on both axes. The comparisons are
                // strict, so touching edges are allowed: a strip from 480 to 800 and a control
                // starting at 800 do not collide.
                Assert.False(o.X < b.XMax && b.X < o.XMax && o.Y < b.YMax && b.Y < o.YMax, $"the banner at {position} lies over {c.Object.Name}");
            }
        }

        // Paused: the panel covers the HUD, and its banner shows at the top centre.
        run.Click("Pause Button");
        run.Host.RunFrames(2);
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal(new UiBounds(480f, 0f, 320f, 50f), strip.GetComponent<UiRect>()!.ScreenBounds);
    }

    [Fact]
    public void The_splash_interstitial_covers_the_new_menu_and_the_level_loading_one_holds_the_loading_until_it_closes()
    {
        // Launched without `LoadsSettled`, because the splash ad arrives during start-up itself;
        // the wait below catches the moment when the menu is up and the ad covers it.
        using var run = new AdsRun(remote: """{ "SplashLoadingAds": "A", "LevelLoadingAds": "A" }""", privacy: true);
        run.Launch();
        var overlay = AdOverlay.Of(run.World)!;
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu" && overlay.IsCovering, 10), "no splash interstitial over the menu");
        Assert.Same(run.Record.SplashLoadingInterstitial, overlay.Current);
        // The menu set its own time scale as it was built; the ad holds it at 0 until it closes.
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
        run.Click("Ad Close Button");
        run.Host.Frame();
        Assert.Equal((false, 1f), (overlay.IsCovering, run.World.Time.TimeScale));
        // A fresh splash interstitial loads for the next launch of the placement.
        Assert.True(run.Pump(() => run.Record.SplashLoadingInterstitial is { } fresh && fresh.IsLoaded()));

        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        run.Host.Frame();
        Assert.Same(run.Record.LevelLoadingInterstitial, overlay.Current);
        var bar = run.World.FindFirst<StuntBike.Game.Menu.LevelSelection>()!.loadingImg!;
        // Taken once the ad is up and compared after the wait. An unchanged bar and scene show
        // that loading stands still behind the ad, and the level may load only after the close
        // click.
        var fill = bar.FillAmount;
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
        Assert.Equal(fill, bar.FillAmount);
        Assert.Equal("MainMenu", run.World.ActiveSceneName);
        run.Click("Ad Close Button");
        Assert.True(run.Host.RunUntil(() => run.World.ActiveSceneName == "GamePlay", 60 * 60), "the level never loaded after the ad");
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }
}
