using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// The time trial's records of one world: the best time and medal per level (one file) and the ghost of each
/// level's best run (one file per level), in the folder of the saved game. The records are read once and then
/// held in memory; a new best is put in memory at once and written in the background, each file replaced whole
/// (<see cref="AtomicFile"/>), one write after the other, so the frame never waits on the disk. Closing the game
/// waits for the writes still under way.
/// </summary>
public sealed class TimeTrialStore
{
    /// <summary>The saved setting that shows (1, the default) or hides (0) the ghost.</summary>
    public const string GhostSettingKey = "TimeTrialGhost";

    private readonly object _gate = new();
    private World? _world;
    private string _folder = "";
    private Dictionary<string, TimeTrialRecord>? _records;
    private readonly Dictionary<string, GhostRun?> _ghosts = new(StringComparer.Ordinal);
    private Task _writes = Task.CompletedTask;

    /// <summary>The store of <paramref name="world"/>, beside its saved game.</summary>
    public static TimeTrialStore Of(World world)
    {
        var store = world.GetService<TimeTrialStore>();
        store.Open(world);
        return store;
    }

    public string Folder => _folder;

    public string BestTimesPath => Path.Combine(_folder, BestTimesFile.FileName);

    public string GhostPath(string levelKey) => Path.Combine(_folder, GhostFile.FileNameFor(levelKey));

    private void Open(World world)
    {
        if (_world != null) return;
        _world = world;
        var prefs = world.Services.TryGet<PrefsStore>(out var p) ? p : null;
        _folder = Path.GetDirectoryName(prefs?.FilePath ?? PrefsStore.DefaultPath()) ?? AppContext.BaseDirectory;
        world.ShuttingDown += WaitForWrites;
    }

    /// <summary>Whether the ghost is shown (the saved setting).</summary>
    public bool GhostShown
    {
        get => Prefs() is not { } p || p.GetInt(GhostSettingKey, 1) == 1;
        set => Prefs()?.SetInt(GhostSettingKey, value ? 1 : 0);
    }

    private PrefsStore? Prefs() => _world != null && _world.Services.TryGet<PrefsStore>(out var p) ? p : null;

    /// <summary>Reads the best times now (while a scene is built), so that no frame waits on the file later.</summary>
    public void Preload() => Records();

    /// <summary>The level's best run, or null when it has none.</summary>
    public TimeTrialRecord? Best(string levelKey) => Records().TryGetValue(levelKey, out var r) ? r : null;

    private Dictionary<string, TimeTrialRecord> Records() =>
        _records ??= BestTimesFile.Load(BestTimesPath, _world?.Log ?? new Log());

    /// <summary>
    /// Offers a finished run: kept (in memory at once, on disk in the background, with its ghost) only when the
    /// level has no best time yet or the run is faster. True when it is the new best.
    /// </summary>
    public bool Offer(string levelKey, TimeTrialRecord run, GhostRun? ghost)
    {
        var records = Records();
        if (run.BestMs <= 0) return false;
        if (records.TryGetValue(levelKey, out var old) && old.BestMs <= run.BestMs) return false;
        records[levelKey] = run;
        var snapshot = BestTimesFile.Encode(records);
        byte[]? ghostBytes = null;
        if (ghost != null)
        {
            _ghosts[levelKey] = ghost;
            ghostBytes = GhostFile.Encode(ghost);
        }
        var bestPath = BestTimesPath;
        var ghostPath = GhostPath(levelKey);
        var log = _world?.Log;
        lock (_gate)
        {
            _writes = _writes.ContinueWith(_ =>
            {
                Write(bestPath, snapshot, log);
                if (ghostBytes != null) Write(ghostPath, ghostBytes, log);
            }, TaskScheduler.Default);
        }
        return true;
    }

    private static void Write(string path, byte[] data, Log? log)
    {
        try
        {
            AtomicFile.Write(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Time trial: '{path}' could not be written ({e.Message}); the record is kept for this session.");
        }
    }

    /// <summary>
    /// The ghost of the level's best run when it fits the level as it is now (<paramref name="levelHash"/>); null
    /// otherwise, with a warning for a ghost that is damaged, huge, of another level or of an older level file.
    /// </summary>
    public GhostRun? Ghost(string levelKey, string levelHash)
    {
        if (_ghosts.TryGetValue(levelKey, out var known))
            return known != null && known.LevelHash == levelHash ? known : null;
        var path = GhostPath(levelKey);
        var log = _world?.Log ?? new Log();
        GhostRun? run = null;
        try
        {
            WaitForWrites();
            var data = AtomicFile.ReadLimited(path, GhostFile.MaxBytes, out var tooLarge);
            if (tooLarge)
            {
                log.Warning($"Time trial: the ghost '{path}' is larger than {GhostFile.MaxBytes} bytes and is ignored.");
            }
            else if (data != null)
            {
                var result = GhostFile.Decode(data, levelKey, levelHash, out run, out var detail);
                if (result != GhostLoad.Ok)
                {
                    var what = result switch
                    {
                        GhostLoad.OtherLevel => "belongs to another level",
                        GhostLoad.OtherVersion => "was recorded on an older version of the level and is not shown",
                        GhostLoad.TooLarge => "is too large and is ignored",
                        _ => "is damaged and is ignored",
                    };
                    log.Warning($"Time trial: the ghost '{path}' {what} ({detail}).");
                    run = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Time trial: the ghost '{path}' could not be read ({e.Message}).");
        }
        _ghosts[levelKey] = run;
        return run;
    }

    /// <summary>Waits until every write handed to the background has finished.</summary>
    public void WaitForWrites()
    {
        Task writes;
        lock (_gate) writes = _writes;
        try
        {
            writes.Wait();
        }
        catch (AggregateException e)
        {
            _world?.Log.Warning("Time trial: a background write failed: " + e.InnerException?.Message);
        }
    }
}
