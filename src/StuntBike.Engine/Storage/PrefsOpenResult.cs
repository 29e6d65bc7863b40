namespace StuntBike.Engine.Storage;

/// <summary>What <see cref="PrefsStore"/> found when it opened its file.</summary>
public enum PrefsOpenResult
{
    /// <summary>No saved file: a first launch, or a store that was cleared.</summary>
    NoSavedFile,

    /// <summary>The saved file was read whole.</summary>
    Loaded,

    /// <summary>The saved file was damaged or could not be read; the values come from the last good copy.</summary>
    RestoredFromBackup,

    /// <summary>The saved file was damaged or could not be read and no good copy was there: defaults.</summary>
    StartedFromDefaults,
}
