namespace StuntBike.Game.State;

/// <summary>
/// Values of the "GameMode" key. The level scene builds no bike for any value but <see cref="Level"/>,
/// while the fail routine and the bike reset treat every value but <see cref="Free"/> as level mode.
/// </summary>
public static class GameMode
{
    /// <summary>Free mode: the level scene opens at once, without level selection.</summary>
    public const int Free = 1;

    /// <summary>Level mode: levels are chosen from the list and unlocked one by one.</summary>
    public const int Level = 2;
}
