namespace StuntBike.Engine.Services;

/// <summary>The state of the remote-configuration service's last fetch.</summary>
public readonly record struct RemoteConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);
