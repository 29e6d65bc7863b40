using System.Text.Json;
using System.Text.Json.Serialization;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Data;

/// <summary>
/// Reads the level files: "levels.json" lists them in play order, each names one file of the same folder.
/// Every file is checked before anything is built (<see cref="LevelChecker"/>). A file that is missing, is
/// not valid level JSON, names a field no level has, or fails a check keeps its slot in the list as an
/// unavailable level, and each problem is reported as an error naming the file and the entry; the levels
/// after it keep their indices, so stored level numbers still name the same levels.
/// </summary>
public static class LevelLoader
{
    public const string IndexFileName = "levels.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The item kinds in the names the files use.</summary>
    public static readonly IReadOnlyList<string> ItemKindNames = Array.ConvertAll(Enum.GetNames<LevelItemKind>(), n => char.ToLowerInvariant(n[0]) + n[1..]);

    /// <summary>The folder the game's own levels are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>How many level slots the folder holds (its index's entries), without reading the level files.</summary>
    public static int SlotCount(string folder, Log log) => FileNames(folder, log).Count;

    private static List<string> FileNames(string folder, Log log) =>
        IndexedFolder.FileNames(folder, IndexFileName, static json => JsonSerializer.Deserialize<LevelIndexFile>(json, Options)?.Levels, "level", log);

    /// <summary>One slot per level the folder's index lists, in its order; problems go to <paramref name="log"/> as errors.</summary>
    public static List<LoadedLevel> LoadFolder(string folder, Log log)
    {
        var result = new List<LoadedLevel>();
        var files = FileNames(folder, log);

        foreach (var name in files)
        {
            var path = Path.Combine(folder, name ?? "");
            var slot = LoadFile(path);
            if (!slot.Available)
            {
                foreach (var problem in slot.Problems) log.Error($"Level file '{path}': {problem}");
                log.Error($"Level file '{path}' is shown as unavailable ({slot.Problems.Count} problem{(slot.Problems.Count == 1 ? "" : "s")}); the levels after it keep their numbers.");
            }
            result.Add(slot);
        }
        return result;
    }

    /// <summary>Reads and checks one level file into its slot.</summary>
    public static LoadedLevel LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new LoadedLevel(path, null, new[] { IndexedFolder.Reason(e) });
        }
        var data = Parse(text, out var problems);
        return new LoadedLevel(path, data, problems);
    }

    /// <summary>Reads and checks one level file; null with the problems (joined) when it cannot be played.</summary>
    public static LevelData? TryLoadFile(string path, out string problem)
    {
        var slot = LoadFile(path);
        problem = string.Join(" ", slot.Problems);
        return slot.Data;
    }

    /// <summary>Parses and checks a level's text; null with the problems (joined) when it cannot be played.</summary>
    public static LevelData? TryParse(string json, out string problem)
    {
        var data = Parse(json, out var problems);
        problem = string.Join(" ", problems);
        return data;
    }

    /// <summary>Parses and checks a level's text; null when there is any problem.</summary>
    public static LevelData? Parse(string json, out List<string> problems)
    {
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize<LevelData>(json, Options);
        }
        catch (JsonException e)
        {
            problems = new List<string> { "it is not valid level JSON: " + e.Message };
            return null;
        }
        if (data == null)
        {
            problems = new List<string> { "it is empty (null)." };
            return null;
        }
        problems = LevelChecker.Check(data);
        return problems.Count == 0 ? data : null;
    }

    /// <summary>The item kind named in a file ("coinLine", "speedPad"...; case does not matter), or null.</summary>
    public static LevelItemKind? ParseItemKind(string? name) =>
        Enum.TryParse<LevelItemKind>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _) ? k : null;
}
