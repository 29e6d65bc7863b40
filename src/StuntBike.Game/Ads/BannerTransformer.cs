using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a screen or panel: each time it is shown, the screen's banner kind is shown at
/// <see cref="adPosition"/> (which the remote settings may change per screen, under the kind's prefix followed by
/// the screen object's name) and the other banners are hidden; NoBanner hides them all. A kind switched off in the
/// record leaves every banner as it was. Nothing happens when the screen is hidden: its banner stays until another
/// screen's transformer acts.
/// </summary>
public sealed class BannerTransformer : Behaviour
{
    public TargetBanner targetBanner;
    public AdPosition adPosition;
    public string smallBannerPos = "";
    public string mediumBannerPos = "";
    public string largeBannerPos = "";
    public string adaptiveBannerPos = "";

    protected override void OnEnabled()
    {
        // A game started straight in a later scene (the ride bot, tests) has no ads at all.
        var record = AdsDataManager.InstanceIn(World);
        if (record == null) return;
        if (targetBanner == TargetBanner.NoBanner)
        {
            foreach (var banner in new[] { record.smallBanner, record.mediumBanner, record.largeBanner, record.adaptiveBanner })
            {
                try
                {
                    banner?.Hide();
                }
                catch (Exception)
                {
                    // Hiding a banner that cannot be hidden changes nothing.
                }
            }
            return;
        }
        try
        {
            GetBannerPositions();
            var r = record;
            if (!IsOn(r, targetBanner)) return;
            var target = Live(r, targetBanner);
            if (target != null)
            {
                target.SetPosition(adPosition);
                target.Show();
            }
            for (var kind = TargetBanner.smallBanner; kind <= TargetBanner.adaptiveBanner; kind++)
                if (kind != targetBanner) Live(r, kind)?.Hide();
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>Reads the remote position of the target banner for this screen; a known text replaces <see cref="adPosition"/>.</summary>
    public void GetBannerPositions()
    {
        if (targetBanner == TargetBanner.NoBanner) return;
        var key = Prefix(targetBanner) + Object.Name;
        var text = AdsServices.Of(World).RemoteSettings.GetString(key, "") ?? "";
        switch (targetBanner)
        {
            case TargetBanner.smallBanner: smallBannerPos = text; break;
            case TargetBanner.mediumBanner: mediumBannerPos = text; break;
            case TargetBanner.largeBanner: largeBannerPos = text; break;
            default: adaptiveBannerPos = text; break;
        }
        if (string.IsNullOrEmpty(text)) return;
        adPosition = text switch
        {
            "topLeft" => AdPosition.TopLeft,
            "topRight" => AdPosition.TopRight,
            "topCenter" => AdPosition.Top,
            "bottomLeft" => AdPosition.BottomLeft,
            "bottomRight" => AdPosition.BottomRight,
            "bottomCenter" => AdPosition.Bottom,
            "center" => AdPosition.Center,
            _ => adPosition,
        };
    }

    public static string Prefix(TargetBanner kind) => kind switch
    {
        TargetBanner.smallBanner => "smallBannerPos",
        TargetBanner.mediumBanner => "mediumBannerPos",
        TargetBanner.largeBanner => "largeBannerPos",
        TargetBanner.adaptiveBanner => "adaptiveBannerPos",
        _ => "",
    };

    private static bool IsOn(AdsDataManager r, TargetBanner kind) => kind switch
    {
        TargetBanner.smallBanner => r.SmallBannerAdsOnOff,
        TargetBanner.mediumBanner => r.MediumBannerAdsOnOff,
        TargetBanner.largeBanner => r.LargeBannerAdsOnOff,
        _ => r.AdaptiveBannerAdsOnOff,
    };

    private static BannerView? Live(AdsDataManager r, TargetBanner kind) => kind switch
    {
        TargetBanner.smallBanner => r.smallBanner,
        TargetBanner.mediumBanner => r.mediumBanner,
        TargetBanner.largeBanner => r.largeBanner,
        _ => r.adaptiveBanner,
    };
}
