namespace StuntBike.Engine.Services;

/// <summary>How a video network ad ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
