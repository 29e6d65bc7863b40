namespace StuntBike.Game.Level.Data;

/// <summary>
/// The times, in seconds, a time-trial run of the level must beat (or equal) for each medal. Each may be left
/// out: the game then works it out from the level's time budget (see <c>MedalTimes.For</c>).
/// </summary>
public sealed class LevelMedalTimes
{
    public float? Gold { get; set; }

    public float? Silver { get; set; }

    public float? Bronze { get; set; }
}
