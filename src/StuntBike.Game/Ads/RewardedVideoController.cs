using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// Shows rewarded videos for the scene's reward buttons (<see cref="ShowRewardedVideo"/>) on a rewarded ad of its
/// own (<see cref="whichAd"/>) or the video network's rewarded placement content, in the order the record's
/// <c>RewardedAds</c> gives. Its ad's events invoke the event lists of the same names, on the main thread; the
/// scene binds the reward operations to <see cref="OnUserEarnedRewardEvent"/>. A video of the video network
/// invokes none of the lists: it ends in <see cref="AdFinished"/>, which hands a watched video's reward to the
/// listeners of the stored kind (<see cref="RewardedVideoListener"/>). One instance survives scene changes.
/// </summary>
public sealed class RewardedVideoController : Behaviour
{
    private static readonly InstanceSlot<RewardedVideoController> Slot = new();

    /// <summary>The kinds the controller knows ("Rewarded" holds the last one asked for).</summary>
    public static readonly string[] Kinds = ["cash", "mode", "model", "level", "timer", "levelrespawn", "double"];

    public static RewardedVideoController? Instance => Slot.Get(World.Current);

    internal static RewardedVideoController? InstanceIn(World world) => Slot.Get(world);

    public RewardedAd? whichAd;
    public UiEvent OnAdLoadedEvent = new();
    public UiEvent OnAdFailedToLoadEvent = new();
    public UiEvent OnAdOpeningEvent = new();
    public UiEvent OnAdFailedToShowEvent = new();
    public UiEvent OnUserEarnedRewardEvent = new();
    public UiEvent OnAdClosedEvent = new();
    public UiEvent OnAdLeavingApplicationEvent = new();
    public bool isReward;

    private readonly List<RewardedVideoListener> _listeners = new();
    private World? _world;
    private Action? _loaded, _failedToLoad, _opening, _failedToShow, _earned, _closed;

    private World Game => _world ?? World;

    private AdsDataManager Record =>
        AdsDataManager.InstanceIn(Game) ?? throw new InvalidOperationException("No ad settings record (AdsDataManager) exists.");

    protected override void OnCreated()
    {
        _world = World;
        Slot.Claim(this);
    }

    protected override void OnFirstFrame()
    {
        try
        {
            if (Record.RewardedAdsOnOff) RequestRewardedAd();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Loads a new rewarded ad (a button or <see cref="OnAdClosedEvent"/> may call it).</summary>
    public void RequestRewardedVideos() => RequestRewardedAd();

    /// <summary>Loads a new <see cref="whichAd"/> when rewarded videos are on; the previous one is dropped.</summary>
    public void RequestRewardedAd()
    {
        if (!Record.RewardedAdsOnOff) return;
        try
        {
            var ad = new RewardedAd(AdsServices.Of(Game).Primary, Record.AdmobRewardedID);
            whichAd = ad;
            // Subscribed before the load starts: a load answered at once must not be missed.
            ad.OnAdLoaded += (_, _) => ToMain(_loaded ??= () => OnAdLoadedEvent.Invoke(this));
            ad.OnAdFailedToLoad += (_, _) => ToMain(_failedToLoad ??= () => OnAdFailedToLoadEvent.Invoke(this));
            ad.OnAdOpening += (_, _) => ToMain(_opening ??= () => OnAdOpeningEvent.Invoke(this));
            ad.OnAdFailedToShow += (_, _) => ToMain(_failedToShow ??= () => OnAdFailedToShowEvent.Invoke(this));
            ad.OnAdClosed += (_, _) => ToMain(_closed ??= () => OnAdClosedEvent.Invoke(this));
            ad.OnUserEarnedReward += (_, _) => ToMain(_earned ??= () => OnUserEarnedRewardEvent.Invoke(this));
            ad.LoadAd(AdRequest.Empty());
        }
        catch (Exception e)
        {
            Game.Log.Exception(e, this);
        }
    }

    private void ToMain(Action action) => AdsServices.Of(Game).MainThread.Post(action);

    /// <summary>Shows a rewarded video for <paramref name="whichReward"/>; the kind is stored even when videos are off.</summary>
    public void ShowRewardedVideo(string whichReward)
    {
        var world = Game;
        RunPrefs.Of(world).Rewarded = whichReward;
        var r = Record;
        if (!r.RewardedAdsOnOff) return;
        try
        {
            var video = AdsServices.Of(world).Video;
            if (r.RewardedAds == "AU")
            {
                if (whichAd != null && whichAd.IsLoaded())
                {
                    isReward = true;
                    whichAd.Show();
                }
                else
                {
                    var content = video.GetPlacementContent(r.velmoRewardedID);
                    isReward = true;
                    if (content.IsShowableAd) content.Show(AdFinished);
                }
            }
            else if (r.RewardedAds == "UA")
            {
                var content = video.GetPlacementContent(r.velmoRewardedID);
                if (content.IsShowableAd)
                {
                    isReward = true;
                    content.Show(AdFinished);
                }
                else
                {
                    isReward = true;
                    if (whichAd != null && whichAd.IsLoaded()) whichAd.Show();
                }
            }
        }
        catch (Exception e)
        {
            world.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// The end of a video of the video network. For a kind the controller knows, a set <see cref="isReward"/> is
    /// cleared; a video watched to its end then hands the reward to the listeners of the stored kind (none of the
    /// event lists is invoked). Skipped or failed videos grant nothing.
    /// </summary>
    public void AdFinished(ShowResult result)
    {
        var world = Game;
        var kind = RunPrefs.Of(world).Rewarded;
        if (!isReward) return;
        if (Array.IndexOf(Kinds, kind) >= 0) isReward = false;
        if (result != ShowResult.Finished) return;
        isReward = false;
        GrantToListeners(kind);
    }

    /// <summary>Adds a listener that grants a reward kind (the scene's reward operations).</summary>
    public void AddListener(RewardedVideoListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
        OnUserEarnedRewardEvent.AddListener(listener.EarnedAction);
    }

    public void RemoveListener(RewardedVideoListener listener)
    {
        _listeners.Remove(listener);
        OnUserEarnedRewardEvent.RemoveListener(listener.EarnedAction);
    }

    private void GrantToListeners(string kind)
    {
        var granted = false;
        foreach (var l in _listeners.ToArray())
        {
            if (!Behaviour.IsAlive(l) || l.kind != kind) continue;
            granted = true;
            try
            {
                l.Grant();
            }
            catch (Exception e)
            {
                Game.Log.Exception(e, l);
            }
        }
        if (!granted) Game.Log.Warning($"A '{kind}' video was watched, but nothing in the scene grants that reward.", this);
    }
}
