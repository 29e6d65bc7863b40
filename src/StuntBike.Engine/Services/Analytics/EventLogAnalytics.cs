/*
 * Turns each named event into one JSON line under the service "events", with no values beyond the
 * name, which AnalyticsLine logs and queues on the given file.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Engine.Services;

/// <summary>Named events, written as "events" lines of the analytics file.</summary>
public sealed class EventLogAnalytics : IEventLogAnalytics
{
    private readonly AnalyticsFile _file;
    private readonly Log _log;

    public EventLogAnalytics(AnalyticsFile file, Log log)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public void LogEvent(string name)
    {
        // Throws before anything is logged or queued; a name of only spaces passes.
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An event needs a name.", nameof(name));
        AnalyticsLine.Send(_file, _log, "events", name);
    }
}
