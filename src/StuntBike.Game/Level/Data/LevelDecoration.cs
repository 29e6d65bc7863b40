namespace StuntBike.Game.Level.Data;

/// <summary>A piece of scenery beside the track ("windmill", "fan", "sign", "light", ...).</summary>
public sealed class LevelDecoration
{
    public string Kind { get; set; } = "";

    public float[]? At { get; set; }

    public float Heading { get; set; }
}
