namespace StuntBike.Game.Level.Data;

/// <summary>
/// One level as its file describes it: the track pieces the bike rides on, the items along the track
/// (coins, checkpoints, pickups, obstacles and the tagged volumes), the start, an optional time budget and
/// the decoration. Positions are metres [x, y, z] (x right, y up, z forward along the track); angles are degrees.
/// </summary>
public sealed class LevelData
{
    /// <summary>Title shown to the player.</summary>
    public string Name { get; set; } = "";

    /// <summary>One line on what the level asks of the rider.</summary>
    public string? Teaches { get; set; }

    /// <summary>Seconds the rider has; absent or 0 for a level without a clock.</summary>
    public float? TimeBudget { get; set; }

    /// <summary>
    /// Seconds a good ride takes from the start to the finish: finishing within them earns the complete
    /// panel's time star. Absent: worked out from the route (start, checkpoints, finish at about 25 km/h).
    /// </summary>
    public float? ParTime { get; set; }

    /// <summary>"day", "evening" or "night" (day when absent).</summary>
    public string? Sky { get; set; }

    /// <summary>The bikes (garage indices from 0) the level is made for; absent: every bike.</summary>
    public List<int>? Bikes { get; set; }

    /// <summary>Coins paid on completing the level, per play mode.</summary>
    public LevelRewards? Rewards { get; set; }

    /// <summary>Time-trial medal times; absent: worked out from the time budget.</summary>
    public LevelMedalTimes? MedalTimes { get; set; }

    /// <summary>Where the bike starts, facing <see cref="LevelPose.Heading"/>.</summary>
    public LevelPose? Spawn { get; set; }

    public List<TrackPiece> Track { get; set; } = new();

    public List<LevelItem> Items { get; set; } = new();

    public List<LevelDecoration> Decoration { get; set; } = new();

    /// <summary>The view behind the level-complete panel; absent: around the finish.</summary>
    public LevelOrbitView? OrbitView { get; set; }
}
