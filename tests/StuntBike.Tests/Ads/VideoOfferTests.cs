using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Level;
using StuntBike.Game.State;

namespace StuntBike.Tests.Ads;

/// <summary>
/// A failed load of the primary network's rewarded ads is not tried again in the run, so a watch-video button whose
/// networks can never fill says so and cannot be pressed, instead of offering a video that never comes; the offer's
/// coin button works as ever. Played in level 1 from the menu, the offers opened and pressed by screen position.
/// </summary>
public sealed class VideoOfferTests
{
    private static AdsRun InLevel(string remote)
    {
        var run = new AdsRun(remote: remote, privacy: true);
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu"), "the menu never came");
        run.Host.Frame();
        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() is { gamePlayUI.ActiveSelf: true, loadingPanel.ActiveSelf: false }, 60 * 60), "the level never started");
        // Every load of the level's start has answered (the controller's own rewarded ad among them).
        Assert.True(run.Pump(() => RewardedVideoController.InstanceIn(run.World)?.whichAd is not { State: AdLoadState.Loading } && run.Services.Primary.PendingWork == 0 && run.Services.MainThread.PendingCount == 0));
        run.Host.RunSeconds(VideoOfferNote.RecheckSeconds);
        return run;
    }

    private const string Quiet = """ "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "PauseAdsOnOff": false """;

    [Theory]
    // Both networks' rewarded units unknown: the primary fails once for good, the video network has no such placement.
    [InlineData("""{ QUIET, "AdmobRewardedID": "no-such-unit", "velmoRewardedID": "no-such-placement" }""", false)]
    // Videos switched off, or an order code that names no pair of networks.
    [InlineData("""{ QUIET, "RewardedAdsOnOff": false }""", false)]
    [InlineData("""{ QUIET, "RewardedAds": "A" }""", false)]
    // The primary failed, but the video network keeps loading its placement: the video comes from there.
    [InlineData("""{ QUIET, "AdmobRewardedID": "no-such-unit" }""", true)]
    [InlineData("""{ QUIET }""", true)]
    public void A_booster_video_button_that_can_never_fill_says_so_and_the_coin_offer_still_works(string remote, bool offered)
    {
        using var run = InLevel(remote.Replace("QUIET", Quiet));
        var gc = run.World.FindFirst<GameController>()!;
        var overlay = AdOverlay.Of(run.World)!;
        run.Click("Get_boosterButton");
        run.Host.Frame();
        Assert.True(gc.boosterPanel!.ActiveInHierarchy);
        var video = LevelRunButtons.In(gc.boosterPanel, "Booster Video Button");
        var caption = video.Object.Transform.Find("Text")!.Object.GetComponent<Label>()!;
        Assert.Equal((offered ? "WATCH VIDEO" : VideoOfferNote.UnavailableText, offered), (caption.Text, video.Interactable));
        Assert.Equal(offered, EventSystem.Find(run.World)!.Navigator.Reachable.Contains(video));

        run.Click("Booster Video Button");
        run.Host.Frame();
        Assert.Equal(offered, overlay.IsCovering);
        if (offered)
        {
            Assert.True(run.Pump(() => run.Prefs.Booter && !overlay.IsCovering, 10), "the watched video gave no booster");
            return;
        }
        Assert.Equal(VideoOfferNote.UnavailableText, caption.Text);
        Assert.True(gc.boosterPanel.ActiveInHierarchy);

        // The coins buy it all the same.
        run.Prefs.TotalCash = Prices.Booster;
        run.Click("Buy Booster Button");
        Assert.True(run.Prefs.Booter);
        Assert.False(gc.boosterPanel.ActiveInHierarchy);
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_respawn_offer_says_so_too_and_a_video_network_that_comes_back_with_new_settings_offers_its_video_again()
    {
        using var run = InLevel("""{ QUIET, "AdmobRewardedID": "no-such-unit", "velmoRewardedID": "no-such-placement" }""".Replace("QUIET", Quiet));
        var gc = run.World.FindFirst<GameController>()!;
        Assert.Equal(AdLoadState.FailedToLoad, run.Record.rewardBasedVideoAd!.State);
        gc.RespawnPanel!.SetActive(true); // as a fall after a checkpoint opens it
        run.Host.Frame();
        var respawn = LevelRunButtons.In(gc.RespawnPanel, "Respawn Video Button");
        var note = respawn.Object.GetComponent<VideoOfferNote>()!;
        Assert.True(note.Unavailable && !respawn.Interactable);

        // New remote settings name the video network's placement: the button is offered again.
        run.RefreshRemote("""{ QUIET, "AdmobRewardedID": "no-such-unit", "velmoRewardedID": "rewardedVideo" }""".Replace("QUIET", Quiet));
        run.Host.RunSeconds(VideoOfferNote.RecheckSeconds + 0.05f);
        Assert.False(note.Unavailable);
        Assert.True(respawn.Interactable);
        Assert.Equal("WATCH VIDEO", respawn.Object.Transform.Find("Text")!.Object.GetComponent<Label>()!.Text);
    }
}
