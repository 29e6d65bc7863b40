using System.Buffers.Binary;

namespace StuntBike.Engine.Storage;

/// <summary>
/// The saved-settings file, all numbers little-endian:
/// <code>
/// header   "SBPF" | version u32 (1) | entry count u32 | entries length u32 (bytes)
/// entry    kind u8 | key length u32 (UTF-16 units) | key (UTF-16LE)
///          | int: i32 | float: raw bits u32 | string: length u32 (UTF-16 units) + UTF-16LE text
/// trailer  CRC-32 of every byte before it
/// </code>
/// Text is kept as UTF-16 code units, so any .NET string (lone surrogates included) comes back exactly.
/// The file length must match the header exactly, so a cut anywhere is detected even before the checksum.
/// </summary>
internal static class PrefsFileFormat
{
    public const int HeaderSize = 16;
    public const int TrailerSize = 4;
    public const uint Version = 1;

    private static ReadOnlySpan<byte> Magic => "SBPF"u8;

    /// <summary>Writes the entries into <paramref name="buffer"/> (grown when too small) and returns the byte count.</summary>
    public static int Write(Dictionary<string, PrefsEntry> entries, ref byte[] buffer)
    {
        long payload = 0;
        foreach (KeyValuePair<string, PrefsEntry> pair in entries)
        {
            payload += EntrySize(pair.Key, pair.Value);
        }

        long total = HeaderSize + payload + TrailerSize;
        if (total > int.MaxValue)
        {
            throw new IOException("The saved settings are too large to be written.");
        }

        if (buffer.Length < total)
        {
            buffer = new byte[Math.Max((int)total, buffer.Length * 2)];
        }

        Span<byte> span = buffer.AsSpan(0, (int)total);
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], entries.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], (int)payload);

        int at = HeaderSize;
        foreach (KeyValuePair<string, PrefsEntry> pair in entries)
        {
            PrefsEntry entry = pair.Value;
            span[at++] = (byte)entry.Kind;
            at = WriteText(span, at, pair.Key);
            if (entry.Kind == PrefsValueKind.String)
            {
                at = WriteText(span, at, entry.Text ?? string.Empty);
            }
            else
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], entry.Bits);
                at += 4;
            }
        }

        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Compute(span[..at]));
        return (int)total;
    }

    /// <summary>
    /// Reads a whole file into <paramref name="entries"/>. On failure returns false with a short reason;
    /// <paramref name="entries"/> may then hold part of the file and must be discarded by the caller.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, Dictionary<string, PrefsEntry> entries, out string reason)
    {
        if (data.Length < HeaderSize + TrailerSize)
        {
            reason = $"too short ({data.Length} bytes)";
            return false;
        }

        if (!data[..4].SequenceEqual(Magic))
        {
            reason = "not a settings file";
            return false;
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (version != Version)
        {
            reason = $"unknown version {version}";
            return false;
        }

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        uint payload = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        if ((long)HeaderSize + payload + TrailerSize != data.Length)
        {
            reason = $"length {data.Length} does not match the recorded {(long)HeaderSize + payload + TrailerSize} (truncated?)";
            return false;
        }

        int body = HeaderSize + (int)payload;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(data[body..]);
        if (stored != Crc32.Compute(data[..body]))
        {
            reason = "checksum mismatch";
            return false;
        }

        ReadOnlySpan<byte> rest = data[HeaderSize..body];
        for (uint i = 0; i < count; i++)
        {
            if (rest.IsEmpty)
            {
                reason = "fewer entries than recorded";
                return false;
            }

            var kind = (PrefsValueKind)rest[0];
            rest = rest[1..];
            if (!TryReadText(ref rest, out string? key))
            {
                reason = "broken key";
                return false;
            }

            PrefsEntry entry;
            switch (kind)
            {
                case PrefsValueKind.Int:
                case PrefsValueKind.Float:
                    if (rest.Length < 4)
                    {
                        reason = "broken value";
                        return false;
                    }

                    entry = new PrefsEntry(kind, BinaryPrimitives.ReadInt32LittleEndian(rest), null);
                    rest = rest[4..];
                    break;
                case PrefsValueKind.String:
                    if (!TryReadText(ref rest, out string? text))
                    {
                        reason = "broken text value";
                        return false;
                    }

                    entry = PrefsEntry.FromString(text);
                    break;
                default:
                    reason = $"unknown value kind {(byte)kind}";
                    return false;
            }

            if (!entries.TryAdd(key, entry))
            {
                reason = "key stored twice";
                return false;
            }
        }

        if (!rest.IsEmpty)
        {
            reason = "more data than recorded entries";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    private static long EntrySize(string key, in PrefsEntry entry) =>
        1 + 4 + (2L * key.Length) + (entry.Kind == PrefsValueKind.String ? 4 + (2L * (entry.Text ?? string.Empty).Length) : 4);

    private static int WriteText(Span<byte> span, int at, string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], text.Length);
        at += 4;
        ReadOnlySpan<char> chars = text.AsSpan();
        Span<byte> target = span.Slice(at, chars.Length * 2);
        for (int i = 0; i < chars.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(target[(i * 2)..], chars[i]);
        }

        return at + target.Length;
    }

    private static bool TryReadText(ref ReadOnlySpan<byte> rest, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (rest.Length < 4)
        {
            return false;
        }

        uint length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        rest = rest[4..];
        if (length > (uint)rest.Length / 2)
        {
            return false;
        }

        int bytes = (int)length * 2;
        ReadOnlySpan<byte> raw = rest[..bytes];
        var chars = new char[length];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(raw[(i * 2)..]);
        }

        text = new string(chars);
        rest = rest[bytes..];
        return true;
    }
}
