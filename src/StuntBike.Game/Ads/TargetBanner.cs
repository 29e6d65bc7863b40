namespace StuntBike.Game.Ads;

/// <summary>The banner a screen shows; NoBanner hides them all.</summary>
public enum TargetBanner
{
    smallBanner = 0,
    mediumBanner = 1,
    largeBanner = 2,
    adaptiveBanner = 3,
    NoBanner = 4,
}
