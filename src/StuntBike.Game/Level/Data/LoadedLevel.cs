namespace StuntBike.Game.Level.Data;

/// <summary>
/// A level slot of the level list: the file and, when it could be read and passed the checks, its data.
/// A broken file keeps its slot (with <see cref="Data"/> null and the problems found) so that the stored
/// indices of the levels after it still name the same levels.
/// </summary>
public sealed record LoadedLevel(string File, LevelData? Data, IReadOnlyList<string> Problems)
{
    public LoadedLevel(string file, LevelData data) : this(file, data, Array.Empty<string>())
    {
    }

    /// <summary>The level can be built and played.</summary>
    public bool Available => Data != null;

    /// <summary>The level's title, or the file's name when it could not be read.</summary>
    public string Title => Data?.Name is { Length: > 0 } n ? n : Path.GetFileNameWithoutExtension(File);
}
