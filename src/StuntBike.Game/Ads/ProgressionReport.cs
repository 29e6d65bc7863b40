using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.Storage;

namespace StuntBike.Game.Ads;

/// <summary>
/// Reports a level start, fail or completion to the three analytics services: the level number L is the saved
/// integer named by the record's <c>LevelString</c>, the mode M the saved text named by <c>ModeString</c>, both
/// read now. With several modes the level name is L followed by M; otherwise the level index is L and the
/// progression name M ("Game" when <c>ModeString</c> is null).
/// </summary>
public static class ProgressionReport
{
    public static void Send(World world, ProgressionKind kind)
    {
        var record = AdsDataManager.InstanceIn(world) ?? throw new InvalidOperationException("No ad settings record (AdsDataManager) exists.");
        var services = AdsServices.Of(world);
        world.Services.TryGet<PrefsStore>(out var store);
        var level = store != null && !string.IsNullOrEmpty(record.LevelString) ? store.GetInt(record.LevelString, 0) : 0;
        var mode = store != null && !string.IsNullOrEmpty(record.ModeString) ? store.GetString(record.ModeString, "") : "";
        var l = level.ToString(CultureInfo.InvariantCulture);
        var (prefix, status) = kind switch
        {
            ProgressionKind.Start => ("LevelStarted", ProgressionStatus.Start),
            ProgressionKind.Fail => ("LevelFailed", ProgressionStatus.Fail),
            _ => ("LevelCompleted", ProgressionStatus.Complete),
        };
        if (record.MorethanOneMode)
        {
            Level(services.Levels, kind, l + mode);
            services.Events.LogEvent(prefix + l + mode);
            services.Progression.NewProgressionEvent(status, mode, level);
        }
        else
        {
            Level(services.Levels, kind, level);
            services.Events.LogEvent(prefix + l);
            services.Progression.NewProgressionEvent(status, record.ModeString == null ? "Game" : mode, level);
        }
    }

    private static void Level(ILevelAnalytics levels, ProgressionKind kind, string name)
    {
        switch (kind)
        {
            case ProgressionKind.Start: levels.LevelStart(name); break;
            case ProgressionKind.Fail: levels.LevelFail(name); break;
            default: levels.LevelComplete(name); break;
        }
    }

    private static void Level(ILevelAnalytics levels, ProgressionKind kind, int index)
    {
        switch (kind)
        {
            case ProgressionKind.Start: levels.LevelStart(index); break;
            case ProgressionKind.Fail: levels.LevelFail(index); break;
            default: levels.LevelComplete(index); break;
        }
    }
}
