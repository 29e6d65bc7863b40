using StuntBike.Engine.Core;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a level panel (loading, failed, complete) and reports its progression each time the panel is shown,
/// when the ad settings record's <c>AutoAnalyticsForProgression</c> is on. A game started straight in the level
/// scene (the ride bot, tests) has no record, so nothing is reported. Guarded: a failure is logged.
/// </summary>
public sealed class PanelProgressReport : Behaviour
{
    public ProgressionKind kind;

    protected override void OnEnabled()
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
