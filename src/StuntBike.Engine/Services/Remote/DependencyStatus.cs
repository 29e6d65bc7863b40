namespace StuntBike.Engine.Services;

/// <summary>The outcome of the remote-configuration service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableOther,
}
