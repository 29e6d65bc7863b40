using System.Diagnostics;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Ads;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Bench.Soak;

/// <summary>
/// One random-input soak run: the real game from its first scene in the headless host, with a saved store of
/// its own, driven for a stretch of game time by a seeded stream of key presses, stick moves, clicks on what is
/// on screen, clicks anywhere, drags, idle pauses and now and then a scene change. The same seed gives the same
/// run: the world's random numbers and the ad networks are seeded, and the networks wait on the game's frames
/// instead of the wall clock; <see cref="Fingerprint"/> sums up what every frame showed, to prove it. Counts what went wrong: exceptions and errors in the log, objects at NaN or infinite positions, and
/// stuck stretches (long with nothing on screen to press).
/// </summary>
public sealed class SoakRun
{
    /// <summary>Game seconds with no control on screen to press before a run counts as stuck.</summary>
    public const double StuckSeconds = 45;

    /// <summary>Seconds a full-screen ad may stay up before a run counts as stuck (the ads follow the frames' clock).</summary>
    public const double StuckAdSeconds = 60;

    private static readonly Key[] Keys =
    [
        Key.W, Key.S, Key.A, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.Escape,
        Key.P, Key.Tab, Key.Backspace, Key.Z, Key.X, Key.R, Key.B, Key.F, Key.V, Key.Q, Key.E, Key.Digit2, Key.RightShift,
    ];

    private readonly int _seed;
    private readonly Random _rng;
    private readonly List<(int Frame, Action Do)> _later = [];
    private int _idleUntil;

    public SoakRun(int seed, Action<World>? onLaunch = null)
    {
        _seed = seed;
        _rng = new Random(seed);
        _onLaunch = onLaunch;
    }

    private readonly Action<World>? _onLaunch;

    public int Seed => _seed;

    public int Exceptions { get; private set; }

    public int Errors { get; private set; }

    public int NaNPoses { get; private set; }

    public int Stuck { get; private set; }

    public int Frames { get; private set; }

    public int SceneChanges { get; private set; }

    public double GameSeconds { get; private set; }

    /// <summary>The first few problems, for the report of a failing seed.</summary>
    public List<string> Problems { get; } = [];

    public bool Failed => Exceptions + NaNPoses + Stuck > 0;

    /// <summary>Runs the game for <paramref name="seconds"/> of game time in a folder of its own, deleted afterwards.</summary>
    public SoakRun Run(double seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stuntbike-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var frames = (int)(seconds * 60);
            _endFrame = frames;
            var f = 0;
            // Quit ends the game as it would for a player, who starts it again: a new world on the same
            // saved store, so what was saved must come back whole.
            while (f < frames)
            {
                var world = Launch(folder);
                f = RunSession(world, f, frames);
                Launches++;
                world.Log.Written -= Note;
                world.Shutdown();
                _later.Clear();
            }
            GameSeconds = frames / 60.0;
        }
        catch (Exception e)
        {
            Exceptions++;
            Problem($"thrown out of the frame loop at frame {Frames}: {e}");
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return this;
    }

    /// <summary>Frames spent in each scene.</summary>
    public Dictionary<string, int> FramesIn { get; } = [];

    /// <summary>Times the game was started (1 plus the quits).</summary>
    public int Launches { get; private set; }

    /// <summary>What was seen, sampled twice a second: screens and panels, levels started, full-screen ads.</summary>
    public Dictionary<string, int> Seen { get; } = [];

    private World Launch(string folder)
    {
        var world = GameSetup.CreateWorld(Path.Combine(folder, "prefs.dat"),
            new AdsServicesOptions { Networks = SeededNetworks(_seed + Launches), FollowFrames = true }, randomSeed: _seed * 31 + Launches);
        _prefs = world.Services.Get<SavedState>();
        _bike = null;
        if (Launches == 0) StartFrom(_prefs);
        // No browser windows and no clipboard writes from a soak.
        world.Services.Add<ILinkHandler>(new NoLinks());
        world.Services.Add<IClipboard>(new NoClipboard());
        world.Log.Written += Note;
        _onLaunch?.Invoke(world);
        world.StartScene(0);
        return world;
    }

    /// <summary>The game's own ad networks (fill rates, latencies, videos) with their random choices seeded.</summary>
    public static AdNetworkSettingsFile SeededNetworks(int seed)
    {
        var networks = AdNetworkSettingsFile.Load(AdNetworkSettingsFile.DefaultPath, new Log());
        networks.Primary.Seed = seed;
        networks.Secondary.Seed = seed + 1;
        return networks;
    }

    /// <summary>
    /// The saved game a run starts from: a new player, or one some way through the levels with coins to spend
    /// (so the level list, the garage's buying and the later levels are reached, not only level 1).
    /// </summary>
    private void StartFrom(SavedState prefs)
    {
        if (_rng.NextDouble() < 0.25) return;
        prefs.Privacy = _rng.NextDouble() < 0.7;
        prefs.UnlockLevel = _rng.Next(0, 20);
        prefs.TotalCash = _rng.Next(0, 4) * 2500;
    }

    /// <summary>Runs frames from <paramref name="f"/> until <paramref name="frames"/> or a quit; returns the next frame.</summary>
    private int RunSession(World world, int f, int frames)
    {
        var host = new HeadlessHost(world);
        var scene = world.ActiveSceneName;
        var lastPressable = f / 60.0;
        var adSince = -1.0;
        for (; f < frames && !world.QuitRequested; f++)
        {
            Frames = f;
            Act(world, f);
            host.Frame();
            Print(world);
            FramesIn[world.ActiveSceneName] = FramesIn.GetValueOrDefault(world.ActiveSceneName) + 1;
            var now = f / 60.0;
            if (world.ActiveSceneName != scene)
            {
                scene = world.ActiveSceneName;
                SceneChanges++;
                ReleaseBot();
                if (scene == GamePlayScene.SceneName && world.Services.TryGet<SavedState>(out var prefs))
                {
                    See(prefs.GameMode == GameMode.Free ? "free ride" : $"{(prefs.Mode == 3 ? "time trial" : "level")} {prefs.CurrentLevel + 1}");
                    // Now and then a rider who can ride: the ride bot takes the controls, so the finish, the
                    // complete panel and its rewards are reached too, not only crashes and pauses.
                    _visitRoll = _rng.NextDouble();
                    _decideAt = f + 60;
                }
            }
            if (f % 30 != 0) continue;
            CheckPoses(world);
            if (AdOverlay.Of(world)?.Current is { } ad)
            {
                See("ad: " + ad.GetType().Name);
                lastPressable = now;
                if (adSince < 0) adSince = now;
                else if (now - adSince > StuckAdSeconds)
                {
                    Stuck++;
                    Problem($"stuck in {scene} at {now:0.0} s: a full-screen {ad.GetType().Name} stayed up for {StuckAdSeconds} s{(_waiting ? " (waiting)" : "")}{(_bot != null ? " (bot)" : "")}; pressable: {string.Join(", ", Pressable(world).Select(b => b.Object.Name))}");
                    adSince = now;
                }
                continue;
            }
            adSince = -1;
            if (Pressable(world).Count > 0) lastPressable = now;
            else if (now - lastPressable > StuckSeconds)
            {
                Stuck++;
                Problem($"stuck in {scene} at {now:0.0} s: nothing to press for {StuckSeconds} s");
                lastPressable = now;
            }
        }
        ReleaseBot();
        return world.QuitRequested ? f + 1 : f;
    }

    /// <summary>The share of level visits the ride bot rides.</summary>
    public const double BotShare = 0.4;

    private RideBot? _bot;
    private bool _botWanted;

    /// <summary>Level visits the ride bot rode, and how many of them reached the finish.</summary>
    public int BotRides { get; private set; }

    public int BotFinishes { get; private set; }

    private void ReleaseBot()
    {
        _decideAt = -1;
        _botWanted = false;
        _waitWanted = false;
        _waiting = false;
        _stations = null;
        _standUntil = 0;
        EndPullIn();
        if (_bot == null) return;
        _bot.Release();
        _bot = null;
    }

    /// <summary>The share of visits to a level with a clock in which the player touches nothing until it runs out.</summary>
    public const double WaitShare = 0.5;

    /// <summary>The share of visits to a level with a fuel station that the ride bot rides.</summary>
    public const double FuelBotShare = 0.8;

    private bool _waitWanted;

    /// <summary>Level visits the player sat out waiting for the clock, and the times the bot's rider pulled in at a fuel station.</summary>
    public int Waits { get; private set; }

    public int PullIns { get; private set; }
    private bool _waiting;
    private int _waitUntil;

    /// <summary>
    /// The waiting player: on a level whose clock counts down, nothing is touched until the out-of-time offer and
    /// the fail panel after it show (only a full-screen ad is closed, as a player would); true while waiting.
    /// </summary>
    private bool Wait(World world, int frame)
    {
        if (!_waitWanted) return false;
        var gc = world.FindFirst<GameController>();
        if (gc == null) return false;
        if (!_waiting)
        {
            var timer = Clock(world);
            if (timer == null || !(timer.time > 0f))
            {
                _waitWanted = false;
                return false;
            }
            _waiting = true;
            Waits++;
            _waitUntil = frame + (int)((timer.time + 30f) * 60f);
            world.Input.ReleaseAll();
            TouchControls.Of(world).ReleaseAll();
        }
        if (gc.levelFailPanel is { ActiveInHierarchy: true } || frame > _waitUntil)
        {
            _waitWanted = false;
            _waiting = false;
            return false;
        }
        CloseAd(world, frame);
        return true;
    }

    /// <summary>Under a full-screen ad, its close (or skip) button is clicked once it shows; false with no ad up.</summary>
    private bool CloseAd(World world, int frame)
    {
        if (AdOverlay.Of(world)?.Current == null) return false;
        if (frame % 20 != 0) return true;
        foreach (var b in Pressable(world))
        {
            if (b.Object.Name is not ("Ad Close Button" or "Ad Skip Button")) continue;
            Click(world.Input, frame, b.Rect.ScreenCenter);
            break;
        }
        return true;
    }

    /// <summary>The level's countdown (shown once the level has started).</summary>
    private static Timer1? Clock(World world)
    {
        var clocks = world.FindAll<Timer1>(includeInactive: true);
        return clocks.Count > 0 ? clocks[0] : null;
    }

    private List<RefillPoint>? _stations;

    /// <summary>On a level with a fuel station the bot's rider keeps to the ride, to get there (no random touches).</summary>
    private bool HasStations => _stations is { Count: > 0 };
    private int _standUntil;
    private TouchControls? _braking;
    private int _brakeGeneration;

    /// <summary>What the rider counts on braking with both wheels for a fuel station, m/s².</summary>
    private const float StationBraking = 4f;

    /// <summary>
    /// The bot's rider pulls in at a fuel station it has not used yet: from the stopping distance before it (with
    /// the front wheel on the ground) both brakes are held over the bot's throttle, down to a walking pace, so the
    /// bike rolls into the station slowly and its refill offer opens; there it stands a moment (random touches may
    /// take the offer) and rides on. The bot keeps steering throughout.
    /// </summary>
    private void PullIn(World world, int frame)
    {
        _stations ??= world.FindAll<RefillPoint>();
        if (_stations.Count == 0) return;
        var bike = world.FindFirst<Game.Bike.BikeController>();
        var brake = false;
        if (bike != null)
        {
            var pos = bike.Transform.Position;
            var fwd = bike.Transform.Forward;
            var flat = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z) + new Vector3(0f, 0f, 1e-6f));
            var speed = bike.bikeSpeed / 3.6f;
            foreach (var s in _stations)
            {
                if (!Behaviour.IsAlive(s)) continue;
                var to = s.Transform.Position - pos;
                if (s.used)
                {
                    if (_standUntil == 0)
                    {
                        PullIns++;
                        _standUntil = frame + _rng.Next(60, 150);
                    }
                    if (frame < _standUntil && to.Length() < 10f) brake = true;
                    continue;
                }
                var along = Vector3.Dot(new Vector3(to.X, 0f, to.Z), flat);
                var across = (new Vector3(to.X, 0f, to.Z) - flat * along).Length();
                if (along < -4f || across > 5f || MathF.Abs(to.Y) > 4f) continue;
                if (along <= speed * speed / (2f * StationBraking) + 4f && bike.bikeSpeed > 7f && !bike.isFrontWheelInAir) brake = true;
            }
        }
        if (brake && _braking == null)
        {
            _braking = TouchControls.Of(world);
            _brakeGeneration = _braking.Generation;
            _braking.AddToAxis("Vertical", -2f);
            _braking.Press(Key.X);
        }
        else if (!brake) EndPullIn();
    }

    private void EndPullIn()
    {
        if (_braking == null) return;
        if (_braking.Generation == _brakeGeneration)
        {
            _braking.AddToAxis("Vertical", 2f);
            _braking.Release(Key.X);
        }
        _braking = null;
    }

    private int _endFrame;
    private double _visitRoll;
    private int _decideAt = -1;

    /// <summary>
    /// A second into a level visit, who rides it: now and then a player who does nothing (on a level whose clock
    /// counts down, it runs out), else now and then the ride bot (more often on a level with a fuel station,
    /// where it pulls in), else the random player.
    /// </summary>
    private void Decide(World world, int frame)
    {
        if (_decideAt < 0 || frame < _decideAt) return;
        _decideAt = -1;
        if (world.FindFirst<GameController>() == null) return;
        // The wait must fit in what is left of the run (the clock's budget, and the level's start and the offer after it).
        if (Clock(world) is { time: > 0f } clock && _prefs?.Mode != 3 && (_endFrame - frame) / 60f > clock.time + 30f && _visitRoll < WaitShare)
            _waitWanted = true;
        else if (_visitRoll < (world.FindFirst<RefillPoint>() != null ? FuelBotShare : BotShare)) _botWanted = true;
    }

    /// <summary>The bot rides while the level runs; true when it has the controls this frame.</summary>
    private bool Ride(World world)
    {
        if (!_botWanted && _bot == null) return false;
        var gc = world.FindFirst<GameController>();
        if (gc == null) return false;
        // A rider who meets a full-screen ad closes it and rides on.
        if (CloseAd(world, Frames)) return true;
        if (_bot == null)
        {
            try
            {
                _bot = LevelRide.BotFor(world, gc);
                BotRides++;
            }
            catch (InvalidOperationException)
            {
                _botWanted = false;
                return false;
            }
        }
        if (gc.LevelComplete is { ActiveInHierarchy: true })
        {
            BotFinishes++;
            ReleaseBot();
            return false;
        }
        if (gc.levelFailPanel is { ActiveInHierarchy: true })
        {
            ReleaseBot();
            return false;
        }
        _bot.Drive();
        PullIn(world, Frames);
        return true;
    }

    private void Note(LogEntry e)
    {
        if (e.Level == LogLevel.Exception)
        {
            Exceptions++;
            Problem($"exception at frame {Frames}: {e.Message} {e.Exception}");
        }
        else if (e.Level == LogLevel.Error)
        {
            Errors++;
            if (Errors <= 3) Problem($"error at frame {Frames}: {e.Message}");
        }
    }

    private void Problem(string text)
    {
        if (Problems.Count < 8) Problems.Add(text);
    }

    private void Act(World world, int frame)
    {
        for (var i = _later.Count - 1; i >= 0; i--)
        {
            if (_later[i].Frame > frame) continue;
            _later[i].Do();
            _later.RemoveAt(i);
        }
        Decide(world, frame);
        if (frame < _idleUntil || Wait(world, frame)) return;
        // While the bot rides, only now and then a random touch of the player's.
        if (Ride(world) && (HasStations || _rng.NextDouble() > 0.05)) return;
        var input = world.Input;
        var roll = _rng.NextDouble();
        if (roll < 0.002)
        {
            // A pause: everything let go, nothing touched for a few seconds.
            input.ReleaseAll();
            _idleUntil = frame + _rng.Next(60, 300);
        }
        else if (roll < 0.0025)
        {
            world.StartScene(_rng.Next(0, 3));
        }
        else if (roll < 0.03)
        {
            var buttons = Pressable(world);
            if (buttons.Count > 0)
            {
                var b = Choose(buttons);
                // Quitting ends a session; a player quits now and then, not at every visit to the menu.
                if (b.Object.Name.Contains("Quit", StringComparison.Ordinal) && _rng.NextDouble() < 0.85) b = Choose(buttons);
                _presses[b.Object.Name] = _presses.GetValueOrDefault(b.Object.Name) + 1;
                Click(input, frame, b.Rect.ScreenCenter);
            }
        }
        else if (roll < 0.04)
        {
            var canvas = UiCanvas.Of(world);
            Click(input, frame, new Vector2(_rng.NextSingle() * canvas.ScreenWidth, _rng.NextSingle() * canvas.ScreenHeight));
        }
        else if (roll < 0.045)
        {
            Drag(world, frame);
        }
        else if (roll < 0.12)
        {
            var key = Keys[_rng.Next(Keys.Length)];
            input.SetKey(key, true);
            var hold = _rng.Next(1, 120);
            _later.Add((frame + hold, () => input.SetKey(key, false)));
        }
        else if (roll < 0.13)
        {
            input.SetStick(new Vector2(_rng.NextSingle() * 2f - 1f, _rng.NextSingle() * 2f - 1f));
        }
    }

    private readonly Dictionary<string, int> _presses = [];

    /// <summary>
    /// A button to press, drawn towards the ones pressed least so far in this run (what leads deeper: a mode,
    /// a level, a bike to buy) and away from those that lead back out.
    /// </summary>
    private Button Choose(List<Button> buttons)
    {
        var total = 0.0;
        Span<double> weights = stackalloc double[Math.Min(buttons.Count, 256)];
        for (var i = 0; i < weights.Length; i++)
        {
            var name = buttons[i].Object.Name;
            var w = 1.0 / (1 + _presses.GetValueOrDefault(name));
            if (LeadsBack(name)) w *= 0.3;
            weights[i] = w;
            total += w;
        }
        var pick = _rng.NextDouble() * total;
        for (var i = 0; i < weights.Length; i++)
        {
            pick -= weights[i];
            if (pick <= 0) return buttons[i];
        }
        return buttons[weights.Length - 1];
    }

    private static bool LeadsBack(string name) =>
        name.Contains("Back", StringComparison.Ordinal) || name.Contains("Home", StringComparison.Ordinal)
        || name.Contains("Close", StringComparison.Ordinal) || name.Contains("Quit", StringComparison.Ordinal)
        || name.Contains("No Thanks", StringComparison.Ordinal);

    private void Click(InputState input, int frame, Vector2 at)
    {
        input.SetPointerPosition(at);
        _later.Add((frame + 1, () => input.SetPointerButton(PointerButton.Left, true)));
        _later.Add((frame + 2 + _rng.Next(0, 4), () => input.SetPointerButton(PointerButton.Left, false)));
    }

    private void Drag(World world, int frame)
    {
        var canvas = UiCanvas.Of(world);
        var from = new Vector2(_rng.NextSingle() * canvas.ScreenWidth, _rng.NextSingle() * canvas.ScreenHeight);
        var to = new Vector2(_rng.NextSingle() * canvas.ScreenWidth, _rng.NextSingle() * canvas.ScreenHeight);
        var input = world.Input;
        input.SetPointerPosition(from);
        _later.Add((frame + 1, () => input.SetPointerButton(PointerButton.Left, true)));
        var steps = _rng.Next(4, 30);
        for (var s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, s / (float)steps);
            _later.Add((frame + 1 + s, () => input.SetPointerPosition(p)));
        }
        _later.Add((frame + 2 + steps, () => input.SetPointerButton(PointerButton.Left, false)));
    }

    private readonly List<Button> _pressable = [];

    /// <summary>The buttons a player can press now: shown, interactable and inside the screen.</summary>
    private List<Button> Pressable(World world)
    {
        _pressable.Clear();
        var canvas = UiCanvas.Of(world);
        foreach (var b in world.FindAll<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || b.Rect.EffectiveAlpha < 0.05f) continue;
            var c = b.Rect.ScreenCenter;
            if (c.X < 0 || c.Y < 0 || c.X > canvas.ScreenWidth || c.Y > canvas.ScreenHeight) continue;
            _pressable.Add(b);
        }
        return _pressable;
    }

    private void See(string what)
    {
        Seen[what] = Seen.GetValueOrDefault(what) + 1;
        Mix(what);
    }

    /// <summary>
    /// A hash of the whole run, frame by frame: the scene, the full-screen ad, the coin balance and the pose of the
    /// bike in play after every frame, and twice a second the screens and panels shown and the position of every
    /// active object. Two runs of one seed that differ anywhere on screen differ here.
    /// </summary>
    public ulong Fingerprint => _hash;

    private ulong _hash = 14695981039346656037UL;
    private Game.Bike.BikeController? _bike;
    private SavedState? _prefs;

    private void Mix(int v)
    {
        for (var i = 0; i < 4; i++)
        {
            _hash ^= (byte)(v >> (8 * i));
            _hash *= 1099511628211UL;
        }
    }

    private void Mix(float v) => Mix(BitConverter.SingleToInt32Bits(v));

    private void Mix(Vector3 v)
    {
        Mix(v.X);
        Mix(v.Y);
        Mix(v.Z);
    }

    private void Mix(string s)
    {
        foreach (var c in s) Mix(c);
    }

    private void Print(World world)
    {
        Mix(world.ActiveSceneName);
        Mix(AdOverlay.Of(world)?.Current?.GetType().Name ?? "");
        Mix(_prefs?.TotalCash ?? -1);
        if (_bike == null || !Behaviour.IsAlive(_bike) || !_bike.Object.ActiveInHierarchy)
            _bike = world.FindFirst<Game.Bike.BikeController>();
        if (_bike == null)
        {
            Trace?.WriteLine($"{Frames} {world.ActiveSceneName} {_prefs?.TotalCash} - {world.Time.UnscaledTime:R} {world.Time.Time:R} {_hash:x16}");
            return;
        }
        Mix(_bike.Transform.Position);
        var r = _bike.Transform.Rotation;
        Mix(r.X);
        Mix(r.Y);
        Mix(r.Z);
        Mix(r.W);
        Trace?.WriteLine($"{Frames} {world.ActiveSceneName} {AdOverlay.Of(world)?.Current?.GetType().Name} {_prefs?.TotalCash} {_bike.Transform.Position.X:R} {_bike.Transform.Position.Y:R} {_bike.Transform.Position.Z:R} {world.Time.UnscaledTime:R} {world.Time.Time:R} {_hash:x16}");
    }

    /// <summary>When set, one line per frame with the bike in play: the frame, scene, balance, pose and hash so far (to find where two runs part).</summary>
    public TextWriter? Trace { get; set; }

    private void CheckPoses(World world)
    {
        if (world.FindFirst<GameController>() is { } gc)
        {
            foreach (var (label, panel) in new[]
                     {
                         ("complete", gc.LevelComplete), ("fail", gc.levelFailPanel), ("respawn", gc.RespawnPanel), ("out of time", gc.outofTime),
                         ("pause", gc.pausePanel), ("settings", gc.settingPanel), ("booster", gc.boosterPanel), ("not enough coins", gc.notEnoughCoins_Panel),
                     })
                if (panel is { ActiveInHierarchy: true }) See("panel: " + label);
        }
        var objects = world.Objects;
        var reported = false;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var name = o.Name;
            if (name.EndsWith("Screen", StringComparison.Ordinal) || name.EndsWith("Panel", StringComparison.Ordinal) || name.EndsWith("Panel_Show", StringComparison.Ordinal))
                See(name);
            var p = o.Transform.Position;
            Mix(p);
            if (reported) continue;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) continue;
            NaNPoses++;
            Problem($"'{name}' at {p} at frame {Frames}");
            reported = true;
        }
    }

    private sealed class NoLinks : ILinkHandler
    {
        public void Open(Uri link)
        {
        }
    }

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text)
        {
        }
    }
}
