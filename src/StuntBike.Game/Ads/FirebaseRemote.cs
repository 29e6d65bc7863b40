using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;

namespace StuntBike.Game.Ads;

/// <summary>
/// Starts the remote-configuration service when created: its dependency check (continued on a worker thread),
/// an empty set of defaults, a fetch that always goes to the source, and activation, each step logging its
/// outcome. None of the values is read by the game. One instance survives scene changes; a later copy removes
/// its scene object but still runs the chain once.
/// </summary>
public sealed class FirebaseRemote : Behaviour
{
    private static readonly InstanceSlot<FirebaseRemote> Slot = new();

    public static FirebaseRemote? Instance => Slot.Get(World.Current);

    /// <summary>The platform's application object, kept once the dependency check succeeds.</summary>
    public RemoteConfigApp? app;

    private RemoteConfigService? _service;
    private MainThreadExecutor? _mainThread;
    private Log? _log;

    /// <summary>The task of the last fetch's continuation (tests wait on it).</summary>
    internal Task? LastFetch { get; private set; }

    /// <summary>The continuation of the dependency check.</summary>
    internal Task? DependencyCheck { get; private set; }

    protected override void OnCreated()
    {
        Slot.Claim(this);
        StartFireBase();
    }

    public void StartFireBase()
    {
        try
        {
            _log = World.Log;
            var services = AdsServices.Of(World);
            _service = services.RemoteConfig;
            _mainThread = services.MainThread;
            // The continuation runs on a worker thread: it touches nothing of the game.
            DependencyCheck = _service.CheckAndFixDependenciesAsync().ContinueWith(task =>
            {
                var status = task.Result;
                if (status == DependencyStatus.Available)
                {
                    app = _service.DefaultInstance;
                    _log.Debug("It is safe to use FireBase");
                    SaveDefaultValuesToFireBase();
                }
                else
                {
                    _log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status), this);
                }
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            (_log ?? World.Log).Exception(e, this);
        }
    }

    public void SaveDefaultValuesToFireBase()
    {
        try
        {
            var service = _service ?? throw new InvalidOperationException("No remote-configuration service.");
            service.SetDefaultsAsync(new Dictionary<string, object>());
            FetchDataAsync();
        }
        catch (Exception e)
        {
            _log?.Exception(e, this);
        }
    }

    public Task FetchDataAsync()
    {
        var service = _service ?? throw new InvalidOperationException("No remote-configuration service.");
        var executor = _mainThread ?? throw new InvalidOperationException("No main-thread executor.");
        _log?.Debug("Fetching data...");
        var fetchTask = service.FetchAsync(TimeSpan.Zero);
        var continuation = fetchTask.ContinueWithOnMainThread(executor, FetchComplete);
        LastFetch = continuation;
        return continuation;
    }

    /// <summary>Runs on the main thread with the finished fetch.</summary>
    private void FetchComplete(Task fetchTask)
    {
        try
        {
            var log = _log!;
            if (fetchTask.IsCanceled) log.Debug("Fetch canceled.");
            else if (fetchTask.IsFaulted) log.Debug("Fetch encountered an error.");
            else if (fetchTask.IsCompleted) log.Debug("Fetch completed successfully!");

            var service = _service!;
            var info = service.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    service.ActivateAsync();
                    log.Debug(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    break;
                case LastFetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Error:
                            log.Debug("Fetch failed for unknown reason");
                            break;
                        case FetchFailureReason.Throttled:
                            log.Debug("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                            break;
                    }
                    break;
                case LastFetchStatus.Pending:
                    log.Debug("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            _log?.Exception(e, this);
        }
    }

    /// <summary>Reads nothing: the fetched values are not used by the game.</summary>
    public void GetData()
    {
    }
}
