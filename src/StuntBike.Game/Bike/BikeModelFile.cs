namespace StuntBike.Game.Bike;

/// <summary>A bike file's visual model: body style (what the model builder shapes), proportions and placement.</summary>
public sealed class BikeModelFile
{
    /// <summary>"trail", "dirt", "sport" or "cruiser".</summary>
    public string? Style { get; set; }

    /// <summary>Front axle to rear axle, metres.</summary>
    public float? Wheelbase { get; set; }

    public float? WheelRadius { get; set; }

    /// <summary>A front wheel of its own size (left out or 0: as the rear).</summary>
    public float? FrontWheelRadius { get; set; }

    /// <summary>Where the whole model (wheels, frame, rider) sits against the origin [x, y, z].</summary>
    public float[]? Offset { get; set; }
}
