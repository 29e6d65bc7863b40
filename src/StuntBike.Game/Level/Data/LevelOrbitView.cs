namespace StuntBike.Game.Level.Data;

/// <summary>
/// The view that circles the level behind the level-complete panel: the point it looks at (metres, level
/// space), how far away it stays and its first angles. A level without one circles its finish gate.
/// </summary>
public sealed class LevelOrbitView
{
    public float[]? At { get; set; }

    public float Distance { get; set; } = 16f;

    public float Pitch { get; set; } = 25f;

    public float Heading { get; set; } = 35f;
}
