using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// The five interstitial moments (splash loading, level loading, fail, complete and pause panels) and the rule
/// they share: the placement's order code in the ad settings record picks the one network tried. "A" is the primary
/// network (its interstitial, when loaded), "U" the video network (its video placement, else its picture). The
/// second letter is read only when the first names neither; when the chosen network has nothing ready nothing is
/// shown. One instance survives scene changes; a later copy removes its scene object. Every call is guarded.
/// </summary>
public sealed class AdsController : Behaviour
{
    private static readonly InstanceSlot<AdsController> Slot = new();

    public static AdsController? Instance => Slot.Get(World.Current);

    internal static AdsController? InstanceIn(World world) => Slot.Get(world);

    protected override void OnCreated()
    {
        try
        {
            Slot.Claim(this);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    private AdsDataManager Record =>
        AdsDataManager.InstanceIn(World) ?? throw new InvalidOperationException("No ad settings record (AdsDataManager) exists.");

    public void ShowSplashLoadingAds() => Guarded(static (c, r) => c.ShowInterstital(r.SplashLoadingAds, r.SplashLoadingAdsOnOff, r.SplashLoadingInterstitial));

    public void ShowLevelLoadingAds() => Guarded(static (c, r) => c.ShowInterstital(r.LevelLoadingAds, r.LevelLoadingAdsOnOff, r.LevelLoadingInterstitial));

    public void ShowFailAds() => Guarded(static (c, r) => c.ShowInterstital(r.FailAds, r.FailAdsOnOff, r.FailInterstitial));

    public void ShowCompleteAds() => Guarded(static (c, r) => c.ShowInterstital(r.CompleteAds, r.CompleteAdsOnOff, r.CompleteInterstitial));

    public void ShowPauseAds() => Guarded(static (c, r) => c.ShowInterstital(r.PauseAds, r.PauseAdsOnOff, r.PasueInterstitial));

    private void Guarded(Action<AdsController, AdsDataManager> show)
    {
        try
        {
            show(this, Record);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Shows the interstitial of a placement: nothing when <paramref name="OnOffStatus"/> is off; otherwise the
    /// network the order code <paramref name="priority"/> names. An order code too short to name a network (empty,
    /// null, one letter other than "A" or "U") fails and is logged; one whose letters name no network shows nothing
    /// and is logged as a warning.
    /// </summary>
    public void ShowInterstital(string priority, bool OnOffStatus, InterstitialAd? whichAd)
    {
        try
        {
            if (!OnOffStatus) return;
            var letters = priority.ToCharArray();
            if (letters[0] == 'A') ShowPrimary(whichAd);
            else if (letters[0] == 'U') ShowSecondary();
            else if (letters[1] == 'A') ShowPrimary(whichAd);
            else if (letters[1] == 'U') ShowSecondary();
            else World.Log.Warning($"Interstitial order code '{priority}' names no ad network; nothing is shown.", this);
        }
        catch (Exception e)
        {
            World.Log.Exception(new InvalidOperationException($"Interstitial order code '{priority ?? "null"}' could not be read.", e), this);
        }
    }

    private void ShowPrimary(InterstitialAd? whichAd)
    {
        try
        {
            if (whichAd != null && whichAd.IsLoaded()) whichAd.Show();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    private void ShowSecondary()
    {
        try
        {
            var record = Record;
            var video = AdsServices.Of(World).Video;
            if (video.IsReady(record.velmoVideoID)) video.Show(record.velmoVideoID);
            else if (video.IsReady(record.velmoImageID)) video.Show(record.velmoImageID);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }
}
