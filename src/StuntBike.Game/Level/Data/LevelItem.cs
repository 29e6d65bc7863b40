namespace StuntBike.Game.Level.Data;

/// <summary>
/// Something placed along the track; <see cref="Kind"/> names a <see cref="LevelItemKind"/> in camel case
/// ("coin", "coinLine", "checkpoint", "speedPad", "gun", "hideGun", "fuel", "fuelStation", "hurdle", "deadly", "end",
/// "stop", "finish", "sweeper"). Volumes (deadly, end, stop, hideGun, finish, checkpoint, fuelStation) take a <see cref="Size"/>
/// [width, height, length]; a coin line puts <see cref="Count"/> coins from <see cref="At"/> to <see cref="To"/>.
/// Instead of <see cref="At"/> an item can name the track piece it stands on (<see cref="On"/>), how far along
/// that piece's centre line (<see cref="Along"/>) and how far to the right of it (<see cref="Side"/>).
/// </summary>
public sealed class LevelItem
{
    public string Kind { get; set; } = "";

    public float[]? At { get; set; }

    public float[]? To { get; set; }

    public float[]? Size { get; set; }

    /// <summary>Degrees about the vertical; absent: along the track piece it stands on (0 when placed by "at").</summary>
    public float? Heading { get; set; }

    public int? Count { get; set; }

    /// <summary>For speed pads: true shows the nitro button, false hides it (true when absent).</summary>
    public bool? Show { get; set; }

    /// <summary>The index (from 0) of the track piece the item stands on.</summary>
    public int? On { get; set; }

    /// <summary>Metres along the piece's centre line from its front edge.</summary>
    public float? Along { get; set; }

    /// <summary>Metres to the right of the piece's centre line (negative: left).</summary>
    public float? Side { get; set; }

    /// <summary>For a coin line placed on a piece: metres along the piece where the line ends.</summary>
    public float? Until { get; set; }

    /// <summary>For sweepers: seconds of one turn (negative turns the other way).</summary>
    public float? Period { get; set; }

    /// <summary>For sweepers: where in its turn the bar is when the level starts, 0..1.</summary>
    public float? Phase { get; set; }
}
