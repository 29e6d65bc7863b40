namespace StuntBike.Game.Level.Data;

/// <summary>
/// A piece of scenery beside the track ("windmill", "fan", "sign", "light", "tree", "rock", "buoy", ...), or a row
/// of <see cref="Count"/> of them from <see cref="At"/> to <see cref="To"/>.
/// </summary>
public sealed class LevelDecoration
{
    public string Kind { get; set; } = "";

    public float[]? At { get; set; }

    public float Heading { get; set; }

    /// <summary>For a row: the last one's place.</summary>
    public float[]? To { get; set; }

    /// <summary>For a row: how many (1 when absent).</summary>
    public int? Count { get; set; }

    /// <summary>Size factor of the still props (1 when absent).</summary>
    public float? Scale { get; set; }

    /// <summary>"#rrggbb" for the still props; each has its own colour when absent.</summary>
    public string? Color { get; set; }
}
