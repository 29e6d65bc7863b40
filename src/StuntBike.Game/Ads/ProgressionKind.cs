namespace StuntBike.Game.Ads;

/// <summary>Which level progression a panel reports.</summary>
public enum ProgressionKind
{
    Start,
    Fail,
    Complete,
}
