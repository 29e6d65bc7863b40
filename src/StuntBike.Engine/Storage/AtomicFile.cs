namespace StuntBike.Engine.Storage;

/// <summary>
/// Replaces a file whole, the way the saved store does: the bytes go to a temporary file beside it, are
/// flushed to the disk, and the temporary file is then renamed over the old one. A reader (or a crash) sees
/// either the old file or the new one, never half of each.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="data"/> as the new content of <paramref name="path"/> (its folder is made when missing).</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> of <paramref name="path"/>: null when the file is missing,
    /// <paramref name="tooLarge"/> set (and null returned) when it is longer, so a huge file is never read.
    /// </summary>
    public static byte[]? ReadLimited(string path, long maxBytes, out bool tooLarge)
    {
        tooLarge = false;
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
        {
            tooLarge = true;
            return null;
        }
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }
}
