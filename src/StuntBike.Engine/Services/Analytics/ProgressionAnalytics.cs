using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>
/// Progression events, written as "progression" lines of the analytics file. Events sent before
/// <see cref="Initialize"/> are refused with a warning, as a real service would drop them.
/// </summary>
public sealed class ProgressionAnalytics : IProgressionAnalytics
{
    private readonly AnalyticsFile _file;
    private readonly Log _log;

    public ProgressionAnalytics(AnalyticsFile file, Log log)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AnalyticsLine.Send(_file, _log, "progression", "initialized");
    }

    public void NewProgressionEvent(ProgressionStatus status, string? progression, int score)
    {
        if (!IsInitialized)
        {
            _log.Warning($"Progression analytics: '{status}' event before the service was initialized; dropped.", "progression analytics");
            return;
        }
        AnalyticsLine.Send(_file, _log, "progression", status.ToString(), ("progression", progression), ("score", score));
    }
}
