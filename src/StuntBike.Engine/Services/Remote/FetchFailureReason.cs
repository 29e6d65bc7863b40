namespace StuntBike.Engine.Services;

/// <summary>Why the remote-configuration service's last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>Nothing failed, or the fetch could not be made at all (no source configured).</summary>
    Invalid,

    /// <summary>Too many fetches in a short time: refused until the throttled-until time.</summary>
    Throttled,

    /// <summary>The source failed or sent no usable document.</summary>
    Error,
}
