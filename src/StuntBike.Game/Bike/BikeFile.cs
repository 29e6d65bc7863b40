namespace StuntBike.Game.Bike;

/// <summary>
/// One bike as its file describes it (Content/Bikes/*.json): its name, price, look and ride. Lengths are metres in
/// the bike's own space (x right, y up, z forward from the bike's origin, which its centre-of-mass heights are
/// measured from), masses kilograms, springs N/m, dampers N·s/m, colours "#RRGGBB". A value left out keeps the
/// default of <see cref="BikeDesign"/>. <see cref="BikeLoader"/> reads and checks it.
/// </summary>
public sealed class BikeFile
{
    /// <summary>The template's object name (unique among the bikes).</summary>
    public string? Name { get; set; }

    /// <summary>The garage name shown to the player.</summary>
    public string? Title { get; set; }

    /// <summary>Price in coins; 0 for the bike every player starts with.</summary>
    public int Price { get; set; }

    /// <summary>How the visual model is built and where it sits against the origin.</summary>
    public BikeModelFile? Model { get; set; }

    /// <summary>Paint, trim, rims and the rider's kit.</summary>
    public BikeColoursFile? Colours { get; set; }

    public float? Mass { get; set; }

    /// <summary>Principal moments of inertia [pitch, yaw, roll], kg·m²; left out: those of the colliders.</summary>
    public float[]? Inertia { get; set; }

    /// <summary>Height of the centre of mass in normal riding, metres from the origin (negative: below it).</summary>
    public float? NormalCoM { get; set; }

    public BikeWheelsFile? Wheels { get; set; }

    public BikeEngineFile? Engine { get; set; }

    /// <summary>Brake torque scale (the bike multiplies it by 300; the rear brake gets half).</summary>
    public float? FrontBrakePower { get; set; }

    /// <summary>Steering limit: [km/h, degrees] pairs in rising speed, eased between, held beyond.</summary>
    public float[][]? Steering { get; set; }
}
