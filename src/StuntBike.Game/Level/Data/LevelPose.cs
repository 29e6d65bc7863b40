namespace StuntBike.Game.Level.Data;

/// <summary>A point of the level and a heading (degrees about the vertical, 0 = along +z).</summary>
public sealed class LevelPose
{
    public float[]? At { get; set; }

    public float Heading { get; set; }
}
