using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>What <see cref="AdsServices.Install"/> may be given instead of what it finds itself (tests use it).</summary>
public sealed class AdsServicesOptions
{
    /// <summary>The remote settings source; null with <see cref="FindSource"/> looks in the environment and the settings file.</summary>
    public IRemoteSettingsSource? Source { get; set; }

    /// <summary>Look for the source in the environment variable and the settings file when none is given.</summary>
    public bool FindSource { get; set; } = true;

    /// <summary>The networks' settings; null reads the content file.</summary>
    public AdNetworkSettingsFile? Networks { get; set; }

    /// <summary>The shipped remote settings document; null reads the content file.</summary>
    public string? DefaultDocument { get; set; }

    /// <summary>
    /// The ad networks wait on the world's frames instead of real time (<see cref="ServiceClock.OfFrames"/>): for
    /// headless runs that must come out the same every time. The window keeps real time.
    /// </summary>
    public bool FollowFrames { get; set; }

    /// <summary>Start the remote settings (cache, then source) at once.</summary>
    public bool StartRemoteSettings { get; set; } = true;
}
