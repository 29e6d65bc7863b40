namespace StuntBike.Game.Bike;

/// <summary>The list of bike files in garage order ("bikes.json" beside them).</summary>
public sealed class BikeIndexFile
{
    public List<string> Bikes { get; set; } = new();
}
