namespace StuntBike.Engine.Storage;

/// <summary>
/// Points inside a save at which a test may inject a fault (for instance to stand in for the process
/// being killed) through <see cref="PrefsStore.FaultHook"/>.
/// </summary>
internal enum PrefsFlushStage
{
    /// <summary>The temporary file is open and holds only the first half of the new contents.</summary>
    TempPartlyWritten,

    /// <summary>The temporary file is complete and on disk; the saved file is not yet replaced.</summary>
    BeforeRename,

    /// <summary>The saved file has just been replaced by the new contents; the second copy is still the old one.</summary>
    AfterRename,

    /// <summary>The second copy's temporary file holds only the first half of the new contents.</summary>
    BackupPartlyWritten,

    /// <summary>The second copy's temporary file is complete; the second copy is not yet replaced.</summary>
    BeforeBackupRename,
}
