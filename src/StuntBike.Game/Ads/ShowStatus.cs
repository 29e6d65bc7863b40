namespace StuntBike.Game.Ads;

/// <summary>When a panel fires its placement: as it is shown, or as it is hidden.</summary>
public enum ShowStatus
{
    OnActivate = 0,
    OnDeactivate = 1,
}
