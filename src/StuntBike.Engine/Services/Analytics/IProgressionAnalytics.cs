namespace StuntBike.Engine.Services;

/// <summary>Progression analytics: initialized once, then progression events with a status, a name and a score.</summary>
public interface IProgressionAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void NewProgressionEvent(ProgressionStatus status, string? progression, int score);
}
