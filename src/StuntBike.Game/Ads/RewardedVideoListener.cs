using StuntBike.Engine.Core;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// Binds one reward operation of the scene (extra time, fuel, booster, garage coins) to the rewarded-video
/// controller: it listens to <see cref="RewardedVideoController.OnUserEarnedRewardEvent"/> from its first frame
/// until it is destroyed, and grants only when the stored kind ("Rewarded") is its <see cref="kind"/>.
/// </summary>
public sealed class RewardedVideoListener : Behaviour
{
    public string kind = "";

    /// <summary>The reward operation.</summary>
    public Action? reward;

    private RewardedVideoController? _controller;
    private Action? _earned;

    /// <summary>What the controller's earned-reward list calls.</summary>
    public Action EarnedAction => _earned ??= OnEarned;

    protected override void OnFirstFrame()
    {
        _controller = RewardedVideoController.InstanceIn(World);
        _controller?.AddListener(this);
    }

    protected override void OnDestroyed()
    {
        if (_controller != null && IsAlive(_controller)) _controller.RemoveListener(this);
        _controller = null;
    }

    private void OnEarned()
    {
        if (RunPrefs.Of(World).Rewarded == kind) Grant();
    }

    /// <summary>Grants the reward now.</summary>
    public void Grant()
    {
        if (reward == null)
        {
            World.Log.Warning($"The '{kind}' reward has no operation bound to it.", this);
            return;
        }
        reward();
    }
}
