using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace StuntBike.Engine.Services;

/// <summary>
/// A settings document at an http or https address, fetched with a time limit and a size limit. The tag of the
/// document already held goes out as If-None-Match, so an unchanged document costs a 304 and no body.
/// </summary>
public sealed class HttpRemoteSettingsSource : IRemoteSettingsSource, IDisposable
{
    public const int DefaultMaxBytes = 256 * 1024;

    private readonly HttpClient _client;
    private readonly Uri _address;

    public HttpRemoteSettingsSource(Uri address, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Remote settings need an http or https address, not '{address}'.", nameof(address));
        _address = address;
        Timeout = timeout ?? TimeSpan.FromSeconds(10);
        MaxBytes = maxBytes > 0 ? maxBytes : DefaultMaxBytes;
        // The time limit is our own (it covers the whole body too); the client's would throw its own kind.
        _client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public Uri Address => _address;

    /// <summary>The longest a fetch may take, from the request to the last byte of the body.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The largest body accepted; a larger one fails the fetch.</summary>
    public int MaxBytes { get; }

    public string Description => _address.ToString();

    public async Task<RemoteFetchResult> FetchAsync(string? etag, CancellationToken cancellation)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timeout.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _address);
            if (!string.IsNullOrEmpty(etag) && EntityTagHeaderValue.TryParse(etag, out var tag))
                request.Headers.IfNoneMatch.Add(tag);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (response.StatusCode == HttpStatusCode.NotModified) return RemoteFetchResult.NotModified(etag);
            if (!response.IsSuccessStatusCode)
                return RemoteFetchResult.Failed(code, $"{_address} answered {code} {response.ReasonPhrase}");
            var length = response.Content.Headers.ContentLength;
            if (length > MaxBytes)
                return RemoteFetchResult.Failed(code, $"the document at {_address} is {length} bytes, more than the {MaxBytes} allowed");
            await using var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var body = await ReadLimited(stream, linked.Token).ConfigureAwait(false);
            if (body == null)
                return RemoteFetchResult.Failed(code, $"the document at {_address} is more than the {MaxBytes} bytes allowed");
            return RemoteFetchResult.Document(body, response.Headers.ETag?.ToString(), code);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            return RemoteFetchResult.Failed(0, $"{_address} did not answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return RemoteFetchResult.Failed(0, $"the fetch of {_address} was cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or DecoderFallbackException)
        {
            return RemoteFetchResult.Failed(0, $"{_address} could not be read: {e.Message}");
        }
    }

    /// <summary>The body as text, or null when it is longer than <see cref="MaxBytes"/>.</summary>
    private async Task<string?> ReadLimited(Stream stream, CancellationToken cancellation)
    {
        var buffer = new byte[Math.Min(MaxBytes + 1, 64 * 1024)];
        using var collected = new MemoryStream();
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false);
            if (read == 0) break;
            if (collected.Length + read > MaxBytes) return null;
            collected.Write(buffer, 0, read);
        }
        return new UTF8Encoding(false, true).GetString(collected.GetBuffer(), 0, (int)collected.Length);
    }

    public void Dispose() => _client.Dispose();
}
