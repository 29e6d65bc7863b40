using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.TimeTrial;

namespace StuntBike.Tests.Ads;

/// <summary>
/// A full-screen ad has all input while it is up: keys, gamepad and clicks work its own buttons and nothing beneath,
/// nothing pressed meanwhile leaks out after it, and a click on its close or skip button never reaches the HUD's
/// buttons that lie under it. Played from the menu with the real ad flow, keys through the input and clicks by
/// screen position.
/// </summary>
public sealed class AdInputTests
{
    private static AdsRun Started(string remote, int unlocked = 0)
    {
        var run = new AdsRun(remote: remote, privacy: true);
        run.Prefs.UnlockLevel = unlocked;
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu"), "the menu never came");
        run.Host.Frame();
        return run;
    }

    private static GameController RideStarted(AdsRun run)
    {
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() is { gamePlayUI.ActiveSelf: true, loadingPanel.ActiveSelf: false }, 60 * 60), "the level never started");
        run.Host.Frame();
        return run.World.FindFirst<GameController>()!;
    }

    /// <summary>PLAY, CAREER and level 1 from the menu, to the start of the ride.</summary>
    private static GameController CareerLevelOne(AdsRun run)
    {
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        return RideStarted(run);
    }

    private static void Tap(AdsRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Host.Frame();
        run.World.Input.SetKey(key, false);
        run.Host.Frame();
    }

    private static void ClickAt(AdsRun run, Vector2 point)
    {
        run.World.Input.SetPointerPosition(point);
        run.Host.Frame();
        run.World.Input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        run.World.Input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();
    }

    private static void CloseAfterItsWait(AdsRun run)
    {
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
        run.Click("Ad Close Button");
        // The overlay sees the ad gone in the next frame.
        run.Host.Frame();
    }

    [Fact]
    public void T_under_the_level_loading_ad_of_a_time_trial_restarts_nothing_and_the_replay_loads_once_after_the_ad()
    {
        using var run = Started("""{ "SplashLoadingAdsOnOff": false, "LevelLoadingAds": "A", "PauseAdsOnOff": false }""", unlocked: 3);
        var overlay = AdOverlay.Of(run.World)!;
        run.Click("Play Button");
        run.Click("Time Trial Mode Button");
        run.Click("Level 1");
        Assert.True(run.Host.RunUntil(() => overlay.IsCovering, 60 * 10), "no level-loading ad over the menu's loading screen");
        CloseAfterItsWait(run);
        var gc = RideStarted(run);
        var trial = TimeTrialRun.Find(run.World)!;
        Assert.True(run.Pump(() => run.Record.LevelLoadingInterstitial is { } next && next.IsLoaded()), "no fresh level-loading ad");

        // REPLAY on the pause panel: the level's own loading screen comes, with the level-loading ad over it.
        Tap(run, Key.Escape);
        Assert.True(gc.pausePanel!.ActiveInHierarchy);
        var loads = 0;
        run.World.SceneLoaded += _ => loads++;
        ClickAt(run, LevelRunButtons.In(gc.pausePanel, "Replay Button").Rect.ScreenCenter);
        Assert.True(run.Host.RunUntil(() => overlay.IsCovering, 30), "no level-loading ad over the replay's loading screen");
        Assert.True(gc.loadingPanel!.ActiveInHierarchy);

        // The time trial's restart key, a gamepad's Start (P) and the riding keys do nothing under it.
        foreach (var key in new[] { TimeTrialRun.RestartKey, Key.P, Key.R, Key.W })
            Tap(run, key);
        run.Host.RunSeconds(0.5f);
        Assert.Equal(0, loads);
        Assert.Same(trial, TimeTrialRun.Find(run.World));
        Assert.True(overlay.IsCovering);

        // Closed, the replay goes on: one fresh run of the level, its clock at the start.
        CloseAfterItsWait(run);
        var again = RideStarted(run);
        Assert.Equal(1, loads);
        Assert.NotSame(gc, again);
        Assert.Equal((0, 0), (TimeTrialRun.Find(run.World)!.Phase, TimeTrialRun.Find(run.World)!.ElapsedMs));
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Riding_keys_reset_and_the_camera_key_under_the_pause_ad_reach_nothing_and_a_key_held_through_its_close_is_no_press()
    {
        using var run = Started("""{ "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "PauseAds": "A" }""");
        var overlay = AdOverlay.Of(run.World)!;
        var gc = CareerLevelOne(run);
        var hub = run.World.FindFirst<controlHub>()!;
        var camera = run.World.FindFirst<BikeCamera>()!;
        var distance = camera.DistanceScale;

        Tap(run, Key.Escape);
        Assert.True(run.Host.RunUntil(() => overlay.IsCovering, 30), "no pause ad");
        Assert.True(gc.pausePanel!.ActiveInHierarchy);

        // Throttle, reset and full reset held, the camera key and P (resume) pressed under the ad.
        var input = run.World.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.R, true);
        input.SetKey(Key.RightShift, true);
        run.Host.RunSeconds(0.5f);
        Tap(run, Key.K);
        Tap(run, Key.P);
        Assert.Equal((0f, false, false), (hub.Vertical, hub.restartBike, hub.fullRestartBike));
        Assert.Equal(distance, camera.DistanceScale);
        Assert.True(gc.pausePanel.ActiveInHierarchy, "P resumed the game under the ad");
        Assert.True(overlay.IsCovering);
        input.SetKey(Key.R, false);
        input.SetKey(Key.RightShift, false);

        // W stays held through the close and through RESUME: the bike gets no throttle from it...
        CloseAfterItsWait(run);
        Assert.False(overlay.IsCovering);
        run.Click("Resume Button");
        Assert.False(gc.pausePanel.ActiveInHierarchy);
        run.Host.RunSeconds(0.5f);
        Assert.Equal(0f, hub.Vertical);
        Assert.False(hub.restartBike);

        // ...until it is let go and pressed again.
        input.SetKey(Key.W, false);
        run.Host.Frame();
        input.SetKey(Key.W, true);
        run.Host.RunSeconds(0.5f);
        Assert.True(hub.Vertical > 0f, $"throttle {hub.Vertical} after a fresh press");
        input.SetKey(Key.W, false);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    /// <summary>Keys and buttons in the frames of a layer's hold, as the game reads them.</summary>
    [Fact]
    public void A_layers_hold_keeps_what_was_held_meanwhile_until_it_is_let_go()
    {
        var input = new InputState();
        void Frame() => input.BeginFrame(1f / 60f);

        input.SetKey(Key.A, true); // held from before the hold
        Frame();
        input.Captured = true;
        Assert.False(input.GetKey(Key.A)); // at once, in the frame the layer takes it
        input.SetKey(Key.W, true);
        input.SetKey(Key.T, true);
        input.SetPointerButton(PointerButton.Left, true);
        input.SetStick(new Vector2(0.9f, 0f));
        input.AddScroll(2f);
        Frame();
        using (input.ReadForUi())
        {
            // The layer's own buttons see it all.
            Assert.True(input.GetKeyDown(Key.W) && input.GetPointerDown(PointerButton.Left) && input.Stick.X > 0.5f);
        }
        Assert.False(input.GetKeyDown(Key.W) || input.GetKey(Key.T) || input.GetPointer(PointerButton.Left) || input.AnyKeyDown);
        Assert.Equal((0f, 0f, 0f, Vector2.Zero), (input.GetAxis("Vertical"), input.GetAxis("Horizontal"), input.Scroll, input.Stick));
        input.SetKey(Key.T, false);

        input.Captured = false;
        Assert.False(input.GetKey(Key.W)); // the frame it let go in is still the layer's
        Frame();
        // Held through the end: no press, no hold, no axis; released meanwhile: no release either.
        Assert.False(input.GetKeyDown(Key.W) || input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKeyUp(Key.T) || input.GetPointer(PointerButton.Left));
        Assert.Equal((0f, Vector2.Zero), (input.GetAxis("Vertical"), input.Stick));
        input.SetKey(Key.W, false);
        input.SetPointerButton(PointerButton.Left, false);
        Frame();
        Assert.False(input.GetKeyUp(Key.W) || input.GetPointerUp(PointerButton.Left));
        // Pressed again: the game's.
        input.SetKey(Key.W, true);
        input.SetPointerButton(PointerButton.Left, true);
        input.SetStick(Vector2.Zero);
        Frame();
        input.SetStick(new Vector2(0.9f, 0f));
        Frame();
        Assert.True(input.GetKey(Key.W) && input.GetPointer(PointerButton.Left) && input.GetAxis("Vertical") > 0f && input.Stick.X > 0.5f);
    }

    /// <summary>
    /// The booster's video, watched: the offer closes and the riding HUD is back under the video's CLOSE, which sits
    /// over the HUD's music and reset buttons. A double click on CLOSE, or a click just as the video closes itself,
    /// reaches neither; a moment later the HUD's buttons work again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_videos_close_never_reaches_the_hud_buttons_beneath_it(bool closedByClick)
    {
        using var run = Started("""{ "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "RewardedAds": "AU" }""");
        var overlay = AdOverlay.Of(run.World)!;
        var gc = CareerLevelOne(run);
        var hud = gc.gamePlayUI!;
        var clicks = new Dictionary<string, int>();
        foreach (var name in new[] { "Reset Button", "Music Button", "Pause Button" })
        {
            clicks[name] = 0;
            LevelRunButtons.In(hud, name).OnClick.AddListener(() => clicks[name]++);
        }
        Assert.True(run.Pump(() => RewardedVideoController.InstanceIn(run.World)!.whichAd is { } ad && ad.IsLoaded()), "no rewarded video loaded");

        run.Click("Get_boosterButton");
        run.Click("Booster Video Button");
        run.Host.Frame();
        Assert.True(overlay.VideoPanel.ActiveInHierarchy, "no video");
        Assert.True(run.Pump(() => run.Prefs.Booter, 10), "the watched video gave no booster");
        Assert.True(hud.ActiveInHierarchy && overlay.IsCovering);
        var close = overlay.SkipButton.Rect.ScreenCenter;
        var reset = LevelRunButtons.In(hud, "Reset Button").Rect.ScreenCenter;
        var music = LevelRunButtons.In(hud, "Music Button").Rect.ScreenCenter;
        Assert.True(overlay.SkipButton.Rect.ScreenBounds.Contains(reset) && overlay.SkipButton.Rect.ScreenBounds.Contains(music), "the close button is not over the HUD's buttons (the case is gone)");

        if (closedByClick)
        {
            // Press and release on CLOSE, then at once a second click there (a double click).
            ClickAt(run, close);
            run.Host.Frame();
            Assert.False(overlay.IsCovering);
            ClickAt(run, close);
            ClickAt(run, reset);
        }
        else
        {
            // The player goes for CLOSE just as the watched video closes itself.
            run.World.Input.SetPointerPosition(close);
            Assert.True(run.Host.RunUntil(() => !overlay.IsCovering, 120), "the watched video did not close itself");
            ClickAt(run, close);
            ClickAt(run, music);
        }
        Assert.Equal(0, clicks["Reset Button"] + clicks["Music Button"]);

        // A moment later the HUD is the player's again.
        run.Host.RunSeconds(AdOverlay.ClickGuardSeconds);
        ClickAt(run, reset);
        Assert.Equal(1, clicks["Reset Button"]);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }
}
