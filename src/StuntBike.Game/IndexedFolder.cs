using StuntBike.Engine.Core;

namespace StuntBike.Game;

/// <summary>
/// A content folder whose index file lists its files in play order (the bikes, the levels): the names the
/// index lists, or, when the index cannot be read, every file of the folder by name.
/// </summary>
internal static class IndexedFolder
{
    /// <summary>
    /// The file names <paramref name="readIndex"/> finds in the folder's index (its text in, the names out); when
    /// the index cannot be read, an error naming it and every ".json" file of the folder but the index, by name.
    /// <paramref name="kind"/> names what the files hold in the error ("bike", "level").
    /// </summary>
    public static List<string> FileNames(string folder, string indexFileName, Func<string, List<string>?> readIndex, string kind, Log log)
    {
        var indexPath = Path.Combine(folder, indexFileName);
        try
        {
            return readIndex(File.ReadAllText(indexPath)) ?? new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.Error($"{char.ToUpperInvariant(kind[0])}{kind[1..]} list '{indexPath}' could not be read ({Reason(e)}); loading every {kind} file of the folder by name instead.");
            return ListFolder(folder, indexFileName);
        }
    }

    /// <summary>Why a file could not be read, in words for the log.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "the file does not exist",
        DirectoryNotFoundException => "its folder does not exist",
        _ => e.Message,
    };

    private static List<string> ListFolder(string folder, string indexFileName)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var names = new List<string>();
        foreach (var f in Directory.GetFiles(folder, "*.json"))
        {
            var n = Path.GetFileName(f);
            if (n != indexFileName) names.Add(n);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
