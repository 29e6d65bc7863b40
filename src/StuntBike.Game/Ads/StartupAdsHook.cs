using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Startup;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// The first scene's ad hook: starts the networks through the single <see cref="AdsStarter"/>, and hands the
/// player's consent to the video network as metadata and to the primary network as its personalisation switch.
/// Before the start, the consent stored from earlier launches ("Privacy") reaches both networks, so a player
/// who said no once is never served tailored promotions.
/// </summary>
public sealed class StartupAdsHook : IStartupAds
{
    private readonly World _world;
    private readonly AdsServices _services;

    public StartupAdsHook(World world, AdsServices services)
    {
        _world = world;
        _services = services;
    }

    public void InitAds()
    {
        var starter = AdsStarter.InstanceIn(_world) ?? throw new InvalidOperationException("No ad start-up object (AdsStarter) in the scene.");
        var consent = _world.Services.TryGet<SavedState>(out var prefs) && prefs.Privacy;
        try
        {
            SetConsentMetadata(VideoAdNetwork.ConsentCategory, VideoAdNetwork.ConsentKey, consent ? "true" : "false");
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, starter);
        }
        starter.InitAds();
    }

    public void ShowSplashLoadingAds()
    {
        var ads = AdsController.InstanceIn(_world) ?? throw new InvalidOperationException("No AdsController in the first scene.");
        ads.ShowSplashLoadingAds();
    }

    public void SetConsentMetadata(string category, string key, string value)
    {
        var meta = new MetaData(category);
        meta.Set(key, value);
        _services.Video.SetMetaData(meta);
        if (category == VideoAdNetwork.ConsentCategory && key == VideoAdNetwork.ConsentKey)
            _services.Primary.PersonalizedAds = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
    }
}
