namespace StuntBike.Game.TimeTrial;

/// <summary>How reading a level's ghost went.</summary>
public enum GhostLoad
{
    /// <summary>The ghost fits the level and can be shown.</summary>
    Ok,

    /// <summary>The level has no ghost yet.</summary>
    Missing,

    /// <summary>The file is damaged or cut short.</summary>
    Damaged,

    /// <summary>The file is larger than a ghost can be.</summary>
    TooLarge,

    /// <summary>The ghost was ridden on another level.</summary>
    OtherLevel,

    /// <summary>The ghost was ridden on an older version of this level's file.</summary>
    OtherVersion,
}
