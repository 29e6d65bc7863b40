namespace StuntBike.Game.Level.Data;

/// <summary>
/// A solid piece of track. Kinds: "platform" (a flat slab), "ramp" (a wedge rising along its length;
/// give <see cref="Angle"/> or the rise as the size's height), "kicker" (a short steep wedge), "banked" (a slab
/// rolled sideways, <see cref="Roll"/> 15 unless given), "block" (a solid box: walls, pillars, steps).
/// <see cref="At"/> is the centre of the piece's box; <see cref="Size"/> is [width, height, length].
/// </summary>
public sealed class TrackPiece
{
    public string Kind { get; set; } = "platform";

    public float[]? At { get; set; }

    public float[]? Size { get; set; }

    public float Heading { get; set; }

    /// <summary>Tilt up (positive) or down along the length, degrees: a sloped slab.</summary>
    public float Pitch { get; set; }

    public float? Roll { get; set; }

    /// <summary>For ramps and kickers: the climb angle in degrees; the rise follows from the length.</summary>
    public float? Angle { get; set; }

    /// <summary>"#rrggbb"; each kind has its own colour when absent.</summary>
    public string? Color { get; set; }
}
