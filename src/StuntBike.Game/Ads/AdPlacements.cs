using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Garage;
using StuntBike.Game.Level;

namespace StuntBike.Game.Ads;

/// <summary>
/// Which screens and panels carry the ad components, with which placement and banner, and the reward operations
/// bound to rewarded videos: the scene data of the ads, put on the scenes' objects once they are built.
/// </summary>
public static class AdPlacements
{
    /// <summary>A loading panel: its placement when shown, and no banner over it.</summary>
    public static void OnLoadingPanel(SceneObject panel, PanelType placement)
    {
        Panel(panel, placement);
        Banner(panel, TargetBanner.NoBanner, AdPosition.Bottom);
    }

    /// <summary>
    /// The menu: a small banner at the bottom of the main, mode, level and settings screens, at the top of the garage;
    /// none over a screen's controls.
    /// </summary>
    public static void AttachToMenu(World world, SceneObject menuRoot, SceneObject?[] screens)
    {
        foreach (var screen in screens)
        {
            if (screen == null) continue;
            var garage = screen.Name == "Garage Screen";
            Banner(screen, TargetBanner.smallBanner, garage ? AdPosition.Top : AdPosition.Bottom);
        }
        var selection = menuRoot.GetComponentInChildren<CarSelection>(includeInactive: true);
        if (selection != null)
        {
            Listen(menuRoot, RewardedVideoRouter.GarageKind, selection.After_WatchVideo);
            if (FindButton(selection.Object, "Video Coins Button") is { } video) VideoOfferNote.AddTo(video, CarSelection.VideoRewardKind);
        }
    }

    /// <summary>
    /// The level scene: the pause, fail, complete and loading panels fire their placements; the panels show a small
    /// banner at the top (the fail panel a large one at the bottom right), the riding HUD none, and no banner ever
    /// lies over the riding controls. The scene's rewarded-video manager grants the respawn; extra time, fuel and
    /// the booster are bound to the controller's watched videos.
    /// </summary>
    public static void AttachToLevel(World world, GameController gc, LevelSceneParts parts)
    {
        Panel(gc.pausePanel, PanelType.Pause);
        Panel(gc.levelFailPanel, PanelType.Fail);
        Panel(gc.LevelComplete, PanelType.Complete);
        if (gc.loadingPanel != null) OnLoadingPanel(gc.loadingPanel, PanelType.Level_Loading);

        Banner(gc.pausePanel, TargetBanner.smallBanner, AdPosition.Top);
        Banner(gc.levelFailPanel, TargetBanner.largeBanner, AdPosition.BottomRight);
        Banner(gc.LevelComplete, TargetBanner.smallBanner, AdPosition.Top);
        Banner(gc.RespawnPanel, TargetBanner.smallBanner, AdPosition.Top);
        Banner(gc.outofTime, TargetBanner.smallBanner, AdPosition.Top);
        Banner(gc.gamePlayUI, TargetBanner.NoBanner, AdPosition.Top);
        if (gc.gamePlayUI != null) gc.gamePlayUI.AddComponent<BannerKeepOut>();

        new SceneObject(world, "RewardedVideoManager").AddComponent<RewardedVideoManager>();
        var host = gc.Object;
        var timer = gc.timerPanel?.GetComponent<Level.Rules.Timer1>();
        if (timer != null) Listen(host, RewardedVideoRouter.TimeKind, timer.GetExtraTime_OnVideo);
        var tank = parts.RefillPanel?.GetComponent<Level.Rules.RefillTank>();
        if (tank != null) Listen(host, RewardedVideoRouter.RefillKind, tank.Refill_On_Video_Success);
        Listen(host, RewardedVideoRouter.BoosterKind, gc.Set_1_Booster);

        if (parts.RespawnVideoButton != null) VideoOfferNote.AddTo(parts.RespawnVideoButton, "Respawn");
        if (parts.OutOfTimeVideoButton != null) VideoOfferNote.AddTo(parts.OutOfTimeVideoButton, "Time");
        if (parts.RefillVideoButton != null) VideoOfferNote.AddTo(parts.RefillVideoButton, "Refill");
        if (parts.BoosterVideoButton != null) VideoOfferNote.AddTo(parts.BoosterVideoButton, "Booster");
    }

    private static void Panel(SceneObject? panel, PanelType placement)
    {
        if (panel == null || panel.GetComponent<PanelAdsController>() != null) return;
        var c = panel.AddComponent<PanelAdsController>();
        c.panelType = placement;
        c.showStatus = ShowStatus.OnActivate;
    }

    private static void Banner(SceneObject? screen, TargetBanner kind, AdPosition position)
    {
        if (screen == null || screen.GetComponent<BannerTransformer>() != null) return;
        var b = screen.AddComponent<BannerTransformer>();
        b.targetBanner = kind;
        b.adPosition = position;
        // Wherever the remote settings put the screen's banner, it never lies over one of the screen's controls.
        if (kind != TargetBanner.NoBanner && screen.GetComponent<BannerKeepOut>() == null) screen.AddComponent<BannerKeepOut>().controlsOnly = true;
    }

    private static void Listen(SceneObject host, string kind, Action reward)
    {
        var l = host.AddComponent<RewardedVideoListener>();
        l.kind = kind;
        l.reward = reward;
    }

    private static Button? FindButton(SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.Object.Name == name) return b;
        return null;
    }
}
