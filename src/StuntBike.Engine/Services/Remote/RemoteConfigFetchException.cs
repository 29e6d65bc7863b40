namespace StuntBike.Engine.Services;

/// <summary>A remote-configuration fetch failed; the reason is also in the service's last-fetch info.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(FetchFailureReason reason, string message)
        : base(message) => Reason = reason;

    public FetchFailureReason Reason { get; }
}
