using StuntBike.Engine.Core;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a panel and fires the panel's interstitial placement each time the panel is shown
/// (<see cref="ShowStatus.OnActivate"/>) or hidden (<see cref="ShowStatus.OnDeactivate"/>); the level-loading,
/// fail and complete panels then report the level's start, fail or completion to the analytics services when the
/// record's <c>AutoAnalyticsForProgression</c> is on. The report follows at the end of the frame the panel opened
/// in, so the saved level number is the one the button that opened it chose (the next level button shows the
/// loading panel before it raises "CurrentLevel"). Without an <see cref="AdsController"/> (a game started straight in
/// the level scene) the action is skipped with a warning, its report with it. Guarded: a failure is logged.
/// </summary>
public sealed class PanelAdsController : Behaviour
{
    public PanelType panelType;
    public ShowStatus showStatus;

    private ProgressionKind _kind;
    private Action? _report;

    protected override void OnEnabled()
    {
        if (showStatus == ShowStatus.OnActivate) Fire();
    }

    protected override void OnDisabled()
    {
        if (showStatus == ShowStatus.OnDeactivate) Fire();
    }

    private void Fire()
    {
        try
        {
            var ads = AdsController.InstanceIn(World);
            if (ads == null)
            {
                World.Log.Warning($"{Object.Name}: no AdsController in the game; the {panelType} placement and its report are skipped.", this);
                return;
            }
            ProgressionKind? report;
            switch (panelType)
            {
                case PanelType.Fail: ads.ShowFailAds(); report = ProgressionKind.Fail; break;
                case PanelType.Pause: ads.ShowPauseAds(); report = null; break;
                case PanelType.Complete: ads.ShowCompleteAds(); report = ProgressionKind.Complete; break;
                case PanelType.Level_Loading: ads.ShowLevelLoadingAds(); report = ProgressionKind.Start; break;
                case PanelType.Splash_Loading: ads.ShowSplashLoadingAds(); report = null; break;
                default: return;
            }
            if (report is { } kind && AdsDataManager.InstanceIn(World) is { AutoAnalyticsForProgression: true })
            {
                _kind = kind;
                Schedule(_report ??= Report, 0f, nameof(Report));
            }
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    private void Report()
    {
        try
        {
            ProgressionReport.Send(World, _kind);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }
}
