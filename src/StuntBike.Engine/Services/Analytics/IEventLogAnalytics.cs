namespace StuntBike.Engine.Services;

/// <summary>An event log: events by name.</summary>
public interface IEventLogAnalytics
{
    void LogEvent(string name);
}
