using System.Text.Json;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Data;

/// <summary>
/// Reads the level files: "levels.json" lists them in play order, each names one file of the same folder.
/// A file that is missing or does not describe a playable level is reported as an error naming the file and
/// the problem, and left out; the levels that are sound still load.
/// </summary>
public static class LevelLoader
{
    public const string IndexFileName = "levels.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder the game's own levels are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>Loads every level the folder's index lists; problems go to <paramref name="log"/> as errors.</summary>
    public static List<LoadedLevel> LoadFolder(string folder, Log log)
    {
        var result = new List<LoadedLevel>();
        var indexPath = Path.Combine(folder, IndexFileName);
        List<string> files;
        try
        {
            var index = JsonSerializer.Deserialize<LevelIndexFile>(File.ReadAllText(indexPath), Options);
            files = index?.Levels ?? new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"Level list '{indexPath}' could not be read ({Reason(e)}); loading every level file of the folder by name instead.");
            files = ListFolder(folder);
        }

        foreach (var name in files)
        {
            var path = Path.Combine(folder, name);
            var level = TryLoadFile(path, out var problem);
            if (level != null) result.Add(new LoadedLevel(path, level));
            else log.Error($"Level file '{path}' is left out: {problem}");
        }
        return result;
    }

    /// <summary>Reads and checks one level file; null with the problem when it cannot be played.</summary>
    public static LevelData? TryLoadFile(string path, out string problem)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return null;
        }
        return TryParse(text, out problem);
    }

    /// <summary>Parses and checks a level's text; null with the problem when it cannot be played.</summary>
    public static LevelData? TryParse(string json, out string problem)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize<LevelData>(json, Options);
        }
        catch (JsonException e)
        {
            problem = "it is not valid level JSON: " + e.Message;
            return null;
        }
        if (data == null)
        {
            problem = "it is empty (null).";
            return null;
        }
        problem = Check(data) ?? "";
        return problem.Length == 0 ? data : null;
    }

    private static string? Check(LevelData d)
    {
        if (d.Spawn == null) return "it has no \"spawn\".";
        if (!IsPoint(d.Spawn.At)) return "\"spawn.at\" must be three numbers [x, y, z].";
        d.Track ??= new List<TrackPiece>();
        d.Items ??= new List<LevelItem>();
        d.Decoration ??= new List<LevelDecoration>();
        if (d.Track.Count == 0) return "its \"track\" is empty: the bike has nothing to ride on.";
        if (d.TimeBudget is < 0f || d.TimeBudget is float t && !float.IsFinite(t)) return "\"timeBudget\" must be 0 or more seconds.";
        for (var i = 0; i < d.Track.Count; i++)
        {
            var p = d.Track[i];
            if (p == null) return $"track piece {i} is empty.";
            if (LevelBuilder.ParsePieceKind(p.Kind) == null) return $"track piece {i} has an unknown kind \"{p.Kind}\" (platform, ramp, kicker, banked or block).";
            if (!IsPoint(p.At)) return $"track piece {i} ({p.Kind}): \"at\" must be three numbers [x, y, z].";
            if (p.Size != null && !IsSize(p.Size)) return $"track piece {i} ({p.Kind}): \"size\" must be three positive numbers [width, height, length].";
            if (p.Angle is float a && !(a > -80f && a < 80f)) return $"track piece {i} ({p.Kind}): \"angle\" must lie between -80 and 80 degrees.";
        }
        var finishes = 0;
        for (var i = 0; i < d.Items.Count; i++)
        {
            var item = d.Items[i];
            if (item == null) return $"item {i} is empty.";
            var kind = ParseItemKind(item.Kind);
            if (kind == null) return $"item {i} has an unknown kind \"{item.Kind}\".";
            if (!IsPoint(item.At)) return $"item {i} ({item.Kind}): \"at\" must be three numbers [x, y, z].";
            if (item.Size != null && !IsSize(item.Size)) return $"item {i} ({item.Kind}): \"size\" must be three positive numbers.";
            if (kind == LevelItemKind.CoinLine && (!IsPoint(item.To) || item.Count is null or < 1))
                return $"item {i} (coinLine) needs \"to\" [x, y, z] and a \"count\" of 1 or more.";
            if (kind == LevelItemKind.Finish) finishes++;
        }
        if (finishes == 0) return "it has no \"finish\" item: the level could never be completed.";
        for (var i = 0; i < d.Decoration.Count; i++)
            if (d.Decoration[i] == null || !IsPoint(d.Decoration[i].At)) return $"decoration {i}: \"at\" must be three numbers [x, y, z].";
        return null;
    }

    /// <summary>The item kind named in a file ("coinLine", "speedPad"...; case does not matter), or null.</summary>
    public static LevelItemKind? ParseItemKind(string? name) =>
        Enum.TryParse<LevelItemKind>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _) ? k : null;

    private static bool IsPoint(float[]? v) => v is { Length: 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]);

    private static bool IsSize(float[]? v) => IsPoint(v) && v![0] > 0f && v[1] > 0f && v[2] > 0f;

    private static List<string> ListFolder(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var names = new List<string>();
        foreach (var f in Directory.GetFiles(folder, "*.json"))
        {
            var n = Path.GetFileName(f);
            if (n != IndexFileName) names.Add(n);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "the file does not exist",
        DirectoryNotFoundException => "its folder does not exist",
        _ => e.Message,
    };
}
