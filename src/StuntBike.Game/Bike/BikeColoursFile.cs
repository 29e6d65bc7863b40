namespace StuntBike.Game.Bike;

/// <summary>A bike file's colours, each "#RRGGBB".</summary>
public sealed class BikeColoursFile
{
    public string? Body { get; set; }
    public string? Accent { get; set; }
    public string? Rim { get; set; }
    public string? Suit { get; set; }
    public string? Helmet { get; set; }
}
