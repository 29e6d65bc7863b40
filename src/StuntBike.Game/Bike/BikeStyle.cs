namespace StuntBike.Game.Bike;

/// <summary>The body style of a bike's visual model.</summary>
public enum BikeStyle
{
    /// <summary>An upright trail bike: round tank, flat seat, small headlight.</summary>
    Trail,

    /// <summary>A dirt bike: tall, high front mudguard, number plate, thin seat.</summary>
    Dirt,

    /// <summary>A sport bike: full fairing, screen, low bars, tail hump.</summary>
    Sport,

    /// <summary>A cruiser: long raked fork, teardrop tank, low seat, wide bars, twin pipes.</summary>
    Cruiser,
}
