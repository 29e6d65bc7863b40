namespace StuntBike.Game.Bike;

/// <summary>Where a world reads its garage's bike files from (a world service; the game's own folder unless told).</summary>
public sealed class BikeFiles
{
    public string Folder { get; set; } = BikeLoader.DefaultFolder;
}
