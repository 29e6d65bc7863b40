using StuntBike.Engine.Core;
using StuntBike.Game.Garage;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Ads;

/// <summary>
/// Where the reward buttons' video requests go (<see cref="VideoRewards.Request"/>): a respawn asks the scene's
/// <see cref="RewardedVideoManager"/> for "Respawn"; extra time, the fuel refill, the booster and the garage's
/// coins ask the <see cref="RewardedVideoController"/> with their kinds, whose listeners grant the reward. A request
/// answers whether a video is on the screen now.
/// </summary>
public static class RewardedVideoRouter
{
    public const string TimeKind = "timer";
    public const string RefillKind = "refill";
    public const string BoosterKind = "booster";
    public const string GarageKind = "cash";

    /// <summary>What the level's and the garage's buttons ask for, and the controller kind each becomes.</summary>
    public static string? ControllerKind(string request) => request switch
    {
        "Time" => TimeKind,
        "Refill" => RefillKind,
        "Booster" => BoosterKind,
        CarSelection.VideoRewardKind => GarageKind,
        _ => null,
    };

    public static void Install(World world) =>
        world.GetService<VideoRewards>().Request = kind => Show(world, kind);

    public static bool Show(World world, string request)
    {
        try
        {
            if (request == "Respawn")
            {
                var manager = RewardedVideoManager.InstanceIn(world);
                if (manager == null)
                {
                    world.Log.Debug("Rewarded videos are not available: no rewarded-video manager in this scene (" + request + ").");
                    return false;
                }
                manager.ShowAd(request);
            }
            else
            {
                var controller = RewardedVideoController.InstanceIn(world);
                var kind = ControllerKind(request);
                if (controller == null || kind == null)
                {
                    world.Log.Debug("Rewarded videos are not available: " + (controller == null ? "no rewarded-video controller" : "no kind") + " for " + request + ".");
                    return false;
                }
                controller.ShowRewardedVideo(kind);
            }
            return AdOverlay.IsVideoShowing(world);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "rewarded videos");
            return false;
        }
    }
}
