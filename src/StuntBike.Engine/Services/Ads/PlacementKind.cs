namespace StuntBike.Engine.Services;

/// <summary>What a placement of the video network shows.</summary>
public enum PlacementKind
{
    /// <summary>A video that can be skipped after a few seconds.</summary>
    Video,

    /// <summary>A still picture, closed by the player.</summary>
    Image,

    /// <summary>A video that must be watched to its end to count.</summary>
    Rewarded,
}
