namespace StuntBike.Engine.Services;

/// <summary>Where a remote settings document comes from (a web address or a file).</summary>
public interface IRemoteSettingsSource
{
    /// <summary>Shown in log lines: the address or the path.</summary>
    string Description { get; }

    /// <summary>
    /// Fetches the document. <paramref name="etag"/> is the tag of the document already held (null for none):
    /// a source that can tell answers <see cref="RemoteFetchOutcome.NotModified"/> when it still holds that one.
    /// Never throws for a failed fetch: the result says what went wrong.
    /// </summary>
    Task<RemoteFetchResult> FetchAsync(string? etag, CancellationToken cancellation);
}
