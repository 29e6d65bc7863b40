using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Ads;

/// <summary>
/// The level-loading interstitial on the player's road through the levels: it comes over the loading screen the
/// level list and NEXT LEVEL show, holds the loading until it is closed, and never over the ride that follows
/// (while the placement's fresh ad loads behind the ride on the network's own thread).
/// </summary>
public sealed class LoadingAdRideTests
{
    [Fact]
    public void The_level_loading_interstitial_comes_over_the_loading_screen_and_never_over_the_ride_after_it()
    {
        using var run = new AdsRun(remote: """{ "SplashLoadingAdsOnOff": false, "LevelLoadingAds": "A", "CompleteAds": "A" }""", privacy: true);
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu"), "the menu never came");
        var overlay = AdOverlay.Of(run.World)!;
        RideBot? bot = null;
        run.Host.BeforeFrame += _ => bot?.Drive();

        run.Click("Play Button");
        run.Click("Career Mode Button");
        run.Click("Level 1");
        for (var level = 1; level <= 2; level++)
        {
            // The loading screen is up with its ad over it, and the loading waits for the ad.
            Assert.True(run.Host.RunUntil(() => overlay.IsCovering, 10), $"no level-loading interstitial before level {level}");
            Assert.Same(run.Record.LevelLoadingInterstitial, overlay.Current);
            Assert.True(LoadingScreenUp(run), "the interstitial is not over a loading screen");
            run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
            Assert.True(LoadingScreenUp(run), "the level loaded under the ad");
            run.Click("Ad Close Button");

            Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() is { gamePlayUI.ActiveSelf: true, loadingPanel.ActiveSelf: false }, 60 * 60), $"level {level} never started");
            var gc = run.World.FindFirst<GameController>()!;
            bot = LevelRide.BotFor(run.World, gc);
            // The ride to the finish, the placement's next ad loading meanwhile: nothing covers the riding view.
            var done = Ride(run, gc, overlay, 60 * 90);
            bot.Release();
            bot = null;
            Assert.True(done, $"the bot did not finish level {level}");

            // The complete panel's own ad is its moment; then NEXT LEVEL by a click.
            Assert.True(run.Host.RunUntil(() => gc.LevelComplete!.ActiveInHierarchy, 60 * 10));
            run.Host.Frame();
            if (overlay.IsCovering)
            {
                Assert.Same(run.Record.CompleteInterstitial, overlay.Current);
                run.Host.RunSeconds(AdOverlay.CloseDelaySeconds + 0.1f);
                run.Click("Ad Close Button");
            }
            Assert.True(run.Pump(() => run.Record.LevelLoadingInterstitial is { } next && next.IsLoaded()), "no fresh level-loading ad");
            if (level == 2) break;
            ClickButton(run, LevelRunButtons.In(gc.LevelComplete!, "Next Button"));
        }
        Assert.Equal(0, run.World.Log.Count(LogLevel.Exception));
    }

    private static bool LoadingScreenUp(AdsRun run) =>
        run.World.FindFirst<GameController>()?.loadingPanel is { ActiveInHierarchy: true }
        || run.World.FindIncludingInactive("Level Loading Panel") is { ActiveInHierarchy: true };

    /// <summary>Frames until the finish; fails at once when a full-screen ad covers the ride with no panel up.</summary>
    private static bool Ride(AdsRun run, GameController gc, AdOverlay overlay, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (gc.LevelComplete!.ActiveInHierarchy || run.World.FindFirst<StuntBike.Game.Level.Rules.LevelFail>() is { isComplete: true }) return true;
            run.Host.Frame();
            if (i % 8 == 0) Thread.Sleep(1);
            if (!overlay.IsCovering) continue;
            var panels = new[] { gc.pausePanel, gc.levelFailPanel, gc.LevelComplete, gc.RespawnPanel, gc.outofTime, gc.loadingPanel };
            Assert.True(panels.Any(p => p is { ActiveInHierarchy: true }), $"{overlay.Current} came over the ride, {run.World.Time.Time:0.0} s in, with no panel up");
        }
        return false;
    }

    private static void ClickButton(AdsRun run, Button button)
    {
        run.World.Input.SetPointerPosition(button.Rect.ScreenPointAt(0.5f, 0.5f));
        run.Host.Frame();
        run.World.Input.SetPointerButton(PointerButton.Left, true);
        run.Host.Frame();
        run.World.Input.SetPointerButton(PointerButton.Left, false);
        run.Host.Frame();
    }
}
