/*
 * Records level starts, fails and completions as JSON lines: the public overloads pick the event
 * name, and the argument's type picks the private Send and so the key, levelIndex or levelName.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>The standard level events, written as "level" lines of the analytics file.</summary>
public sealed class LevelAnalytics : ILevelAnalytics
{
    private readonly AnalyticsFile _file;
    private readonly Log _log;

    public LevelAnalytics(AnalyticsFile file, Log log)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void LevelStart(int levelIndex) => Send("levelStart", levelIndex);

    public void LevelStart(string levelName) => Send("levelStart", levelName);

    public void LevelFail(int levelIndex) => Send("levelFail", levelIndex);

    public void LevelFail(string levelName) => Send("levelFail", levelName);

    public void LevelComplete(int levelIndex) => Send("levelComplete", levelIndex);

    public void LevelComplete(string levelName) => Send("levelComplete", levelName);

    /// <summary>
    /// The index is written as a JSON number without a range check, so 3 gives "levelIndex":3 and
    /// -1 passes too.
    /// </summary>
    private void Send(string name, int index) => AnalyticsLine.Send(_file, _log, "level", name, ("levelIndex", index));

    private void Send(string name, string levelName)
    {
        // Without this check a null name would be written as "levelName":null; an empty name
        // passes.
        ArgumentNullException.ThrowIfNull(levelName);
        AnalyticsLine.Send(_file, _log, "level", name, ("levelName", levelName));
    }
}
