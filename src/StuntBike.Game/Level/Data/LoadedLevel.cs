namespace StuntBike.Game.Level.Data;

/// <summary>A level read from its file.</summary>
public sealed record LoadedLevel(string File, LevelData Data);
