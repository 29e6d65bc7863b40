namespace StuntBike.Game.Bike;

/// <summary>A bike file's engine and gearbox.</summary>
public sealed class BikeEngineFile
{
    /// <summary>Motor torque scale (the bike multiplies it by 20).</summary>
    public float? Torque { get; set; }

    /// <summary>Air-resistance scale.</summary>
    public float? AirRes { get; set; }

    /// <summary>Gear ratios, first gear first.</summary>
    public float[]? Gears { get; set; }

    public float? MaxRpm { get; set; }
    public float? Redline { get; set; }
    public float? MinRpm { get; set; }
}
