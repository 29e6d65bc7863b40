namespace StuntBike.Engine.Storage;

/// <summary>
/// Points inside a flush at which a test may inject a fault (for instance to stand in for the process
/// being killed) through <see cref="PrefsStore.FaultHook"/>.
/// </summary>
internal enum PrefsFlushStage
{
    /// <summary>The temporary file is open and holds only the first half of the new contents.</summary>
    TempPartlyWritten,

    /// <summary>The temporary file is complete and on disk; the saved file is not yet replaced.</summary>
    BeforeRename,

    /// <summary>The saved file has just been replaced by the new contents.</summary>
    AfterRename,
}
