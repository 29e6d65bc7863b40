namespace StuntBike.Game.Level.Data;

/// <summary>The list of level files in play order ("levels.json" beside them).</summary>
public sealed class LevelIndexFile
{
    public List<string> Levels { get; set; } = new();
}
