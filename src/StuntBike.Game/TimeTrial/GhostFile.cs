/*
 * Converts a GhostRun to the bytes of a ghost file and back, working only in memory; reading and
 * writing the disk is left to the caller. Encode writes the body, has Pack compress the frames,
 * then wraps the result in magic, length and checksum. Decode goes the other way: it checks the
 * wrapper first, then the level, then each count before using it, and has Unpack rebuild the
 * frames. The two sides share no description of the layout, so a change to the order or type of a
 * field in one must be made in the other.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StuntBike.Engine.Storage;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// A ghost on disk, one file per level: "SBGHOST1", the length of the body, the body, and a CRC-32 of the
/// body. The body holds the level key and fingerprint, the bike, the run's time and checkpoint times, and the
/// frames: each float of a frame column by column, stored as the exclusive-or of its bits with the one before
/// in its column (so a still or slowly moving part gives runs of zero bytes) and then deflated. Nothing is lost:
/// a ghost read back replays exactly the floats recorded.
/// </summary>
public static class GhostFile
{
    /// <summary>
    /// 8,388,608 bytes, compared with the compressed file before any other check in Decode.
    /// </summary>
    public const long MaxBytes = 8L << 20;

    /// <summary>At most 20 minutes of physics steps.</summary>
    public const int MaxFrames = 50 * 60 * 20;

    /// <summary>
    /// Bounds the array Decode allocates from a count read out of the file.
    /// </summary>
    public const int MaxSplits = 256;

    private static readonly byte[] Magic = "SBGHOST1"u8.ToArray();

    /// <summary>
    /// Folder and extension are dropped and anything but ASCII letters, digits, '-' and '_' becomes
    /// '_': "levels/Big Jump.json" gives "ghost-Big_Jump.ghost". Different keys can thus give one
    /// name, which is why the full key is also stored in the body and compared by Decode.
    /// </summary>
    public static string FileNameFor(string levelKey)
    {
        var sb = new StringBuilder("ghost-");
        foreach (var c in Path.GetFileNameWithoutExtension(levelKey))
            sb.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        return sb.Append(".ghost").ToString();
    }

    /// <summary>
    /// For Decode to accept the result, the run needs 1 to MaxFrames frames, at most MaxSplits
    /// checkpoint times and a time above 0.
    /// </summary>
    public static byte[] Encode(GhostRun run)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(run.LevelKey);
            w.Write(run.LevelHash);
            w.Write(run.BikeIndex);
            w.Write(run.TimeMs);
            w.Write(run.SplitsMs.Length);
            foreach (var s in run.SplitsMs) w.Write(s);
            var frames = run.FrameCount;
            w.Write(frames);
            w.Write(GhostPose.FloatsPerFrame);
            var packed = Pack(run.Frames, frames);
            w.Write(packed.Length);
            w.Write(packed);
        }
        var content = body.ToArray();
        // The two 4s are the length before the body and the checksum after it, so a file is 16
        // bytes longer than its body.
        var file = new byte[Magic.Length + 4 + content.Length + 4];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(Magic.Length), content.Length);
        content.CopyTo(file, Magic.Length + 4);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(Magic.Length + 4 + content.Length), Crc32.Compute(content));
        return file;
    }

    /// <summary>Reads a ghost for the level <paramref name="levelKey"/> with fingerprint <paramref name="levelHash"/>; never throws.</summary>
    public static GhostLoad Decode(ReadOnlySpan<byte> file, string levelKey, string levelHash, out GhostRun? run, out string detail)
    {
        run = null;
        detail = "";
        if (file.Length > MaxBytes)
        {
            detail = $"it is {file.Length} bytes, more than a ghost can be";
            return GhostLoad.TooLarge;
        }
        // Passing this guarantees the 16 bytes of wrapper, so the fixed-position reads below stay
        // in range.
        if (file.Length < Magic.Length + 8 || !file[..Magic.Length].SequenceEqual(Magic))
        {
            detail = "it is not a ghost file";
            return GhostLoad.Damaged;
        }
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[Magic.Length..]);
        // The length must account for the whole file: one of 100 bytes has to declare 84.
        if (length < 0 || length != file.Length - Magic.Length - 8)
        {
            detail = "it is cut short or has bytes too many";
            return GhostLoad.Damaged;
        }
        var content = file.Slice(Magic.Length + 4, length);
        if (Crc32.Compute(content) != BinaryPrimitives.ReadUInt32LittleEndian(file[(Magic.Length + 4 + length)..]))
        {
            detail = "its checksum does not match";
            return GhostLoad.Damaged;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(content.ToArray()), Encoding.UTF8);
            var key = r.ReadString();
            var hash = r.ReadString();
            // The key is compared before the fingerprint, so a ghost of another level is reported
            // as that and not as an older version.
            if (key != levelKey)
            {
                detail = $"it was ridden on '{key}'";
                return GhostLoad.OtherLevel;
            }
            if (hash != levelHash)
            {
                detail = "it was ridden on an older version of the level";
                return GhostLoad.OtherVersion;
            }
            var bike = r.ReadInt32();
            var time = r.ReadInt32();
            var splitCount = r.ReadInt32();
            if (splitCount < 0 || splitCount > MaxSplits) return Bad(out detail, "its checkpoint count is impossible");
            var splits = new int[splitCount];
            for (var i = 0; i < splitCount; i++) splits[i] = r.ReadInt32();
            var frames = r.ReadInt32();
            var perFrame = r.ReadInt32();
            // Checked before Unpack sizes its buffers from it; at 60,000 frames of 50 floats the
            // raw bytes come to 12,000,000, well within an int.
            if (frames < 1 || frames > MaxFrames) return Bad(out detail, $"it holds {frames} frames");
            // Changing GhostPose.FloatsPerFrame makes ghosts saved earlier load as Damaged.
            if (perFrame != GhostPose.FloatsPerFrame) return Bad(out detail, $"its frames hold {perFrame} values, not {GhostPose.FloatsPerFrame}");
            if (time <= 0) return Bad(out detail, "its time is not positive");
            var packedLength = r.ReadInt32();
            if (packedLength < 0 || packedLength > content.Length) return Bad(out detail, "its frames are cut short");
            var packed = r.ReadBytes(packedLength);
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so the
            // count is compared here.
            if (packed.Length != packedLength) return Bad(out detail, "its frames are cut short");
            var values = Unpack(packed, frames);
            if (values == null) return Bad(out detail, "its frames do not unpack");
            // Assigned only after every check has passed, so run is non-null only together with
            // Ok.
            run = new GhostRun { LevelKey = key, LevelHash = hash, BikeIndex = bike, TimeMs = time, SplitsMs = splits, Frames = values };
            return GhostLoad.Ok;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException)
        {
            detail = "it is damaged (" + e.Message + ")";
            return GhostLoad.Damaged;
        }
    }

    private static GhostLoad Bad(out string detail, string why)
    {
        detail = why;
        return GhostLoad.Damaged;
    }

    /// <summary>
    /// Expects values frame by frame, value c of frame f at f * n + c, and writes them column by
    /// column. A column of 1, 1, 1.5 has the bits 3F800000, 3F800000, 3FC00000 and is stored as
    /// 3F800000, 00000000, 00400000.
    /// </summary>
    private static byte[] Pack(float[] values, int frames)
    {
        var n = GhostPose.FloatsPerFrame;
        var raw = new byte[frames * n * 4];
        var at = 0;
        for (var c = 0; c < n; c++)
        {
            // Restarts at 0 for each column, so its first value is stored unchanged; Unpack must
            // restart likewise.
            uint before = 0;
            for (var f = 0; f < frames; f++)
            {
                var bits = BitConverter.SingleToUInt32Bits(values[f * n + c]);
                BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(at), bits ^ before);
                before = bits;
                at += 4;
            }
        }
        var output = new MemoryStream();
        // The deflate stream has to be disposed before ToArray, as disposing writes out its last
        // block.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// Gives null when the data inflates to more or fewer bytes than the frame count calls for;
    /// corrupt deflate data throws InvalidDataException, which Decode catches.
    /// </summary>
    private static float[]? Unpack(byte[] packed, int frames)
    {
        var n = GhostPose.FloatsPerFrame;
        var raw = new byte[frames * n * 4];
        using (var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress))
        {
            var got = 0;
            while (got < raw.Length)
            {
                // Read may return less than asked for, hence the loop; 0 means the data ended
                // early.
                var k = deflate.Read(raw, got, raw.Length - got);
                if (k == 0) return null;
                got += k;
            }
            // Anything left over means the frames are not what the header says.
            if (deflate.ReadByte() >= 0) return null;
        }
        var values = new float[frames * n];
        var at = 0;
        for (var c = 0; c < n; c++)
        {
            uint before = 0;
            for (var f = 0; f < frames; f++)
            {
                // The same exclusive-or undoes itself: 00400000 with 3F800000 before it gives
                // 3FC00000, which is 1.5 again.
                var bits = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(at)) ^ before;
                values[f * n + c] = BitConverter.UInt32BitsToSingle(bits);
                before = bits;
                at += 4;
            }
        }
        return values;
    }
}
