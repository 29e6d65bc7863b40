using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Ads;

/// <summary>
/// Where the banners come on the menu screens, the riding HUD and the level's panels, at the window's first size and
/// at other sizes and shapes the window can take (resized, full screen on another monitor, turned upright): no
/// banner lies over a control the player could otherwise press, also where the remote settings move a screen's
/// banner.
/// </summary>
public sealed class BannerLayoutTests
{
    /// <summary>Every control that could be pressed now (nothing but a banner over its centre) that a shown banner overlaps.</summary>
    private static List<string> ControlsUnderBanners(AdsRun run, string screen)
    {
        var overlay = AdOverlay.Of(run.World)!;
        var canvas = UiCanvas.Of(run.World);
        canvas.BuildDrawList();
        var found = new List<string>();
        foreach (var kind in new[] { TargetBanner.smallBanner, TargetBanner.mediumBanner, TargetBanner.largeBanner, TargetBanner.adaptiveBanner })
        {
            var strip = overlay.BannerObject(kind);
            if (!strip.ActiveInHierarchy) continue;
            var banner = strip.GetComponent<UiRect>()!.CanvasBounds;
            foreach (var control in run.World.FindAll<UiControl>())
            {
                if (control is not (Button or Toggle or Slider) || !control.IsActiveAndEnabled || !control.Interactable) continue;
                if (control.Object.Transform.IsChildOf(overlay.Object.Transform)) continue;
                var r = control.Rect.CanvasBounds;
                if (!(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax)) continue;
                var top = canvas.HitTestAll(canvas.CanvasToScreen(r.Center)).FirstOrDefault(h => !h.Object.Transform.IsChildOf(overlay.Object.Transform));
                for (var t = top?.Object.Transform; t != null; t = t.Parent)
                {
                    if (t.Object != control.Object) continue;
                    found.Add($"{screen}: the {kind} at {banner} over {control.Object.Name} at {r}");
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>Remote settings that move each screen's banner to where its controls are.</summary>
    private const string MovedOverControls = """
        { "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "FailAdsOnOff": false, "CompleteAdsOnOff": false, "PauseAdsOnOff": false,
          "smallBannerPosMain Screen": "center", "smallBannerPosMode Screen": "center", "smallBannerPosLevel Screen": "topLeft",
          "smallBannerPosSettings Screen": "center", "smallBannerPosGarage Screen": "bottomCenter", "smallBannerPospausePanel": "center",
          "largeBannerPoslevelFailPanel": "center", "smallBannerPosLevelComplete": "center", "smallBannerPosRespawnPanel": "center" }
        """;

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(800, 600, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, true)]
    [InlineData(800, 600, true)]
    public void No_banner_lies_over_a_control_of_the_menus_the_hud_or_the_level_panels(int width, int height, bool movedByRemote)
    {
        using var run = new AdsRun(remote: movedByRemote ? MovedOverControls : AdsRun.NoInterstitials, privacy: true);
        UiCanvas.Of(run.World).SetScreenSize(width, height);
        run.Prefs.UnlockLevel = 12; // two pages of the level list, both page buttons on
        run.Launch();
        run.LoadsSettled();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu"), "the menu never came");
        Assert.True(run.Pump(() => run.Record.smallBanner is { IsLoaded: true } && run.Record.largeBanner is { IsLoaded: true }), "the banners never loaded");
        var shown = 0;
        void Look(string screen)
        {
            run.Host.Frame();
            run.Host.Frame();
            if (AdOverlay.Of(run.World)!.BannerObject(TargetBanner.smallBanner).ActiveInHierarchy
                || AdOverlay.Of(run.World)!.BannerObject(TargetBanner.largeBanner).ActiveInHierarchy) shown++;
            var under = ControlsUnderBanners(run, screen);
            Assert.True(under.Count == 0, string.Join("\n", under));
        }

        Look("main");
        run.Click("Settings Button");
        Look("settings");
        run.Click("Back Button");
        run.Click("Garage Button");
        Look("garage");
        run.Click("Back Button");
        run.Click("Play Button");
        Look("modes");
        run.Click("Career Mode Button");
        Look("levels, page 1");
        run.Click("Next Page Button");
        Look("levels, page 2");
        run.Click("Previous Page Button");
        run.Click("Level 1");
        Assert.True(run.Host.RunUntil(() => run.World.FindFirst<GameController>() is { gamePlayUI.ActiveSelf: true, loadingPanel.ActiveSelf: false }, 60 * 60), "the level never started");
        var gc = run.World.FindFirst<GameController>()!;
        Look("riding");
        run.Click("Pause Button");
        Look("pause");
        run.Click("Resume Button");
        // The panels the ride's end opens, each over the HUD as the rules open it.
        foreach (var panel in new[] { gc.levelFailPanel!, gc.LevelComplete!, gc.RespawnPanel!, gc.outofTime! })
        {
            panel.SetActive(true);
            Look(panel.Name);
            panel.SetActive(false);
        }
        // Moved over its controls, a screen's banner goes to the top or bottom centre, or away.
        Assert.True(shown >= (movedByRemote ? 4 : 8), $"banners showed on only {shown} screens");
    }
}
