namespace StuntBike.Game.Ads;

/// <summary>Which interstitial placement a panel fires.</summary>
public enum PanelType
{
    Fail = 0,
    Pause = 1,
    Complete = 2,
    Level_Loading = 3,
    Splash_Loading = 4,
}
