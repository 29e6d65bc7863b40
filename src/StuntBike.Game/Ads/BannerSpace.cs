namespace StuntBike.Game.Ads;

/// <summary>
/// How much of the screen's top edge the banners shown now take (a world service the ad overlay keeps each frame),
/// so a screen can keep its own title clear of them.
/// </summary>
public sealed class BannerSpace
{
    /// <summary>Canvas units from the top edge down to the lowest edge of a banner shown in the top half; 0 when none is.</summary>
    public float TopTaken { get; internal set; }
}
