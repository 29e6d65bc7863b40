namespace StuntBike.Game.Level.Data;

/// <summary>
/// Something placed along the track; <see cref="Kind"/> names a <see cref="LevelItemKind"/> in camel case
/// ("coin", "coinLine", "checkpoint", "speedPad", "gun", "hideGun", "fuel", "fuelStation", "hurdle", "deadly", "end",
/// "stop", "finish"). Volumes (deadly, end, stop, hideGun, finish, checkpoint, fuelStation) take a <see cref="Size"/>
/// [width, height, length]; a coin line puts <see cref="Count"/> coins from <see cref="At"/> to <see cref="To"/>.
/// </summary>
public sealed class LevelItem
{
    public string Kind { get; set; } = "";

    public float[]? At { get; set; }

    public float[]? To { get; set; }

    public float[]? Size { get; set; }

    public float Heading { get; set; }

    public int? Count { get; set; }

    /// <summary>For speed pads: true shows the nitro button, false hides it (true when absent).</summary>
    public bool? Show { get; set; }
}
