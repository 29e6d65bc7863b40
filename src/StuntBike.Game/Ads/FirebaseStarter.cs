/*
 * Starts the dependency check on creation and handles its result in a continuation on the default
 * task scheduler, away from the calling thread.
 */
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>Runs the remote-configuration service's dependency check once more when created, and logs its outcome.</summary>
public sealed class FirebaseStarter : Behaviour
{
    /// <summary>
    /// Stays null until a check reports Available; the continuation sets it.
    /// </summary>
    public RemoteConfigApp? app;

    /// <summary>
    /// Completes after the outcome is logged, so waiting on it also waits for the app assignment.
    /// </summary>
    internal Task? DependencyCheck { get; private set; }

    protected override void OnCreated() => StartFireBase();

    public void StartFireBase()
    {
        // Taken on the calling thread, before the try, so the continuation and the catch share it.
        var log = World.Log;
        try
        {
            var service = AdsServices.Of(World).RemoteConfig;
            DependencyCheck = service.CheckAndFixDependenciesAsync().ContinueWith(task =>
            {
                var status = task.Result;
                if (status == DependencyStatus.Available)
                {
                    app = service.DefaultInstance;
                    log.Debug("It is safe to use FireBase");
                }
                else
                {
                    log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status), this);
                }
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            log.Exception(e, this);
        }
    }
}
