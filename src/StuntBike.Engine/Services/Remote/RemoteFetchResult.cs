/*
 * Carries a fetch's answer, with factories that fix which fields go together: a document has a
 * body, an unchanged one has code 304 and no body, a failure has only its reason and code.
 */
namespace StuntBike.Engine.Services;

/// <summary>What a remote settings source answered.</summary>
public sealed record RemoteFetchResult(RemoteFetchOutcome Outcome, int ResponseCode, string? Body, string? ETag, string? Failure)
{
    public static RemoteFetchResult Document(string body, string? etag, int responseCode = 200) =>
        new(RemoteFetchOutcome.Document, responseCode, body, etag, null);

    public static RemoteFetchResult NotModified(string? etag) => new(RemoteFetchOutcome.NotModified, 304, null, etag, null);

    /// <summary>
    /// Sources pass code 0 when no response code applies, as after a cancelled read.
    /// </summary>
    public static RemoteFetchResult Failed(int responseCode, string failure) => new(RemoteFetchOutcome.Failed, responseCode, null, null, failure);
}
