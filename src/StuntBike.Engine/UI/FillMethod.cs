namespace StuntBike.Engine.UI;

/// <summary>How an <see cref="Image"/> shows only a part of itself by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Always whole; the fill amount is kept but not drawn.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A sector sweeping around the centre (a ring or a disc filling like a clock hand).</summary>
    Radial,
}
