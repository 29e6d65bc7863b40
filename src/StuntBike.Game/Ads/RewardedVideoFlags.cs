namespace StuntBike.Game.Ads;

/// <summary>
/// What every rewarded-video manager of a game shares (one per world, <c>world.GetService</c>): whether a shown
/// video may still grant its reward. Kept per world so that games run side by side do not share it.
/// </summary>
public sealed class RewardedVideoFlags
{
    public bool IsRewarded { get; set; }

    /// <summary>The frame the shared rewarded video was last asked to load again (every listening manager hears its close).</summary>
    public long ReloadFrame { get; set; } = -1;

    /// <summary>
    /// The manager that listens now: the newest to start. It stays listening after its scene is gone (the menu has
    /// no manager of its own) until the next scene's manager takes over.
    /// </summary>
    internal RewardedVideoManager? Listening { get; set; }
}
