using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Tests.Ads;

/// <summary>
/// Rewarded videos on the game started from its first scene, with networks that fill every load and play videos
/// of 0.05 real seconds: the respawn through the scene's manager, the controller's kinds and listeners, and whole
/// runs where the player falls after the checkpoint and watches (or skips) the respawn video.
/// </summary>
public sealed class RewardedVideoTests
{
    private static AdsRun Started(string remote = AdsRun.NoInterstitials, bool privacy = false)
    {
        var run = new AdsRun(remote: remote, privacy: privacy);
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.Services.Video.IsReady("rewardedVideo") && RewardedVideoController.Instance?.whichAd is { } w && w.IsLoaded()),
            "the rewarded videos never got ready");
        return run;
    }

    /// <summary>A level scene with its manager: the level list's level 1 in level mode on the first bike.</summary>
    private static GameController InLevel(AdsRun run)
    {
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 0;
        run.Prefs.SelectedCar = 0;
        run.World.StartScene(GamePlayScene.BuildIndex);
        run.Host.Frame();
        return run.World.FindFirst<GameController>()!;
    }

    private static void Press(AdsRun run, Button button)
    {
        run.World.Input.SetPointerPosition(button.Rect.ScreenCenter);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, true);
        run.Host.Frame();
        run.World.Input.SetPointerButton(StuntBike.Engine.Input.PointerButton.Left, false);
        run.Host.Frame();
        // What the click showed is drawn from the next frame.
        run.Host.Frame();
    }

    private static bool Covered(AdsRun run) => AdOverlay.Of(run.World)!.IsCovering;

    [Theory]
    [InlineData("AU", "primary")]
    [InlineData("UA", "rewardedVideo")]
    [InlineData("AX", "none")]
    [InlineData("", "none")]
    public void The_respawn_video_plays_on_the_network_the_order_code_puts_first(string code, string expected)
    {
        using var run = Started();
        InLevel(run);
        run.Record.RewardedAds = code;
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        var shown = run.Record.rewardBasedVideoAd!.IsShowing ? "primary" : run.Services.Video.Current?.PlacementId ?? "none";
        Assert.Equal(expected, shown);
        Assert.Equal("Respawn", run.Prefs.Reward);
        Assert.True(RewardedVideoManager.isRewarded);
        Assert.True(run.World.Log.Contains(LogLevel.Debug, "VideoIsStarted"));
        if (expected != "none") return;
        // Nothing showed, so nothing is ever granted.
        run.Host.RunSeconds(0.5f);
        Assert.True(RewardedVideoManager.isRewarded);
        Assert.False(run.World.Log.Contains(LogLevel.Warning, "no respawn panel"));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_and_the_next_finished_one_of_any_placement_grants_the_stored_kind()
    {
        using var run = Started("""{ "RewardedAds": "UA", "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "FailAdsOnOff": false, "CompleteAdsOnOff": false, "PauseAdsOnOff": false }""");
        InLevel(run);
        // A video long enough that the skip lands before its end however slowly the frames come (they take
        // real time); the next one is short again.
        var seconds = run.Services.Video.Settings.VideoSeconds;
        run.Services.Video.Settings.VideoSeconds = 60;
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        run.Host.Frame();
        Assert.Equal("rewardedVideo", run.Services.Video.Current!.PlacementId);
        run.Click("Ad Skip Button");
        run.Host.Frame();
        run.Services.Video.Settings.VideoSeconds = seconds;
        Assert.Null(run.Services.Video.Current);
        Assert.False(Covered(run));
        Assert.True(RewardedVideoManager.isRewarded);
        Assert.False(run.World.Log.Contains(LogLevel.Warning, "no respawn panel"));

        // An interstitial video of the video network, watched to its end: the manager grants what it stored.
        Assert.True(run.Pump(() => run.Services.Video.IsReady("video")));
        run.Services.Video.Show("video");
        Assert.True(run.Pump(() => run.Services.Video.Current == null));
        Assert.False(RewardedVideoManager.isRewarded);
        // No respawn panel is open: a warning, and no coins taken.
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "no respawn panel is open"));
        Assert.Equal(0, run.Prefs.TotalCash);
    }

    [Fact]
    public void With_the_level_scene_loaded_twice_one_watched_video_grants_once()
    {
        using var run = Started();
        InLevel(run);
        var gc = InLevel(run);
        // The respawn panel is open (as after a fall past the checkpoint), with the crashed bike in play.
        gc.RespawnPanel!.SetActive(true);
        run.Host.Frame();
        var loadsBefore = run.Services.Primary.LoadCount;
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        Assert.True(run.Record.rewardBasedVideoAd!.IsShowing);
        Assert.True(run.Pump(() => !Covered(run) && !gc.RespawnPanel.ActiveSelf));
        Assert.True(run.Pump(() => run.Record.rewardBasedVideoAd!.IsLoaded()));
        run.Host.RunFrames(3);
        // One load of the shared video again, not one per listening manager.
        Assert.Equal(1, run.Services.Primary.LoadCount - loadsBefore);
        // The first grant respawned; the earlier scene's manager, still listening, found nothing left to grant.
        Assert.NotNull(gc.RespawnPanel.GetComponent<Respawn>()!.Newplayer);
        Assert.False(RewardedVideoManager.isRewarded);
        Assert.False(run.World.Log.Contains(LogLevel.Warning, "no respawn panel"));
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ManagerOf(AdsRun run) => new(RewardedVideoManager.InstanceIn(run.World) ?? throw new InvalidOperationException("no manager"));

    [Fact]
    public void A_level_played_again_and_again_keeps_only_the_newest_manager_and_a_watched_video_still_grants_once()
    {
        using var run = Started();
        InLevel(run);
        run.Host.RunFrames(5);
        var first = ManagerOf(run);
        for (var i = 0; i < 4; i++)
        {
            // REPLAY from the pause panel, as a player plays the level again.
            var gc = run.World.FindFirst<GameController>()!;
            Assert.True(run.Pump(() => gc.gamePlayUI is { ActiveInHierarchy: true }), "the level never started");
            run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, true);
            run.Host.Frame();
            run.World.Input.SetKey(StuntBike.Engine.Input.Key.Escape, false);
            Assert.True(run.Pump(() => gc.pausePanel is { ActiveInHierarchy: true }), "the pause panel did not open");
            Press(run, Level.LevelRun.ButtonIn(gc.pausePanel!, "Replay Button"));
            // The loading bar takes a thousand frames: counted in frames, not in the wall clock of a busy machine.
            Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() is { } next && next != gc && RewardedVideoManager.InstanceIn(run.World) != null, 5000), "the level was not loaded again");
            run.Host.RunFrames(5);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The first scene's manager is no longer held by the networks it listened to.
        Assert.False(first.IsAlive);

        var level = run.World.FindFirst<GameController>()!;
        level.RespawnPanel!.SetActive(true);
        run.Host.Frame();
        var loadsBefore = run.Services.Primary.LoadCount;
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        Assert.True(run.Pump(() => !Covered(run) && !level.RespawnPanel.ActiveSelf));
        Assert.True(run.Pump(() => run.Record.rewardBasedVideoAd!.IsLoaded()));
        run.Host.RunFrames(3);
        Assert.Equal(1, run.Services.Primary.LoadCount - loadsBefore);
        Assert.NotNull(level.RespawnPanel.GetComponent<Respawn>()!.Newplayer);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void With_rewarded_videos_switched_off_after_start_up_the_controller_only_stores_the_kind_and_the_manager_still_shows()
    {
        using var run = Started();
        InLevel(run);
        run.Record.RewardedAdsOnOff = false;
        RewardedVideoController.Instance!.ShowRewardedVideo("timer");
        Assert.Equal("timer", run.Prefs.Rewarded);
        Assert.False(AdOverlay.IsVideoShowing(run.World));
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        Assert.True(run.Record.rewardBasedVideoAd!.IsShowing);
    }

    [Fact]
    public void A_controller_video_of_the_video_network_invokes_no_event_list_and_its_listener_still_grants()
    {
        using var run = Started();
        var controller = RewardedVideoController.Instance!;
        var invoked = new List<string>();
        foreach (var (name, list) in new[]
                 {
                     ("loaded", controller.OnAdLoadedEvent), ("failed", controller.OnAdFailedToLoadEvent), ("opening", controller.OnAdOpeningEvent),
                     ("failedToShow", controller.OnAdFailedToShowEvent), ("earned", controller.OnUserEarnedRewardEvent), ("closed", controller.OnAdClosedEvent),
                     ("leaving", controller.OnAdLeavingApplicationEvent),
                 })
            list.AddListener(() => invoked.Add(name));
        var granted = 0;
        var host = new SceneObject(run.World, "Reward Host");
        var listener = host.AddComponent<RewardedVideoListener>();
        listener.kind = "cash";
        listener.reward = () => granted++;
        run.Host.Frame();

        controller.whichAd = null; // spent: "AU" goes on to the video network
        controller.ShowRewardedVideo("cash");
        Assert.Equal("rewardedVideo", run.Services.Video.Current!.PlacementId);
        Assert.True(controller.isReward);
        Assert.True(run.Pump(() => run.Services.Video.Current == null));
        Assert.Empty(invoked);
        Assert.Equal(1, granted);
        Assert.False(controller.isReward);

        // Through the primary network the earned-reward list runs and grants the listener of the kind only.
        controller.RequestRewardedAd();
        Assert.True(run.Pump(() => controller.whichAd!.IsLoaded()));
        controller.ShowRewardedVideo("timer");
        Assert.True(run.Pump(() => !AdOverlay.IsVideoShowing(run.World) && invoked.Contains("closed")));
        Assert.Contains("earned", invoked);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void The_garages_video_button_plays_the_video_and_adds_500_and_with_no_video_ready_it_says_so()
    {
        using var run = Started(privacy: true);
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu", 10));
        run.Host.Frame();
        run.Click("Garage Button");
        run.Prefs.TotalCash = 40;
        run.Click("Video Coins Button");
        run.Host.Frame();
        Assert.True(AdOverlay.Of(run.World)!.VideoPanel.ActiveInHierarchy);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Pump(() => !Covered(run)));
        run.Host.Frame();
        Assert.Equal(540, run.Prefs.TotalCash);
        Assert.Equal("cash", run.Prefs.Rewarded);
        Assert.Equal(1f, run.World.Time.TimeScale);

        // Nothing ready on either network yet (the controller's ad spent, loaded again only when it closes): the
        // button says so for a while, then shows its caption again. The controller's own reload after the video
        // is let finish first, so it cannot put a fresh ad in place of the spent one under the click.
        Assert.True(run.Pump(() => RewardedVideoController.Instance!.whichAd?.IsLoaded() == true));
        var spent = new RewardedAd(run.Services.Primary, run.Record.AdmobRewardedID);
        spent.LoadAd(AdRequest.Empty());
        Assert.True(run.Pump(() => spent.IsLoaded()));
        spent.Show();
        spent.Close();
        RewardedVideoController.Instance!.whichAd = spent;
        run.Record.velmoRewardedID = "no-such-placement";
        run.Click("Video Coins Button");
        var caption = run.World.Find("Video Coins Button")!.Transform.Find("Text")!.Object.GetComponent<Label>()!;
        Assert.Equal(VideoOfferNote.NoVideoText, caption.Text);
        Assert.False(Covered(run));
        run.Host.RunSeconds(VideoOfferNote.ShowSeconds + 0.1f);
        Assert.Equal("+500", caption.Text);
        Assert.Equal(540, run.Prefs.TotalCash);
    }

    [Fact]
    public void Extra_time_the_fuel_refill_and_the_booster_are_each_bought_with_a_watched_video()
    {
        using var run = Started();
        run.Prefs.TotalCash = 0;
        run.Prefs.GameMode = GameMode.Level;
        run.Prefs.CurrentLevel = 3; // the level with a time budget
        run.World.StartScene(GamePlayScene.BuildIndex);
        run.Host.RunSeconds(2.1f);
        var gc = run.World.FindFirst<GameController>()!;
        var timer = gc.timerPanel!.GetComponent<Timer1>()!;
        var overlay = AdOverlay.Of(run.World)!;

        void Watch(Button button)
        {
            Press(run, button);
            Assert.True(overlay.VideoPanel.ActiveInHierarchy, button.Object.Name + " showed no video");
            Assert.True(run.Pump(() => !overlay.IsCovering), "the video never ended");
            run.Host.Frame();
            // The controller's next ad loads as the last one closes.
            Assert.True(run.Pump(() => RewardedVideoController.Instance!.whichAd!.IsLoaded()));
        }

        // Out of time: the game stops and the panel offers 120 s more.
        timer.time = 0.2f;
        Assert.True(run.Host.RunUntil(() => gc.outofTime!.ActiveSelf, 60));
        Assert.Equal(0f, run.World.Time.TimeScale);
        // The panel's ring runs in real time; under the video (0.8 s of frames at least) it stands still.
        var ring = gc.outofTime!.GetComponentsInChildren<UiAnimator>().Single(a => a.Clip == UiClip.FillRing);
        var ringBefore = ring.Elapsed;
        Watch(LevelRunButtons.In(gc.outofTime!, "Extra Time Video Button"));
        Assert.InRange(ring.Elapsed - ringBefore, 0f, 0.1f);
        Assert.False(gc.outofTime!.ActiveSelf);
        Assert.InRange(timer.time, 119f, 120.2f);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(("timer", 1), (run.Prefs.Rewarded, run.Prefs.Store.GetInt(PrefsKeys.VideoMarkTime)));

        // The fuel station's offer: the low-fuel warning goes and the panel closes.
        var refill = run.World.FindIncludingInactive("Fuel Refill Panel")!;
        refill.SetActive(true);
        gc.lowFueltext!.SetActive(true);
        run.Host.Frame();
        Watch(LevelRunButtons.In(refill, "Refill Video Button"));
        Assert.False(refill.ActiveSelf);
        Assert.False(gc.lowFueltext.ActiveSelf);

        // The booster offer: a full charge, the game running again.
        Press(run, gc.Get_boosterButton!.GetComponent<Button>()!);
        Assert.True(gc.boosterPanel!.ActiveSelf);
        Watch(LevelRunButtons.In(gc.boosterPanel, "Booster Video Button"));
        Assert.False(gc.boosterPanel.ActiveSelf);
        Assert.True(run.Prefs.Booter);
        Assert.Equal(1f, run.Prefs.FillAmount);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.Equal(0, run.Prefs.TotalCash);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Leaving_the_level_while_a_respawn_video_plays_grants_nothing_and_the_menu_runs_again_once_it_ends()
    {
        using var run = Started();
        var gc = InLevel(run);
        gc.RespawnPanel!.SetActive(true);
        run.Host.Frame();
        RewardedVideoManager.Instance!.ShowAd("Respawn");
        run.Host.Frame();
        Assert.True(Covered(run));

        // The game is left for the menu under the video (a scene change the player did not see).
        run.World.LoadScene(StuntBike.Game.Menu.MenuScene.BuildIndex);
        run.Host.Frame();
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Pump(() => !Covered(run)));
        run.Host.Frame();
        Assert.Equal((1f, false), (run.World.Time.TimeScale, run.World.Audio.Paused));
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "no respawn panel is open"));
        Assert.False(RewardedVideoManager.isRewarded);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));

        // An interstitial up over a scene change closes into the new scene's own time scale.
        (run.Record.FailAdsOnOff, run.Record.FailAds, run.Record.velmoVideoID) = (true, "U", "no-such-placement");
        Assert.True(run.Pump(() => run.Services.Video.IsReady("image")));
        AdsController.Instance!.ShowFailAds();
        run.Host.Frame();
        Assert.True(Covered(run));
        run.World.LoadScene(StuntBike.Game.Menu.MenuScene.BuildIndex);
        run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
        run.Click("Ad Close Button");
        run.Host.Frame();
        Assert.Equal((1f, false), (run.World.Time.TimeScale, run.World.Audio.Paused));
    }

    /// <summary>The bike ridden past level 1's checkpoint (z 50) and off the edge into the water; the respawn panel opens.</summary>
    private static GameController FellPastTheCheckpoint(AdsRun run)
    {
        var gc = InLevel(run);
        var spawn = gc.Levels_SpawnPoints[0]!.Transform.Position;
        RideBot? bot = new RideBot(run.World, [spawn, new Vector3(0f, 0f, 53f), new Vector3(40f, 0f, 75f)]);
        void Drive(World _) => bot?.Drive();
        run.Host.BeforeFrame += Drive;
        Assert.True(run.Host.RunUntil(() => gc.RespawnPanel!.ActiveSelf, 60 * 60), "the respawn panel never opened");
        bot.Release();
        bot = null;
        run.Host.BeforeFrame -= Drive;
        return gc;
    }

    [Fact]
    public void A_fall_after_the_checkpoint_a_respawn_video_watched_to_its_end_and_the_ride_on_to_the_finish()
    {
        using var run = Started();
        run.Prefs.TotalCash = 100;
        var gc = FellPastTheCheckpoint(run);
        var respawn = gc.RespawnPanel!.GetComponent<Respawn>()!;
        var health = gc.HealthBar!.FillAmount;
        var cash = run.Prefs.TotalCash;

        Press(run, LevelRunButtons.In(gc.RespawnPanel, "Respawn Video Button"));
        var overlay = AdOverlay.Of(run.World)!;
        Assert.True(overlay.VideoPanel.ActiveInHierarchy);
        Assert.Equal((0f, true), (run.World.Time.TimeScale, run.World.Audio.Paused));
        var calls = respawn.CountdownCalls;
        Assert.True(run.Pump(() => !Covered(run)), "the video never ended");
        run.Host.Frame();

        // The reward: a fresh bike at the checkpoint, the HUD back, the health bar as it was, no coins taken.
        Assert.False(gc.RespawnPanel.ActiveSelf);
        Assert.NotNull(respawn.Newplayer);
        Assert.Equal(gc.newTransform!.Transform.Position.Z, respawn.Newplayer!.Transform.Position.Z, 0);
        Assert.True(gc.gamePlayUI!.ActiveSelf);
        Assert.Equal(health, gc.HealthBar.FillAmount);
        Assert.Equal(cash, run.Prefs.TotalCash);
        Assert.Equal((1f, false), (run.World.Time.TimeScale, run.World.Audio.Paused));
        Assert.Equal(1, run.Prefs.Store.GetInt(PrefsKeys.VideoMarkRespawn));
        Assert.True(respawn.CountdownCalls - calls <= 2, "the countdown ran on under the video");

        // Ride on from the checkpoint to the finish.
        var bot = LevelRide.BotFor(run.World, gc);
        void Drive(World _) => bot.Drive();
        run.Host.BeforeFrame += Drive;
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<LevelFail>() is { isComplete: true }, 60 * 120), "the respawned bike never finished");
        run.Host.BeforeFrame -= Drive;
        bot.Release();
        run.Host.RunSeconds(3.1f);
        Assert.True(gc.LevelComplete!.ActiveSelf);
        Assert.False(gc.levelFailPanel!.ActiveSelf);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void A_skipped_respawn_video_grants_nothing_and_the_countdown_goes_on_to_the_failed_panel()
    {
        using var run = Started();
        run.Prefs.TotalCash = 100;
        var gc = FellPastTheCheckpoint(run);
        var respawn = gc.RespawnPanel!.GetComponent<Respawn>()!;
        var cash = run.Prefs.TotalCash;

        Press(run, LevelRunButtons.In(gc.RespawnPanel, "Respawn Video Button"));
        Assert.True(Covered(run));
        var calls = respawn.CountdownCalls;
        run.Click("Ad Skip Button");
        run.Host.Frame();
        Assert.False(Covered(run));
        run.Host.RunSeconds(1f);
        Assert.True(gc.RespawnPanel.ActiveSelf);
        Assert.Null(respawn.Newplayer);
        Assert.True(respawn.CountdownCalls > calls + 30, "the countdown did not go on");
        Assert.True(RewardedVideoManager.isRewarded);

        Assert.True(run.Host.RunUntil(() => gc.levelFailPanel!.ActiveSelf, 1100));
        Assert.False(gc.RespawnPanel.ActiveSelf);
        Assert.Null(respawn.Newplayer);
        Assert.Equal(cash, run.Prefs.TotalCash);
    }
}
