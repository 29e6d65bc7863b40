using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// Shows a rewarded video for a reward kind (<see cref="ShowAd"/>) on the primary network's shared rewarded video
/// or the video network's rewarded placement, in the order the record's <c>RewardedAds</c> gives ("AU" or "UA"),
/// and grants the reward when the video was watched: "Respawn" brings the rider back through the scene's
/// <see cref="Respawn"/> panel. One manager per scene that holds one; <see cref="isRewarded"/> is shared by every
/// manager of the game, so a video watched while an earlier scene's manager is still listening grants once.
/// The primary network raises its events on its own thread: the grant and the reload run on the main thread.
/// A manager whose scene is gone listens on until the next scene's manager starts, which then takes its place:
/// what an earlier manager would do on a grant or a close, the newer one does the same, and a game that loads
/// level after level does not keep every earlier manager (and its scene object) alive on the networks' lists.
/// </summary>
public sealed class RewardedVideoManager : Behaviour, IVideoAdListener
{
    private static readonly InstanceSlot<RewardedVideoManager> Slot = new();

    /// <summary>The manager of the running scene.</summary>
    public static RewardedVideoManager? Instance => Slot.Get(World.Current);

    internal static RewardedVideoManager? InstanceIn(World world) => Slot.Get(world);

    /// <summary>True from a show request until a grant; a grant happens only while it is set. One for all managers.</summary>
    public static bool isRewarded
    {
        get => World.Current is { } world && world.GetService<RewardedVideoFlags>().IsRewarded;
        set
        {
            if (World.Current is { } world) world.GetService<RewardedVideoFlags>().IsRewarded = value;
        }
    }

    private World? _world;
    private RewardBasedVideoAd? _registered;
    private Action? _grant;
    private Action? _reload;

    private World Game => _world ?? World;

    private RewardedVideoFlags Flags => Game.GetService<RewardedVideoFlags>();

    private AdsDataManager Record =>
        AdsDataManager.InstanceIn(Game) ?? throw new InvalidOperationException("No ad settings record (AdsDataManager) exists.");

    protected override void OnCreated()
    {
        _world = World;
        Slot.Claim(this, keepAcrossScenes: false);
    }

    protected override void OnFirstFrame()
    {
        Flags.IsRewarded = false;
        if (AdsDataManager.InstanceIn(World) == null)
        {
            // A game started straight in this scene (the ride bot, tests) has no ads.
            World.Log.Debug("RewardedVideoManager: no ad settings record; rewarded videos are off in this game.");
            return;
        }
        var before = Flags.Listening;
        if (before != null && before != this) before.StopListening();
        Flags.Listening = this;
        try
        {
            RegisterEvents();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
        try
        {
            AdsServices.Of(World).Video.AddListener(this);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Takes this manager off the shared rewarded video and the video network (a newer one listens now).</summary>
    private void StopListening()
    {
        var video = _registered;
        _registered = null;
        if (video != null)
        {
            video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
            video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            video.OnAdOpening -= HandleRewardBasedVideoOpened;
            video.OnAdStarted -= HandleRewardBasedVideoStarted;
            video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
            video.OnAdClosed -= HandleRewardBasedVideoClosed;
            video.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
        }
        try
        {
            AdsServices.Find(Game)?.Video.RemoveListener(this);
        }
        catch (Exception e)
        {
            Game.Log.Exception(e, this);
        }
    }

    /// <summary>Subscribes the handlers to the record's shared rewarded video (once it exists).</summary>
    public void RegisterEvents()
    {
        var video = Record.rewardBasedVideoAd;
        if (video == null)
        {
            World.Log.Warning("RewardedVideoManager: the shared rewarded video was not loaded at start-up; it is listened to once it exists.", this);
            return;
        }
        if (video == _registered) return;
        _registered = video;
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>Shows a rewarded video for <paramref name="whichReward"/>; with none ready nothing shows and the kind stays stored.</summary>
    public void ShowAd(string whichReward)
    {
        var world = Game;
        RunPrefs.Of(world).Reward = whichReward;
        world.Log.Debug("VideoIsStarted");
        Flags.IsRewarded = true;
        try
        {
            var r = Record;
            if (r.rewardBasedVideoAd != null && r.rewardBasedVideoAd != _registered) RegisterEvents();
            var shared = r.rewardBasedVideoAd;
            var video = AdsServices.Of(world).Video;
            if (r.RewardedAds == "AU")
            {
                if (shared != null && shared.IsLoaded()) shared.Show();
                else if (video.IsReady(r.velmoRewardedID)) video.Show(r.velmoRewardedID);
            }
            else if (r.RewardedAds == "UA")
            {
                if (video.IsReady(r.velmoRewardedID)) video.Show(r.velmoRewardedID);
                else if (shared != null && shared.IsLoaded()) shared.Show();
            }
        }
        catch (Exception e)
        {
            world.Log.Exception(e, this);
        }
    }

    /// <summary>The grant step: while a video may grant, the stored kind is granted ("Respawn" only) and the flag cleared.</summary>
    private void Grant()
    {
        var world = Game;
        var flags = Flags;
        if (!flags.IsRewarded) return;
        var kind = RunPrefs.Of(world).Reward;
        if (kind == "Respawn")
        {
            var respawn = world.FindFirst<Respawn>();
            if (respawn == null) world.Log.Warning("A respawn video was watched, but no respawn panel is open: nothing is granted.", this);
            else respawn.ResPawnPlayer();
        }
        else if (kind is "dozen" or "Car" or "ModeUnlock")
        {
            // Kinds the manager knows but grants nothing for.
        }
        flags.IsRewarded = false;
    }

    // ---- the video network's listener (main thread) ---------------------------------------------

    public void OnVelmoAdsReady(string placementId)
    {
    }

    public void OnVelmoAdsDidError(string message)
    {
    }

    public void OnVelmoAdsDidStart(string placementId)
    {
    }

    public void OnVelmoAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (showResult == ShowResult.Finished) Grant();
        else if (showResult == ShowResult.Failed) Game.Log.Warning("The ad did not finish due to an error.", this);
    }

    void IVideoAdListener.OnVideoAdReady(string placementId) => OnVelmoAdsReady(placementId);

    void IVideoAdListener.OnVideoAdError(string message) => OnVelmoAdsDidError(message);

    void IVideoAdListener.OnVideoAdStart(string placementId) => OnVelmoAdsDidStart(placementId);

    void IVideoAdListener.OnVideoAdFinish(string placementId, ShowResult result) => OnVelmoAdsDidFinish(placementId, result);

    // ---- the shared rewarded video's events (the primary network's thread) ----------------------

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Game.Log.Debug("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    /// <summary>The video was watched: the grant runs on the main thread.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) =>
        AdsServices.Of(Game).MainThread.Post(_grant ??= Grant);

    /// <summary>The video closed: the shared video loads again, on the main thread.</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        AdsServices.Of(Game).MainThread.Post(_reload ??= Reload);

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }

    private void Reload()
    {
        // Managers of earlier scenes still listen: one close loads the video once.
        var flags = Flags;
        if (flags.ReloadFrame == Game.Time.FrameCount) return;
        flags.ReloadFrame = Game.Time.FrameCount;
        try
        {
            var starter = AdsStarter.InstanceIn(Game) ?? throw new InvalidOperationException("No ad start-up object (AdsStarter) exists.");
            starter.RequestRewardBasedVideo();
        }
        catch (Exception e)
        {
            Game.Log.Exception(e, this);
        }
    }
}
