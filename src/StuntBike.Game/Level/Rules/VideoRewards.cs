using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// Where the run's reward buttons ask for a rewarded video (respawn, extra time, fuel refill), one per world
/// (<c>world.GetService&lt;VideoRewards&gt;()</c>). The rewarded-video service plugs its request in here when it
/// exists; until then a request only logs that videos are not available and the offer stays open, so the
/// countdowns and the coin buttons go on as before.
/// </summary>
public sealed class VideoRewards
{
    /// <summary>
    /// Shows a rewarded video for the reward kind ("Respawn", "Time", "Refill"); true when a video was started.
    /// The watched video calls the requesting component's reward operation.
    /// </summary>
    public Func<string, bool>? Request { get; set; }

    public static bool Ask(World world, string rewardKind)
    {
        var request = world.GetService<VideoRewards>().Request;
        if (request == null)
        {
            world.Log.Debug("Rewarded videos are not available yet: " + rewardKind);
            return false;
        }
        return request(rewardKind);
    }
}
