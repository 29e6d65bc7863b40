namespace StuntBike.Game.Level.Data;

/// <summary>
/// A solid piece of track. Kinds: "platform" (a flat slab), "ramp" (a wedge rising along its length;
/// give <see cref="Angle"/> or the rise as the size's height), "kicker" (a short steep wedge), "banked" (a slab
/// rolled sideways, <see cref="Roll"/> 15 unless given), "bend" (a smooth curve of <see cref="Radius"/> turning by
/// <see cref="Turn"/> degrees, banked up to <see cref="Bank"/> in its middle and flat at both ends), "plank" (a narrow
/// wooden slab without kerbs), "block" (a solid box: walls, pillars, steps), and the moving pieces "movingPlatform"
/// (a slab travelling to <see cref="To"/> and back), "drawbridge" (a slab hinged at its front edge that lifts
/// to <see cref="OpenAngle"/> and lowers again) and "seesaw" (a plank on a pivot in its middle that the bike's weight tips).
/// <see cref="At"/> is the middle of the front edge of the riding surface; absent, the piece carries on from the end
/// of the riding piece before it. <see cref="Size"/> is [width, height, length].
/// </summary>
public sealed class TrackPiece
{
    public string Kind { get; set; } = "platform";

    public float[]? At { get; set; }

    public float[]? Size { get; set; }

    /// <summary>Degrees about the vertical (0 = along +z, 90 = along +x); absent: the heading the piece before ends with.</summary>
    public float? Heading { get; set; }

    /// <summary>Tilt up (positive) or down along the length, degrees: a sloped slab.</summary>
    public float Pitch { get; set; }

    public float? Roll { get; set; }

    /// <summary>For ramps and kickers: the climb angle in degrees; the rise follows from the length.</summary>
    public float? Angle { get; set; }

    /// <summary>"#rrggbb"; each kind has its own colour when absent.</summary>
    public string? Color { get; set; }

    /// <summary>The surface's material for the renderer ("asphalt", "concrete", "wood", "metal", "paint"); each kind has its own when absent.</summary>
    public string? Surface { get; set; }

    /// <summary>"open" (the default: painted kerbs, and a bike that goes over the edge has fallen) or "wall" (a barrier along both sides that turns the bike back).</summary>
    public string? Edges { get; set; }

    /// <summary>How this piece meets the riding piece before it: "flush" (the default; checked), "jump" (a gap or drop the rider is meant to clear) or "free" (not joined).</summary>
    public string? Join { get; set; }

    /// <summary>The speed, km/h, a rider should carry over this piece (the ride bot keeps it); absent: a steady cruise.</summary>
    public float? Kmh { get; set; }

    /// <summary>For bends: the radius of the centre line, metres.</summary>
    public float? Radius { get; set; }

    /// <summary>For bends: the change of heading, degrees (positive turns right).</summary>
    public float? Turn { get; set; }

    /// <summary>For bends: the roll in the middle of the bend, degrees, the inside edge down (0 unless given).</summary>
    public float? Bank { get; set; }

    /// <summary>For moving platforms: the point the front edge travels to and back from.</summary>
    public float[]? To { get; set; }

    /// <summary>For moving pieces: seconds of one whole cycle (there and back, or up and down).</summary>
    public float? Period { get; set; }

    /// <summary>For moving pieces: seconds of rest at each end of the cycle, within the period.</summary>
    public float? Pause { get; set; }

    /// <summary>For moving pieces: where in its cycle the piece is when the level starts, 0..1.</summary>
    public float? Phase { get; set; }

    /// <summary>For drawbridges: how far the bridge lifts, degrees (70 unless given).</summary>
    public float? OpenAngle { get; set; }

    /// <summary>For seesaws: how far the plank tips each way from level, degrees (10 unless given).</summary>
    public float? Tilt { get; set; }
}
