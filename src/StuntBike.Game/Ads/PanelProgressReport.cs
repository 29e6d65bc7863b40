using StuntBike.Engine.Core;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a level panel (loading, failed, complete) and reports its progression each time the panel is shown,
/// when the ad settings record's <c>AutoAnalyticsForProgression</c> is on. The report is made at the end of the
/// frame the panel opened in, so the saved level number is the one the button that opened it chose (the next
/// level button shows the loading panel before it raises "CurrentLevel"). A game started straight in the level
/// scene (the ride bot, tests) has no record, so nothing is reported. Guarded: a failure is logged.
/// </summary>
public sealed class PanelProgressReport : Behaviour
{
    public ProgressionKind kind;

    private Action? _report;

    protected override void OnEnabled() => Schedule(_report ??= Report, 0f, nameof(Report));

    private void Report()
    {
        try
        {
            var record = AdsDataManager.InstanceIn(World);
            if (record != null && record.AutoAnalyticsForProgression) ProgressionReport.Send(World, kind);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }
}
