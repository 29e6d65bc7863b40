namespace StuntBike.Engine.Services;

/// <summary>Where an ad object stands.</summary>
public enum AdLoadState
{
    /// <summary>Created, never loaded.</summary>
    Empty,
    Loading,
    Loaded,
    FailedToLoad,

    /// <summary>Shown once; a new load is needed for the next show.</summary>
    Spent,
    Destroyed,
}
