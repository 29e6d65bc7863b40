using StuntBike.Engine.Core;

namespace StuntBike.Game.Startup;

/// <summary>The ad hook of a world that has no ad services: every call does nothing.</summary>
public sealed class NoStartupAds : IStartupAds
{
    public static readonly NoStartupAds Instance = new();

    /// <summary>The world's registered ad hook, or the one that does nothing.</summary>
    public static IStartupAds Of(World world) =>
        world.Services.TryGet<IStartupAds>(out var ads) ? ads : Instance;

    public void InitAds() { }

    public void ShowSplashLoadingAds() { }

    public void SetConsentMetadata(string category, string key, string value) { }
}
