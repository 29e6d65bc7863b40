/*
 * Reads a settings document from disk and reports missing, oversized, unreadable or cancelled
 * reads as failed results instead of throwing. FetchAsync reads and hashes the whole file each
 * time, and decodes it only when the hash differs from the caller's tag. No tag is kept here, so
 * the caller must hold the last one and send it back.
 */
using System.Text;
using StuntBike.Engine.Storage;

namespace StuntBike.Engine.Services;

/// <summary>
/// A settings document in a local file. Its tag is a hash of its bytes, so an unchanged file counts as not
/// modified, as a server would answer.
/// </summary>
public sealed class FileRemoteSettingsSource : IRemoteSettingsSource
{
    public FileRemoteSettingsSource(string path, int maxBytes = HttpRemoteSettingsSource.DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes > 0 ? maxBytes : HttpRemoteSettingsSource.DefaultMaxBytes;
    }

    public string Path { get; }

    public int MaxBytes { get; }

    public string Description => Path;

    public async Task<RemoteFetchResult> FetchAsync(string? etag, CancellationToken cancellation)
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return RemoteFetchResult.Failed(404, $"the file {Path} does not exist");
            if (info.Length > MaxBytes)
                return RemoteFetchResult.Failed(413, $"the file {Path} is {info.Length} bytes, more than the {MaxBytes} allowed");
            var bytes = await File.ReadAllBytesAsync(Path, cancellation).ConfigureAwait(false);
            // The file can grow between the length check and the read, so the limit is applied
            // again to the bytes actually read.
            if (bytes.Length > MaxBytes)
                return RemoteFetchResult.Failed(413, $"the file {Path} is more than the {MaxBytes} bytes allowed");
            // The tag is the first 32 hex digits (128 bits) in quotes, and it must match the
            // caller's character for character.
            var tag = "\"" + Convert.ToHexString(Sha256.HashData(bytes))[..32] + "\"";
            if (etag == tag) return RemoteFetchResult.NotModified(tag);
            // Strict decoding throws on malformed UTF-8, which the last catch turns into a failed
            // result.
            var body = new UTF8Encoding(false, true).GetString(bytes);
            return RemoteFetchResult.Document(body, tag, 200);
        }
        catch (OperationCanceledException)
        {
            return RemoteFetchResult.Failed(0, $"the read of {Path} was cancelled");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return RemoteFetchResult.Failed(0, $"the file {Path} could not be read: {e.Message}");
        }
    }
}
