using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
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

    /// <summary>
    /// Whether a request can still start a video in this run: false only when neither of its networks can ever have
    /// one ready. The primary network's video is not loaded again after a failed load (it is only after a close), so
    /// a failed one counts as gone; the video network keeps trying a placement it knows, so it counts while it runs
    /// with that placement. A video spent by a show is loaded again when it closes. Videos switched off, or an order code that names no network pair, leave none either.
    /// </summary>
    public static bool CanStillShow(World world, string request)
    {
        try
        {
            // A game without the ad services (another video hook, or none) is not judged here.
            var r = AdsDataManager.InstanceIn(world);
            var services = AdsServices.Find(world);
            if (r == null || services == null) return true;
            if (r.RewardedAds is not ("AU" or "UA")) return false;
            NetworkAd? primary;
            if (request == "Respawn")
            {
                primary = r.rewardBasedVideoAd;
            }
            else
            {
                if (!r.RewardedAdsOnOff || ControllerKind(request) == null) return false;
                if (RewardedVideoController.InstanceIn(world) is not { } controller) return true;
                primary = controller.whichAd;
            }
            // A spent video is loaded again once it closes.
            if (primary is { State: AdLoadState.Loading or AdLoadState.Loaded or AdLoadState.Spent }) return true;
            var video = services.Video;
            return video.IsInitialized && video.HasPlacement(r.velmoRewardedID);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "rewarded videos");
            return true;
        }
    }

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
