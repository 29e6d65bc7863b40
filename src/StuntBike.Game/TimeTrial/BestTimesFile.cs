using System.Globalization;
using System.Text;
using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// The best-times file: a header line, then one line per level, "level key TAB milliseconds TAB medal TAB
/// checksum", the checksum (CRC-32 in hexadecimal) over the rest of its line. A damaged or cut line costs only
/// its own level: that level's record is empty (with a warning) and every other line is kept. A file larger
/// than <see cref="MaxBytes"/> is not read at all.
/// </summary>
public static class BestTimesFile
{
    public const string FileName = "timetrial-best.txt";
    public const string Header = "StuntBike best times 1";
    public const long MaxBytes = 1 << 20;

    public static byte[] Encode(IReadOnlyDictionary<string, TimeTrialRecord> records)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        var keys = new List<string>(records.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var r = records[key];
            var body = Clean(key) + "\t" + r.BestMs.ToString(CultureInfo.InvariantCulture) + "\t" + ((int)r.Medal).ToString(CultureInfo.InvariantCulture);
            sb.Append(body).Append('\t').Append(Checksum(body)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The records the file holds; problems go to <paramref name="log"/> as warnings, and nothing throws.</summary>
    public static Dictionary<string, TimeTrialRecord> Load(string path, Log log)
    {
        var records = new Dictionary<string, TimeTrialRecord>(StringComparer.Ordinal);
        byte[]? data;
        try
        {
            data = AtomicFile.ReadLimited(path, MaxBytes, out var tooLarge);
            if (tooLarge)
            {
                log.Warning($"Best times '{path}' are larger than {MaxBytes} bytes and are not read; every level starts without a best time.");
                return records;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Best times '{path}' could not be read ({e.Message}); every level starts without a best time.");
            return records;
        }
        if (data == null) return records;
        Decode(data, records, path, log);
        return records;
    }

    public static void Decode(byte[] data, Dictionary<string, TimeTrialRecord> into, string name, Log log)
    {
        var text = Encoding.UTF8.GetString(data);
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
            log.Warning($"Best times '{name}' do not start with their header; the lines that check out are kept.");
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || (i == 0 && line == Header)) continue;
            if (!TryParse(line, out var key, out var record))
            {
                var who = key != null ? $"level '{key}'" : $"line {i + 1}";
                log.Warning($"Best times '{name}': {who} is damaged; its record is treated as empty, the other levels keep theirs.");
                if (key != null) into.Remove(key);
                continue;
            }
            into[key!] = record;
        }
    }

    private static bool TryParse(string line, out string? key, out TimeTrialRecord record)
    {
        record = default;
        key = null;
        var parts = line.Split('\t');
        if (parts.Length != 4) return false;
        key = parts[0].Length > 0 ? parts[0] : null;
        var body = parts[0] + "\t" + parts[1] + "\t" + parts[2];
        if (!string.Equals(Checksum(body), parts[3], StringComparison.OrdinalIgnoreCase)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms <= 0) return false;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var medal) || medal > (int)Medal.Gold) return false;
        if (key == null) return false;
        record = new TimeTrialRecord(ms, (Medal)medal);
        return true;
    }

    private static string Checksum(string body) => Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture);

    private static string Clean(string key) => key.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
}
