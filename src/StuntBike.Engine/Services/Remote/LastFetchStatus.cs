namespace StuntBike.Engine.Services;

/// <summary>How the remote-configuration service's last fetch ended.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
