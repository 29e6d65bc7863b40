namespace StuntBike.Engine.Services;

/// <summary>What a house promotion advertises.</summary>
public enum PromotionKind
{
    Level,
    Bike,
    Mode,
}
