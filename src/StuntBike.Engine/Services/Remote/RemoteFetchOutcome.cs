namespace StuntBike.Engine.Services;

/// <summary>How a fetch of a remote settings document ended.</summary>
public enum RemoteFetchOutcome
{
    /// <summary>A document came back (its text is in the result).</summary>
    Document,

    /// <summary>The source still holds the document of the tag that was sent.</summary>
    NotModified,

    /// <summary>No document: timed out, refused, an error answer, too large, unreadable.</summary>
    Failed,
}
