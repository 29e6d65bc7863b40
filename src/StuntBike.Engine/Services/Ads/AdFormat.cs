namespace StuntBike.Engine.Services;

/// <summary>What an ad unit of the primary network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
