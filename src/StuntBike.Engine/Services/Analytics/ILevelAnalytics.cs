namespace StuntBike.Engine.Services;

/// <summary>The engine's standard level events: start, fail and complete, by level index or level name.</summary>
public interface ILevelAnalytics
{
    void LevelStart(int levelIndex);

    void LevelStart(string levelName);

    void LevelFail(int levelIndex);

    void LevelFail(string levelName);

    void LevelComplete(int levelIndex);

    void LevelComplete(string levelName);
}
