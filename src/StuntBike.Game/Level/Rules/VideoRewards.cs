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

    /// <summary>Whether the last request started a video (a video button tells the player when none did).</summary>
    public bool LastStarted { get; private set; }

    public static bool Ask(World world, string rewardKind)
    {
        var rewards = world.GetService<VideoRewards>();
        var request = rewards.Request;
        if (request == null)
        {
            world.Log.Debug("Rewarded videos are not available yet: " + rewardKind);
            rewards.LastStarted = false;
            return false;
        }
        var started = false;
        try
        {
            started = request(rewardKind);
        }
        finally
        {
            rewards.LastStarted = started;
        }
        return started;
    }
}
