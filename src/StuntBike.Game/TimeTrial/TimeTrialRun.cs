using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Obstacles;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// A time-trial run of the level scene (a level-mode run started from the menu's time trial, "Mode" 3): the
/// bike is held at the start through a 3-2-1 countdown; the clock runs from the first frame the bike may move
/// and counts physics steps; each checkpoint shows the time against the best run there (ahead green, behind
/// red); the finish shows the time, the medal and whether it is the new best, which is kept with the run's
/// ghost. The ghost of the best run rides beside the bike when the setting shows it. T (or the restart button)
/// starts the run again at once, building the level anew without the loading bar.
/// <para>The level's moving pieces (platforms, drawbridges, sweepers) stand still until GO, so they meet every
/// run the same way. For the ride bot the start is a gate that opens at GO.</para>
/// </summary>
public sealed class TimeTrialRun : Behaviour, IRideGate
{
    public const int TimeTrialMode = 3;
    public const float CountdownDelay = 1f;
    public const int CountdownFrom = 3;
    public const float GoShownSeconds = 0.8f;
    public const float SplitShownSeconds = 3f;
    public const Key RestartKey = Key.T;
    public const int RecordedSecondsReserved = 180;
    public const int GhostLingerSteps = 25;

    public static readonly Engine.UI.UiColor Ahead = Engine.UI.UiColor.FromHex("#38d66b");
    public static readonly Engine.UI.UiColor Behind = Engine.UI.UiColor.FromHex("#ff4d40");

    public GameController? gameController;
    public LevelInfo? info;
    public TimeTrialHud? hud;

    private TimeTrialStore? _store;
    private string _levelKey = "";
    private string _levelHash = "";
    private MedalTimes _medals;
    private GhostRun? _ghostRun;
    private GhostBike? _ghost;
    private SceneObject? _bike;
    private RigidBody? _body;
    private LevelFail? _fail;
    private Transform?[] _parts = Array.Empty<Transform?>();
    private SceneObject? _rider;
    private CheckPoint?[] _checkpoints = Array.Empty<CheckPoint?>();
    private Behaviour[] _movingPieces = Array.Empty<Behaviour>();
    private bool[] _passed = Array.Empty<bool>();
    private readonly List<int> _splits = new();
    private float[] _frames = Array.Empty<float>();
    private int _frameCount;
    private float _countdown;
    private float _splitShown;
    private float _goShown;
    private int _lastCount = -1;

    /// <summary>Where the run is: 0 countdown, 1 riding, 2 finished.</summary>
    public int Phase { get; private set; }

    /// <summary>Physics steps ridden since the bike was let go.</summary>
    public int Steps { get; private set; }

    public int ElapsedMs => Steps * 20;

    /// <summary>The finished run's time (0 before the finish).</summary>
    public int FinishMs { get; private set; }

    public Medal FinishMedal { get; private set; }

    public bool IsNewBest { get; private set; }

    public string LevelKey => _levelKey;

    public string LevelHashValue => _levelHash;

    public MedalTimes Medals => _medals;

    /// <summary>The ghost riding beside the bike (null when there is none or the setting hides it).</summary>
    public GhostBike? Ghost => _ghost;

    /// <summary>The run's own recording so far (the frames of the physics steps ridden).</summary>
    public ReadOnlySpan<float> RecordedFrames => new(_frames, 0, _frameCount * GhostPose.FloatsPerFrame);

    /// <summary>The checkpoint times of this run so far, in milliseconds.</summary>
    public IReadOnlyList<int> Splits => _splits;

    /// <summary>The time-trial run of <paramref name="world"/>'s level scene, if the scene plays one.</summary>
    public static TimeTrialRun? Find(World world) => world.FindFirst<TimeTrialRun>();

    /// <summary>Joins the level scene when the run is a time trial (the controller has placed the level and the bike).</summary>
    public static TimeTrialRun? Attach(GameController controller, LevelInfo? info)
    {
        var world = controller.World;
        var prefs = RunPrefs.Of(world);
        if (prefs.Mode != TimeTrialMode || prefs.GameMode != GameMode.Level || controller.Newplayer == null || info == null) return null;
        prefs.M3LevelNbr = controller.LevelIndex;
        var obj = new SceneObject(world, "Time Trial");
        var run = obj.AddComponent<TimeTrialRun>();
        run.gameController = controller;
        run.info = info;
        run.hud = TimeTrialHud.Build(world, run, controller);
        run.Prepare();
        return run;
    }

    private void Prepare()
    {
        if (gameController == null || info == null) return;
        _store = TimeTrialStore.Of(World);
        _levelKey = string.IsNullOrEmpty(info.sourceFile) ? FallbackKey(info.index) : info.sourceFile;
        _levelHash = info.contentHash;
        _medals = info.medalTimes;
        _frames = new float[RecordedSecondsReserved * 50 * GhostPose.FloatsPerFrame];
        TakeBike(gameController.Newplayer);
        var list = new List<CheckPoint?>();
        if (gameController.NewLevel != null) list.AddRange(gameController.NewLevel.GetComponentsInChildren<CheckPoint>(includeInactive: true));
        _checkpoints = list.ToArray();
        // The level's moving pieces start with the clock, so every run meets them the same way.
        var moving = new List<Behaviour>();
        if (gameController.NewLevel != null)
            foreach (var b in gameController.NewLevel.GetComponentsInChildren<Behaviour>(includeInactive: true))
                if (b is MovingPlatform or Drawbridge or Sweeper && b.Enabled)
                {
                    b.Enabled = false;
                    moving.Add(b);
                }
        _movingPieces = moving.ToArray();
        _passed = new bool[_checkpoints.Length];

        _ghostRun = _store.Ghost(_levelKey, _levelHash);
        if (_ghostRun != null && _store.GhostShown)
        {
            var designs = World.GetService<TimeTrialDesigns>().Get(World.Log);
            var design = BikeCatalog.NearestAvailable(designs, _ghostRun.BikeIndex);
            _ghost = GhostBike.Create(World, _ghostRun, design);
        }
        hud?.ShowBest(_store.Best(_levelKey), _medals);
        _countdown = CountdownDelay + CountdownFrom;
        Hold(true);
    }

    private void TakeBike(SceneObject? bike)
    {
        _bike = bike;
        _body = bike?.GetComponent<RigidBody>();
        _fail = bike?.GetComponent<LevelFail>();
        _parts = bike != null ? GhostPose.PartsOf(bike) : Array.Empty<Transform?>();
        _rider = bike?.GetComponent<RiderAnimation>()?.riderBody;
    }

    /// <summary>Holds the bike still at the start (set on its wheels where it was placed) or lets it go.</summary>
    private void Hold(bool hold)
    {
        if (_body == null || !IsAlive(_body)) return;
        _body.Constraints = hold ? BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ : BodyConstraints.None;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (Phase == 0)
        {
            _countdown -= dt;
            var count = (int)MathF.Ceiling(_countdown);
            if (_countdown <= 0f)
            {
                Phase = 1;
                Hold(false);
                foreach (var b in _movingPieces)
                    if (IsAlive(b)) b.Enabled = true;
                _goShown = GoShownSeconds;
                hud?.ShowCountdown("GO!");
                World.Log.Debug("Time trial: go");
            }
            else if (count <= CountdownFrom && count != _lastCount)
            {
                _lastCount = count;
                hud?.ShowCountdown(count.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (_goShown > 0f)
        {
            _goShown -= dt;
            if (_goShown <= 0f) hud?.ShowCountdown(null);
        }
        if (_splitShown > 0f)
        {
            _splitShown -= dt;
            if (_splitShown <= 0f) hud?.ShowSplit(null, default);
        }
        if (hud != null)
        {
            hud.ShowClock(Phase == 2 ? FinishMs : ElapsedMs);
            // The checkpoint popup takes the strip's place while it shows.
            var popup = gameController?.checkPointText is { ActiveInHierarchy: true };
            if (hud.BestStrip.ActiveSelf == popup) hud.BestStrip.SetActive(!popup);
        }
        if (World.Input.GetKeyDown(RestartKey)) Restart();
    }

    protected override void OnPhysicsStep()
    {
        if (Phase != 1) return;
        if (!SceneObject.IsAlive(_bike) || !_bike!.ActiveInHierarchy) TakeBike(World.FindWithTag(RunLookup.PlayerTag));
        if (_fail != null && _fail.isComplete)
        {
            Finish();
            return;
        }
        if (_bike != null)
        {
            if ((_frameCount + 1) * GhostPose.FloatsPerFrame > _frames.Length && _frameCount < GhostFile.MaxFrames)
                Array.Resize(ref _frames, Math.Min(_frames.Length * 2, GhostFile.MaxFrames * GhostPose.FloatsPerFrame));
            if (_frameCount < GhostFile.MaxFrames)
            {
                GhostPose.Capture(_bike, _body, _parts, _rider, _frames.AsSpan(_frameCount * GhostPose.FloatsPerFrame, GhostPose.FloatsPerFrame));
                _frameCount++;
            }
        }
        for (var i = 0; i < _checkpoints.Length; i++)
        {
            if (_passed[i] || _checkpoints[i] is not { } cp || cp.CheckTrigger == null) continue;
            _passed[i] = true;
            PassCheckpoint();
        }
        if (_ghost != null)
        {
            _ghost.Show(Steps);
            // Half a second after its finish the ghost is gone, so it does not stand in the way.
            if (Steps == _ghost.run!.FrameCount + GhostLingerSteps) _ghost.Object.SetActive(false);
        }
        Steps++;
    }

    private void PassCheckpoint()
    {
        var index = _splits.Count;
        _splits.Add(ElapsedMs);
        var best = _ghostRun != null && index < _ghostRun.SplitsMs.Length ? _ghostRun.SplitsMs[index] : (int?)null;
        hud?.ShowSplit(best is int b ? ElapsedMs - b : null, ElapsedMs);
        _splitShown = SplitShownSeconds;
    }

    private void Finish()
    {
        Phase = 2;
        FinishMs = ElapsedMs;
        FinishMedal = _medals.MedalFor(FinishMs);
        var before = _store?.Best(_levelKey);
        var frames = new float[_frameCount * GhostPose.FloatsPerFrame];
        Array.Copy(_frames, frames, frames.Length);
        var ghost = new GhostRun
        {
            LevelKey = _levelKey,
            LevelHash = _levelHash,
            BikeIndex = gameController?.BikeIndex ?? 0,
            TimeMs = FinishMs,
            SplitsMs = _splits.ToArray(),
            Frames = frames,
        };
        IsNewBest = _store != null && _store.Offer(_levelKey, new TimeTrialRecord(FinishMs, FinishMedal), ghost);
        World.Log.Debug($"Time trial: finished '{_levelKey}' in {Format(FinishMs)} ({FinishMedal}){(IsNewBest ? ", a new best" : "")}");
        hud?.ShowResult(FinishMs, FinishMedal, IsNewBest, before, _medals);
    }

    /// <summary>Starts the run again at once: the level scene is built anew (no loading bar; the level and bike stay).</summary>
    public void Restart()
    {
        Time.TimeScale = 1f;
        World.LoadScene(GamePlayScene.SceneName);
    }

    // ---- the start as a gate for the ride bot ----

    public Vector3 GatePoint
    {
        get
        {
            var spawn = gameController?.Newplayer?.Transform;
            if (gameController != null && gameController.LevelIndex >= 0 && gameController.LevelIndex < gameController.Levels_SpawnPoints.Length
                && gameController.Levels_SpawnPoints[gameController.LevelIndex] is { } s)
                return s.Transform.Position + s.Transform.Forward * 2f;
            return spawn?.Position ?? Vector3.Zero;
        }
    }

    public float GateLength => 0.5f;

    public bool IsClearBetween(float fromSeconds, float toSeconds) => Phase != 0;

    /// <summary>The record key of a level that came from no file: its number.</summary>
    public static string FallbackKey(int index) => "level-" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>A time as the clock shows it: minutes, seconds and hundredths ("1:05.42").</summary>
    public static string Format(int ms)
    {
        if (ms < 0) ms = 0;
        var minutes = ms / 60000;
        var seconds = ms / 1000 % 60;
        var hundredths = ms / 10 % 100;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture) + "." + hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A difference against the best run: "-0.84" ahead, "+1.20" behind.</summary>
    public static string FormatSplit(int deltaMs)
    {
        var sign = deltaMs <= 0 ? "-" : "+";
        var a = Math.Abs(deltaMs);
        return sign + (a / 1000).ToString(CultureInfo.InvariantCulture) + "." + (a / 10 % 100).ToString("00", CultureInfo.InvariantCulture);
    }
}
